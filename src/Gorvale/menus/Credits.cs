using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Services;

namespace Gorvale.Menus;

/// <summary>
/// The credits screen's logic: binds "CreditsUI" when it is announced and plays the main theme. When the
/// roll has ended or is skipped it goes back to the level map after the game's last level, else to the menu.
/// </summary>
public sealed class Credits : Component
{
    public const string UISceneName = "CreditsUI";
    public const string MapScene = "LevelSelectionScene";
    public const string MenuScene = "MenuScene";

    public event Action? onDestroy;

    public CreditsUI? creditsUI;

    private readonly Action<string> _bindToUI;
    private bool _leaving;

    public Credits() { _bindToUI = BindToUI; }

    protected override void Awake() => GameContext.Of(World).Flow.UILoaded += _bindToUI;

    private void BindToUI(string scene)
    {
        if (scene != UISceneName || IsDestroyed) return;
        GameContext.Of(World).Audio.PlayMainTheme();
        creditsUI = GameContext.Of(World).Served<CreditsUI>();
        creditsUI?.Bind(this);
    }

    /// <summary>Where the roll leads: the map when the credits follow the last level (and the map exists), else the menu.</summary>
    public string ReturnScene
    {
        get
        {
            bool afterLastLevel = GameContext.Of(World).Game?.currentLevel?.levelSceneName == "Credits";
            return afterLastLevel && World.Content.SceneExists(MapScene) ? MapScene : MenuScene;
        }
    }

    public void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        GameContext.Of(World).SceneLoader.LoadScene(ReturnScene);
    }

    protected override void OnDisable()
    {
        onDestroy?.Invoke();
        GameContext.Of(World).Flow.UILoaded -= _bindToUI;
    }

    protected override void OnDestroy() => GameContext.Of(World).Flow.UILoaded -= _bindToUI;
}
