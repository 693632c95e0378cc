using System.Collections;
using Gorvale.Engine.Coroutines;

namespace Gorvale.Engine.Scenes;

/// <summary>
/// Base of everything placed on an object. Hooks run in this order: <see cref="Awake"/> once when the
/// object is first active, <see cref="OnEnable"/> each time it becomes active and enabled,
/// <see cref="Start"/> once before its first frame or physics step, <see cref="OnDisable"/>, and
/// <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// Per-frame, per-step, contact and trigger hooks are opt-in interfaces
/// (<see cref="IUpdatable"/>, <see cref="ILateUpdatable"/>, <see cref="IFixedUpdatable"/>,
/// <see cref="ICollisionHandler"/>, <see cref="ITriggerHandler"/>).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    /// <summary>Null while the component is not yet on an object (being filled from a file).</summary>
    internal World? WorldOrNull => GameObject?.World;

    public Clock Time => GameObject.World.Clock;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool Destroyed { get; set; }

    /// <summary>Whether the component wants to run; it runs only while its object is active in the hierarchy too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject != null && GameObject.ActiveInHierarchy;

    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Runs a routine on this component; it stops when the component is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) { if (coroutine != null) World.Coroutines.Stop(coroutine); }

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    public override string ToString() => GetType().Name + " on " + (GameObject?.Transform.Path ?? "(none)");
}
