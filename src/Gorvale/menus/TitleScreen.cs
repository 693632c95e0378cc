using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Menus;

/// <summary>
/// The logic of the simple title screen that opens the game: binds "MainMenuUI" when it is announced
/// and starts play through the scene loader.
/// </summary>
public sealed class TitleScreen : Component
{
    [Setting, SceneName] public string uiScene = "MainMenuUI";
    /// <summary>The scene "Play" opens: the level map.</summary>
    [Setting, SceneName] public string firstLevelScene = "LevelSelectionScene";

    /// <summary>Raised when this screen goes away; its interface then unbinds and unloads itself.</summary>
    public event Action? onDestroy;

    private readonly Action<string> _bindToUI;

    public TitleScreen() { _bindToUI = BindToUI; }

    protected override void Awake() => GameContext.Of(World).Flow.UILoaded += _bindToUI;

    public void BindToUI(string scene)
    {
        if (scene != uiScene || IsDestroyed) return;
        World.FindObjectOfType<TitleScreenUI>()?.Bind(this);
    }

    public void Play()
    {
        GameContext.Of(World).Game?.SelectLevelByScene(firstLevelScene);
        GameContext.Of(World).SceneLoader.LoadScene(firstLevelScene);
    }

    protected override void OnDisable()
    {
        onDestroy?.Invoke();
        GameContext.Of(World).Flow.UILoaded -= _bindToUI;
    }

    protected override void OnDestroy() => GameContext.Of(World).Flow.UILoaded -= _bindToUI;
}
