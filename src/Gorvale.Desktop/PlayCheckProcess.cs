using System.Diagnostics;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Services;

namespace Gorvale.Desktop;

/// <summary>
/// Checks a won play the way anyone can: this very game started again with --replay, headless, on a data
/// and cloud folder of its own that is thrown away after. A process of its own shares nothing with the play
/// that is going on (no statics, no log sinks, no collector pauses on the game thread, no memory held after),
/// and plays the same content from the same fresh start as the command does.
/// </summary>
public sealed class PlayCheckProcess : IPlayCheck
{
    /// <summary>Real seconds a check may take before it is given up (and the play left out).</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly CompletionQueue _answers;
    private readonly Gorvale.Engine.Content.ContentLibrary _content;
    private readonly string _contentRoot;
    private readonly Func<ProcessStartInfo> _game;
    private int _inFlight;

    /// <param name="game">How to start the game again; by default this very executable.</param>
    public PlayCheckProcess(CompletionQueue answers, Gorvale.Engine.Content.ContentLibrary content, Func<ProcessStartInfo>? game = null)
    {
        _answers = answers;
        _content = content;
        _contentRoot = content.Root;
        _game = game ?? SelfProcess.StartInfo;
    }

    public int InFlight => Volatile.Read(ref _inFlight);

    private readonly object _gate = new();
    // Checks still playing, their answer not yet posted.
    private int _running;

    /// <summary>
    /// Waits until every check started has posted its answer. Unattended runs wait here between frames (as they
    /// do for the disk), so a best is entered at the same frame on every run and a timed run does not race past it.
    /// </summary>
    public void WaitForAnswers()
    {
        lock (_gate)
            while (_running > 0) Monitor.Wait(_gate);
    }

    public void Check(PlayRecording play, Action<string?> then)
    {
        Interlocked.Increment(ref _inFlight);
        lock (_gate) _running++;
        string text = play.ToJson();
        // A level a player made is not in the content folder: the check plays the very text this game plays.
        byte[]? levelFile = _content.IsOutsideScene(play.Level) ? _content.ReadBytes("scenes/" + play.Level + ".json") : null;
        Task.Factory.StartNew(() =>
        {
            string? differs;
            try { differs = Run(play.Level, text, levelFile); }
            catch (Exception e) { differs = "it could not be played back: " + e.Message; }
            _answers.Post(() =>
            {
                // Counted down only once the answer is in, so a run or a quit waits for the save it starts.
                try { then(differs); }
                finally { Interlocked.Decrement(ref _inFlight); }
            });
            lock (_gate)
            {
                _running--;
                Monitor.PulseAll(_gate);
            }
        }, TaskCreationOptions.LongRunning);
    }

    private const string FolderPrefix = "gorvale-check-";
    private int _sweptLeftovers;

    // A game that ended in the middle of a check left its folder behind.
    private static void SweepLeftovers()
    {
        try
        {
            foreach (var d in Directory.EnumerateDirectories(Path.GetTempPath(), FolderPrefix + "*"))
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(d) > TimeSpan.FromHours(1)) Directory.Delete(d, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private string? Run(string level, string playText, byte[]? levelFile)
    {
        if (Interlocked.Exchange(ref _sweptLeftovers, 1) == 0) SweepLeftovers();
        string dir = Path.Combine(Path.GetTempPath(), FolderPrefix + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        try
        {
            Directory.CreateDirectory(dir);
            string file = Path.Combine(dir, "play.json");
            AtomicFile.WriteAllText(file, playText);
            var psi = _game();
            foreach (var a in new[] { "--headless", "--replay", file, "--data-dir", Path.Combine(dir, "data"), "--cloud-dir", Path.Combine(dir, "cloud") })
                psi.ArgumentList.Add(a);
            if (levelFile != null && Gorvale.Workshop.WorkshopLevel.NameOfScene(level) is { } name)
            {
                string levelPath = Path.Combine(dir, name + ".json");
                AtomicFile.WriteAllBytes(levelPath, levelFile);
                psi.ArgumentList.Add("--level");
                psi.ArgumentList.Add(levelPath);
            }
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.Environment[Gorvale.Engine.Content.ContentLibrary.EnvironmentVariable] = _contentRoot;
            // A crash asked of the game is the game's own, not its check's.
            psi.Environment.Remove("GORVALE_FORCE_CRASH");
            psi.Environment.Remove("GORVALE_FRAME_STATS");
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game could not be started again");
            try { p.PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException) { }
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(Timeout))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return "its replay did not end within " + Timeout.TotalSeconds + " s";
            }
            p.WaitForExit();
            Log.Info("scores: the check of " + level + " took " + clock.Elapsed.TotalSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s (exit " + p.ExitCode + ")");
            if (p.ExitCode == 0) return null;
            string? last = null;
            foreach (var line in stderr.Result.Split('\n'))
                if (line.StartsWith("[error] ", StringComparison.Ordinal)) last = line["[error] ".Length..].Trim();
            _ = stdout.Result;
            return last ?? "its replay ended with exit status " + p.ExitCode;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
