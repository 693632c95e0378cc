/*
 * Registers itself as it wakes so that ActManager can find it and call Bind, which hooks the skip
 * button and the manager's onDestroy. Skipping raises the manager's levelLoading flag, which the
 * outhouse also reads, and starts the next level. When the manager goes, the binding is undone and
 * this interface's scene unloads.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Map;

/// <summary>The act introduction's interface: a skip button that starts the chosen level at once.</summary>
public sealed class ActUI : Component
{
    protected override void Awake() => GameContext.Of(World).Serve(this);

    [Setting] public Button? skipButton;
    [Setting] public Text? skipText;
    public ActManager? boundActManager;

    private readonly Action _skip;
    private readonly Action _managerDestroyed;

    public ActUI()
    {
        _skip = SkipScene;
        _managerDestroyed = OnActManagerDestroy;
    }

    public void Bind(ActManager manager)
    {
        if (boundActManager != null) OnActManagerDestroy();
        skipButton?.onClick.AddListener(_skip);
        boundActManager = manager;
        manager.onDestroy += _managerDestroyed;
    }

    private void SkipScene()
    {
        var manager = boundActManager;
        if (manager == null || manager.levelLoading) return;
        // Raised before the level starts, so a second click returns above and the outhouse's
        // delayed start gives up.
        manager.levelLoading = true;
        var game = GameContext.Of(World).Game;
        if (game?.nextLevel != null) game.PlayLevel(game.nextLevel);
        else game?.GoToLevelSelection();
    }

    /// <summary>Presses the skip button (what a click on it does).</summary>
    public void Skip() => SkipScene();

    /// <summary>
    /// Reached from the manager's OnDisable, which raises onDestroy.
    /// </summary>
    private void OnActManagerDestroy()
    {
        var manager = boundActManager;
        if (manager == null) return;
        skipButton?.onClick.RemoveListener(_skip);
        manager.levelLoading = false;
        manager.onDestroy -= _managerDestroyed;
        // Cleared before the unload, so OnDestroy finds no manager left to detach from.
        boundActManager = null;
        var scene = GameObject.Scene;
        if (scene != null && World.IsSceneLoaded(scene.Name)) World.UnloadScene(scene.Name);
    }

    protected override void OnDestroy()
    {
        skipButton?.onClick.RemoveListener(_skip);
        // Covers the interface going first, so the manager does not call into a destroyed
        // component.
        if (boundActManager != null) boundActManager.onDestroy -= _managerDestroyed;
        boundActManager = null;
    }
}
