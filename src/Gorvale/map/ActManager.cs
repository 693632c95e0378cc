using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.LevelWorld;

namespace Gorvale.Map;

/// <summary>
/// The logic of an act's introduction: binds "ActUI" and tells the outhouse whether the player skipped.
/// Opened on its own (from the command line, say) it takes the act's first level as the one to play next.
/// </summary>
public sealed class ActManager : Component, IActManager
{
    public const string UISceneName = "ActUI";

    public bool levelLoading { get; set; }

    public event Action? onDestroy;

    public ActUI? actUI;

    /// <summary>The act this scene introduces.</summary>
    [Setting] public Act act;

    private readonly Action<string> _bindToUI;

    public ActManager() { _bindToUI = BindToUI; }

    protected override void Awake()
    {
        GameContext.Of(World).Serve<IActManager>(this);
        GameContext.Of(World).Flow.UILoaded += _bindToUI;
    }

    protected override void Start()
    {
        var game = GameContext.Of(World).Game;
        if (game == null || (game.nextLevel != null && game.nextLevel.act == act && game.currentAct == act)) return;
        Level? first = null;
        foreach (var level in game.levels)
        {
            if (level.act != act) continue;
            first = level;
            break;
        }
        if (first == null)
        {
            Log.Error("ActManager: the catalogue has no level of " + act + "; the introduction ends on the map.");
            game.nextLevel = null;
            return;
        }
        game.nextLevel = first;
        game.currentAct = act;
        game.newSession = false;
    }

    private void BindToUI(string scene)
    {
        if (IsDestroyed) return;
        actUI = GameContext.Of(World).Served<ActUI>();
        if (scene == UISceneName) actUI?.Bind(this);
    }

    protected override void OnDisable()
    {
        onDestroy?.Invoke();
        GameContext.Of(World).Flow.UILoaded -= _bindToUI;
    }

    protected override void OnDestroy() => GameContext.Of(World).Flow.UILoaded -= _bindToUI;
}
