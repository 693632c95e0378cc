/*
 * Works out what one play costs the solver by reading the CPU clock for child processes before and
 * after a batch and dividing by the number of plays. Served sends the batch to one PlayRunner, and
 * Fresh starts a new process for each play. Both build their command with WorkerStart and share
 * one cache folder, so they differ in how processes are used and not in what is cached. Only the
 * worker with the default threshold is held to the target; the other figures are printed for
 * comparison.
 */
using System.Diagnostics;
using Gorvale.Desktop;

namespace Gorvale.Bench;

/// <summary>
/// The solver's cost per play: the same short play served again and again by one worker process
/// (<see cref="PlayRunner"/>, as the solver runs it), CPU of the worker included, beside the runtime's own
/// recompiling threshold (what a worker had before it was raised) and a fresh process per play.
/// </summary>
internal sealed class ServedPlayBench(string level, string data, bool quick)
{
    public void Run(BenchReport report)
    {
        // A worker's start is spread over its plays, so the full run uses as many as the solver
        // gives one worker; a quick run spreads it over 40.
        int plays = quick ? 40 : PlayRunner.PlaysPerWorker;
        report.Section($"The solver's plays: {level}, three flings, until the level ends, {plays} plays on one worker");
        if (!ChildCpu.IsAvailable) { report.Note("no CPU clock for child processes here"); return; }
        string script = LevelPlay.Script(LevelPlay.PullOf(level), 3);
        // An untimed worker first fills the file caches; then the two settings take turns, twice each.
        Served(20, script, threshold: null);
        var raised = new List<(double cpu, double wall)>();
        var usualRuns = new List<(double cpu, double wall)>();
        for (int round = 0; round < 2; round++)
        {
            raised.Add(Served(plays, script, threshold: null));
            usualRuns.Add(Served(plays, script, threshold: "30"));
        }
        // These are seconds per play, multiplied by 1000 only for printing, so the limit of 0.060
        // is the 60 ms in the text.
        double served = raised.Average(r => r.cpu), servedWall = raised.Average(r => r.wall), usual = usualRuns.Average(r => r.cpu);
        var (fresh, _) = Fresh(quick ? 4 : 10, script);
        report.Target("CPU per play on a worker, its start included", $"{served * 1000:F0} ms ({servedWall * 1000:F0} ms wall)", "≤ 60 ms", served <= 0.060);
        report.Line($"  rounds {Figures.Range(raised.Select(r => r.cpu * 1000), "F0")} ms; the same worker recompiling after the runtime's usual 30 calls: {usual * 1000:F0} ms per play (rounds {Figures.Range(usualRuns.Select(r => r.cpu * 1000), "F0")} ms); a fresh process per play: {fresh * 1000:F0} ms");
    }

    /// <summary>
    /// The work folder is new for each call, but the cache folder is shared, which is what lets the
    /// first untimed call warm it for the later ones.
    /// </summary>
    private (double cpu, double wall) Served(int plays, string script, string? threshold)
    {
        string work = Path.Combine(data, "served-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
        string content = Gorvale.Engine.Content.ContentLibrary.Locate();
        string cache = Path.Combine(data, "served-cache");
        double cpu0 = ChildCpu.Seconds();
        var sw = Stopwatch.StartNew();
        using (var runner = new PlayRunner(level, content, cache, work, 1, "1280x720") { WorkerStart = () => WorkerStart(content, cache, threshold) })
        {
            for (int i = 0; i < plays; i++) runner.ServeScript(script, seconds: 30);
        }
        // Read after the runner is disposed and against a clock taken before it was made, so start
        // and shutdown are both within the span: 2 s of CPU over 40 plays is 0.050.
        return ((ChildCpu.Seconds() - cpu0) / plays, sw.Elapsed.TotalSeconds / plays);
    }

    private (double cpu, double wall) Fresh(int plays, string script)
    {
        string work = Path.Combine(data, "fresh-plays-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(work);
        string file = Path.Combine(work, "script.json");
        File.WriteAllText(file, script);
        double cpu0 = ChildCpu.Seconds();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < plays; i++)
        {
            // As the solver replays a script: the game's assembly through dotnet, a data folder of its own.
            var psi = WorkerStart(Gorvale.Engine.Content.ContentLibrary.Locate(), Path.Combine(data, "served-cache"), null);
            // Drops --solve-serve, which WorkerStart puts at index 1 after the assembly path. An
            // argument added before it there would make this remove the wrong one.
            psi.ArgumentList.RemoveAt(1);
            foreach (var a in new[] { "--headless", "--scene", level, "--script", file, "--until-level-end", "--seconds", "30", "--seed", "1", "--data-dir", Path.Combine(work, "d" + i) })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            p.WaitForExit();
        }
        return ((ChildCpu.Seconds() - cpu0) / plays, sw.Elapsed.TotalSeconds / plays);
    }

    /// <summary>
    /// A null threshold leaves the runtime's setting as the process would otherwise have it; any
    /// other text is passed on through the environment.
    /// </summary>
    private static ProcessStartInfo WorkerStart(string content, string cache, string? threshold)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gorvale.Desktop.dll"));
        psi.ArgumentList.Add("--solve-serve");
        psi.Environment["GORVALE_CONTENT_DIR"] = content;
        psi.Environment["GORVALE_CACHE_DIR"] = cache;
        // A child inherits the benchmark's environment, so this is taken out to keep frame
        // statistics set in the caller's shell from reaching the measured plays.
        psi.Environment.Remove("GORVALE_FRAME_STATS");
        if (threshold != null) psi.Environment["DOTNET_TC_CallCountThreshold"] = threshold;
        return psi;
    }
}
