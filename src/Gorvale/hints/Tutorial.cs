using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Hints;

/// <summary>
/// The level's tutorial: it starts its lesson once, the moment the level's start sequence makes the level
/// playable, and carries the remembering: a lesson the player has already been through (the save says so)
/// stays hidden and lets play alone. It waits for the level rather than standing in the level's tutorial
/// seam, whose extra second at the start would move every scripted and stored play of a tutorial level.
/// </summary>
public sealed class Tutorial : Component, IUpdatable
{
    /// <summary>The object that carries the level's <see cref="ITutorial"/>.</summary>
    [Setting] public GameObject? tutorialObject;

    /// <summary>
    /// The first level's aiming lesson is the one the save's tutorial mark stands for; the others count as
    /// watched once their level has been won.
    /// </summary>
    [Setting] public bool usesSaveMark;

    public bool Started { get; private set; }
    public bool Done { get; private set; }
    /// <summary>Already watched when the level started: the lesson stays hidden.</summary>
    public bool Skipped { get; private set; }

    private Action<int, bool, string>? _onLevelEnd;
    private LevelManager? _level;

    protected override void Awake() => GameContext.Of(World).Serve(this);

    protected override void Start()
    {
        _level = GameContext.Of(World).Level;
        if (_level == null) return;
        _onLevelEnd = (_, _, _) => Logic?.HideAll();
        _level.onLevelEnd += _onLevelEnd;
    }

    protected override void OnDestroy()
    {
        GameContext.Of(World).Withdraw(this);
        if (_level != null && _onLevelEnd != null) _level.onLevelEnd -= _onLevelEnd;
    }

    public void Update()
    {
        if (Started) { Enabled = false; return; }
        if (_level is { levelState: LevelManager.LevelState.started }) StartTutorial();
    }

    public ITutorial? Logic => tutorialObject?.GetComponent<ITutorial>();

    /// <summary>True when the save already holds this lesson.</summary>
    public bool Watched
    {
        get
        {
            var game = GameContext.Of(World).Game;
            if (game == null) return false;
            if (usesSaveMark) return game.tutorialWatched;
            var level = game.currentLevel;
            return level != null && level.highScore > 0;
        }
    }

    /// <summary>Starts the lesson; a second call (a level that also starts it) does nothing.</summary>
    public void StartTutorial()
    {
        if (Started) return;
        Started = true;
        var logic = Logic;
        if (logic == null) return;
        if (Watched) { Skipped = true; logic.HideAll(); return; }
        logic.StartTutorial();
    }

    /// <summary>The player did what the lesson teaches: remember it.</summary>
    public void Complete()
    {
        if (Done) return;
        Done = true;
        var game = GameContext.Of(World).Game;
        if (game != null && usesSaveMark) game.tutorialWatched = true;
    }

    /// <summary>True once the level started the lesson, unless it had been watched before.</summary>
    public bool Running => Started && !Skipped;
}
