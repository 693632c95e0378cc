/*
 * Links the play button to a TitleScreen: Bind subscribes to both, a click calls the screen's
 * Play, and the screen's onDestroy unbinds and unloads this scene.
 */
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Engine.Content;

namespace Gorvale.Menus;

/// <summary>The interface of the title screen: a "Play" button. Unloads its own scene when its screen goes.</summary>
public sealed class TitleScreenUI : Component
{
    [Setting] public Button? playButton;

    public TitleScreen? boundScreen;

    private readonly Action _onPlay;
    private readonly Action _onScreenDestroyed;

    public TitleScreenUI()
    {
        _onPlay = OnPlay;
        _onScreenDestroyed = OnScreenDestroyed;
    }

    public void Bind(TitleScreen screen)
    {
        // Drops any earlier binding first, or binding twice would make one click call Play twice.
        Unbind();
        boundScreen = screen;
        screen.onDestroy += _onScreenDestroyed;
        playButton?.onClick.AddListener(_onPlay);
    }

    private void OnPlay() => boundScreen?.Play();

    private void OnScreenDestroyed()
    {
        Unbind();
        var scene = GameObject.Scene;
        if (scene != null && World.IsSceneLoaded(scene.Name)) World.UnloadScene(scene.Name);
    }

    private void Unbind()
    {
        // Makes repeated calls harmless: OnDestroy may follow a screen loss that has already
        // unbound.
        if (boundScreen == null) return;
        boundScreen.onDestroy -= _onScreenDestroyed;
        playButton?.onClick.RemoveListener(_onPlay);
        boundScreen = null;
    }

    protected override void OnDestroy() => Unbind();
}
