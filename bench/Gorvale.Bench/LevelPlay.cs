using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Gorvale.Desktop;
using Gorvale.Engine.Scenes;

namespace Gorvale.Bench;

/// <summary>One headless play of a level through the real session and the scripted input path.</summary>
internal sealed class LevelPlay : IDisposable
{
    public const float FrameSeconds = HeadlessRunner.FrameSeconds;
    public const float FirstFling = 3f;

    // The pull of each level from the press point (12, 3), metres: ones known to keep poops busy.
    private static readonly Dictionary<int, (float x, float y)> Pulls = new()
    {
        [1] = (5.168f, 1.881f), [2] = (6.108f, -2.223f), [3] = (4.240f, 2.650f), [4] = (2f, -3f),
        [5] = (2f, 3f), [6] = (2f, 0.5f), [7] = (2f, -4f),
    };

    private LevelPlay(GameSession session) { Session = session; }

    public GameSession Session { get; }

    public World World => Session.World;

    /// <summary>The numbered levels in order, then the closing level.</summary>
    public static IReadOnlyList<string> Levels(string contentRoot)
    {
        var levels = Directory.GetFiles(Path.Combine(contentRoot, "scenes"), "Level *.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Where(n => int.TryParse(n.AsSpan(6), out _))
            .OrderBy(n => int.Parse(n.AsSpan(6), CultureInfo.InvariantCulture))
            .ToList();
        if (File.Exists(Path.Combine(contentRoot, "scenes", "End.json"))) levels.Add("End");
        return levels;
    }

    // The closing level is flung from its own flinger, by its stored win.
    private static string DefaultScript(string level, int flings)
    {
        if (level == "End")
        {
            var stored = Path.Combine(Gorvale.Engine.Content.ContentLibrary.Locate(), "solutions", "End.json");
            if (File.Exists(stored)) return flings == 0 ? "[]" : File.ReadAllText(stored);
        }
        return Script(PullOf(level), flings);
    }

    /// <param name="flings">presses made 0.6 s apart from <see cref="FirstFling"/>; presses with no poop ready do nothing</param>
    public static LevelPlay Start(string level, string dataDir, int flings = 6, string? scriptOverride = null)
    {
        Directory.CreateDirectory(dataDir);
        var script = Path.Combine(dataDir, "script.json");
        File.WriteAllText(script, scriptOverride ?? DefaultScript(level, flings));
        var options = CommandLine.Parse(new[] { "--headless", "--scene", level, "--script", script, "--data-dir", dataDir, "--seed", "1" }, out _)!;
        var session = GameSession.Create(options, out int code) ?? throw new InvalidOperationException(level + ": exit " + code);
        session.BeginSounds(silent: true);
        if (!session.Start()) throw new InvalidOperationException(level + " does not start");
        return new LevelPlay(session);
    }

    /// <summary>
    /// A name without a number after its sixth character, or a level not in the table, gets (2,
    /// -4). The name must have at least six characters, or AsSpan throws.
    /// </summary>
    public static (float x, float y) PullOf(string level) =>
        int.TryParse(level.AsSpan(6), out int n) && Pulls.TryGetValue(n, out var p) ? p : (2f, -4f);

    public static string Script((float x, float y) pull, int flings, float first = FirstFling, float gap = 0.6f)
    {
        var events = new JsonArray();
        void Add(float t, string type, float x, float y) =>
            events.Add(new JsonObject { ["t"] = MathF.Round(t, 2), ["type"] = type, ["world"] = new JsonArray(x, y) });
        for (int i = 0; i < flings; i++)
        {
            // Each fling lasts 0.3 s: with the defaults the second is pressed at 3.6 and released
            // at 3.9, before the third at 4.2. Level 1's pull of (5.168, 1.881) releases at
            // (6.832, 1.119).
            float t = first + i * gap;
            Add(t, "press", 12f, 3f);
            Add(t + 0.1f, "move", 12f - pull.x / 2, 3f - pull.y / 2);
            Add(t + 0.2f, "move", 12f - pull.x, 3f - pull.y);
            Add(t + 0.3f, "release", 12f - pull.x, 3f - pull.y);
        }
        return events.ToJsonString();
    }

    // Writes queued by the last frame finish between frames, as in a headless run, untimed.
    public void Frame()
    {
        Session.SettleDisk();
        Session.Frame(FrameSeconds);
    }

    /// <summary>
    /// Stops at the first frame at or past the given time, and runs none if the clock is already
    /// there.
    /// </summary>
    public void RunUntil(double gameSeconds)
    {
        while (World.Clock.Time < gameSeconds) Frame();
    }

    /// <summary>Wall milliseconds of one frame.</summary>
    public double TimedFrame()
    {
        // Settled before the clock starts, so waiting for the disk isn't in the result, unlike
        // timing a call to Frame from outside.
        Session.SettleDisk();
        long t0 = Stopwatch.GetTimestamp();
        Session.Frame(FrameSeconds);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    public void Dispose() => Session.Dispose();
}
