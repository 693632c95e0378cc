using System.Collections;
using Gorvale.Context;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Kinds;
using Gorvale.Engine.Content;
using Gorvale.LevelWorld;

namespace Gorvale.Core;

/// <summary>
/// The game state of the whole run: the level catalogue with its progress, the poop kinds, the outfits,
/// the current and next level, per-level retry and hint counters, control settings and the game-wide
/// slow-motion factor. One instance lives for the run; a later copy removes itself when created.
/// </summary>
public sealed class GameManager : PersistentManager<GameManager>, ILevelSequence
{
    public const float HintIntervalSeconds = 600f;

    /// <summary>Raised with each new value of <see cref="timeScale"/>.</summary>
    public static event Action<float>? GameTimeScaleChanged;

    /// <summary>
    /// Static, so it is shared by all worlds; SetPoopTrailFX raises it for the host world only.
    /// Listeners inside a world use its GameEvents.
    /// </summary>
    public static event Action<TrailEffect>? onTrailChange;

    public static event Action? onSoundToggle;

    public Level? nextLevel;
    public Level? currentLevel;
    public Act currentAct = Act.Act1;
    [Setting] public List<Level> levels = new();
    public int unlockedCosmeticIndex = -1;
    /// <summary>When true, the next <see cref="PlayLevel"/> shows the act introduction first.</summary>
    [Setting] public bool newSession;
    public ISceneLoader? sceneLoader;
    /// <summary>Game-wide slow motion applied by listeners; never the engine's clock.</summary>
    public float timeScale = 1f;
    public float aimingSensitivity = 1f;
    public bool invertAim = true;
    public bool tutorialWatched;
    /// <summary>The outfits screen was opened from a level's pause menu: its Back plays that level again.</summary>
    public bool outfitsReturnToLevel;
    public bool retryingLevel;
    /// <summary>
    /// Index into levels of the last one started, or -1 before any; starting the credits leaves it
    /// unchanged.
    /// </summary>
    public int lastLevelSelectedIndex = -1;
    public int levelRetryCount;
    public int levelHintCount;
    public bool canShowHint = true;
    /// <summary>
    /// Handles of the running tweens. At most one is set, because starting either stops the other,
    /// and a tween clears its own handle when it ends.
    /// </summary>
    public Coroutine? speedUpTime, slowTime;
    [Setting] public int levelRetryCountHintShow;
    [Setting] public List<Poop> poops = new();
    [Setting] public List<Cosmetic> cosmetics = new();
    public TrailEffect trailEffect = TrailEffect.original;
    [Setting] public List<string> saves = new();
    public string? activeSave;
    public int fps;
    public float musicVolume = 1f, sfxVolume = 1f;
    /// <summary>
    /// The state at registration, which InitializeGameManagerData restores.
    /// </summary>
    public SaveData initialGameManagerData = new();

    /// <summary>What the scene names of the levels players made begin with ("Workshop - NAME").</summary>
    public const string WorkshopScenePrefix = "Workshop - ";

    /// <summary>
    /// The levels players made that this run has met (on the map, in the save, from the command line), by
    /// scene name. They stand beside the catalogue, never in it, so its order, its closing level, what
    /// follows a level and the leaderboard stay the shipped game's; their progress is saved in the slot
    /// like any level's.
    /// </summary>
    public readonly List<Level> workshopLevels = new();

    public static bool IsWorkshopScene(string? sceneName) =>
        sceneName != null && sceneName.Length > WorkshopScenePrefix.Length && sceneName.StartsWith(WorkshopScenePrefix, StringComparison.Ordinal);

    /// <summary>The record of workshop level <paramref name="sceneName"/>, made on first asking.</summary>
    public Level WorkshopLevel(string sceneName)
    {
        foreach (var w in workshopLevels) if (w.levelSceneName == sceneName) return w;
        var level = new Level
        {
            levelName = IsWorkshopScene(sceneName) ? sceneName[WorkshopScenePrefix.Length..] : sceneName,
            levelSceneName = sceneName,
            act = Act.Workshop,
            locked = false,
        };
        workshopLevels.Add(level);
        return level;
    }

    /// <summary>Whether a level's results are kept: one of the catalogue or of the workshop.</summary>
    public bool IsRecorded(Level level) => levels.Contains(level) || workshopLevels.Contains(level);

    protected override void OnRegistered()
    {
        // Reached only by the copy that registered, so a later copy takes no snapshot and starts
        // no timer.
        initialGameManagerData = new SaveData();
        PopulateSaveDataObjectWithGameManagerData(initialGameManagerData);
        StartCoroutine(HintIntervalTimer());
    }

    protected override void Start()
    {
        // A later copy has only asked for its removal in Awake, so its Start may still run.
        if (IsDuplicate) return;
        sceneLoader = Context.SceneLoader;
    }

    private IEnumerator HintIntervalTimer()
    {
        while (true)
        {
            // Runs before the first wait, so hints are allowed at once and then again every 600
            // seconds.
            CheckShowHintInterval();
            yield return Wait.Seconds(HintIntervalSeconds);
        }
    }

    // ---- navigation ----------------------------------------------------------------------

    public bool PlayNextLevel()
    {
        if (nextLevel == null) return false;
        PlayLevel(nextLevel);
        return true;
    }

    public void PlayLevel(Level selectedLevel)
    {
        // A level chosen afresh (from the map, or the next level) is a new attempt: only a retry keeps counting.
        retryingLevel = false;
        levelRetryCount = 0;
        levelHintCount = 0;
        currentLevel = selectedLevel;
        sceneLoader = Context.SceneLoader;
        // The map reopens on the level last started, also one reached through "continue".
        int started = levels.IndexOf(selectedLevel);
        if (started >= 0) lastLevelSelectedIndex = started;
        // The credits entry after the last level belongs to no act of the catalogue: no introduction for it.
        // Nor does a level a player made; after it comes the map.
        if (started < 0)
        {
            if (workshopLevels.Contains(selectedLevel)) nextLevel = null;
            OpenLevelScene(selectedLevel, selectedLevel.levelSceneName);
            return;
        }
        // A play to watch goes straight to its level: the act's opening waits for the player's own next play.
        if (Context.Replays.WatchQueued(selectedLevel.levelSceneName))
        {
            SetNextLevel();
            OpenLevelScene(selectedLevel, selectedLevel.levelSceneName);
            return;
        }
        if (!newSession && selectedLevel.act == currentAct)
        {
            SetNextLevel();
            if (!selectedLevel.locked)
            {
                OpenLevelScene(selectedLevel, selectedLevel.levelSceneName);
                return;
            }
            Level? lastUnlocked = null;
            for (int i = 0; i < levels.Count; i++) if (!levels[i].locked) lastUnlocked = levels[i];
            if (lastUnlocked == null)
            {
                Log.Warning("PlayLevel: \"" + selectedLevel.levelSceneName + "\" is locked and no level is unlocked; nothing is loaded.");
                return;
            }
            OpenLevelScene(lastUnlocked, lastUnlocked.levelSceneName);
            return;
        }
        nextLevel = selectedLevel;
        currentAct = selectedLevel.act;
        newSession = false;
        string intro = selectedLevel.act.ToString();
        if (!World.Content.SceneExists(intro))
        {
            Log.Error("Act " + intro + " has no introduction scene \"" + intro + "\"; \"" + selectedLevel.levelName + "\" starts without it.");
            PlayLevel(selectedLevel);
            return;
        }
        sceneLoader.LoadScene(intro);
    }

    /// <summary>Raised with a message for the player when play cannot go on and lands on the map instead.</summary>
    public event Action<string>? mapNoticePosted;

    /// <summary>The message the map shows when it next opens; cleared by the map once shown.</summary>
    public string? mapNotice;

    /// <summary>Posts a message for the map and opens the map unless it is already the screen.</summary>
    public void ShowOnMap(string notice)
    {
        // Stored as well as raised: a map already open hears the event, and one that opens later
        // reads the field.
        mapNotice = notice;
        mapNoticePosted?.Invoke(notice);
        if (World.ActiveScene?.Name != LevelSelectionSceneName) GoToLevelSelection();
    }

    public const string LevelSelectionSceneName = "LevelSelectionScene";

    // A scene that does not exist must never leave the player on a refused request: back to the map.
    private void OpenLevelScene(Level level, string sceneName)
    {
        if (World.Content.SceneExists(sceneName))
        {
            // PlayLevel sets the loader before each call to this method, hence the null-forgiving
            // mark.
            sceneLoader!.LoadScene(sceneName);
            return;
        }
        // A missing scene for the credits or for the last catalogue level is treated as the end of
        // the present content and logged as a warning; for any other level it is an error in the
        // data.
        if (!levels.Contains(level) || (levels.Count > 0 && level == levels[^1]))
        {
            Log.Warning("PlayLevel: the scene \"" + sceneName + "\" is not in the game yet; the map opens instead.");
            ShowOnMap("You have flung your way through every level there is. The closing level and the credits are still being written: check back soon!");
            return;
        }
        Log.Error("Level \"" + level.levelName + "\" names the scene \"" + sceneName + "\", which does not exist; the map opens instead.");
        ShowOnMap("\"" + level.levelName + "\" cannot be opened: its scene is missing.");
    }

    public void SetNextLevel()
    {
        // No current level, or one outside the catalogue, gives -1, so the next level is the
        // first. From the last of three levels, 2 + 1 is not below 3 and the credits follow.
        int i = currentLevel == null ? -1 : levels.IndexOf(currentLevel);
        if (i + 1 < levels.Count)
        {
            nextLevel = levels[i + 1];
            return;
        }
        // A new object that is not in levels, which is how PlayLevel recognises it and opens it
        // without an introduction.
        nextLevel = new Level
        {
            levelName = "Credits",
            levelSceneName = "Credits",
            act = Act.Act4,
            highScore = 0,
            stars = 0,
            locked = false,
            achievements = new List<string>(),
            levelNumber = 0,
        };
    }

    public void UnlockNextLevel()
    {
        // The clamp below would throw on an empty list, since its upper bound of -1 would lie
        // under the lower bound of 0.
        if (levels.Count == 0)
        {
            Log.Warning("UnlockNextLevel: the level catalogue is empty.");
            return;
        }
        int i = currentLevel == null ? -1 : levels.IndexOf(currentLevel);
        // With ten levels, no current level gives index 0 and the last one, index 9, stays at 9,
        // so finishing it changes nothing further on.
        int j = Math.Clamp(i + 1, 0, levels.Count - 1);
        levels[j].locked = false;
    }

    /// <summary>Index of the kind in <see cref="poops"/> (the book's page), or -1 when the kind has no record.</summary>
    public int UnlockPoop(PooType type)
    {
        for (int i = 0; i < poops.Count; i++)
        {
            if (poops[i].type != type) continue;
            poops[i].unlocked = true;
            return i;
        }
        Log.Warning("UnlockPoop: no poop record of kind " + type);
        return -1;
    }

    public void UpdateLevelData(int levelIndex, Level level)
    {
        if (levelIndex < 0 || levelIndex >= levels.Count)
        {
            Log.Warning("UpdateLevelData: no level at index " + levelIndex);
            return;
        }
        // Replaces the object rather than its fields; a reference held in currentLevel or
        // nextLevel still points to the previous one.
        levels[levelIndex] = level;
    }

    public void SetCurrentLevel(Level level) => currentLevel = level;

    /// <summary>
    /// Makes the catalogue's level of that scene the current one (and its follower the next), for a level
    /// opened directly rather than from the map: the command line's --scene, the placeholder title's Play.
    /// False when the scene is not a level of the catalogue.
    /// </summary>
    public bool SelectLevelByScene(string sceneName)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].levelSceneName != sceneName) continue;
            currentLevel = levels[i];
            SetNextLevel();
            return true;
        }
        if (!IsWorkshopScene(sceneName)) return false;
        currentLevel = WorkshopLevel(sceneName);
        nextLevel = null;
        return true;
    }

    public void GoToMainMenu()
    {
        // Asked afresh, as the map's way is: whoever stands in front of the loader now (the workshop's way back) hears it.
        sceneLoader = Context.SceneLoader;
        sceneLoader.LoadScene("MenuScene");
    }

    public void GoToLevelSelection()
    {
        sceneLoader = Context.SceneLoader;
        sceneLoader.LoadScene(LevelSelectionSceneName);
    }

    /// <summary>Quits the application once every save in flight has written its local file.</summary>
    public void ExitGame()
    {
        // Set on the first request and not cleared, so repeated requests start no second wait.
        if (_quitting) return;
        _quitting = true;
        Log.Info("Quitting once the saves in flight have finished");
        StartCoroutine(QuitWhenSaved());
    }

    private bool _quitting;

    private IEnumerator QuitWhenSaved()
    {
        // A condition, not seconds: a paused clock must not hold the quit back.
        // A best being checked is saved once its answer comes; the check itself is bounded.
        yield return Wait.Until(() => Context.Profiles.SavesInFlight == 0 && (Context.PlayCheck?.InFlight ?? 0) == 0);
        yield return Wait.Until(() => Context.Profiles.SavesInFlight == 0);
        World.Settings.Save();
        Context.Quit();
    }

    // ---- slow motion ---------------------------------------------------------------------

    public void SlowTime()
    {
        // Both tweens are stopped so that a single one writes the time scale. The new one starts
        // from the present value, so reversing halfway makes no jump.
        StopCoroutine(speedUpTime);
        speedUpTime = null;
        StopCoroutine(slowTime);
        slowTime = StartCoroutine(TweenTimeScale(0.1f, 0.5f, slowing: true));
    }

    public void SpeedUpTime()
    {
        StopCoroutine(slowTime);
        slowTime = null;
        StopCoroutine(speedUpTime);
        speedUpTime = StartCoroutine(TweenTimeScale(1f, 0.25f, slowing: false));
    }

    /// <summary>
    /// Cubic easing, quick at first when slowing and slow at first when speeding up. Halfway from 1
    /// to 0.1 the eased part is 0.875, giving 0.2125; halfway back from 0.1 to 1 it is 0.125, which
    /// gives 0.2125 again.
    /// </summary>
    private IEnumerator TweenTimeScale(float to, float duration, bool slowing)
    {
        float from = timeScale;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            // Capped at the duration, so the last step has t = 1 and lands on the target however
            // long the frame was.
            elapsed = MathF.Min(elapsed + Time.DeltaTime, duration);
            float t = elapsed / duration;
            float eased = slowing ? 1f - (1f - t) * (1f - t) * (1f - t) : t * t * t;
            SetTimeScale(from + (to - from) * eased);
        }
        if (slowing) slowTime = null;
        else speedUpTime = null;
    }

    private void SetTimeScale(float value)
    {
        // Stored before the signals go out, so a listener that reads the field finds the new
        // value.
        timeScale = value;
        Context.SlowMotion.Set(value);
        if (Context.IsHostWorld) GameTimeScaleChanged?.Invoke(value);
    }

    // ---- small operations ----------------------------------------------------------------

    public void ToggleSound()
    {
        Context.Audio.ToggleSound();
        Context.GameEvents.RaiseSoundToggled();
        if (Context.IsHostWorld) onSoundToggle?.Invoke();
    }

    public void SetPoopTrailFX(TrailEffect effect)
    {
        trailEffect = effect;
        Context.GameEvents.RaiseTrailChanged(effect);
        if (Context.IsHostWorld) onTrailChange?.Invoke(effect);
    }

    public void CheckShowHintInterval() => canShowHint = true;

    public void InitialGameDataLoaded()
    {
        // Which music starts depends on whether the level interface is loaded at that moment.
        if (World.IsSceneLoaded("LevelUI")) Context.Audio.PlayLevelTheme();
        else Context.Audio.PlayMainTheme();
    }

    public void UnlockAllLevels()
    {
        for (int i = 0; i < levels.Count; i++) levels[i].locked = false;
    }

    public void SetHSAllLevels()
    {
        for (int i = 0; i < levels.Count; i++)
        {
            levels[i].highScore = 20;
            levels[i].stars = 2;
        }
    }

    // ---- save data -----------------------------------------------------------------------

    public void PopulateSaveDataObjectWithGameManagerData(SaveData saveData)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            l.achievements ??= new List<string>();
            saveData.levels.Add(new SaveData.Level
            {
                levelSceneName = l.levelSceneName,
                highscore = l.highScore,
                replayed = l.highScoreReplayed,
                stars = l.stars,
                locked = l.locked,
                achievements = l.achievements,
            });
        }
        for (int i = 0; i < poops.Count; i++)
            saveData.poops.Add(new SaveData.Poop { pooType = poops[i].type, cosmetic = poops[i].cosmetic, unlocked = poops[i].unlocked });
        for (int i = 0; i < cosmetics.Count; i++)
            saveData.cosmetics.Add(new SaveData.Cosmetic { purchased = cosmetics[i].purchased, unlocked = cosmetics[i].unlocked, name = cosmetics[i].name });
        // A workshop level is written once it has something to keep.
        foreach (var w in workshopLevels)
        {
            if (w.highScore == 0 && w.stars == 0) continue;
            saveData.levels.Add(new SaveData.Level
            {
                levelSceneName = w.levelSceneName,
                highscore = w.highScore,
                replayed = w.highScoreReplayed,
                stars = w.stars,
                locked = false,
                achievements = w.achievements ?? new List<string>(),
            });
        }
        saveData.tutorialWatched = tutorialWatched;
        saveLeftovers.AddTo(saveData);
    }

    /// <summary>Entries of loaded saves that match nothing here, written back with every save.</summary>
    public readonly SaveLeftovers saveLeftovers = new();

    public void InitializeGameManagerData()
    {
        saveLeftovers.Clear();
        var data = initialGameManagerData;
        foreach (var w in workshopLevels)
        {
            w.stars = 0;
            w.highScore = 0;
            w.highScoreReplayed = false;
            w.achievements = new List<string>();
        }
        foreach (var saved in data.levels)
            foreach (var level in levels)
            {
                if (!string.Equals(level.levelSceneName, saved.levelSceneName, StringComparison.Ordinal)) continue;
                level.stars = saved.stars;
                level.highScore = saved.highscore;
                level.highScoreReplayed = saved.replayed;
                level.locked = saved.locked;
                level.achievements = saved.achievements == null ? new List<string>() : new List<string>(saved.achievements);
            }
        foreach (var saved in data.poops)
            foreach (var poop in poops)
            {
                if (poop.type != saved.pooType) continue;
                poop.cosmetic = saved.cosmetic;
                poop.unlocked = saved.unlocked;
            }
        foreach (var saved in data.cosmetics)
            foreach (var cosmetic in cosmetics)
            {
                if (!string.Equals(cosmetic.name, saved.name, StringComparison.Ordinal)) continue;
                cosmetic.unlocked = saved.unlocked;
                cosmetic.purchased = saved.purchased;
            }
        tutorialWatched = data.tutorialWatched;
        Context.GameEvents.RaiseProgressChanged();
    }

    /// <summary>Merges a loaded snapshot so that no progress is lost (see the merge rule of each field).</summary>
    public void RehydrateGameManagerWithSaveData(SaveData saveData, bool loadingFromCloudBeforeSave)
    {
        var repeatedLevels = SaveLeftovers.Repeats(saveData.levels, l => l.levelSceneName, n => levels.FindIndex(l => l.levelSceneName == n));
        var repeatedPoops = SaveLeftovers.Repeats(saveData.poops, p => ((int)p.pooType).ToString(System.Globalization.CultureInfo.InvariantCulture), n => poops.FindIndex(p => ((int)p.type).ToString(System.Globalization.CultureInfo.InvariantCulture) == n));
        var repeatedOutfits = SaveLeftovers.Repeats(saveData.cosmetics, c => c.name, n => cosmetics.FindIndex(c => c.name == n));
        foreach (var saved in saveData.levels)
        {
            bool matched = false;
            if (repeatedLevels.Contains(saved))
            {
                saveLeftovers.Keep(saved, "a second entry for level \"" + saved.levelSceneName + "\", likely a damaged name, is not used");
                continue;
            }
            if (!saved.damaged)
                foreach (var level in levels)
                {
                    if (!string.Equals(level.levelSceneName, saved.levelSceneName, StringComparison.Ordinal)) continue;
                    matched = true;
                    level.stars = Math.Max(level.stars, saved.stars);
                    level.highScoreReplayed = SaveData.ReplayedOfBest(level.highScore, level.highScoreReplayed, saved.highscore, saved.replayed);
                    level.highScore = Math.Max(level.highScore, saved.highscore);
                    level.locked = level.locked && saved.locked;
                    var present = level.achievements ?? new List<string>();
                    var stored = saved.achievements ?? new List<string>();
                    level.achievements = present.Count > stored.Count ? present : stored;
                }
            if (!matched && !saved.damaged && IsWorkshopScene(saved.levelSceneName))
            {
                matched = true;
                var w = WorkshopLevel(saved.levelSceneName);
                w.stars = Math.Max(w.stars, saved.stars);
                w.highScoreReplayed = SaveData.ReplayedOfBest(w.highScore, w.highScoreReplayed, saved.highscore, saved.replayed);
                w.highScore = Math.Max(w.highScore, saved.highscore);
                var present = w.achievements ?? new List<string>();
                var stored = saved.achievements ?? new List<string>();
                w.achievements = present.Count > stored.Count ? present : stored;
            }
            if (!matched) saveLeftovers.Keep(saved, saved.damaged ? "a level entry cannot be read" : "the level entry \"" + saved.levelSceneName + "\" names no level of this game");
            else if (saved.raw != null) saveLeftovers.Keep(saved, null);
        }
        foreach (var saved in saveData.poops)
        {
            bool matched = false;
            if (repeatedPoops.Contains(saved))
            {
                saveLeftovers.Keep(saved, "a second entry for poop kind " + (int)saved.pooType + ", likely damaged, is not used");
                continue;
            }
            if (!saved.damaged)
                foreach (var poop in poops)
                {
                    if (poop.type != saved.pooType) continue;
                    matched = true;
                    if (!loadingFromCloudBeforeSave) poop.cosmetic = saved.cosmetic;
                    poop.unlocked = poop.unlocked || saved.unlocked;
                }
            if (!matched) saveLeftovers.Keep(saved, saved.damaged ? "a poop entry cannot be read" : "the poop entry of kind " + (int)saved.pooType + " names no poop kind of this game");
            else if (saved.raw != null) saveLeftovers.Keep(saved, null);
        }
        foreach (var saved in saveData.cosmetics)
        {
            bool matched = false;
            if (repeatedOutfits.Contains(saved))
            {
                saveLeftovers.Keep(saved, "a second entry for outfit \"" + saved.name + "\", likely a damaged name, is not used");
                continue;
            }
            if (!saved.damaged)
                foreach (var cosmetic in cosmetics)
                {
                    if (!string.Equals(cosmetic.name, saved.name, StringComparison.Ordinal)) continue;
                    matched = true;
                    cosmetic.unlocked = cosmetic.unlocked || saved.unlocked;
                    cosmetic.purchased = cosmetic.purchased || saved.purchased;
                }
            if (!matched) saveLeftovers.Keep(saved, saved.damaged ? "an outfit entry cannot be read" : "the outfit entry \"" + saved.name + "\" names no outfit of this game");
            else if (saved.raw != null) saveLeftovers.Keep(saved, null);
        }
        foreach (var member in saveData.otherMembers) saveLeftovers.KeepMember(member.Key, member.Value);
        // A mark set on either side stays set: an empty cloud copy must not bring the aiming lesson back.
        tutorialWatched = tutorialWatched || saveData.tutorialWatched;
        Context.GameEvents.RaiseProgressChanged();
    }
}
