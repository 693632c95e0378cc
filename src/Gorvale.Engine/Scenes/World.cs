using System.Collections;
using Gorvale.Engine.Content;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Platform;

namespace Gorvale.Engine.Scenes;

/// <summary>
/// The running game: scenes, objects, components, the clock, coroutines and physics, driven one
/// frame at a time by <see cref="Frame"/>. Everything runs on the thread that calls it.
/// Frame order: scene loads and unloads asked for earlier, early systems (input), pending starts,
/// fixed steps (per-step hooks, physics, contact and trigger hooks), updates, coroutines, update
/// systems (tweens), late updates, late systems, end-of-frame coroutines, then destruction.
/// </summary>
public sealed class World
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly List<Scene> _scenes = new();
    private readonly ComponentList<IUpdatable> _updatables = new();
    private readonly ComponentList<ILateUpdatable> _lateUpdatables = new();
    private readonly ComponentList<IFixedUpdatable> _fixedUpdatables = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneOperation> _sceneOps = new();
    private readonly List<SceneOperation> _sceneOpsBatch = new();
    private readonly List<IWorldSystem> _systems = new();
    private float _accumulator;
    private Scene? _persistent;

    public World(ContentLibrary content, int seed = 0, SettingsStore? settings = null)
    {
        Content = content;
        Random = new GameRandom(seed);
        Settings = settings ?? new SettingsStore();
        Coroutines = new CoroutineRunner(this);
        Physics = new PhysicsWorld(this);
    }

    public Clock Clock { get; } = new();

    public GameRandom Random { get; }

    public SettingsStore Settings { get; }

    public ContentLibrary Content { get; }

    public CoroutineRunner Coroutines { get; }

    public PhysicsWorld Physics { get; }

    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>The scene new objects made by code go to; the host sets it to the gameplay scene.</summary>
    public Scene? ActiveScene { get; set; }

    /// <summary>Raised after a scene's objects are awake, before its completion callbacks.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// A scene or template whose file exists failed to build (the error is logged): broken content, not a
    /// missing screen. The name and the error are passed.
    /// </summary>
    public event Action<string, string>? ContentBroken;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised once when the host ends the run, before it waits for pending writes and exits.</summary>
    public event Action? Closing;

    private bool _closed;

    /// <summary>Raises <see cref="Closing"/> the first time; the host calls it at quit.</summary>
    public void Close()
    {
        if (_closed) return;
        // Set before the event is raised, so a handler that calls Close again does nothing.
        _closed = true;
        Closing?.Invoke();
    }

    // ---- services and systems -------------------------------------------------------------

    public void SetService<T>(T service) where T : class
    {
        int id = ServiceSlot<T>.Id;
        if (id >= _serviceSlots.Length) Array.Resize(ref _serviceSlots, Math.Max(id + 1, _serviceSlots.Length * 2));
        _serviceSlots[id] = service;
    }

    // Services are asked for many times a frame: a slot per service type answers without hashing the type.
    private object?[] _serviceSlots = new object?[32];
    private static int _nextServiceSlot;

    private static class ServiceSlot<T>
    {
        public static readonly int Id = Interlocked.Increment(ref _nextServiceSlot) - 1;
    }

    /// <summary>Changes whenever an object's active flag, parent or destruction changes (cached answers check it).</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    public T? GetService<T>() where T : class
    {
        var slots = _serviceSlots;
        int id = ServiceSlot<T>.Id;
        return id < slots.Length ? (T?)slots[id] : null;
    }

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException("The engine service " + typeof(T).Name + " is not set up.");

    /// <summary>
    /// Sorted on each insertion, so RunSystems can walk the list once per phase and still keep to
    /// Order. List.Sort is not stable, so systems with equal Order have no guaranteed sequence.
    /// </summary>
    public void AddSystem(IWorldSystem system) { _systems.Add(system); _systems.Sort((a, b) => a.Order.CompareTo(b.Order)); }

    public void RemoveSystem(IWorldSystem system) => _systems.Remove(system);

    /// <summary>
    /// True from the frame's physics steps to its end: what a component does now comes after this frame's
    /// physics, what it does earlier in the frame (input, starts) comes before it.
    /// </summary>
    public bool PastPhysics { get; private set; }

    // ---- the frame -----------------------------------------------------------------------

    /// <summary>Counts bytes allocated per hook while set (measuring only).</summary>
    public AllocationProbe? AllocationProbe { get; set; }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> of real time.</summary>
    public void Frame(float frameSeconds)
    {
        var probe = AllocationProbe;
        long mark = probe != null ? probe.Start() : 0;
        float unscaled = MathF.Min(MathF.Max(frameSeconds, 0f), Clock.MaximumDeltaTime);
        float dt = unscaled * Clock.TimeScale;
        Clock.UnscaledDeltaTime = unscaled;
        Clock.DeltaTime = dt;
        Clock.Time += dt;
        Clock.UnscaledTime += unscaled;
        Clock.FrameCount++;

        PastPhysics = false;
        ProcessSceneOperations();
        probe?.Add(typeof(World), "scene operations", mark);
        RunSystems(SystemPhase.EarlyUpdate);
        if (probe != null) mark = probe.Start();
        RunPendingStarts();
        probe?.Add(typeof(World), "starts", mark);

        _accumulator += dt;
        PastPhysics = true;
        float step = Clock.FixedDeltaTime;
        while (_accumulator >= step - 1e-6f)
        {
            _accumulator -= step;
            FixedStep(step);
        }

        var updatables = _updatables;
        int count = updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updatables.Owner(i);
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            if (probe != null) mark = probe.Start();
            try { updatables[i]!.Update(); }
            catch (Exception e) { ReportHookFailure(c, "Update", e); }
            probe?.Add(c, "Update", mark);
        }
        if (probe != null) mark = probe.Start();
        Coroutines.Tick(CoroutinePhase.Frame);
        probe?.Add(typeof(CoroutineRunner), "frame", mark);
        RunSystems(SystemPhase.Update);

        var lates = _lateUpdatables;
        count = lates.Count;
        for (int i = 0; i < count; i++)
        {
            var c = lates.Owner(i);
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            if (probe != null) mark = probe.Start();
            try { lates[i]!.LateUpdate(); }
            catch (Exception e) { ReportHookFailure(c, "LateUpdate", e); }
            probe?.Add(c, "LateUpdate", mark);
        }
        RunSystems(SystemPhase.LateUpdate);
        if (probe != null) mark = probe.Start();
        Coroutines.Tick(CoroutinePhase.EndOfFrame);
        CommitDestruction();
        probe?.Add(typeof(World), "end of frame", mark);
    }

    private void FixedStep(float step)
    {
        Clock.InFixedStep = true;
        // Also run before each step, so that components enabled since the last one get Start
        // before their first FixedUpdate.
        RunPendingStarts();
        var probe = AllocationProbe;
        var fixeds = _fixedUpdatables;
        int count = fixeds.Count;
        for (int i = 0; i < count; i++)
        {
            var c = fixeds.Owner(i);
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            long mark = probe != null ? probe.Start() : 0;
            try { fixeds[i]!.FixedUpdate(); }
            catch (Exception e) { ReportHookFailure(c, "FixedUpdate", e); }
            probe?.Add(c, "FixedUpdate", mark);
        }
        long stepMark = probe != null ? probe.Start() : 0;
        // Physics moves after the FixedUpdate hooks, so what they set applies in this same step.
        // FixedTime advances only afterwards, so the hooks see the time at the beginning of the
        // step.
        Physics.Step(step);
        probe?.Add(typeof(PhysicsWorld), "step", stepMark);
        Clock.FixedTime += step;
        Clock.InFixedStep = false;
    }

    private void RunSystems(SystemPhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i].Phase != phase) continue;
            long mark = AllocationProbe != null ? AllocationProbe.Start() : 0;
            try { _systems[i].Run(this); }
            catch (Exception e) { Log.Error("System " + _systems[i].GetType().Name + " failed: " + e); }
            AllocationProbe?.Add(_systems[i], "Run", mark);
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        var outer = LoadTrace.Enter(LoadPhase.Starts);
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.Started || c.Destroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // started when it is next enabled
                c.Started = true;
                long stamp = LoadTrace.Stamp();
                try { c.Start(); }
                catch (Exception e) { ReportHookFailure(c, "Start", e); }
                LoadTrace.AddHook(c.GetType(), stamp);
            }
        }
        _startBatch.Clear();
        LoadTrace.Enter(outer);
    }

    // A broken content file is already one plain line (its file, object and field): no stack under it.
    internal static void ReportHookFailure(Component c, string hook, Exception e) =>
        Log.Error(hook + " of " + c + " failed: " + (e is Content.ContentException ? e.Message : e.ToString()));

    // ---- objects ------------------------------------------------------------------------

    /// <summary>Creates an empty object at the root of <paramref name="scene"/> (default: the active scene).</summary>
    public GameObject CreateObject(string name, Scene? scene = null, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        // A parent decides the scene, and the scene argument is then ignored. The local values
        // stay at their defaults, so the object sits at the parent's origin with the parent's
        // rotation and scale.
        if (parent != null)
        {
            go.Scene = parent.GameObject.Scene;
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            var target = scene ?? ActiveScene ?? GetOrCreateScene("Untitled");
            go.Scene = target;
            target.AddRoot(go);
        }
        return go;
    }

    internal GameObject CreateUnderConstruction(string name, Scene scene, Transform? parent)
    {
        // The flag is set before SetParent, so an activity change caused by the parenting runs no
        // hooks. It also holds back Awake for components added until FinishConstruction clears it.
        var go = new GameObject(this, name) { UnderConstruction = true, Scene = scene };
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        else scene.AddRoot(go);
        return go;
    }

    /// <summary>Wakes a freshly built hierarchy: Awake then OnEnable, parents before children, in order.</summary>
    internal void FinishConstruction(GameObject root)
    {
        // The flag is cleared on the whole tree before the first Awake, so hooks that add
        // components to other objects of the tree, or toggle them, get the normal lifecycle. An
        // inactive root stays without Awake until it is activated.
        MarkBuilt(root);
        if (root.ActiveInHierarchy) Activate(root);
    }

    private static void MarkBuilt(GameObject go)
    {
        go.UnderConstruction = false;
        for (int i = 0; i < go.Transform.ChildCount; i++) MarkBuilt(go.Transform.GetChild(i).GameObject);
    }

    /// <summary>Instantiates a template at run time; its components are awake when this returns.</summary>
    public GameObject Instantiate(Template template, Microsoft.Xna.Framework.Vector2 position, float rotation = 0f, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? ActiveScene ?? GetOrCreateScene("Untitled");
        var go = BuildTemplate(template, scene, parent);
        // Position and rotation are world values even under a parent. They are set before
        // FinishConstruction so that Awake and OnEnable see the final placement.
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        FinishConstruction(go);
        return go;
    }

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? ActiveScene ?? GetOrCreateScene("Untitled");
        var go = BuildTemplate(template, scene, parent);
        FinishConstruction(go);
        return go;
    }

    /// <summary>Templates are built at run time, long after a scene's load: a broken one is still reported as broken content.</summary>
    private GameObject BuildTemplate(Template template, Scene scene, Transform? parent)
    {
        try { return SceneBuilder.BuildTemplate(this, template, scene, parent); }
        catch (ContentException e)
        {
            // The event is raised only if the template exists, so a request for an unknown name
            // does not count as broken content. The exception reaches the caller in both cases.
            if (Content.TemplateExists(template.Name)) ContentBroken?.Invoke(template.Name, e.Message);
            throw;
        }
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        // Null, repeated and late calls are ignored. The object is only marked and queued, so it
        // stays active and can be found until CommitDestruction.
        if (go == null || go.PendingDestroy || go.IsDestroyed) return;
        go.PendingDestroy = true;
        _destroyQueue.Add(go);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.Destroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Keeps the object (a root) alive across scene unloads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        // Only roots can be moved between scenes on their own, so for a child the whole tree it
        // belongs to is kept.
        if (go.Transform.Parent != null) go = go.Transform.Root.GameObject;
        // The persistent scene is made on first use and is an ordinary entry in _scenes, so the
        // Find methods search it as well.
        _persistent ??= AddScene(PersistentSceneName);
        MoveToScene(go, _persistent, asRoot: true);
    }

    internal void MoveToScene(GameObject go, Scene? scene, bool asRoot)
    {
        // Removing an object that is not a root has no effect, so the same steps serve roots,
        // children and objects that change from one to the other.
        go.Scene?.RemoveRoot(go);
        SetSceneRecursive(go, scene);
        if (asRoot) scene?.AddRoot(go);
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetSceneRecursive(go.Transform.GetChild(i).GameObject, scene);
    }

    /// <summary>By name, or by path from a root when the text has a slash; active objects only, like a player would see them.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            for (int i = 0; i < _scenes.Count; i++)
            {
                // Scene.Find gives one match per scene. If that match is inactive, the search goes
                // on with the next scene.
                var found = _scenes[i].Find(nameOrPath);
                if (found != null && found.ActiveInHierarchy) return found;
            }
            return null;
        }
        for (int i = 0; i < _scenes.Count; i++)
        {
            var roots = _scenes[i].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var found = FindByName(roots[r], nameOrPath);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // An inactive object ends the search of its branch, since its children cannot be active in
        // the hierarchy either.
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindByName(go.Transform.GetChild(i).GameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _scenes.Count; i++)
        {
            var roots = _scenes[i].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                if (roots[r].IsDestroyed) continue;
                var c = roots[r].GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _scenes.Count; i++)
        {
            var roots = _scenes[i].RootObjects;
            for (int r = 0; r < roots.Count; r++)
                if (!roots[r].IsDestroyed) roots[r].GetComponentsInChildren(list, includeInactive);
        }
        return list;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _scenes.Count; i++)
        {
            var roots = _scenes[i].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var found = FindTag(roots[r], tag);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindTag(go.Transform.GetChild(i).GameObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    // ---- lifecycle bookkeeping ------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        // Components skipped here are woken later, by FinishConstruction once the build is
        // complete or by Activate when the object becomes active.
        if (go.UnderConstruction || !go.ActiveInHierarchy) return;
        AwakeComponent(c);
        // Checked again after Awake, because that hook may have disabled the component or
        // deactivated its object.
        if (c.Enabled && go.ActiveInHierarchy && !c.Destroyed) EnableComponent(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go)
    {
        if (go.UnderConstruction) return;
        if (go.ActiveInHierarchy) Activate(go);
        else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        // Two passes, so each component of the object has had Awake before the first OnEnable and
        // can rely on its siblings. Disabled components get Awake as well, but no OnEnable.
        for (int i = 0; i < comps.Count; i++) if (!comps[i].Awoken) AwakeComponent(comps[i]);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Enabled && !comps[i].EnabledCalled && go.ActiveInHierarchy) EnableComponent(comps[i]);
        // Children that are switched off themselves return at the first check and stay untouched.
        for (int i = 0; i < go.Transform.ChildCount; i++) Activate(go.Transform.GetChild(i).GameObject);
    }

    private void Deactivate(GameObject go)
    {
        var comps = go.Components;
        // EnabledCalled pairs each OnDisable with an earlier OnEnable, so components that were
        // disabled or never woken are passed over.
        for (int i = 0; i < comps.Count; i++) if (comps[i].EnabledCalled) DisableComponent(comps[i]);
        for (int i = 0; i < go.Transform.ChildCount; i++) Deactivate(go.Transform.GetChild(i).GameObject);
    }

    internal void RefreshEnabled(Component c)
    {
        // Brings the hooks into line with the component's current state. The Awoken and
        // EnabledCalled flags make a repeated call without a change do nothing.
        if (c.GameObject.UnderConstruction || c.Destroyed) return;
        if (c.IsActiveAndEnabled)
        {
            if (!c.Awoken) AwakeComponent(c);
            if (!c.EnabledCalled) EnableComponent(c);
        }
        else if (c.EnabledCalled) DisableComponent(c);
    }

    private void AwakeComponent(Component c)
    {
        c.Awoken = true;
        if (c is IUpdatable u) _updatables.Add(u, c);
        if (c is ILateUpdatable l) _lateUpdatables.Add(l, c);
        if (c is IFixedUpdatable f) _fixedUpdatables.Add(f, c);
        long stamp = LoadTrace.Stamp();
        try { c.Awake(); }
        catch (Exception e) { ReportHookFailure(c, "Awake", e); }
        LoadTrace.AddHook(c.GetType(), stamp);
    }

    private void EnableComponent(Component c)
    {
        c.EnabledCalled = true;
        long stamp = LoadTrace.Stamp();
        try { c.OnEnable(); }
        catch (Exception e) { ReportHookFailure(c, "OnEnable", e); }
        LoadTrace.AddHook(c.GetType(), stamp);
        if (!c.Started) _pendingStart.Add(c);
    }

    private void DisableComponent(Component c)
    {
        c.EnabledCalled = false;
        // Disabling ends the component's coroutines, and enabling it again does not resume them.
        Coroutines.StopAll(c);
        try { c.OnDisable(); }
        catch (Exception e) { ReportHookFailure(c, "OnDisable", e); }
    }

    private void CommitDestruction()
    {
        // Destroying may queue more destruction (OnDestroy handlers); keep going until quiet.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                // The queue is copied and cleared first, because OnDisable and OnDestroy may add
                // entries while the copy is walked. Those are handled by the next pass of the
                // outer loop.
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var gos = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var go in gos) DestroyNow(go);
            }
        }
        // Compacting shifts indexes, so it waits until the destruction queues are empty.
        _updatables.Compact();
        _lateUpdatables.Compact();
        _fixedUpdatables.Compact();
    }

    /// <summary>Destroys at once; used by scene unloading and at the frame's commit point.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // The whole tree is disabled while its links are intact, so OnDisable goes from parents to
        // children before the first OnDestroy. DestroyTree then works the other way, children
        // before parents and the last component first.
        if (go.ActiveInHierarchy) Deactivate(go);
        DestroyTree(go);
        if (go.Transform.Parent != null) go.Transform.DetachFromParent();
        else go.Scene?.RemoveRoot(go);
    }

    private void DestroyTree(GameObject go)
    {
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyTree(go.Transform.GetChild(i).GameObject);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--) FinalizeComponent(comps[i]);
        go.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        // The component may already have gone together with its object, for instance when both
        // were queued.
        if (c.Destroyed) return;
        if (c.EnabledCalled) DisableComponent(c);
        FinalizeComponent(c);
        // A component destroyed alone leaves its object's list; when a whole object is destroyed,
        // the components stay listed and are only marked Destroyed.
        c.GameObject.RemoveComponent(c);
    }

    private void FinalizeComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) DisableComponent(c);
        Coroutines.StopAll(c);
        // OnDestroy is the counterpart of Awake: a component whose object was never active gets
        // neither.
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { ReportHookFailure(c, "OnDestroy", e); }
        }
        // Set after OnDestroy, so lookups still return the component while its own hook runs.
        c.Destroyed = true;
        if (c is IUpdatable u) _updatables.Remove(u);
        if (c is ILateUpdatable l) _lateUpdatables.Remove(l);
        if (c is IFixedUpdatable f) _fixedUpdatables.Remove(f);
    }

    // ---- scenes -------------------------------------------------------------------------

    /// <summary>
    /// Asks for a scene to be loaded additively. It is built at the start of a later frame;
    /// then <paramref name="completed"/> runs and the returned operation reports done.
    /// </summary>
    public SceneOperation LoadScene(string name, Action<Scene>? completed = null)
    {
        // The frame number delays the work: a request made during frame 10 is run at the start of
        // frame 11.
        var op = new SceneOperation(name, SceneOperationKind.Load, completed, null, Clock.FrameCount);
        _sceneOps.Add(op);
        return op;
    }

    /// <summary>Asks for a loaded scene to be unloaded on a later frame.</summary>
    public SceneOperation UnloadScene(string name, Action? completed = null)
    {
        var op = new SceneOperation(name, SceneOperationKind.Unload, null, completed, Clock.FrameCount);
        _sceneOps.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, outside the frame loop (start-up and tests). Null when it failed.</summary>
    public Scene? LoadSceneNow(string name)
    {
        // Skips the queue and runs before returning. If the scene is already loaded, the existing
        // one is returned.
        var op = new SceneOperation(name, SceneOperationKind.Load, null, null, Clock.FrameCount);
        RunSceneOperation(op);
        return op.Scene;
    }

    public Scene? GetScene(string name)
    {
        for (int i = 0; i < _scenes.Count; i++) if (_scenes[i].Name == name) return _scenes[i];
        return null;
    }

    public bool IsSceneLoaded(string name) => GetScene(name) != null;

    public bool HasPendingSceneOperations => _sceneOps.Count > 0;

    /// <summary>Whether the last operation asked for on this scene, not yet run, is an unload.</summary>
    public bool IsSceneUnloadPending(string name)
    {
        // Searched from the newest request back, so the last one decides: a load followed by an
        // unload gives true, the reverse gives false.
        for (int i = _sceneOps.Count - 1; i >= 0; i--)
            if (_sceneOps[i].SceneName == name) return _sceneOps[i].Kind == SceneOperationKind.Unload;
        return false;
    }

    private void ProcessSceneOperations()
    {
        if (_sceneOps.Count == 0) return;
        _sceneOpsBatch.Clear();
        // Due requests are moved out of the queue before any of them runs, because their callbacks
        // may ask for more. Those new requests carry the current frame number and wait for the
        // next frame.
        for (int i = 0; i < _sceneOps.Count; i++)
            if (_sceneOps[i].RequestedFrame < Clock.FrameCount) _sceneOpsBatch.Add(_sceneOps[i]);
        for (int i = 0; i < _sceneOpsBatch.Count; i++) _sceneOps.Remove(_sceneOpsBatch[i]);
        for (int i = 0; i < _sceneOpsBatch.Count; i++) RunSceneOperation(_sceneOpsBatch[i]);
        _sceneOpsBatch.Clear();
    }

    private void RunSceneOperation(SceneOperation op)
    {
        if (op.Kind == SceneOperationKind.Load)
        {
            var existing = GetScene(op.SceneName);
            if (existing != null)
            {
                Log.Warning("Scene '" + op.SceneName + "' is already loaded; the second load is ignored.");
                op.Complete(existing, null);
                return;
            }
            Scene? scene = null;
            string? error = null;
            try
            {
                LoadTrace.Enter(LoadPhase.SceneFile);
                var doc = Content.LoadSceneDocument(op.SceneName);
                scene = AddScene(op.SceneName);
                var roots = SceneBuilder.BuildScene(this, doc, scene);
                scene.IsLoaded = true;
                LoadTrace.Enter(LoadPhase.Wake);
                foreach (var root in roots) FinishConstruction(root);
            }
            catch (ContentException e)
            {
                error = e.Message;
                Log.Error(e.Message);
                if (scene != null) { DiscardScene(scene); scene = null; }
                // A player's level file that fails is the file's fault, not the game's: the caller hears the error.
                if (Content.SceneExists(op.SceneName) && !Content.IsOutsideScene(op.SceneName)) ContentBroken?.Invoke(op.SceneName, e.Message);
            }
            LoadTrace.Enter(LoadPhase.Announce);
            if (scene != null)
            {
                SceneLoaded?.Invoke(scene);
            }
            op.Complete(scene, error);
            LoadTrace.Enter(LoadPhase.Other);
        }
        else
        {
            var scene = GetScene(op.SceneName);
            if (scene == null)
            {
                Log.Warning("Scene '" + op.SceneName + "' is not loaded; nothing to unload.");
                op.Complete(null, "not loaded");
                return;
            }
            DiscardScene(scene);
            SceneUnloaded?.Invoke(scene);
            op.Complete(scene, null);
        }
    }

    private void DiscardScene(Scene scene)
    {
        // DestroyNow removes each root from the scene's list, so the loop needs a copy.
        var roots = scene.RootObjects.ToArray();
        foreach (var r in roots) DestroyNow(r);
        // Also carries out what the hooks queued, and any destruction already waiting from
        // elsewhere, before the scene leaves the list.
        CommitDestruction();
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        // With ActiveScene cleared, objects made without a scene or parent go to "Untitled" until
        // the host sets a new one.
        if (ActiveScene == scene) ActiveScene = null;
        if (_persistent == scene) _persistent = null;
    }

    /// <summary>
    /// Builds scene <paramref name="name"/> of <paramref name="content"/> in a world of its own, wakes
    /// nothing and throws the world away: the load's whole validation (fields, names, references, required
    /// settings) with none of the scene's code run. Null when it would load, else the load's one line.
    /// Safe off the game thread, as it shares nothing with a running world.
    /// </summary>
    public static string? CheckScene(ContentLibrary content, string name)
    {
        var world = new World(content);
        try
        {
            var doc = content.LoadSceneDocument(name);
            SceneBuilder.BuildScene(world, doc, world.AddScene(name));
            return null;
        }
        catch (ContentException e) { return e.Message; }
    }

    /// <summary>As <see cref="CheckScene"/>, for a template as code makes it at run time.</summary>
    public static string? CheckTemplate(ContentLibrary content, string name)
    {
        var world = new World(content);
        try
        {
            SceneBuilder.BuildTemplate(world, new Template(name), world.AddScene("Check"), null);
            return null;
        }
        catch (ContentException e) { return e.Message; }
    }

    private Scene AddScene(string name)
    {
        var scene = new Scene(name) { IsLoaded = true };
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>A scene that exists only in memory (tests, objects made by code).</summary>
    public Scene GetOrCreateScene(string name) => GetScene(name) ?? AddScene(name);
}
