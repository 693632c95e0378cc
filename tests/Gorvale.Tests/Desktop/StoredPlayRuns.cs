using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Desktop;

/// <summary>
/// Stored plays (content/solutions) run headless in fresh game processes, each script and seed once per test
/// run whichever test asks first, so the replay and the pin tests share the plays. Plays are started many at
/// once: a test that needs several asks for them all through <see cref="PlayAll"/>.
/// </summary>
public static class StoredPlayRuns
{
    /// <summary>What a play ended with: its report (null when it did not write one) and, if it failed, why.</summary>
    public sealed record Run(string Script, int Seed, JsonElement? Report, string? Failure);

    private static readonly ConcurrentDictionary<(string Script, int Seed), Lazy<Run>> Runs = new();

    public static string SolutionsFolder => Path.Combine(GameHarness.ContentFolder, "solutions");

    /// <summary>The stored plays: the winning play of each level and, where there is one, its three-star play.</summary>
    public static IReadOnlyList<string> Scripts() =>
        Directory.Exists(SolutionsFolder)
            ? Directory.EnumerateFiles(SolutionsFolder, "*.json").Where(f => Path.GetFileName(f) != "figures.json").OrderBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();

    /// <summary>The level a stored play is of ("Level 3" for "Level 3 three stars.json").</summary>
    public static string SceneOf(string script)
    {
        string name = Path.GetFileNameWithoutExtension(script);
        const string threeStars = " three stars";
        return name.EndsWith(threeStars, StringComparison.Ordinal) ? name[..^threeStars.Length] : name;
    }

    public static Run Play(string script, int seed) =>
        Runs.GetOrAdd((script, seed), key => new Lazy<Run>(() => Start(key.Script, key.Seed), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Plays every (script, seed) not played yet, as many at once as there are cores.</summary>
    public static void PlayAll(IEnumerable<(string Script, int Seed)> plays) =>
        Parallel.ForEach(plays, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, p => Play(p.Script, p.Seed));

    private static Run Start(string script, int seed)
    {
        var dir = GameProcess.TempDir();
        try
        {
            var report = Path.Combine(dir, "report.json");
            var (exit, _, err) = GameProcess.Run(null, "--headless", "--scene", SceneOf(script), "--script", script, "--until-level-end", "--seconds", "90",
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--report", report);
            if (exit != 0 || !File.Exists(report)) return new Run(script, seed, null, "exit " + exit + " " + err.Trim());
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return new Run(script, seed, doc.RootElement.Clone(), null);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
