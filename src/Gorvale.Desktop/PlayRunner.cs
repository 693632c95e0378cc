using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gorvale.Desktop;

/// <summary>The outcome of one headless play.</summary>
public sealed record PlayOutcome(bool Victory, int Points, int Stars, int PoopsInBucket, int Shots, List<string>? Kinds, bool LevelFound, string? Error)
{
    public bool Wins => Victory && Error == null;
}

/// <summary>
/// Plays plans headless in child processes of this executable, each play with a data folder and a world of
/// its own, so every play starts from a fresh game as a replay of its script will. Plans go to long-lived
/// workers (<see cref="PlayServer"/>), since starting a process costs twenty times what a short play does;
/// scripts, which the solver replays to check what it keeps, get a fresh process each, exactly as the
/// replay test plays them.
/// </summary>
public sealed class PlayRunner : IDisposable
{
    /// <summary>Plays a worker serves before it is replaced, so nothing a run leaves behind can pile up.</summary>
    public const int PlaysPerWorker = 250;

    private readonly ConcurrentBag<Worker> _idle = new();
    // Every process a play runs in, so that an abort ends the busy ones too.
    private readonly ConcurrentDictionary<Process, byte> _live = new();
    private volatile bool _aborted;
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

    /// <summary>Wall time a play may take before its process is given up on.</summary>
    public TimeSpan PlayBound { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>How a worker process is started; tests stand a worker that dies or answers late in.</summary>
    public Func<ProcessStartInfo>? WorkerStart { get; init; }

    /// <summary>Game seconds a play may take before it counts as unfinished.</summary>
    public double SecondsBound { get; init; } = 75;

    public long Plays => Interlocked.Read(ref _counter);

    public string CacheDir => _cacheDir;

    /// <summary>A workshop level file the plays load (under its scene name) instead of a scene of the content.</summary>
    public string? LevelFile { get; init; }

    /// <summary>Worker processes run below the game's priority, so a prove in the game leaves its frames alone.</summary>
    public bool LowPriority { get; init; }

    /// <summary>
    /// Ends every play process at once, busy or idle; a play running then, and any after, fails. For a
    /// cancelled prove: nothing waits for plays whose outcome nobody wants.
    /// </summary>
    public void Abort()
    {
        _aborted = true;
        foreach (var p in _live.Keys) Kill(p);
        while (_idle.TryTake(out var worker)) worker.Dispose();
    }

    private static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
    }

    private void Started(Process p)
    {
        _live[p] = 0;
        if (LowPriority)
            try { p.PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException) { }
        if (_aborted) Kill(p);
    }

    public PlayOutcome Run(PlayPlan plan, double? seconds = null) => Play(dir =>
    {
        string planFile = Path.Combine(dir, "plan.json");
        File.WriteAllText(planFile, plan.ToJson());
        return new[] { "--solve-run", planFile };
    }, seconds, served: true);

    /// <summary>Replays a recorded script as a player's --script run would, in a fresh process.</summary>
    public PlayOutcome RunScript(string script, double? seconds = null) => Play(_ => new[] { "--script", script }, seconds, served: false);

    /// <summary>Plays a script on a worker: the same run as <see cref="RunScript"/>, without a process of its own.</summary>
    public PlayOutcome ServeScript(string scriptJson, double? seconds = null) => Play(dir =>
    {
        string file = Path.Combine(dir, "script.json");
        File.WriteAllText(file, scriptJson);
        return new[] { "--script", file };
    }, seconds, served: true);

    // A play never throws: whatever goes wrong around it (a worker that dies, a report that does not
    // read, a process that cannot start on a loaded machine) is its outcome's error.
    private PlayOutcome Play(Func<string, string[]> input, double? seconds, bool served)
    {
        if (_aborted) return Failed("the prove was cancelled");
        try { return PlayOnce(input, seconds, served); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or ObjectDisposedException or System.ComponentModel.Win32Exception or FormatException)
        {
            return Failed("the play could not be run: " + e.Message);
        }
    }

    private PlayOutcome PlayOnce(Func<string, string[]> input, double? seconds, bool served)
    {
        long id = Interlocked.Increment(ref _counter);
        string dir = Path.Combine(_workDir, "run" + id.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        try
        {
            string reportFile = Path.Combine(dir, "report.json");
            var args = input(dir).Concat(new[]
            {
                "--headless", LevelFile != null ? "--level" : "--scene", LevelFile ?? _scene, "--until-level-end",
                "--seconds", (seconds ?? SecondsBound).ToString(CultureInfo.InvariantCulture),
                "--report", reportFile, "--data-dir", Path.Combine(dir, "data"),
                "--seed", _seed.ToString(CultureInfo.InvariantCulture), "--size", _size,
            }).ToArray();
            if (served) return Serve(args, reportFile);
            var psi = StartInfo();
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = new Process { StartInfo = psi };
            var err = new System.Text.StringBuilder();
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
            p.Start();
            Started(p);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                if (!p.WaitForExit(PlayBound))
                {
                    try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                    return Failed("the play did not finish in " + PlayBound.TotalSeconds + " s");
                }
                p.WaitForExit();
                if (p.ExitCode != 0 || !File.Exists(reportFile)) return Failed("the play exited with " + p.ExitCode + ": " + err.ToString().Trim());
                return Read(reportFile);
            }
            finally { _live.TryRemove(p, out _); }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Times a play is tried on a fresh worker after its worker died or answered late.</summary>
    public const int Retries = 2;

    private PlayOutcome Serve(string[] args, string reportFile)
    {
        int? code = null;
        string err = "";
        for (int attempt = 0; attempt <= Retries && code == null; attempt++)
        {
            // An aborted run's workers were ended on purpose: nothing to warn of, nothing to try again.
            if (_aborted) return Failed("the prove was cancelled");
            if (attempt > 0) Console.Error.WriteLine("[warning] a solver worker failed (" + err + "); the play is tried again on a fresh worker");
            if (!_idle.TryTake(out var worker))
            {
                worker = new Worker(WorkerStart?.Invoke() ?? StartInfo("--solve-serve"));
                Started(worker.Process);
            }
            (code, err) = worker.Play(args, PlayBound);
            if (code != null && worker.Plays < PlaysPerWorker && !_aborted) _idle.Add(worker);
            else
            {
                _live.TryRemove(worker.Process, out _);
                worker.Dispose();
            }
        }
        if (code == null) return Failed(err);
        if (code != 0 || !File.Exists(reportFile)) return Failed("the play exited with " + code + ": " + err);
        return Read(reportFile);
    }

    public void Dispose()
    {
        while (_idle.TryTake(out var worker))
        {
            _live.TryRemove(worker.Process, out _);
            worker.Dispose();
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
    private ProcessStartInfo StartInfo(params string[] args)
    {
        var psi = SelfProcess.StartInfo();
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["GORVALE_CONTENT_DIR"] = _contentRoot;
        psi.Environment["GORVALE_CACHE_DIR"] = _cacheDir;
        return psi;
    }

    private const string CallCountVariable = "DOTNET_TC_CallCountThreshold";

    /// <summary>One long-lived <see cref="PlayServer"/> process, used by one play at a time.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly Process _process;
        private readonly BlockingCollection<int> _answers = new();
        private readonly StringBuilder _errors = new();

        public Worker(ProcessStartInfo psi)
        {
            psi.RedirectStandardInput = true;
            // A worker runs each run's start-up code once per play: recompiled after the runtime's usual
            // 30 calls, it kept the JIT busy for a third of the worker's CPU. Frame code, called thousands
            // of times a play, is still optimised within a worker's first play.
            if (!psi.Environment.ContainsKey(CallCountVariable)) psi.Environment[CallCountVariable] = "1000";
            _process = new Process { StartInfo = psi };
            _process.OutputDataReceived += (_, e) =>
            {
                // An answer may come after the worker was given up on and disposed: it is dropped, never thrown on the reader's thread.
                try
                {
                    if (e.Data == null) { _answers.CompleteAdding(); return; }
                    if (e.Data.StartsWith(PlayServer.DoneMarker, StringComparison.Ordinal)
                        && int.TryParse(e.Data.AsSpan(PlayServer.DoneMarker.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
                        _answers.Add(code);
                }
                catch (Exception x) when (x is InvalidOperationException or ObjectDisposedException) { }
            };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public int Plays { get; private set; }

        public Process Process => _process;

        /// <summary>The run's exit code, or null and why when the worker died or the play overran its bound.</summary>
        public (int? Code, string Errors) Play(string[] args, TimeSpan bound)
        {
            lock (_errors) _errors.Clear();
            try
            {
                _process.StandardInput.WriteLine(JsonSerializer.Serialize(args));
                _process.StandardInput.Flush();
            }
            catch (IOException e) { return (null, "the worker is gone: " + e.Message); }
            // A late answer to an earlier play that overran would be taken for this one's.
            while (_answers.TryTake(out _)) { }
            bool answered = _answers.TryTake(out int code, bound);
            string errors;
            lock (_errors) errors = _errors.ToString().Trim();
            if (!answered)
                return (null, _answers.IsAddingCompleted ? "the worker ended: " + errors : "the play did not finish in " + bound.TotalSeconds + " s");
            Plays++;
            return (code == 70 ? null : code, errors);
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(TimeSpan.FromSeconds(10))) _process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception) { }
            // The collection is left to the collector: the output reader may still hand it a late line.
            _process.Dispose();
        }
    }
}
