/*
 * Carries one scene load or unload from the request to its outcome. World creates it, runs it and
 * reports through Complete, which stores the result and then calls back.
 */
namespace Gorvale.Engine.Scenes;

public enum SceneOperationKind { Load, Unload }

/// <summary>A scene load or unload in progress; poll <see cref="IsDone"/> or subscribe to <see cref="Completed"/>.</summary>
public sealed class SceneOperation
{
    private readonly Action<Scene>? _loaded;
    private readonly Action? _unloaded;

    internal SceneOperation(string sceneName, SceneOperationKind kind, Action<Scene>? loaded, Action? unloaded, long requestedFrame)
    {
        SceneName = sceneName;
        Kind = kind;
        _loaded = loaded;
        _unloaded = unloaded;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }

    public SceneOperationKind Kind { get; }

    public bool IsDone { get; private set; }

    /// <summary>Null on success; the reason otherwise.</summary>
    public string? Error { get; private set; }

    public Scene? Scene { get; private set; }

    internal long RequestedFrame { get; }

    public event Action<SceneOperation>? Completed;

    internal void Complete(Scene? scene, string? error)
    {
        // The results are stored before any callback, so handlers can already read IsDone, Scene
        // and Error. The requester's own callback runs only on success, while Completed is raised
        // after a failure too. A handler subscribed after this point is not called.
        Scene = scene;
        Error = error;
        IsDone = true;
        if (error == null)
        {
            if (Kind == SceneOperationKind.Load && scene != null) _loaded?.Invoke(scene);
            if (Kind == SceneOperationKind.Unload) _unloaded?.Invoke();
        }
        Completed?.Invoke(this);
    }
}
