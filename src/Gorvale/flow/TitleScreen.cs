using Gorvale.Engine.Scenes;
using Gorvale.Services;

namespace Gorvale.Flow;

/// <summary>
/// The logic of the simple title screen that opens the game: binds "MainMenuUI" when it is announced
/// and starts play through the scene loader.
/// </summary>
public sealed class TitleScreen : Component
{
    public string uiScene = "MainMenuUI";
    /// <summary>The scene "Play" opens: the level map.</summary>
    public string firstLevelScene = "LevelSelectionScene";

    /// <summary>Raised when this screen goes away; its interface then unbinds and unloads itself.</summary>
    public event Action? onDestroy;

    private readonly Action<string> _bindToUI;

    public TitleScreen() { _bindToUI = BindToUI; }

    protected override void Awake() => UILoader.UILoaded += _bindToUI;

    public void BindToUI(string scene)
    {
        if (scene != uiScene || IsDestroyed) return;
        World.FindObjectOfType<TitleScreenUI>()?.Bind(this);
    }

    public void Play()
    {
        Core.GameManager.instance?.SelectLevelByScene(firstLevelScene);
        GameServices.For(World).SceneLoader.LoadScene(firstLevelScene);
    }

    protected override void OnDisable()
    {
        onDestroy?.Invoke();
        UILoader.UILoaded -= _bindToUI;
    }

    protected override void OnDestroy() => UILoader.UILoaded -= _bindToUI;
}
