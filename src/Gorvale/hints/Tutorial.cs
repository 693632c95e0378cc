using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Hints;

/// <summary>
/// The level's tutorial, which the level's start sequence starts. It carries the remembering: a tutorial
/// the player has already been through (the save says so) stays hidden and lets play alone.
/// </summary>
public sealed class Tutorial : Component, ILevelTutorial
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

    protected override void Awake()
    {
        var context = GameContext.Of(World);
        context.Tutorial = this;
    }

    protected override void Start()
    {
        _level = GameContext.Of(World).Level ?? World.FindObjectOfType<LevelManager>();
        if (_level == null) return;
        _onLevelEnd = (_, _, _) => Logic?.HideAll();
        _level.onLevelEnd += _onLevelEnd;
    }

    protected override void OnDestroy()
    {
        var context = GameContext.Of(World);
        if (ReferenceEquals(context.Tutorial, this)) context.Tutorial = null;
        if (_level != null && _onLevelEnd != null) _level.onLevelEnd -= _onLevelEnd;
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

    /// <summary>Called by the level's start sequence; the level may call it again on its own, so it acts once.</summary>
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
