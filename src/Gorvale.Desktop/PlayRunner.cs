using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Gorvale.Desktop;

/// <summary>The outcome of one headless play.</summary>
public sealed record PlayOutcome(bool Victory, int Points, int Stars, int PoopsInBucket, int Shots, List<string>? Kinds, bool LevelFound, string? Error)
{
    public bool Wins => Victory && Error == null;
}

/// <summary>
/// Plays plans in child processes of this executable, each with a data folder of its own, so every play
/// starts from a fresh game exactly as a replay of its script will.
/// </summary>
public sealed class PlayRunner
{
    private readonly string _scene;
    private readonly string _contentRoot;
    private readonly string _cacheDir;
    private readonly string _workDir;
    private readonly int _seed;
    private readonly string _size;
    private long _counter;

    public PlayRunner(string scene, string contentRoot, string cacheDir, string workDir, int seed, string size)
    {
        _scene = scene;
        _contentRoot = contentRoot;
        _cacheDir = cacheDir;
        _workDir = workDir;
        _seed = seed;
        _size = size;
    }

    /// <summary>Game seconds a play may take before it counts as unfinished.</summary>
    public double SecondsBound { get; init; } = 75;

    public long Plays => Interlocked.Read(ref _counter);

    public PlayOutcome Run(PlayPlan plan, double? seconds = null) => Play(dir =>
    {
        string planFile = Path.Combine(dir, "plan.json");
        File.WriteAllText(planFile, plan.ToJson());
        return new[] { "--solve-run", planFile };
    }, seconds);

    /// <summary>Replays a recorded script as a player's --script run would.</summary>
    public PlayOutcome RunScript(string script, double? seconds = null) => Play(_ => new[] { "--script", script }, seconds);

    private PlayOutcome Play(Func<string, string[]> input, double? seconds)
    {
        long id = Interlocked.Increment(ref _counter);
        string dir = Path.Combine(_workDir, "run" + id.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        try
        {
            string reportFile = Path.Combine(dir, "report.json");
            var psi = StartInfo();
            foreach (var a in input(dir)) psi.ArgumentList.Add(a);
            foreach (var a in new[]
            {
                "--headless", "--scene", _scene, "--until-level-end",
                "--seconds", (seconds ?? SecondsBound).ToString(CultureInfo.InvariantCulture),
                "--report", reportFile, "--data-dir", Path.Combine(dir, "data"),
                "--seed", _seed.ToString(CultureInfo.InvariantCulture), "--size", _size,
            }) psi.ArgumentList.Add(a);
            psi.Environment["GORVALE_CONTENT_DIR"] = _contentRoot;
            psi.Environment["GORVALE_CACHE_DIR"] = _cacheDir;
            using var p = new Process { StartInfo = psi };
            var err = new System.Text.StringBuilder();
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return Failed("the play did not finish in two minutes");
            }
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(reportFile)) return Failed("the play exited with " + p.ExitCode + ": " + err.ToString().Trim());
            return Read(reportFile);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static PlayOutcome Failed(string why) => new(false, 0, 0, 0, 0, null, false, why);

    private static PlayOutcome Read(string reportFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(reportFile));
        var r = doc.RootElement;
        bool Bool(string k) => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.True;
        int Int(string k) => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
        List<string>? kinds = null;
        if (r.TryGetProperty("poopKinds", out var k) && k.ValueKind == JsonValueKind.Array)
            kinds = k.EnumerateArray().Select(e => e.GetString() ?? "?").ToList();
        return new PlayOutcome(Bool("victory"), Int("points"), Int("stars"), Int("poopsInBucket"), Int("playedShots"), kinds, Bool("levelFound"), null);
    }

    /// <summary>This very executable: the apphost, or dotnet with the game's assembly.</summary>
    private static ProcessStartInfo StartInfo()
    {
        string exe = System.Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(PlayRunner).Assembly.Location);
        return psi;
    }
}
