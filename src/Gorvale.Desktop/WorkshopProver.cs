using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Workshop;

namespace Gorvale.Desktop;

/// <summary>
/// The workshop's "Prove it" in the game: the solver runs on a thread of its own with its worker processes
/// (fewer than the cores, below the game's priority, so frames stay smooth), and each frame its news is
/// handed to the game thread. Nothing here ever blocks a frame.
/// </summary>
public sealed class WorkshopProver : ILevelProver, IWorldSystem, IDisposable
{
    private readonly string _contentRoot;
    private readonly string _cacheDir;
    private readonly List<LevelProofRun> _runs = new();
    private readonly List<Thread> _threads = new();

    public WorkshopProver(string contentRoot, string cacheDir)
    {
        _contentRoot = contentRoot;
        _cacheDir = cacheDir;
    }

    /// <summary>Worker processes of a prove: two cores left to the game and the system, and no more than four.</summary>
    public static int Jobs => Math.Clamp(System.Environment.ProcessorCount - 2, 1, 4);

    /// <summary>A shorter search (tests): single pulls and near them, a hand measured on fewer tries.</summary>
    public bool Quick { get; init; }

    public bool CanProve => true;

    public SystemPhase Phase => SystemPhase.EarlyUpdate;

    public int Order => 100;

    public LevelProofRun Prove(string levelFile)
    {
        string full = Path.GetFullPath(levelFile);
        lock (_runs)
        {
            var running = _runs.FirstOrDefault(r => r.LevelFile == full && r.IsRunning);
            if (running != null) return running;
        }
        var run = new LevelProofRun(full);
        var request = new ProveRequest(full, _contentRoot, _cacheDir, Jobs, Quick: Quick, LowPriority: true);
        lock (_runs) _runs.Add(run);
        var thread = new Thread(() =>
        {
            LevelProofResult result;
            Solver.RemoveScratchOfEndedRuns();
            try { result = Solver.Prove(request, TextWriter.Null, run.Post, run.Cancellation); }
            // Whatever goes wrong is the prove's one line; it never takes the game down.
            catch (Exception e) { result = LevelProofResult.Failed("The prove failed: " + e.Message); }
            run.Complete(result);
        })
        { IsBackground = true, Name = "Prove " + Path.GetFileName(full), Priority = ThreadPriority.BelowNormal };
        lock (_runs) _threads.Add(thread);
        thread.Start();
        return run;
    }

    /// <summary>Once a frame on the game thread: each run's news, and its end.</summary>
    public void Run(World world)
    {
        LevelProofRun[] runs;
        lock (_runs)
        {
            if (_runs.Count == 0) return;
            runs = _runs.ToArray();
        }
        foreach (var run in runs)
        {
            if (!run.Pump()) continue;
            lock (_runs) _runs.Remove(run);
            var r = run.Result!;
            Log.Info("workshop: the prove of " + run.LevelFile + (r.Won ? " won; marks " + r.Marks + ", proof " + r.ProofPath : " ended: " + r.Error));
        }
    }

    /// <summary>The game is closing: every prove is cancelled, its workers ended and its scratch folder removed.</summary>
    public void Dispose()
    {
        Thread[] threads;
        lock (_runs)
        {
            foreach (var run in _runs) run.Cancel();
            threads = _threads.ToArray();
        }
        // Only at exit: a cancelled prove has nothing left to do but tidy up.
        foreach (var t in threads) t.Join(TimeSpan.FromSeconds(3));
    }
}
