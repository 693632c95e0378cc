using System.Collections;
using Gorvale.Context;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Kinds;
using Gorvale.Poops;
using Gorvale.Services;
using Gorvale.Engine.Content;
using Microsoft.Xna.Framework;

namespace Gorvale.Core;

/// <summary>
/// One play of one level: the start sequence, points in two stages (temporary, then counted in),
/// the award counters, the end when every poop is at rest, and the level record in <see cref="GameManager"/>.
/// </summary>
public sealed class LevelManager : Component, IUpdatable
{
    /// <summary>
    /// CheckEnd acts only in started, so loaded, paused and ended each hold off the end of the
    /// level.
    /// </summary>
    public enum LevelState { loaded = 0, started = 1, ended = 2, paused = 3 }

    public const string LevelUISceneName = "LevelUI";

    // ---- per-level settings ----
    /// <summary>The outfit drop run at victory: this (the rig's card), else the world's.</summary>
    [Setting] public IOutfitUnlocker? outfitUnlocker;
    [Setting(Required = true)] public PoopManager? poopManager;
    /// <summary>The flinger, who sits down when the level starts.</summary>
    [Setting(Required = true)] public Bum? bum;
    /// <summary>The camera rig, sent to the game view when the level starts.</summary>
    [Setting(Required = true)] public GameObject? cameraController;
    [Setting] public int pointsRequiredForOneStar, pointsRequiredForTwoStars, pointsRequiredForThreeStars;
    /// <summary>
    /// Compared with poopsInBucket at the end: with 2 required, 1 in the bucket fails and 2 wins,
    /// whatever the points or stars.
    /// </summary>
    [Setting] public int totalPoopsRequiredToWin = 1;
    [Setting] public PooType pooToUnlock = PooType.mrBrown;
    /// <summary>Seconds of quiet after the last gain before temporary points are counted in.</summary>
    [Setting] public float pointsConfirmDelay;
    /// <summary>Seconds over which one batch of temporary points is counted in.</summary>
    [Setting] public float pointAddDuration;

    // ---- run-time state ----
    public PoopManagerUI? poopManagerUI;
    public IBookOfPoo? bookOfPoo;
    public List<string> achievements = new();
    public bool confirmingPoints;
    public float points;
    public int totalPoops;
    public float tempPoints;
    public float totalTempPoints;
    public float pointsConfirmDelayTemp;
    public float secondsPassedSinceLevelStarted;
    public int stars;
    /// <summary>The recorded play being watched, or null when the player plays: a watched play ends as it ended, and nothing of it is saved or awarded.</summary>
    public PlayRecording? watchedPlay;

    public bool watching => watchedPlay != null;
    /// <summary>The level's recorder of the player's play, which hands over the play a won best is checked by.</summary>
    public PlayRecorder? recorder;
    public int poopsInBucket;
    public int verminKilled;
    public int fliesKilled;
    public int planksHit;
    public LevelState levelState = LevelState.loaded;
    public ILevelUI? levelUI;
    public ILevelTutorial? tutorialUI;

    public event Action<string>? startSequenceTask;
    public event Action? onLevelContinue;
    public event Action? onConfirmPoints;
    public event Action<int>? onPointsChange;
    public event Action<int>? onTempPointsChange;
    public event Action<int>? onPointsAdd;
    public event Action<int, bool, string>? onLevelEnd;
    public event Action? onTempPointsAllocated;
    public event Action? onDestroy;
    public event Action? onHintRecommendation;
    /// <summary>Points earned at a place in the world, raised after they are added, for the HUD to show there.</summary>
    public event Action<int, Vector2>? onPointsEarned;
    /// <summary>A flung poop has just dropped into the bucket; its points come when it rests there.</summary>
    public event Action<Vector2>? onDunk;

    // Every point ever added, whole: what the fractional counting-in ends on exactly.
    private int _earned;
    private readonly HashSet<Poo> _inBucket = new();
    private bool _bound;
    private readonly Action<string> _onUILoaded;
    private readonly Action<float> _onTimeScale;
    private readonly Action _onBookClosed;

    public LevelManager()
    {
        _onUILoaded = OnUILoaded;
        _onTimeScale = OnGameTimeScaleChanged;
        _onBookClosed = OnBookClosed;
    }

    private GameContext Context => GameContext.Of(World);

    private GameManager? Game => Context.Game;

    /// <summary>Points as shown, passed and stored: nearest integer, halves to even.</summary>
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    protected override void Awake()
    {
        Context.Serve(this);
        Context.Flow.UILoaded += _onUILoaded;
        Context.SlowMotion.Changed += _onTimeScale;
        if (poopManager == null) Log.Error("LevelManager: no poopManager is set; the level can never end.");
        CheckSettings();
    }

    /// <summary>
    /// Only warns and corrects nothing, so the level plays with the values as they were set.
    /// </summary>
    private void CheckSettings()
    {
        if (pointsRequiredForOneStar > pointsRequiredForTwoStars || pointsRequiredForTwoStars > pointsRequiredForThreeStars)
            Log.Warning("LevelManager: star thresholds are out of order (" + pointsRequiredForOneStar + ", "
                + pointsRequiredForTwoStars + ", " + pointsRequiredForThreeStars + "); each is still tested on its own.");
        if (totalPoopsRequiredToWin < 0)
            Log.Warning("LevelManager: totalPoopsRequiredToWin is negative (" + totalPoopsRequiredToWin + "); every end is a win.");
        if (pointAddDuration <= 0f)
            Log.Warning("LevelManager: pointAddDuration is " + pointAddDuration + "; each batch is counted in at once.");
    }

    // ---- UI binding and start ------------------------------------------------------------

    /// <summary>The UI binding: acts once, for the level's UI scene.</summary>
    public void OnUILoaded(string uiSceneName)
    {
        if (uiSceneName != LevelUISceneName || _bound || IsDestroyed) return;
        _bound = true;
        // The interface's panels, cards and book registered in the level's scope as they woke.
        var scope = Context.LevelScope;
        levelUI = scope.Interface;
        levelUI?.Bind(this);
        poopManagerUI = scope.Cards;
        if (poopManagerUI == null) Log.Warning("LevelManager: the level's interface has no poop cards.");
        bookOfPoo = scope.BookOfPoo;
        Context.Audio.PlayLevelTheme();

        pointsConfirmDelayTemp = pointsConfirmDelay;
        poopManager?.SpawnPoops();
        totalPoops = poopManager?.GetSpawnedPoops().Count ?? 0;
        if (totalPoops == 0) Log.Warning("LevelManager: the level has no poops; it ends as soon as it starts.");
        Poop? record = null;
        var game = Game;
        if (game != null)
            for (int i = 0; i < game.poops.Count && record == null; i++)
                if (game.poops[i].type == pooToUnlock) record = game.poops[i];
        if (record == null || record.unlocked)
            StartCoroutine(StartRoutine(1));
        else
        {
            if (bookOfPoo != null) bookOfPoo.bookClosed += _onBookClosed;
            StartCoroutine(UnlockAndAnnounce());
        }
        Context.Audio.Play("LevelAmbience", true);
    }

    private IEnumerator UnlockAndAnnounce()
    {
        int index = Game?.UnlockPoop(pooToUnlock) ?? -1;
        var kind = Context.PoopKinds.Of(pooToUnlock);
        string id = kind?.achievement ?? "";
        if (id.Length > 0) Context.Platform.UnlockAchievement(id);
        Context.Profiles.SaveToCloud();
        yield return Wait.Seconds(2f);
        // Without a book, or without a page for the kind, the level goes on as if the book had closed.
        if (bookOfPoo == null || index < 0 || kind is not { bookPage: >= 0 }) OnBookClosed();
        else bookOfPoo.OpenBookOfPoo(kind.bookPage);
    }

    /// <summary>
    /// Reached through the book's event or directly from UnlockAndAnnounce. It unsubscribes itself
    /// so that closing the book again during this play does not start a second sequence.
    /// </summary>
    private void OnBookClosed()
    {
        StartCoroutine(StartRoutine(0));
        if (bookOfPoo != null) bookOfPoo.bookClosed -= _onBookClosed;
        onLevelContinue?.Invoke();
    }

    private IEnumerator StartRoutine(int startDelay)
    {
        var game = Game;
        if (game != null) game.lastLevelSelectedIndex = game.currentLevel == null ? -1 : game.levels.IndexOf(game.currentLevel);
        levelState = LevelState.loaded;
        bool retrying = game != null && game.retryingLevel;
        if (!retrying) yield return Wait.Seconds(startDelay);
        bum?.PlaySit();
        Context.Audio.PlaySFX("BumReveal", 1f, 1f);
        yield return Wait.Seconds(retrying ? 0.35f : 1f);
        poopManager?.EnablePoop(-1, true);
        startSequenceTask?.Invoke("textFade");
        if (retrying) yield return null;
        else yield return Wait.Seconds(1f);
        poopManager?.RevealPoops();
        startSequenceTask?.Invoke("showPoopUI");
        if (cameraController != null) Context.Animations.SetTrigger(cameraController, "ShowGameCamera");
        startSequenceTask?.Invoke("levelStarted");
        if (tutorialUI != null)
        {
            yield return Wait.Seconds(1f);
            levelState = LevelState.started;
            tutorialUI.StartTutorial();
            yield return Wait.Seconds(2f);
        }
        else
        {
            if (levelState == LevelState.loaded) levelState = LevelState.started;
            yield return Wait.Seconds(2f);
        }
        if (game != null && game.levelRetryCount == game.levelRetryCountHintShow && game.canShowHint)
        {
            game.canShowHint = false;
            onHintRecommendation?.Invoke();
        }
    }

    // ---- per frame -----------------------------------------------------------------------

    public void Update()
    {
        float dt = Time.DeltaTime;
        // Points run before the end check, so the frame that counts in the last batch can also end
        // the level with the full score.
        RunPointsPipeline(dt);
        CheckEnd();
        CaptureTime(dt);
    }

    public void AddPoints(int pts)
    {
        _earned += pts;
        tempPoints += pts;
        int rounded = Round(tempPoints);
        onPointsAdd?.Invoke(rounded);
        onTempPointsChange?.Invoke(rounded);
        confirmingPoints = false;
        pointsConfirmDelayTemp = pointsConfirmDelay;
    }

    /// <summary>Adds points earned at <paramref name="at"/> (world metres), so the HUD can show them there.</summary>
    public void AddPoints(int pts, Vector2 at)
    {
        AddPoints(pts);
        if (pts != 0) onPointsEarned?.Invoke(pts, at);
    }

    /// <summary>Cheers a dunk at once, where it happened.</summary>
    public void AnnounceDunk(Vector2 at) => onDunk?.Invoke(at);

    /// <summary>
    /// Starts counting at once instead of waiting for the quiet delay; does nothing when no points
    /// are pending.
    /// </summary>
    public void ConfirmPoints()
    {
        if (tempPoints > 0f) BeginCounting();
    }

    private void BeginCounting()
    {
        onConfirmPoints?.Invoke();
        confirmingPoints = true;
        totalTempPoints = tempPoints;
    }

    private void RunPointsPipeline(float dt)
    {
        if (!confirmingPoints)
        {
            if (pointsConfirmDelayTemp < 0f)
            {
                pointsConfirmDelayTemp = pointsConfirmDelay;
                if (tempPoints > 0f) BeginCounting();
            }
            else pointsConfirmDelayTemp -= dt;
            return;
        }
        float step = pointAddDuration > 0f ? dt * totalTempPoints / pointAddDuration : float.PositiveInfinity;
        if (tempPoints - step > 0f)
        {
            tempPoints -= step;
            points += step;
        }
        else
        {
            // Counted in by fractional steps, the total can land a hair off a whole number (299.99994);
            // a batch ends on the exact sum of what was earned, so shown, checked and saved agree.
            points = _earned;
            tempPoints = 0f;
            totalTempPoints = 0f;
            confirmingPoints = false;
            onTempPointsAllocated?.Invoke();
        }
        onPointsChange?.Invoke(Round(points));
        onTempPointsChange?.Invoke(Round(tempPoints));
    }

    /// <summary>
    /// Ends the level when all spawned poops are idle and no points are pending; waiting for the
    /// points keeps late gains in the stars and the high score.
    /// </summary>
    private void CheckEnd()
    {
        if (levelState != LevelState.started || confirmingPoints || tempPoints != 0f || poopManager == null) return;
        if (poopManager.GetIdlePoops().Count != totalPoops) return;
        EndLevel();
    }

    /// <summary>
    /// The clock runs in every state, so the start sequence counts towards the time reported at the
    /// end.
    /// </summary>
    private void CaptureTime(float dt)
    {
        secondsPassedSinceLevelStarted += dt;
        // After a minute with an empty shootOrder the award is given; its text in achievements
        // keeps it from being given again each frame.
        if (secondsPassedSinceLevelStarted > 60f && poopManager != null && poopManager.shootOrder.Count == 0 && !achievements.Contains("Constipated"))
        {
            AddAchievement("Constipated");
            Context.Platform.UnlockAchievement(AchievementIds.achievement_constipated);
        }
    }

    // ---- the end -------------------------------------------------------------------------

    /// <summary>The stars a whole score earns against this level's marks; the panel, the save and the report all ask here.</summary>
    public int StarsFor(int wholePoints)
    {
        int earned = 0;
        if (wholePoints >= pointsRequiredForOneStar) earned++;
        if (wholePoints >= pointsRequiredForTwoStars) earned++;
        if (wholePoints >= pointsRequiredForThreeStars) earned++;
        return earned;
    }

    private void EndLevel()
    {
        levelState = LevelState.ended;
        int score = Round(points);
        stars = StarsFor(score);
        var game = Game;
        var level = game?.currentLevel;
        if (poopsInBucket < totalPoopsRequiredToWin)
        {
            Fail(level);
            return;
        }
        if (watching)
        {
            Context.Audio.StopSound("LevelTheme");
            Context.Audio.PlaySFX("LevelVictory", 0f, 0f);
            AddVictoryAwards();
            onLevelEnd?.Invoke(score, true, level?.levelName ?? "");
            return;
        }
        if (level != null && level.highScore == 0 && !Context.Scores.Checking(level))
        {
            Context.Platform.IncrementAchievement(AchievementIds.achievement_halfway_outhouse, 1);
            Context.Platform.IncrementAchievement(AchievementIds.achievement_master_poop_flinger, 1);
        }
        Context.Audio.StopSound("LevelTheme");
        Context.Audio.PlaySFX("LevelVictory", 0f, 0f);
        AddVictoryAwards();
        if (game != null && level != null && game.IsRecorded(level))
        {
            level.achievements = new List<string>(achievements);
            Context.Scores.Put(level, score, stars, recorder?.Finish(score, true));
        }
        if (game != null)
        {
            long sum = 0;
            for (int i = 0; i < game.levels.Count; i++) sum += game.levels[i].highScore;
            Context.Platform.PostScoreToLeaderboard(AchievementIds.leaderboard_leaderboard, sum);
            // A workshop level opens nothing of the shipped game.
            if (level == null || !game.workshopLevels.Contains(level)) game.UnlockNextLevel();
        }
        else Log.Warning("LevelManager: no GameManager; the result is not recorded.");
        Context.Profiles.SaveToCloud();
        string levelName = level?.levelName ?? "";
        onLevelEnd?.Invoke(score, true, levelName);
        if (Context.Controller != null)
        {
            var pm = poopManager;
            Context.Analytics._AELevelComplete(secondsPassedSinceLevelStarted, (game?.levelRetryCount ?? 0) + 1, game?.levelHintCount ?? 0,
                levelName, pm?.GetPooTypeByIndex(0) ?? "", pm?.GetPooTypeByIndex(1) ?? "", pm?.GetPooTypeByIndex(2) ?? "",
                poopsInBucket, level?.levelSceneName ?? "");
        }
        // Outfits are the shipped levels' prize: a level of the player's own making would let them be farmed.
        if (game == null || level == null || !game.workshopLevels.Contains(level))
            (outfitUnlocker ?? Context.OutfitUnlocker).UnlockRandomCosmetic();
    }

    private void Fail(Level? level)
    {
        Context.Audio.StopSound("LevelTheme");
        Context.Audio.PlaySFX("LevelFailed", 0f, 0f);
        if (!watching) Context.Analytics._AELevelFailed(level?.levelSceneName ?? "");
        onLevelEnd?.Invoke(Round(points), false, level?.levelName ?? "");
    }

    /// <summary>
    /// The bucket counts are tested for equality, so at most one dunk text is added; the others are
    /// minimums. Two in the bucket, one vermin and three flies give TWINS!, EXTERMINATOR! and FLY
    /// SWATTER!.
    /// </summary>
    private void AddVictoryAwards()
    {
        if (poopsInBucket == 3) AddAchievement("TRIPLE DUNK!");
        if (poopsInBucket == 2) AddAchievement("TWINS!");
        if (poopsInBucket == 1) AddAchievement("DUNKER!");
        if (verminKilled >= 1) AddAchievement("EXTERMINATOR!");
        if (fliesKilled >= 2) AddAchievement("FLY SWATTER!");
        if (planksHit >= 5) AddAchievement("BOING!");
    }

    public void AddAchievement(string text)
    {
        if (!achievements.Contains(text)) achievements.Add(text);
    }

    /// <summary>
    /// Counts a flung poop in the bucket, once for the whole play; false when it was already counted
    /// or was never flung. Keeps <see cref="poopsInBucket"/> within the poops flung.
    /// </summary>
    public bool CountInBucket(Poo poo)
    {
        // The flung test comes first, so a poop that has not been flung is not entered in the set
        // and can still count once it has been.
        if (!poo.hasBeenFlung || !_inBucket.Add(poo)) return false;
        poopsInBucket += 1;
        return true;
    }

    /// <summary>A random award of this play, removed from the list; "" when none is left.</summary>
    public string GetAndClearAchievementText()
    {
        if (achievements.Count == 0) return "";
        int i = World.Random.Range(0, achievements.Count);
        string text = achievements[i];
        achievements.RemoveAt(i);
        return text;
    }

    // ---- pause, retry, navigation --------------------------------------------------------

    private float StoredMusicVolume => World.Settings.GetFloat("MusicVolume", 1f);

    public void PauseLevel()
    {
        if (levelState == LevelState.ended)
        {
            Log.Info("Pause ignored: the level has ended.");
            return;
        }
        levelState = LevelState.paused;
        // Maps 0..1 linearly onto -80..0, at 90% of the stored volume while paused: a stored 0.5
        // gives -44 here and -40 after resuming.
        Context.Audio.SetVolume("MusicVolume", -80f + 80f * Math.Clamp(0.9f * StoredMusicVolume, 0f, 1f));
    }

    public void ResumeLevel()
    {
        if (levelState != LevelState.paused)
        {
            Log.Warning("Trying to resume the level though it's in a different state: " + levelState);
            return;
        }
        levelState = LevelState.started;
        Context.Audio.SetVolume("MusicVolume", -80f + 80f * Math.Clamp(StoredMusicVolume, 0f, 1f));
    }

    /// <summary>
    /// Changes the state alone, without the music volume or the checks of PauseLevel and
    /// ResumeLevel; setting ended here does not run EndLevel.
    /// </summary>
    public void SetLevelState(LevelState state) => levelState = state;

    public void RetryLevel(bool quick)
    {
        var game = Game;
        var level = game?.currentLevel;
        Context.Analytics._AEReplayLevel(level?.levelSceneName ?? "", level != null && level.highScore > 0);
        if (level == null)
        {
            Log.Warning("RetryLevel: no current level; reloading this scene instead.");
            if (GameObject.Scene != null) Context.SceneLoader.LoadScene(GameObject.Scene.Name);
        }
        else if (game != null && game.workshopLevels.Contains(level)) Context.SceneLoader.LoadScene(level.levelSceneName);
        else Context.SceneLoader.LoadScene("Level " + level.levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (game != null)
        {
            game.levelRetryCount += 1;
            game.retryingLevel = true;
        }
    }

    public void GoToNextLevel()
    {
        var game = Game;
        if (game == null)
        {
            Log.Warning("GoToNextLevel: no GameManager.");
            return;
        }
        game.retryingLevel = false;
        game.levelRetryCount = 0;
        game.levelHintCount = 0;
        if (game.nextLevel == null)
        {
            // After a workshop level (or wherever nothing follows) the map is the way on.
            if (game.currentLevel != null && game.workshopLevels.Contains(game.currentLevel)) { game.GoToLevelSelection(); return; }
            Log.Warning("GoToNextLevel: no next level is set.");
            return;
        }
        game.PlayLevel(game.nextLevel);
    }

    public void GoToMenu()
    {
        if (Game != null) Game.GoToMainMenu();
        else Context.SceneLoader.LoadScene("MenuScene");
    }

    /// <summary>
    /// Loads the menu scene directly, even when a GameManager exists; GoToMenu goes through it.
    /// </summary>
    public void ExitToMainMenu() => Context.SceneLoader.LoadScene("MenuScene");

    /// <summary>
    /// Slow motion lowers the pitch of the theme, but not below 0.3: a scale of 0.1 plays at 0.3,
    /// and 1.5 plays at 1.
    /// </summary>
    private void OnGameTimeScaleChanged(float f) => Context.Audio.SetPitch("LevelTheme", Math.Clamp(f, 0.3f, 1f));

    // ---- teardown ------------------------------------------------------------------------

    protected override void OnDisable() => onDestroy?.Invoke();

    protected override void OnDestroy()
    {
        Context.Withdraw(this);
        Context.Audio.StopSound("LevelAmbience");
        Context.Audio.SetVolume("MusicVolume", -80f + 80f * Math.Clamp(StoredMusicVolume, 0f, 1f));
        Context.SlowMotion.Changed -= _onTimeScale;
        Context.Flow.UILoaded -= _onUILoaded;
        if (bookOfPoo != null) bookOfPoo.bookClosed -= _onBookClosed;
    }
}
