using System.Diagnostics;
using Gorvale.Context;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Flow;

/// <summary>
/// The one way to change screens: cover the screen, unload the current gameplay scene, load the next,
/// uncover. A request made while a change is under way is queued and runs when the change has ended
/// (the latest request wins); a request for the scene the change is already heading to is dropped.
/// </summary>
public sealed class SceneLoader : PersistentManager<SceneLoader>, ISceneLoader
{

    /// <summary>Start covering the screen.</summary>
    public event Action? FadeInStart;

    /// <summary>Start uncovering the screen.</summary>
    public event Action? FadeOutStart;

    /// <summary>True once the old gameplay scene is gone, false when the new one has loaded.</summary>
    public event Action<bool>? cameraToggle;

    public string NOTES;
    public string currentScene = "";
    public string nextScene = "";
    public UIController? UIController;

    private readonly Action<string> _bindToUI;
    private readonly Action _onFadeInComplete;
    private readonly Action _onFadeOutComplete;
    private readonly Stopwatch _changeWatch = new();
    private string? _homeScene;
    private string? _queued;

    public SceneLoader()
    {
        NOTES = "The scene loader handles the logic of scenes where the SceneLoaderUI handles what the UI looks like and works for the scene";
        _bindToUI = BindToUI;
        _onFadeInComplete = OnFadeInComplete;
        _onFadeOutComplete = OnFadeOutComplete;
    }

    public SceneChangePhase Phase { get; private set; }

    /// <summary>Real seconds of the last change from the screen being covered to the next scene loaded, the fades left out.</summary>
    public double LastChangeSeconds { get; private set; }

    /// <summary>Frames the last change took from the screen being covered to the next scene loaded.</summary>
    public int LastChangeFrames { get; private set; }

    private long _changeStartFrame;

    protected override void OnRegistered()
    {
        _homeScene = GameObject.Scene?.Name;
        currentScene = World.ActiveScene?.Name ?? "";
        Context.Flow.UILoaded += _bindToUI;
        Context.Flow.FadeOutComplete += _onFadeOutComplete;
        Context.Serve<ISceneLoader>(this);
    }

    protected override void Start()
    {
        // Made before the first gameplay scene was opened: that scene is the current one.
        if (IsDuplicate) return;
        if (currentScene.Length == 0 || currentScene == _homeScene) currentScene = World.ActiveScene?.Name ?? currentScene;
    }

    public void LoadScene(string sceneName)
    {
        if (IsDuplicate || IsDestroyed) return;
        // A screen that does not exist (a later act's scene, say) must not leave the player on a black screen.
        if (!World.Content.SceneExists(sceneName))
        {
            Log.Error("SceneLoader: there is no scene '" + sceneName + "'; staying on '" + (currentScene ?? "") + "'.");
            return;
        }
        if (Phase != SceneChangePhase.Idle)
        {
            if (sceneName == nextScene)
            {
                // The latest request wins, and this one is already on its way.
                _queued = null;
                Log.Warning("SceneLoader: '" + sceneName + "' is already being opened; the request is dropped.");
                return;
            }
            Log.Warning("SceneLoader: a scene change is under way; '" + sceneName + "' opens when it has ended.");
            _queued = sceneName;
            return;
        }

        nextScene = sceneName;
        Context.Audio.PlaySFX("TPReveal", 0f, 0f, false);
        Phase = SceneChangePhase.Covering;
        if (FadeInStart != null) FadeInStart();
        else OnFadeInComplete();
    }

    public void FadeIn() => FadeInStart?.Invoke();

    public void FadeOut() => FadeOutStart?.Invoke();

    /// <summary>Binds the fade panel the first time "GlobalUI" is announced, and reveals the screen.</summary>
    public void BindToUI(string scene)
    {
        if (scene != UILoader.GlobalUISceneName || IsDestroyed) return;
        Context.Flow.FadeInComplete -= _onFadeInComplete;
        Context.Flow.FadeInComplete += _onFadeInComplete;
        UIController = GameContext.Of(World).Served<UIController>();
        if (UIController == null) Log.Warning("SceneLoader: \"GlobalUI\" has no UIController; scene changes will not fade.");
        UIController?.BindSceneLoaderUI(this);
        FadeOutStart?.Invoke();
        Context.Flow.UILoaded -= _bindToUI;
    }

    private void OnFadeInComplete()
    {
        if (Phase != SceneChangePhase.Covering || IsDestroyed) return;
        Phase = SceneChangePhase.Unloading;
        _changeWatch.Restart();
        _changeStartFrame = World.Clock.FrameCount;
        // Unload and load are asked for together, so both happen in the same frame behind the cover.
        if (World.IsSceneLoaded(currentScene)) World.UnloadScene(currentScene).Completed += _ => OnUnloaded();
        else OnUnloaded();
        World.LoadScene(nextScene).Completed += OnLoaded;
    }

    private void OnUnloaded()
    {
        cameraToggle?.Invoke(true);
        currentScene = nextScene;
        Phase = SceneChangePhase.Loading;
    }

    private void OnLoaded(SceneOperation op)
    {
        _changeWatch.Stop();
        LastChangeSeconds = _changeWatch.Elapsed.TotalSeconds;
        LastChangeFrames = (int)(World.Clock.FrameCount - _changeStartFrame);
        Log.Info($"Scene change to '{nextScene}': {LastChangeSeconds * 1000:F1} ms beyond the fades, {LastChangeFrames} frame(s)");
        if (op.Scene != null) World.ActiveScene = op.Scene;
        cameraToggle?.Invoke(false);
        Phase = SceneChangePhase.Uncovering;
        if (FadeOutStart != null) FadeOutStart();
        else OnFadeOutComplete();
    }

    private void OnFadeOutComplete()
    {
        if (Phase != SceneChangePhase.Uncovering || IsDestroyed) return;
        Phase = SceneChangePhase.Idle;
        if (_queued is { } queued)
        {
            _queued = null;
            LoadScene(queued);
        }
    }

    protected override void OnUnregistered()
    {
        Context.Flow.UILoaded -= _bindToUI;
        Context.Flow.FadeInComplete -= _onFadeInComplete;
        Context.Flow.FadeOutComplete -= _onFadeOutComplete;
    }
}
