using System.Collections;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Poops;
using Microsoft.Xna.Framework;

namespace Gorvale.EndGame;

/// <summary>
/// The closing level's run: once the player's first fling sets it going, the camera scrolls along the
/// course on its own while the player keeps flinging the Apoomination; every morsel left behind costs a
/// life, the Apoomination left behind (or one morsel too many) loses, and reaching the finish line wins
/// the game. Until that first fling the level waits, with its rules shown, and nothing can lose it.
/// </summary>
public sealed class EndLevelManager : Component, IEndLevelManager, IEndLevelRetry, IPausableLevel
{
    public const string UISceneName = "EndUI";
    public const string CreditsSceneName = "Credits";
    /// <summary>What a won closing level is worth on the map and the leaderboard.</summary>
    public const int VictoryScore = 499999;

    /// <summary>The object the camera rides on; moved along x to scroll the course.</summary>
    [Setting(Required = true)] public GameObject? cameraFollower;
    /// <summary>Seconds the whole scroll takes.</summary>
    [Setting] public float cameraMovementTime = 30f;
    /// <summary>Local x of the follower at the end of the scroll.</summary>
    [Setting] public float scrollEndX = 180f;
    /// <summary>Poops left: each morsel that gets away takes one.</summary>
    [Setting] public int poopCount;

    public Sequence? SCameraMove { get; private set; }
    /// <summary>Which loss yell comes next, 0 or 1.</summary>
    public int lastYell;
    public bool levelEnded;
    /// <summary>True from the first fling: the scroll is under way.</summary>
    public bool runStarted;
    public LevelManager.LevelState levelState { get; private set; } = LevelManager.LevelState.loaded;
    public EndUI? endUI;

    public event Action<string>? startSequenceTask;
    public event Action? onPoopCountChange;
    /// <summary>Raised once, at the first fling, when the scroll sets off.</summary>
    public event Action? onRunStarted;
    public event Action? onLevelContinue;
    /// <summary>Raised on a loss with (poops left, false, level name); a win leaves for the credits instead.</summary>
    public event Action<int, bool, string>? onLevelEnd;
    /// <summary>
    /// Raised from OnDisable, so disabling the component is enough to trigger it.
    /// </summary>
    public event Action? onDestroy;

    private readonly Action<string> _onUILoaded;
    private readonly Action<float> _onTimeScale;
    /// <summary>
    /// The start sequence while it is still waiting; null once it has got through its waits or been
    /// stopped by EndLevel.
    /// </summary>
    private Coroutine? _startRun;
    private RunReport? _report;
    private readonly Action<RunReport> _onCollect;
    private bool _bound;

    public EndLevelManager()
    {
        _onUILoaded = OnUILoaded;
        _onTimeScale = OnGameTimeScaleChanged;
        // Until the end the report gets the live state; afterwards the values written by Report
        // are left alone.
        _onCollect = r => { if (!levelEnded) r.Set("levelState", levelState.ToString()); };
    }

    private GameContext Context => GameContext.Of(World);

    private GameManager? Game => Context.Game;

    protected override void Awake()
    {
        Context.Serve<IEndLevelManager>(this);
        Context.Flow.UILoaded += _onUILoaded;
        Context.SlowMotion.Changed += _onTimeScale;
        if (cameraFollower == null) Log.Error("EndLevelManager: no cameraFollower is set; the course will not scroll.");
        if (poopCount < 0)
        {
            Log.Warning("EndLevelManager: poopCount is " + poopCount + "; the first morsel lost ends the level.");
            poopCount = 0;
        }
    }

    protected override void Start()
    {
        _report = World.GetService<RunReport>();
        if (_report != null) _report.Collecting += _onCollect;
        BuildScroll();
        RunStartSequence(1f);
    }

    private void BuildScroll()
    {
        if (cameraFollower == null) return;
        var t = cameraFollower.Transform;
        var end = new Vector2(scrollEndX, t.LocalPosition.Y);
        // Kept alive and paused, because pausing and resuming act on this same tween. The floor of
        // 0.01 seconds guards against a zero or negative scroll time.
        SCameraMove = TweenSystem.Of(World).Sequence()
            .Insert(0f, t.TweenLocalPosition(end, Math.Max(0.01f, cameraMovementTime)).SetEase(Ease.Linear))
            .SetAutoKill(false)
            .Pause();
    }

    // ---- UI binding and start ------------------------------------------------------------

    private void OnUILoaded(string uiSceneName)
    {
        if (uiSceneName != UISceneName || _bound || IsDestroyed) return;
        _bound = true;
        endUI = GameContext.Of(World).Served<EndUI>();
        if (endUI == null) Log.Warning("EndLevelManager: \"" + UISceneName + "\" holds no EndUI; the level plays without its interface.");
        endUI?.Bind(this);
        Context.Audio.PlayEndLevelTheme();
        // A run already under way starts over so the freshly bound interface shows the title; a level
        // that has already started is never sent back to loaded.
        if (levelState == LevelManager.LevelState.loaded) RunStartSequence(1f);
        Context.Audio.Play("LevelAmbience", true);
    }

    private void RunStartSequence(float firstDelay)
    {
        if (levelState != LevelManager.LevelState.loaded || levelEnded) return;
        // One sequence runs at a time; two would announce the title twice. If the interface loads
        // 0.4 seconds into the first run, the waits begin again from there.
        if (_startRun != null) StopCoroutine(_startRun);
        _startRun = StartCoroutine(StartSequence(firstDelay));
    }

    private IEnumerator StartSequence(float firstDelay)
    {
        var game = Game;
        if (game != null) game.lastLevelSelectedIndex = game.currentLevel == null ? -1 : game.levels.IndexOf(game.currentLevel);
        bool retrying = game != null && game.retryingLevel;
        if (retrying) yield return Wait.Seconds(0.35f);
        else
        {
            if (firstDelay > 0f) yield return Wait.Seconds(firstDelay);
            yield return Wait.Seconds(1f);
        }
        startSequenceTask?.Invoke("textFade");
        if (!retrying) yield return Wait.Seconds(1f);
        _startRun = null;
        if (levelState != LevelManager.LevelState.loaded || levelEnded) yield break;
        // Playable now; the scroll waits for the player's first fling.
        levelState = LevelManager.LevelState.started;
        startSequenceTask?.Invoke("waitForFling");
    }

    /// <summary>The first fling of the run sets the scroll going; later flings change nothing.</summary>
    public void StartRun()
    {
        if (runStarted || levelEnded || levelState != LevelManager.LevelState.started) return;
        runStarted = true;
        SCameraMove?.PlayForward();
        onRunStarted?.Invoke();
    }

    /// <summary>Runs the start sequence again at once (for a button of the scene) and says so.</summary>
    public void ContinueLevel()
    {
        RunStartSequence(0f);
        onLevelContinue?.Invoke();
    }

    // ---- poops and the end ---------------------------------------------------------------

    public void DecreasePoopCount()
    {
        if (levelEnded) return;
        // The count may reach 0 without a loss. With 2 poops left, two lost morsels bring it to 0
        // and the third ends the level.
        if (poopCount > 0)
        {
            Context.Audio.PlaySFX(lastYell == 0 ? "PoopDie" : "PoopDie2", -0.2f, 0.35f);
            // Flips between 0 and 1, so the two yells alternate.
            lastYell = 1 - lastYell;
            poopCount -= 1;
            onPoopCountChange?.Invoke();
            return;
        }
        Context.Audio.PlaySFX("PoopDie", -0.2f, 0.35f);
        EndLevel(false);
    }

    public void IncreasePoopCount() => poopCount += 1;

    public void EndLevel(bool isVictory)
    {
        if (levelEnded) return;
        // Both are set before anything else happens: a handler that calls back into EndLevel finds
        // it closed, and the report reads the state as ended.
        levelEnded = true;
        levelState = LevelManager.LevelState.ended;
        // A start sequence still waiting is stopped, so it cannot announce the title of a level
        // that is over.
        if (_startRun != null) { StopCoroutine(_startRun); _startRun = null; }
        if (isVictory) Win();
        else Lose();
    }

    private void Win()
    {
        SCameraMove?.Pause();
        var record = OwnRecord();
        if (record != null)
        {
            record.highScore = VictoryScore;
            // A fixed score: the win is all a replay of it could show.
            record.highScoreReplayed = true;
            record.stars = 3;
            record.locked = false;
        }
        else Log.Warning("EndLevelManager: the level catalogue has no entry for the scene \"" + SceneName + "\"; the win is not recorded.");
        Report(true, record);
        Context.Profiles.SaveToCloud();
        GoToCredits();
    }

    private void Lose()
    {
        SCameraMove?.Pause();
        SCameraMove?.Kill();
        SCameraMove = null;
        Context.Audio.StopSound("EndLevelTheme");
        Context.Audio.PlaySFX("LevelFailed", 0f, 0f);
        var level = Game?.currentLevel;
        Context.Analytics._AELevelFailed(level?.levelSceneName ?? SceneName);
        Report(false, OwnRecord());
        // Listeners are told last, when the sounds, analytics and report are done. The scene name
        // stands in when no level is current.
        onLevelEnd?.Invoke(poopCount, false, level?.levelName ?? SceneName);
    }

    private string SceneName => GameObject.Scene?.Name ?? "End";

    /// <summary>This level's own entry of the catalogue: the one that names this scene.</summary>
    public Level? OwnRecord()
    {
        var game = Game;
        if (game == null) return null;
        // The current level counts only if it names this scene and is in the catalogue, since a
        // scene can be entered while another level is selected.
        if (game.currentLevel != null && game.currentLevel.levelSceneName == SceneName && game.levels.Contains(game.currentLevel))
            return game.currentLevel;
        // Searched from the end, so among entries naming the same scene the last one wins.
        for (int i = game.levels.Count - 1; i >= 0; i--)
            if (game.levels[i].levelSceneName == SceneName) return game.levels[i];
        return null;
    }

    /// <summary>A run with a report (headless, scripted) states how the closing level ended.</summary>
    private void Report(bool victory, Level? record)
    {
        // Looks the service up again in case there was none at Start; without a report nothing is
        // written.
        var report = _report ?? World.GetService<RunReport>();
        if (report == null) return;
        report.Set("levelState", levelState.ToString());
        report.Set("victory", victory);
        report.Set("points", record?.highScore ?? 0);
        report.Set("stars", record?.stars ?? 0);
        // Set after the values, so whoever sees the flag finds them complete.
        report.LevelEnded = true;
    }

    // ---- pause, retry, navigation --------------------------------------------------------

    private float StoredMusicVolume => World.Settings.GetFloat("MusicVolume", 1f);

    /// <summary>
    /// Maps 0..1 linearly onto -80..0 decibels: 0.5 gives -40, and anything outside the range is
    /// clamped first.
    /// </summary>
    private static float MusicDecibels(float volume) => MathHelper.Lerp(-80f, 0f, Math.Clamp(volume, 0f, 1f));

    public void PauseLevel()
    {
        if (levelEnded)
        {
            Log.Info("Pause ignored: the level has ended.");
            return;
        }
        levelState = LevelManager.LevelState.paused;
        SCameraMove?.Pause();
        // Pausing lowers the music rather than silencing it: at a stored volume of 1 it drops from
        // 0 to -8 decibels.
        Context.Audio.SetVolume("MusicVolume", MusicDecibels(0.9f * StoredMusicVolume));
    }

    public void ResumeLevel()
    {
        if (levelState != LevelManager.LevelState.paused)
        {
            Log.Warning("Trying to resume the level though it's in a different state: " + levelState);
            return;
        }
        if (runStarted) SCameraMove?.PlayForward();
        levelState = LevelManager.LevelState.started;
        Context.Audio.SetVolume("MusicVolume", MusicDecibels(StoredMusicVolume));
    }

    public void RetryLevel(bool quick)
    {
        var game = Game;
        var level = game?.currentLevel;
        Context.Analytics._AEReplayLevel(level?.levelSceneName ?? SceneName, level != null && level.highScore > 0);
        Context.SceneLoader.LoadScene(SceneName);
        if (game != null)
        {
            game.levelRetryCount += 1;
            // StartSequence reads this flag to choose the short wait.
            game.retryingLevel = true;
        }
    }

    public void GoToCredits() => Context.SceneLoader.LoadScene(CreditsSceneName);

    public void GoToMenu()
    {
        // The game manager handles the way to its menu when there is one; otherwise the menu scene
        // is loaded directly.
        if (Game != null) Game.GoToMainMenu();
        else ExitToMainMenu();
    }

    public void ExitToMainMenu() => Context.SceneLoader.LoadScene("MenuScene");

    /// <summary>
    /// Changes the state alone: the scroll, the music and levelEnded stay as they are.
    /// </summary>
    public void SetLevelState(LevelManager.LevelState state) => levelState = state;

    /// <summary>
    /// The theme follows slow motion within limits: a time scale of 0.1 plays at pitch 0.3, and 2
    /// plays at 1.
    /// </summary>
    private void OnGameTimeScaleChanged(float f) => Context.Audio.SetPitch("EndLevelTheme", Math.Clamp(f, 0.3f, 1f));

    // ---- teardown ------------------------------------------------------------------------

    protected override void OnDisable()
    {
        SCameraMove?.Kill();
        // Cleared after the kill, so later calls through the null check do not touch a dead tween.
        SCameraMove = null;
        onDestroy?.Invoke();
    }

    protected override void OnDestroy()
    {
        Context.Withdraw<IEndLevelManager>(this);
        Context.Audio.StopSound("LevelAmbience");
        Context.Audio.StopSound("EndLevelTheme");
        Context.Audio.SetVolume("MusicVolume", MusicDecibels(StoredMusicVolume));
        Context.SlowMotion.Changed -= _onTimeScale;
        Context.Flow.UILoaded -= _onUILoaded;
        if (_report != null) _report.Collecting -= _onCollect;
    }
}
