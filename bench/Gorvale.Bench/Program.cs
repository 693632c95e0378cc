using System.Diagnostics;
using Gorvale.Desktop;
using Gorvale.Engine.Diagnostics;
using Gorvale.Sandbox;

// Headless figures for the sandbox: simulation speed and allocations per frame in flight and at rest.
Log.ToConsole = false;
var data = Path.Combine(Path.GetTempPath(), "gorvale-bench-" + Environment.ProcessId);
var options = CommandLine.Parse(new[] { "--headless", "--scene", "Playground", "--data-dir", data }, out _)!;
var session = GameSession.Create(options, out int code) ?? throw new InvalidOperationException("exit " + code);
session.Start();
var world = session.World;
const float dt = HeadlessRunner.FrameSeconds;

// Warm up long enough for tiered compilation to settle; its work shows as allocations on this thread.
for (int i = 0; i < 1500; i++) session.Frame(dt);

var ball = world.FindObjectOfType<PlaygroundBall>()!;
ball.Fling(new Microsoft.Xna.Framework.Vector2(9f, 6f));

// Bytes per frame over a stretch of frames; per-frame reads would count the measuring itself.
double AllocatedPerFrame(int frames)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) session.Frame(dt);
    return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
}
double flight = AllocatedPerFrame(120);
for (int i = 0; i < 900; i++) session.Frame(dt); // let it settle
double rest = AllocatedPerFrame(3000);
bool ballAsleep = !world.FindObjectOfType<Gorvale.Engine.Physics.Rigidbody>()!.IsAwake;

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
Console.WriteLine($"bytes allocated per frame while the ball flies: {flight:F1}");
Console.WriteLine($"bytes allocated per frame after 15 s (ball {(ballAsleep ? "asleep" : "still moving")}): {rest:F1}");
Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MiB");

// Presentation on screen: a skeleton playing on two tracks, particles emitting, the interface scene.
var character = world.CreateObject("Character", world.ActiveScene);
character.Transform.Position = new Microsoft.Xna.Framework.Vector2(-2, -3);
var animator = (Gorvale.Engine.Animation.SkeletonAnimator)character.AddComponent(new Gorvale.Engine.Animation.SkeletonAnimator { skeleton = "test/test", animation = "idle" });
animator.State?.SetAnimation(1, "wave", true);
var dust = world.FindObjectOfType<Gorvale.Engine.Effects.ParticleSystem>()!;
dust.looping = true;
dust.rateOverTime = 60f;
dust.Play();
for (int i = 0; i < 600; i++) session.Frame(dt);
double presentation = AllocatedPerFrame(600);
Console.WriteLine($"bytes allocated per frame with a skeleton on two tracks, {dust.ParticleCount} particles and the interface scene: {presentation:F1} (update side)");
session.Dispose();

// Levels: every poop flung one after another through the scripted input path, then measured while they fly.
foreach (var (level, pull) in new[] { ("Level 3", new[] { 4.24f, 2.65f }), ("Level 7", new[] { 2f, -4f }) })
    MeasureLevel(level, pull[0], pull[1]);

void MeasureLevel(string level, float px, float py)
{
    var script = Path.Combine(data, "script.json");
    Directory.CreateDirectory(data);
    var events = new List<string>();
    for (int i = 0; i < 3; i++)
    {
        double t = 5.0 + i * 0.6;
        events.Add($"{{ \"t\": {t:0.0}, \"type\": \"press\", \"world\": [12, 3] }}");
        events.Add($"{{ \"t\": {t + 0.1:0.0}, \"type\": \"move\", \"world\": [{12 - px}, {3 - py}] }}");
        events.Add($"{{ \"t\": {t + 0.2:0.0}, \"type\": \"release\", \"world\": [{12 - px}, {3 - py}] }}");
    }
    File.WriteAllText(script, "[" + string.Join(",", events) + "]");
    var opts = CommandLine.Parse(new[] { "--headless", "--scene", level, "--script", script, "--data-dir", data }, out _)!;
    using var s = GameSession.Create(opts, out int c) ?? throw new InvalidOperationException("exit " + c);
    s.BeginSounds(silent: true);
    s.Start();
    while (s.World.Clock.Time < 6.5) s.Frame(dt);
    var times = new List<double>(300);
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 150; i++)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        s.Frame(dt);
        times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    times.Sort();
    int flying = s.World.FindObjectsOfType<Gorvale.Poops.Poo>().Count(p => p.hasBeenFlung);
    Console.WriteLine($"{level}, {flying} poops flung, 2.5 s while they fly: frame median {times[times.Count / 2]:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms, {bytes / 150.0:F0} bytes allocated per frame");
}

try { Directory.Delete(data, true); } catch (IOException) { }
