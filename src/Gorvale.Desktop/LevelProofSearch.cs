using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Workshop;

namespace Gorvale.Desktop;

/// <summary>What a prove of a level file needs to know besides the file.</summary>
public sealed record ProveRequest(string LevelFile, string ContentRoot, string CacheDir, int Jobs, int Seed = 0, string Size = "1280x720",
    bool Quick = false, string? ProofDir = null, bool LowPriority = false);

/// <summary>
/// --solve FILE and the workshop's "Prove it": the shipped levels' search run on a player's level file, its
/// star marks set from the plays it made, its winning play's hint recorded, and the proof written beside it.
/// Nothing is written unless all of it is done: the marked level and the proof are put in place last.
/// </summary>
public sealed partial class Solver
{
    /// <summary>--solve takes a file where it is given a path rather than a scene's name.</summary>
    public static bool IsLevelFile(string arg) =>
        arg.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || arg.Contains('/') || arg.Contains('\\');

    private static int ProveCommand(CommandLine o)
    {
        string contentRoot;
        try { contentRoot = HintRecorderCommand.LocateSourceContent(); }
        catch (DirectoryNotFoundException e) { Console.Error.WriteLine("[error] " + e.Message); return 1; }
        var request = new ProveRequest(o.Solve!, contentRoot, DataFolder.ResolveCache(), o.Jobs ?? System.Environment.ProcessorCount,
            o.Seed, o.Width + "x" + o.Height, o.Quick, o.Solutions);
        var result = Prove(request, Console.Out, null, CancellationToken.None);
        if (!result.Won)
        {
            Console.Error.WriteLine("[error] " + result.Error);
            return 1;
        }
        return 0;
    }

    private const string ScratchPrefix = "gorvale-prove-";

    /// <summary>Scratch folders of proves whose process was killed (a game closed hard mid-prove).</summary>
    public static void RemoveScratchOfEndedRuns()
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), ScratchPrefix + "*"))
            {
                var part = Path.GetFileName(dir)[ScratchPrefix.Length..].Split('-')[0];
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) || pid == System.Environment.ProcessId || IsRunning(pid)) continue;
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Proves a level file; never throws for what the file or the plays do, and writes nothing unless it wins.</summary>
    public static LevelProofResult Prove(ProveRequest request, TextWriter output, Action<LevelProofProgress>? progress, CancellationToken cancel)
    {
        ContentLibrary content;
        LevelFile level;
        try
        {
            content = new ContentLibrary(request.ContentRoot);
            level = LevelFile.Read(Path.GetFullPath(request.LevelFile), LevelFile.NewChecker(content));
        }
        catch (LevelFileException e) { return LevelProofResult.Failed(e.Message); }
        catch (ContentException e) { return LevelProofResult.Failed(e.Message); }

        string work = Path.Combine(Path.GetTempPath(), ScratchPrefix + System.Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The plays load a copy, which takes the marks before the last checks; the player's file is written once, at the end.
            string copy = Path.Combine(work, "level", level.Name + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.WriteAllBytes(copy, level.Bytes);
            using var runner = new PlayRunner(level.SceneName, request.ContentRoot, request.CacheDir, work, request.Seed, request.Size)
            {
                LevelFile = copy,
                LowPriority = request.LowPriority,
            };
            // The player's cancel, or the file saved again: either ends the plays at once.
            using var stopping = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            using var stop = stopping.Token.Register(runner.Abort);
            var solver = new Solver(level.SceneName, runner, request.Jobs, output)
            {
                _quick = request.Quick,
                _contentRoot = request.ContentRoot,
                _progress = progress,
                _cancel = stopping.Token,
                _stopping = stopping,
                _level = level,
                // A quick prove measures a hand on fewer tries: enough to set the marks by, not a designer's figures.
                _measureTries = request.Quick ? (10, 10, 20) : (PlayerFigures.DefaultHandTries, PlayerFigures.DefaultAimTries, PlayerFigures.DefaultNaiveTries),
            };
            try
            {
                var result = solver.ProveLevel(level, content, copy, work, request.ProofDir ?? Path.GetDirectoryName(level.Path)!);
                if (solver._changed) return Changed(level);
                return cancel.IsCancellationRequested && !result.Won ? LevelProofResult.WasCancelled() : result;
            }
            catch (OperationCanceledException) when (solver._changed) { return Changed(level); }
        }
        catch (OperationCanceledException) { return LevelProofResult.WasCancelled(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LevelProofResult.Failed("The prove of " + level.Path + " failed: " + e.Message);
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private LevelProofResult ProveLevel(LevelFile level, ContentLibrary content, string copy, string work, string proofDir)
    {
        var clock = Stopwatch.StartNew();
        var found = Search(false, out string? error, out _);
        if (found == null) return LevelProofResult.Failed(OneLine(error ?? "The search ended without a play."));
        var (kinds, best) = (found.Kinds, found.Best);
        int n = kinds.Count;

        Stage("Recording the plays", 4 + MeasurePlays);
        string winFile = Path.Combine(work, "win.json"), starsFile = Path.Combine(work, "stars.json");
        var winReplay = Record(found.WinPlan, winFile);
        if (winReplay is not { Wins: true }) winReplay = Record(best.plan, winFile);
        if (winReplay is not { Wins: true })
            return LevelProofResult.Failed("The winning play of '" + _scene + "' does not win again when replayed; nothing written.");
        // The best play is the three-star play: the marks are set so that it earns them.
        bool haveStars = Record(best.plan, starsFile) is { Wins: true };

        Stage("Measuring a hand", MeasurePlays + 3);
        List<PlayOutcome> measured = new();
        List<PlayOutcome> Capture(IReadOnlyList<Func<PlayOutcome>> plays) => measured = RunPlays(plays);
        var player = PlayerFigures.Measure(_scene, n, File.ReadAllText(winFile), haveStars ? File.ReadAllText(starsFile) : null, Capture, _runner,
            _measureTries.Hand, _measureTries.Aim, _measureTries.Naive, kinds);
        var starTries = haveStars ? measured.Skip(_measureTries.Hand + _measureTries.Aim).Take(_measureTries.Aim).ToList() : new List<PlayOutcome>();
        var all = _seen.Values.Concat(measured).Where(o => o.Error == null).ToList();
        int lowestWin = all.Where(o => o.Wins).Select(o => o.Points).DefaultIfEmpty(best.outcome.Points).Min();
        int? highestMiss = all.Where(o => !o.Wins).Select(o => (int?)o.Points).Max();
        var marks = MarksFrom(lowestWin, highestMiss, best.outcome.Points, starTries.Select(o => o.Wins ? o.Points : (int?)null).ToList());
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  marks: one star at {marks.One}, two at {marks.Two}, three at {marks.Three} (wins from {lowestWin} to {best.outcome.Points} points, misses up to {highestMiss?.ToString(CultureInfo.InvariantCulture) ?? "-"})"));
        if (highestMiss >= marks.Three) _out.WriteLine("  warning: a miss earns as many points as the three-star mark; the level gives points for more than its bucket");

        // The plays are checked again on the level as it will be written, marks and all.
        Stage("Checking the plays", 3);
        string marked = WithMarks(level.Text, marks);
        byte[] markedBytes = new System.Text.UTF8Encoding(false).GetBytes(marked);
        File.WriteAllBytes(copy, markedBytes);
        var win = _runner.RunScript(winFile);
        _cancel.ThrowIfCancellationRequested();
        if (!win.Wins) return LevelProofResult.Failed("The winning play of '" + _scene + "' does not win the level with its marks set; nothing written.");
        bool threeStars = haveStars && _runner.RunScript(starsFile) is { Wins: true, Stars: 3 };
        _cancel.ThrowIfCancellationRequested();

        string fingerprint = LevelFingerprint.Of(content, _scene, markedBytes);
        double? starsAim = threeStars && starTries.Count > 0 ? (double)starTries.Count(o => o.Wins && o.Points >= marks.Three) / starTries.Count : null;
        var figures = new LevelFigures(_scene, n, kinds, found.GridWins, found.Grid.Count, found.WindowWidth, found.WindowLength,
            best.outcome.Points, lowestWin, threeStars, _runner.Plays, player with { StarsAim = starsAim }, highestMiss);
        var proof = new LevelProof
        {
            Level = level.Name,
            Fingerprint = fingerprint,
            WinningPlay = (JsonArray)JsonNode.Parse(File.ReadAllText(winFile))!,
            ThreeStarPlay = threeStars ? (JsonArray)JsonNode.Parse(File.ReadAllText(starsFile))! : null,
            Marks = marks,
            Figures = JsonSerializer.SerializeToNode(figures, FiguresJson) as JsonObject,
        };

        // The hint is recorded into the copy's proof, as --record-hints records any level file's.
        Stage("Recording the hint", 1);
        string copyProof = LevelProof.PathBeside(copy);
        proof.Write(copyProof);
        string? hintError = RecordHint(copy);
        var recorded = LevelProof.Read(copyProof, out string? why);
        if (recorded?.Hint == null)
            return LevelProofResult.Failed(OneLine("The hint of '" + _scene + "' could not be recorded: " + (hintError ?? why ?? "the proof holds none")));
        proof = recorded;

        // The last moment a cancel is heard: past it, the level and its proof go in place together.
        _cancel.ThrowIfCancellationRequested();
        // A level saved again while it was being proved is the player's newer work: it is never written over.
        if (HasChanged(level)) return Changed(level);
        Directory.CreateDirectory(proofDir);
        string proofPath = Path.Combine(proofDir, proof.Level + LevelProof.Suffix);
        // The proof goes in place last: a level whose proof is not written yet is unproven, never falsely proven.
        string proofTemp = proofPath + ".tmp";
        File.WriteAllText(proofTemp, proof.ToJson());
        AtomicFile.WriteAllBytes(level.Path, markedBytes);
        File.Move(proofTemp, proofPath, overwrite: true);
        // Done is all there was to plan: the bar ends full.
        lock (_seen) _planned = _done;
        Report();
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  wrote the marks into {Path.GetFileName(level.Path)} and {Path.GetFileName(proofPath)}{(threeStars ? "" : " (no three-star play found)")}; {_runner.Plays} plays in {clock.Elapsed.TotalSeconds:0} s"));
        return new LevelProofResult(true, threeStars, marks, proofPath, null);
    }

    // Set for a prove of a level file: the file as the prove read it, looked at again now and then.
    private LevelFile? _level;
    private CancellationTokenSource? _stopping;
    private volatile bool _changed;

    /// <summary>Plays between two looks at whether the level file was saved again.</summary>
    private const int StaleEvery = 50;

    /// <summary>A prove of a file saved again since is of a level that is no more: it stops at once.</summary>
    private void LookForChange()
    {
        if (_level == null || _changed || !HasChanged(_level)) return;
        _changed = true;
        _out.WriteLine("  the level was saved again while it was being proved: stopping");
        try { _stopping?.Cancel(); }
        catch (AggregateException) { }
    }

    private static bool HasChanged(LevelFile level)
    {
        try { return !File.ReadAllBytes(level.Path).AsSpan().SequenceEqual(level.Bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    private static LevelProofResult Changed(LevelFile level) =>
        LevelProofResult.Failed(level.Path + " changed while it was being proved; nothing was written: prove it again.");

    private static readonly JsonSerializerOptions FiguresJson = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    // A play's failure carries the worker's whole error output; the player gets its first line.
    private static string OneLine(string text)
    {
        string line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? text;
        line = line.Replace("[error] ", "", StringComparison.Ordinal);
        return line.Length > 400 ? line[..400] + "…" : line;
    }

    /// <summary>
    /// Star marks from a level's plays, by the rules the shipped levels follow: every win earns a star (one star
    /// at most the lowest win), the three-star mark lies above every miss and within the best play's points,
    /// where half of a hand's tries at the three-star play (<paramref name="starTries"/>, null for a miss) still
    /// reach it. A miss that earns as much as the best win leaves the mark at the best win, so that it stays
    /// reachable. Marks are whole tens where that keeps the rules.
    /// </summary>
    public static LevelProofMarks MarksFrom(int lowestWin, int? highestMiss, int best, IReadOnlyList<int?> starTries)
    {
        int floor = highestMiss is { } m ? m + 1 : int.MinValue;
        // The points half of the tries reach; where fewer than half win, the least a winning try earned.
        var reached = starTries.Where(t => t != null).Select(t => t!.Value).OrderByDescending(p => p).ToList();
        int at = (starTries.Count + 1) / 2 - 1;
        int half = reached.Count == 0 ? best : reached[Math.Min(at, reached.Count - 1)];
        int three = Math.Min(best, Math.Max(half, floor));
        if (Tens(three) >= floor) three = Tens(three);
        else if (Tens(three) + 10 <= best) three = Tens(three) + 10;
        int one = Math.Min(Tens(lowestWin), three);
        int two = Tens(one + (three - one) / 2);
        if (two < one) two = one;
        return new LevelProofMarks(one, two, Math.Max(three, two));
    }

    private static int Tens(int points) => points >= 0 ? points / 10 * 10 : -((-points + 9) / 10 * 10);

    /// <summary>The level's text with its level manager's star marks set, the rest as it was.</summary>
    public static string WithMarks(string text, LevelProofMarks marks)
    {
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var objects = root["objects"]!.AsArray();
        JsonObject? manager = null;
        foreach (var o in objects)
            if (o is JsonObject obj && obj["set"] is JsonObject set && set["LevelManager"] is JsonObject lm) { manager = lm; break; }
        if (manager == null)
        {
            manager = new JsonObject();
            objects.Add(new JsonObject { ["override"] = "LevelManager", ["set"] = new JsonObject { ["LevelManager"] = manager } });
        }
        manager["pointsRequiredForOneStar"] = marks.One;
        manager["pointsRequiredForTwoStars"] = marks.Two;
        manager["pointsRequiredForThreeStars"] = marks.Three;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>Records the hint of the level copy into the proof beside it (--record-hints FILE); null, or why it failed.</summary>
    private string? RecordHint(string copy)
    {
        var psi = SelfProcess.StartInfo();
        foreach (var a in new[] { "--record-hints", copy }) psi.ArgumentList.Add(a);
        psi.Environment[ContentLibrary.EnvironmentVariable] = _contentRoot;
        psi.Environment[DataFolder.CacheEnvironmentVariable] = _runner.CacheDir;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = new Process { StartInfo = psi };
        var err = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        p.Start();
        using (_cancel.Register(() => { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }))
        {
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(TimeSpan.FromSeconds(HintRecorderCommand.BoundSeconds * 2)))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return "the recording did not finish";
            }
            p.WaitForExit();
        }
        _cancel.ThrowIfCancellationRequested();
        if (p.ExitCode == 0) return null;
        lock (err) return "exit " + p.ExitCode + ": " + err.ToString().Trim();
    }
}
