using Gorvale.Context;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;

namespace Gorvale.Core;

/// <summary>Fills the run report from the level being played, and marks the run's level end.</summary>
public sealed class LevelReport : IWorldSystem
{
    /// <summary>Below this speed (m/s) a flung poop counts as stopped for "stillBeforeEnd", whatever the rules say.</summary>
    public const float StoppedSpeed = 0.05f;

    private readonly World _world;
    private readonly RunReport _report;
    private LevelManager? _level;
    private readonly Action<int, bool, string> _onEnd;
    // The victory panel takes the awards off the level as it shows them, so the report keeps them as they stood at the end.
    private List<string>? _awardsAtEnd;
    // Game seconds since some flung poop last moved faster than StoppedSpeed; null until one is flung.
    private float? _stillSeconds;

    private LevelReport(World world, RunReport report)
    {
        _world = world;
        _report = report;
        _onEnd = (_, victory, _) =>
        {
            _awardsAtEnd = _level?.achievements.ToList();
            _report.Set("victory", victory);
            _report.Set("stillBeforeEnd", _stillSeconds is { } still ? MathF.Round(still, 2) : null);
            Fill();
            _report.LevelEnded = true;
        };
        world.SceneLoaded += OnSceneLoaded;
        report.Collecting += _ => Fill();
        // The win's save is still on its way when the level ends.
        report.AddPendingWork(() => GameContext.Of(_world).Profiles.SavesInFlight > 0);
        // So is the check of a best, where plays are checked, and the save its answer starts.
        report.AddPendingWork(() => (GameContext.Of(_world).PlayCheck?.InFlight ?? 0) > 0);
    }

    public static void Attach(World world)
    {
        var report = world.GetService<RunReport>();
        if (report == null || world.GetService<LevelReport>() != null) return;
        var levelReport = new LevelReport(world, report);
        world.SetService(levelReport);
        world.AddSystem(levelReport);
    }

    public SystemPhase Phase => SystemPhase.LateUpdate;

    public int Order => 0;

    /// <summary>Watches the flung poops' speeds, so a report can say how long they had lain still when the level ended.</summary>
    public void Run(World world)
    {
        var level = _level;
        if (level == null || level.IsDestroyed || level.levelState != LevelManager.LevelState.started || level.poopManager == null) return;
        bool moving = false, flung = false;
        var poops = level.poopManager.GetSpawnedPoops();
        for (int i = 0; i < poops.Count; i++)
        {
            var poo = poops[i].IsDestroyed ? null : poops[i].GetComponent<Gorvale.Poops.Poo>();
            if (poo == null || !poo.hasBeenFlung || poo.rb == null) continue;
            flung = true;
            if (poo.rb.Velocity.LengthSquared() > StoppedSpeed * StoppedSpeed) moving = true;
        }
        if (!flung) return;
        _stillSeconds = moving ? 0f : (_stillSeconds ?? 0f) + world.Clock.DeltaTime;
    }

    private void OnSceneLoaded(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            var level = root.GetComponentInChildren<LevelManager>();
            if (level == null) continue;
            if (_level != null) _level.onLevelEnd -= _onEnd;
            _level = level;
            _awardsAtEnd = null;
            _stillSeconds = null;
            level.onLevelEnd += _onEnd;
            return;
        }
    }

    private void Fill()
    {
        var level = _level;
        if (level == null || level.IsDestroyed) return;
        _report.Set("levelState", level.levelState.ToString());
        _report.Set("points", (int)Math.Round(level.points, MidpointRounding.ToEven));
        _report.Set("stars", level.stars);
        _report.Set("poopsInBucket", level.poopsInBucket);
        _report.Set("verminKilled", level.verminKilled);
        _report.Set("fliesKilled", level.fliesKilled);
        _report.Set("planksHit", level.planksHit);
        _report.Set("achievements", _awardsAtEnd ?? level.achievements.ToList());
        if (level.levelState != LevelManager.LevelState.ended) _report.Set("victory", null);
    }
}
