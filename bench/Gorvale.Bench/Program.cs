using System.Diagnostics;
using Gorvale.Bench;
using Gorvale.Engine.Diagnostics;

// The game's figures against its targets. The machine is shared and noisy: each figure is taken over
// several rounds, interleaved where two things are compared, and given as a range or a ratio.
//   --quick      fewer rounds (a smoke run)
//   --no-window  skip the figures taken in a real window under Xvfb
//   --start-only only a level's first frames (Level 39, or --level NAME)
//   --fresh-only only the fresh processes of the player's package
//   --package P  that package (its folder or .tar.gz) instead of making one with tools/package
//   --before P   an earlier package, run in turns with it and printed beside it
//   --no-fresh   skip the fresh processes
//   --memory-only only resident memory in a window (--player DIR adds an unpacked player's build)
Log.ToConsole = false;
Log.MinimumLevel = LogLevel.Warning;
bool quick = args.Contains("--quick");
bool window = !args.Contains("--no-window");
// --level NAME skips the search for the busiest level and measures that one
int levelArg = Array.IndexOf(args, "--level");
string? chosen = levelArg >= 0 && levelArg + 1 < args.Length ? args[levelArg + 1] : null;
string? Arg(string name) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
string data = Path.Combine(Path.GetTempPath(), "gorvale-bench-" + Environment.ProcessId);
string? player = Arg("--player") is { } playerFolder ? Path.GetFullPath(playerFolder) : null;
var report = new BenchReport();
Console.Error.WriteLine("bench: " + BenchReport.Load() + " at the start");
try
{
    var contentRoot = Gorvale.Engine.Content.ContentLibrary.Locate();
    var levels = LevelPlay.Levels(contentRoot);

    // --start-only measures a level's first frames and nothing else
    if (args.Contains("--start-only"))
    {
        new StartFrameBench(chosen ?? "Level 39", data, rounds: quick ? 3 : 8).Run(report);
        report.Print();
        return 0;
    }
    var fresh = new FreshProcessBench(levels, data, Arg("--package"), Arg("--before"), quick);
    if (args.Contains("--fresh-only"))
    {
        fresh.Run(report);
        report.Print();
        return 0;
    }
    var memory = new MemoryBench(contentRoot, new[] { "Level 39", "End" }, data, rounds: quick ? 1 : 3, player);
    if (args.Contains("--memory-only"))
    {
        memory.Run(report);
        report.Print();
        return 0;
    }
    new AetherAloneBench().Run(report);
    string busiest;
    if (chosen == null)
    {
        var speeds = new HeadlessSpeedBench(levels, data, rounds: quick ? 1 : 3);
        speeds.Run(report);
        busiest = speeds.Busiest;
    }
    else busiest = chosen;

    new BusiestLevelBench(busiest, data, rounds: quick ? 2 : 5).Run(report);
    new ScalingBench(busiest, data, frames: quick ? 120 : 300).Run(report);
    new SceneChangeBench(busiest, data, rounds: quick ? 2 : 5).Run(report);
    new StartFrameBench("Level 39", data, rounds: quick ? 3 : 8).Run(report);
    new MapBench(data, rounds: quick ? 2 : 5).Run(report);
    new ServedPlayBench("Level 1", data, quick).Run(report);
    if (!args.Contains("--no-fresh")) fresh.Run(report);
    if (window)
    {
        new WindowBench(busiest, data, rounds: quick ? 1 : 3).Run(report);
        memory.Run(report);
    }
    else report.Note("window figures skipped (--no-window)");
}
finally
{
    try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}
report.Print();
return 0;
