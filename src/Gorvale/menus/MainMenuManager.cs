/*
 * Ties the main menu to its interface scene through the flow's UILoaded event. Awake subscribes;
 * each announcement then fetches the served MainMenuUI, starts the theme and zeroes the retry
 * state, but only "MainMenuUI" leads on to Bind. OnDisable raises onDestroy, on which the bound
 * interface hides itself and unloads its scene.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Services;

namespace Gorvale.Menus;

/// <summary>The main menu's logic: binds "MainMenuUI" when it is announced, starts the main theme and clears the level-retry state.</summary>
public sealed class MainMenuManager : Component
{
    public const string UISceneName = "MainMenuUI";

    public event Action? onDestroy;

    public MainMenuUI? mainMenuUI;

    private readonly Action<string> _bindToUI;

    public MainMenuManager() { _bindToUI = BindToUI; }

    protected override void Awake() => GameContext.Of(World).Flow.UILoaded += _bindToUI;

    private void BindToUI(string scene)
    {
        if (IsDestroyed) return;
        mainMenuUI = GameContext.Of(World).Served<MainMenuUI>();
        GameContext.Of(World).Audio.PlayMainTheme();
        if (scene == UISceneName) mainMenuUI?.Bind(this);
        var game = GameContext.Of(World).Game;
        if (game != null)
        {
            game.retryingLevel = false;
            game.levelRetryCount = 0;
            game.levelHintCount = 0;
        }
    }

    protected override void OnDisable()
    {
        onDestroy?.Invoke();
        GameContext.Of(World).Flow.UILoaded -= _bindToUI;
    }

    /// <summary>
    /// Covers the same subscription as OnDisable; removing a handler that is already gone does
    /// nothing.
    /// </summary>
    protected override void OnDestroy() => GameContext.Of(World).Flow.UILoaded -= _bindToUI;
}
