/*
 * Turns a level's winning play into its hint by playing it again in a windowless session and
 * collecting the flights a HintRecording service gathers. Run picks one of three routes from the
 * argument. A level name and a level file both end in Record, one writing the flights through
 * HintFile and the other into the level's proof, while "all" starts this program again for each
 * level and gathers the exit codes. Record sets environment variables for the whole process.
 */
using Gorvale.Context;
using System.Diagnostics;
using System.Globalization;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Hints;
using Gorvale.Core;
using Gorvale.Workshop;

namespace Gorvale.Desktop;

/// <summary>
/// --record-hints LEVEL: plays the level's stored winning script headless with its hint recorder on and
/// writes the recorded flights to the level's hint file (content/hints/LEVEL.json). "all" does every level that has a stored play, one
/// process each, so a run of one level never shares a process with another.
/// </summary>
public static class HintRecorderCommand
{
    public const string All = "all";
    /// <summary>
    /// Limit on the game clock for one play, not on real time. Solver.RecordHint allows the
    /// recording process twice this number of real seconds before it kills it.
    /// </summary>
    public const double BoundSeconds = 120;

    /// <summary>
    /// The file test comes first, so an argument with a slash or a .json ending is never looked up
    /// as a scene name. The result is the exit code, 0 only when every hint asked for was written;
    /// Solver.RecordHint relies on it and on the errors going to standard error.
    /// </summary>
    public static int Run(CommandLine o)
    {
        string content = LocateSourceContent();
        if (Solver.IsLevelFile(o.RecordHints!)) return RunFile(o, content, o.RecordHints!);
        return o.RecordHints == All ? RunAll(o, content) : RunOne(o, content, o.RecordHints!);
    }

    /// <summary>The content to write into: GORVALE_CONTENT_DIR, else the source tree's above the current folder, else the copy beside the game.</summary>
    public static string LocateSourceContent()
    {
        string? env = System.Environment.GetEnvironmentVariable(ContentLibrary.EnvironmentVariable);
        // A variable that names a missing folder is ignored, and the search goes on as if it were
        // unset.
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Both marks are needed: a content folder with scenes but no Gorvale.sln beside it is
            // passed over, and the walk goes on up to the root.
            if (Directory.Exists(Path.Combine(candidate, "scenes")) && File.Exists(Path.Combine(dir.FullName, "Gorvale.sln"))) return candidate;
        }
        return Path.GetFullPath(ContentLibrary.Locate());
    }

    public static string SolutionOf(string content, string level) => Path.Combine(content, "solutions", level + ".json");

    /// <summary>The levels with a stored winning play, in level order.</summary>
    public static List<string> RecordableLevels(string content)
    {
        var levels = new List<(int, string)>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "scenes"), "Level *.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            // NumberStyles.None takes digits alone, so "Level 12" gives 12 while "Level 12b" and
            // "Level -1" are left out.
            if (int.TryParse(name.AsSpan("Level ".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && File.Exists(SolutionOf(content, name)))
                levels.Add((n, name));
        }
        // Tuples compare by number first, which puts Level 2 before Level 10; sorting the names as
        // text would turn them round.
        levels.Sort();
        return levels.Select(l => l.Item2).ToList();
    }

    /// <summary>
    /// Runs one child process per level, as many at once as there are processors. Only the level
    /// and the seed are handed on, so a --script given with "all" has no effect and each child
    /// plays its stored solution.
    /// </summary>
    private static int RunAll(CommandLine o, string content)
    {
        var levels = RecordableLevels(content);
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("[error] No level has a stored winning play in " + Path.Combine(content, "solutions"));
            return 1;
        }
        var results = new int[levels.Count];
        var outputs = new string[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = System.Environment.ProcessorCount }, i =>
        {
            var psi = SelfStart();
            foreach (var a in new[] { "--record-hints", levels[i], "--seed", o.Seed.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            // Makes the child's LocateSourceContent settle on this same folder, whatever its own
            // search would have found.
            psi.Environment[ContentLibrary.EnvironmentVariable] = content;
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using var p = Process.Start(psi)!;
            // Both pipes have to be drained at the same time: a child that filled one while this
            // thread waited on the other would block, and neither side would go on.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEnd();
            p.WaitForExit();
            // Each iteration writes only its own index, so the arrays need no lock, and the report
            // below comes out in level order whichever child ends first.
            results[i] = p.ExitCode;
            outputs[i] = (stdout.Result + stderr).Trim();
        });
        int failed = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            // Standard error was appended after standard output, so an error line wins over an
            // earlier message. RunOne's closing message contains "hint" and is found here on
            // success; output with no matching line is shown whole.
            var last = outputs[i].Split('\n').Where(l => l.Contains("hint", StringComparison.OrdinalIgnoreCase) || l.Contains("[error]")).LastOrDefault() ?? outputs[i];
            Console.WriteLine(levels[i] + ": " + (results[i] == 0 ? "" : "FAILED ") + last.Trim());
            if (results[i] != 0) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    private static ProcessStartInfo SelfStart() => SelfProcess.StartInfo();

    private static int RunOne(CommandLine o, string content, string level)
    {
        string sceneFile = Path.Combine(content, "scenes", level + ".json");
        if (!ContentLibrary.IsSafeName(level) || !File.Exists(sceneFile))
        {
            Console.Error.WriteLine("[error] Unknown level '" + level + "'");
            return 1;
        }
        string script = o.Script ?? SolutionOf(content, level);
        if (!File.Exists(script))
        {
            Console.Error.WriteLine("[error] " + level + " has no stored winning play (" + script + "); give one with --script");
            return 1;
        }
        var hints = Record(o, content, new List<string> { "--scene", level, "--script", script }, level, script);
        if (hints == null) return 1;
        string hintFile = HintFile.Write(content, level, hints);
        string message = level + ": wrote " + hints.Count + " hint path(s) (" +
            string.Join(", ", hints.Select(h => h.Kind + " " + h.Points.Count + " points")) + ") into " + hintFile;
        Log.Info(message);
        Console.WriteLine(message);
        return 0;
    }

    /// <summary>Plays the run of <paramref name="runArgs"/> headless with the hint recorder on; the flights of its win, or null after one error line.</summary>
    private static List<HintRecord>? Record(CommandLine o, string content, List<string> runArgs, string level, string script)
    {
        // The recording plays the content it writes into.
        System.Environment.SetEnvironmentVariable(ContentLibrary.EnvironmentVariable, content);
        // The process id keeps recorders running side by side, as RunAll starts them, out of each
        // other's data folders.
        string work = Path.Combine(Path.GetTempPath(), "gorvale-hints-" + System.Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        System.Environment.SetEnvironmentVariable(DataFolder.CacheEnvironmentVariable, DataFolder.ResolveCache());
        try
        {
            var args = new List<string>(runArgs) { "--headless", "--until-level-end",
                "--seconds", BoundSeconds.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(work, "data"),
                "--seed", o.Seed.ToString(CultureInfo.InvariantCulture) };
            var options = CommandLine.Parse(args.ToArray(), out var error)!;
            using var session = GameSession.Create(options, out int exit);
            if (session == null) return null;
            var recording = new HintRecording();
            // Registered before Start, so the world already holds the recording when the level
            // loads; the loop below then watches it.
            session.World.SetService(recording);
            session.BeginSounds(silent: true);
            if (!session.Start()) return null;
            // The overlay is hidden at load; the recorder on it must run.
            GameContext.Of(session.World).LevelScope.Hints?.hint?.SetActive(true);
            // Frames have the fixed 1/60 s length of HeadlessRunner, so 120 s of game time is
            // about 7,200 frames however fast they run.
            while (!session.ShouldStop && !recording.Finished && !recording.Lost && session.World.Clock.UnscaledTime < BoundSeconds)
            {
                session.SettleDisk();
                session.Frame(HeadlessRunner.FrameSeconds);
            }
            // Only a finished recording counts. A lost play, an early stop and the time limit all
            // end here with the same error.
            if (!recording.Finished)
            {
                Console.Error.WriteLine("[error] " + level + ": the play " + script + " did not win the level, so no hint was recorded");
                return null;
            }
            return recording.Hints;
        }
        finally
        {
            // The session is disposed on leaving the try block, before this delete. A folder that
            // was never made or cannot be removed does not change the result.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// --record-hints FILE: a workshop level's hint goes into its proof beside it, from the proof's winning play
    /// (or --script), and only while the proof is of the level as it is.
    /// </summary>
    private static int RunFile(CommandLine o, string content, string file)
    {
        string proofPath = LevelProof.PathBeside(file);
        var proof = LevelProof.Read(proofPath, out string? why);
        if (proof == null)
        {
            Console.Error.WriteLine("[error] " + file + " has no proof to record its hint into (" + why + "); prove it with --solve FILE");
            return 1;
        }
        string scene = WorkshopLevel.SceneName(LevelProof.NameOf(file));
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[error] " + file + " cannot be read: " + e.Message);
            return 1;
        }
        // The proof's play is known to win only the level it was made for, so a level whose
        // fingerprint differs is refused before anything is played.
        if (!proof.Proves(LevelFingerprint.Of(new ContentLibrary(content), scene, bytes)))
        {
            Console.Error.WriteLine("[error] " + file + " has changed since it was proven; prove it again with --solve FILE");
            return 1;
        }
        // Stays null when --script names the play, so the cleanup deletes only a file made here
        // and never the user's script.
        string? temp = null;
        try
        {
            string script = o.Script ?? (temp = Path.Combine(Path.GetTempPath(), "gorvale-hint-play-" + Guid.NewGuid().ToString("N") + ".json"));
            if (temp != null) File.WriteAllText(temp, proof.WinningPlay.ToJsonString());
            var hints = Record(o, content, new List<string> { "--level", file, "--script", script }, scene, script);
            if (hints == null) return 1;
            // Each property is copied by hand with only Hint replaced. A property added to
            // LevelProof must be added here too, or recording a hint drops it from the proof.
            var withHint = new LevelProof
            {
                Level = proof.Level, Fingerprint = proof.Fingerprint, WinningPlay = proof.WinningPlay, ThreeStarPlay = proof.ThreeStarPlay,
                Marks = proof.Marks, Figures = proof.Figures, Published = proof.Published,
                Hint = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(HintFile.Text(hints))!,
            };
            withHint.Write(proofPath);
            Console.WriteLine(scene + ": wrote " + hints.Count + " hint path(s) into " + proofPath);
            return 0;
        }
        finally
        {
            if (temp != null) File.Delete(temp);
        }
    }
}
