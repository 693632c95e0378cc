using System.Diagnostics;
using Gorvale.Desktop;
using Gorvale.Engine.Diagnostics;
using Gorvale.Sandbox;

// Headless figures for the sandbox: simulation speed and allocations per frame in flight and at rest.
Log.ToConsole = false;
var data = Path.Combine(Path.GetTempPath(), "gorvale-bench-" + Environment.ProcessId);
var options = CommandLine.Parse(new[] { "--headless", "--scene", "Playground", "--data-dir", data }, out _)!;
using var session = GameSession.Create(options, out int code) ?? throw new InvalidOperationException("exit " + code);
session.Start();
var world = session.World;
const float dt = HeadlessRunner.FrameSeconds;

for (int i = 0; i < 30; i++) session.Frame(dt); // warm up
var ball = world.FindObjectOfType<PlaygroundBall>()!;
ball.Fling(new Microsoft.Xna.Framework.Vector2(9f, 6f));

long Allocated() => GC.GetAllocatedBytesForCurrentThread();
var flight = new List<long>();
for (int i = 0; i < 120; i++)
{
    long before = Allocated();
    session.Frame(dt);
    flight.Add(Allocated() - before);
}
for (int i = 0; i < 900; i++) session.Frame(dt); // let it settle
var rest = new List<long>();
for (int i = 0; i < 300; i++)
{
    long before = Allocated();
    session.Frame(dt);
    rest.Add(Allocated() - before);
}

// Speed: a fresh fling every 5 s of game time keeps the physics busy.
var sw = Stopwatch.StartNew();
int frames = 0;
double start = world.Clock.Time;
while (world.Clock.Time - start < 120)
{
    if (frames % 300 == 0) ball.Fling(new Microsoft.Xna.Framework.Vector2(8f, 7f));
    session.Frame(dt);
    frames++;
}
sw.Stop();
var frameTimes = new List<double>();
for (int i = 0; i < 600; i++)
{
    if (i % 300 == 0) ball.Fling(new Microsoft.Xna.Framework.Vector2(8f, 7f));
    long t0 = Stopwatch.GetTimestamp();
    session.Frame(dt);
    frameTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
}
frameTimes.Sort();

Console.WriteLine($"simulated seconds per wall second: {(world.Clock.Time - start) / sw.Elapsed.TotalSeconds:F0} ({frames} frames in {sw.Elapsed.TotalMilliseconds:F0} ms)");
Console.WriteLine($"frame CPU time: median {frameTimes[frameTimes.Count / 2]:F3} ms, p99 {frameTimes[(int)(frameTimes.Count * 0.99)]:F3} ms (budget 16.7 ms)");
Console.WriteLine($"bytes allocated per frame in flight: mean {flight.Average():F1}, max {flight.Max()}");
Console.WriteLine($"bytes allocated per frame at rest: mean {rest.Average():F1}, max {rest.Max()}");
Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB");
try { Directory.Delete(data, true); } catch (IOException) { }
