/*
 * Keeps one object's active flag and component list, and passes each change to its World, which
 * runs the lifecycle hooks. Whether the object is active in the hierarchy is cached against
 * World.HierarchyVersion, so a change to an active flag, a parent or the destroyed flag must raise
 * that version before anyone asks again. Component lookups scan the list in the order components
 * were added and skip destroyed ones; the child and parent forms repeat that scan along the
 * Transform links.
 */
namespace Gorvale.Engine.Scenes;

/// <summary>A named thing in a scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer index (0..31).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed
    {
        get => _destroyed;
        // Raising the version makes this object and its descendants drop cached active answers.
        internal set { _destroyed = value; World.HierarchyChanged(); }
    }

    private bool _destroyed;

    /// <summary>
    /// Set by World.Destroy so a second request is not queued; the object stays active until the
    /// destruction is committed.
    /// </summary>
    internal bool PendingDestroy { get; set; }

    /// <summary>True until the builder has resolved references; components are not awoken before that.</summary>
    internal bool UnderConstruction { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Asked many times a frame by every component; any change of an active flag, a parent or a
            // destruction in the world makes every object work it out again.
            int version = World.HierarchyVersion;
            // Recursion stops at the first ancestor already worked out for this version, so
            // siblings share their parent's answer.
            if (_activeVersion == version) return _activeInHierarchy;
            bool active = _activeSelf && !_destroyed && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);
            _activeInHierarchy = active;
            _activeVersion = version;
            return active;
        }
    }

    /// <summary>
    /// The world's version starts at 0, so -1 forces the first read to compute.
    /// </summary>
    private int _activeVersion = -1;
    private bool _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Hooks depend on the effective state: under an inactive parent, SetActive(true) stores
        // the flag, but before and after are both false and nothing wakes.
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        // Must sit between the flag write and the next read, or the cached answer would equal the
        // old one and no hook would run.
        World.HierarchyChanged();
        if (before != ActiveInHierarchy) World.OnHierarchyActiveChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor and must derive from Component, or
        // this line throws.
        var c = (Component?)Activator.CreateInstance(type) ?? throw new InvalidOperationException("Cannot create " + type);
        return AddComponent(c);
    }

    /// <summary>Adds an already constructed component (the scene builder fills its settings first).</summary>
    public Component AddComponent(Component component)
    {
        // Set before the world is told, because on an active, fully built object Awake and
        // OnEnable run inside OnComponentAdded and may use it. Start waits for a later pass.
        component.GameObject = this;
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// T may be an interface. Disabled components count as well; null means no match.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].Destroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, so the caller empties a reused list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object makes its whole subtree inactive, so the branch can be skipped. The
        // search is depth first, own components before children.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and does not check active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Called by Transform.SetParent once the new link is in place; the argument is the active
    /// state read before the move.
    /// </summary>
    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        // A child takes its new root's scene and leaves the root list; a detached object becomes a
        // root of the scene it was in.
        var root = Transform.Root.GameObject;
        if (Transform.Parent != null) World.MoveToScene(this, root.Scene, asRoot: false);
        else World.MoveToScene(this, Scene ?? root.Scene, asRoot: true);
        if (wasActiveInHierarchy != ActiveInHierarchy) World.OnHierarchyActiveChanged(this);
    }

    public override string ToString() => Transform.Path;
}
