/*
 * Steps an Aether world in time with the game's transforms and answers overlap, ray and sweep
 * queries against it. Step pushes moved transforms into bodies, runs the engine, applies the
 * changes put off while it was locked, copies body positions back and only then calls handlers.
 * Engine callbacks meet the rest through _events, which Record fills and Dispatch drains, while
 * _touching carries the state of each pair from step to step. Queries gather candidate fixtures
 * into _queryBuffer and then test them exactly. The buffers, probes and ray fields are shared by
 * the calls that use them, so those calls must not nest.
 */
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Gorvale.Engine.Physics;

/// <summary>
/// Our side of the physics engine. Contacts reported inside the step are copied into a queue and
/// delivered to components after it, when the world may be changed freely. Contacts and triggers are
/// counted per collider pair, so a shape made of several pieces enters and exits once.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scenes.World _world;
    private readonly AetherWorld _aether;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _staticColliders = new();
    /// <summary>
    /// Filled by Record and drained by Dispatch. Events raised between steps, such as those from
    /// removing a body, wait here for the next Dispatch.
    /// </summary>
    private readonly List<ContactEvent> _events = new();
    private readonly List<(Rigidbody Owner, Action<Body> Change)> _deferredBody = new();
    private readonly List<(Collider Owner, Action<Collider> Change)> _deferredCollider = new();
    /// <summary>
    /// Number of fixture contacts now open for each pair. An entry exists only while its count is
    /// at least 1, so presence in the dictionary means the pair is touching.
    /// </summary>
    private readonly Dictionary<PairKey, int> _touching = new();
    private readonly HashSet<PairKey> _ignored = new();
    /// <summary>
    /// One object for each side of a contact, refilled before delivery. A handler that keeps the
    /// reference will see it change at a later contact.
    /// </summary>
    private readonly Collision _collisionA = new();
    private readonly Collision _collisionB = new();
    /// <summary>
    /// Copy of the components being notified, so a handler may add or remove components without
    /// disturbing the loop. Starting another send from inside a handler would clear it under the
    /// outer loop.
    /// </summary>
    private readonly List<Component> _handlerBuffer = new();
    private readonly List<Fixture> _queryBuffer = new();
    private readonly QueryReportFixtureDelegate _collectFixture;
    private readonly List<ICollisionStayHandler> _stayBuffer = new();

    internal readonly List<Shape> ShapeBuffer = new();

    public PhysicsWorld(Scenes.World world)
    {
        _world = world;
        _aether = new AetherWorld(new Vector2(0f, -9.81f));
        _aether.ContactManager.BeginContact = OnBeginContact;
        _aether.ContactManager.EndContact = OnEndContact;
        _aether.ContactManager.ContactFilter = ShouldCollide;
        // The delegate is kept in a field so that UpdatePreSolve can hook and unhook it without
        // making a new one. It is not hooked yet, because no pair is ignored at the start.
        _preSolve = OnPreSolve;
        _collectFixture = f => { _queryBuffer.Add(f); return true; };
    }

    public Vector2 Gravity
    {
        get => _aether.Gravity;
        set => _aether.Gravity = value;
    }

    /// <summary>True only inside the engine's step; our callbacks there only record.</summary>
    public bool IsLocked => _aether.IsLocked;

    public int BodyCount => _aether.BodyList.Count;

    /// <summary>Contacts the engine holds now (touching or only overlapping boxes).</summary>
    public int ContactCount => _aether.ContactCount;

    /// <summary>Running totals of the steps, read by the benchmark: cheap enough to keep on.</summary>
    public PhysicsStepStats Stats { get; } = new();

    internal AetherWorld Aether => _aether;

    /// <summary>Contact and trigger events delivered so far (diagnostics, reports).</summary>
    public long ContactEventsDelivered { get; private set; }

    // ---- bodies ----------------------------------------------------------------------------

    internal Body CreateBody(Rigidbody? owner, Vector2 position, float degrees, BodyType type)
    {
        // Angles are degrees on our side and radians in the engine, so they are converted at this
        // border and back again in Step.
        var body = _aether.CreateBody(position, MathHelper.ToRadians(degrees), type);
        // The tag is how RemoveBody finds the Rigidbody to drop from _bodies. A body with no owner
        // is not listed there, so the transform copying in Step passes it by.
        body.Tag = owner;
        if (owner != null) _bodies.Add(owner);
        return body;
    }

    internal void RemoveBody(Body body)
    {
        if (body.Tag is Rigidbody rb) _bodies.Remove(rb);
        // A body that has already left its world has a null World, and removing it again is
        // skipped.
        if (body.World != null) _aether.Remove(body);
    }

    /// <summary>
    /// Only colliders without a Rigidbody are listed, since those with one follow the body's own
    /// sync. The Contains check keeps a second registration from syncing the same collider twice
    /// per step.
    /// </summary>
    internal void Register(Collider c) { if (c.AttachedRigidbody == null && !_staticColliders.Contains(c)) _staticColliders.Add(c); }

    internal void Unregister(Collider c) => _staticColliders.Remove(c);

    /// <summary>Applies a change to a body now, or right after the step when the world is locked.</summary>
    internal void Apply(Rigidbody owner, Action<Body> change)
    {
        // With no body the change is dropped, not kept for later, so the owner must apply its
        // settings itself when a body is made.
        if (owner.Body == null) return;
        if (IsLocked) _deferredBody.Add((owner, change));
        else change(owner.Body);
    }

    /// <summary>
    /// Unlike Apply, this makes no check on the owner, either now or when the queue is flushed. The
    /// change must cope with whatever state the collider is in by then.
    /// </summary>
    internal void Defer(Collider owner, Action<Collider> change)
    {
        if (IsLocked) _deferredCollider.Add((owner, change));
        else change(owner);
    }

    // ---- ignoring pairs -----------------------------------------------------------------

    /// <summary>Stops (or restarts) collisions between two colliders, including ones touching now.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = new PairKey(a, b);
        if (ignore) _ignored.Add(key);
        else _ignored.Remove(key);
        // Run after the set has changed, because the hook is chosen by whether any ignored pair is
        // left.
        UpdatePreSolve();
        // The engine does not update contacts between sleeping bodies, so without waking them a
        // resting pair would not react to the new setting.
        a.Body?.SetAwakeIfPossible();
        b.Body?.SetAwakeIfPossible();
    }

    public bool IsIgnoring(Collider a, Collider b) => _ignored.Contains(new PairKey(a, b));

    /// <summary>Whether the two would touch if they met: not one body, layers that collide, a pair not ignored.</summary>
    public bool WouldCollide(Collider a, Collider b)
    {
        // The null test matters: two colliders without a Rigidbody both hold null and would
        // otherwise pass for parts of one body.
        if (a.AttachedRigidbody != null && a.AttachedRigidbody == b.AttachedRigidbody) return false;
        return _world.Content.Layers.Collide(a.GameObject.Layer, b.GameObject.Layer) && !IsIgnoring(a, b);
    }

    /// <summary>
    /// Decides whether the engine makes a contact at all. Ignored pairs are let through here and
    /// switched off in OnPreSolve, which is why ignoring also works on a pair that already has a
    /// contact. Fixtures without a Collider tag collide with everything, but Record raises no
    /// events for them.
    /// </summary>
    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb) return true;
        if (ca.AttachedRigidbody != null && ca.AttachedRigidbody == cb.AttachedRigidbody) return false;
        if (!_world.Content.Layers.Collide(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
        return true;
    }

    private readonly PreSolveDelegate _preSolve;

    // The engine calls the pre-solve hook for every touching contact every step: hooked only while a pair is ignored.
    private void UpdatePreSolve() => _aether.ContactManager.PreSolve = _ignored.Count > 0 ? _preSolve : null;

    /// <summary>
    /// Disabling a contact lasts for one update, as the engine enables it again at the next. The
    /// hook therefore has to stay in place for as long as a pair is ignored.
    /// </summary>
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (_ignored.Count == 0) return;
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b && _ignored.Contains(new PairKey(a, b)))
            contact.Enabled = false;
    }

    // ---- the step -------------------------------------------------------------------------

    internal void Step(float dt)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // Code may have moved objects that carry bodies: teleport those bodies first.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            // Equal versions mean that nobody has moved the transform since the last sync, so the
            // body keeps the engine's own position. Without this test every body would be
            // teleported on every step.
            if (body == null || rb.SyncedVersion == rb.Transform.Version) continue;
            body.SetTransform(rb.Transform.Position, MathHelper.ToRadians(rb.Transform.Rotation));
            rb.SyncedVersion = rb.Transform.Version;
        }
        for (int i = 0; i < _staticColliders.Count; i++) _staticColliders[i].SyncOwnBody();

        // Gravity scale other than 1: the engine only knows "gravity on or off", so add the difference.
        var g = _aether.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null || !body.Enabled || body.BodyType != BodyType.Dynamic || rb.gravityScale == 1f || rb.gravityScale == 0f) continue;
            // Force is mass times acceleration, so multiplying by Mass makes the effect the same
            // for light and heavy bodies. With gravity at -9.81, a scale of 2 and a mass of 3, the
            // force is -58.86, an acceleration of -19.62. Scales of 0 and 1 add no force here.
            body.ApplyForce(g * (rb.gravityScale * body.Mass));
        }

        long aetherStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        // Counts this thread's allocations only, and is read close around the engine's step so
        // that our own work stays out of the figure.
        long aetherBytes = GC.GetAllocatedBytesForCurrentThread();
        _aether.Step(dt);
        Stats.AetherBytes += GC.GetAllocatedBytesForCurrentThread() - aetherBytes;
        Stats.AetherTicks += System.Diagnostics.Stopwatch.GetTimestamp() - aetherStarted;

        // Runs before positions are copied back, so a deferred move shows in the transforms within
        // the same step. The body is looked up again because an earlier change in the queue may
        // have removed it.
        for (int i = 0; i < _deferredBody.Count; i++)
            if (_deferredBody[i].Owner.Body != null) _deferredBody[i].Change(_deferredBody[i].Owner.Body!);
        _deferredBody.Clear();
        for (int i = 0; i < _deferredCollider.Count; i++) _deferredCollider[i].Change(_deferredCollider[i].Owner);
        _deferredCollider.Clear();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            // Static, sleeping and disabled bodies were not moved by the step, so their transforms
            // are left alone.
            if (body == null || !body.Enabled || body.BodyType == BodyType.Static || !body.Awake) continue;
            rb.Transform.Position = body.Position;
            rb.Transform.Rotation = MathHelper.ToDegrees(body.Rotation);
            // Writing the transform counts as a move, so the version is taken again afterwards.
            // Otherwise the next step would see our own write as a teleport.
            rb.SyncedVersion = rb.Transform.Version;
        }

        // Comes last, when the world is unlocked and transforms hold their new positions. Objects
        // that handlers move reach their bodies at the start of the next step.
        Dispatch();
        Stats.Steps++;
        Stats.StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private bool OnBeginContact(Contact contact)
    {
        // Returning true leaves the contact enabled. Ignored pairs are dealt with in OnPreSolve
        // and Dispatch, not here.
        Record(contact, begin: true);
        return true;
    }

    private void OnEndContact(Contact contact) => Record(contact, begin: false);

    private void Record(Contact contact, bool begin)
    {
        // Also called for contacts that end outside a step, when a body is removed. It only
        // appends to _events and calls no game code.
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        var e = new ContactEvent { A = a, B = b, Begin = begin, Trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor };
        // Only a solid begin has contact geometry worth reading. Trigger events and ends keep zero
        // vectors and a PointCount of 0, and that is what OnCollisionExit receives.
        if (begin && !e.Trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            int count = contact.Manifold.PointCount;
            e.Normal = normal;
            // With no manifold point, the midpoint between the two transforms stands in. With one
            // point, P1 repeats P0, and PointCount is raised to at least 1, so GetContact(0) has a
            // usable value on enter.
            e.P0 = count > 0 ? points[0] : (a.Transform.Position + b.Transform.Position) / 2f;
            e.P1 = count > 1 ? points[1] : e.P0;
            e.PointCount = Math.Max(1, count);
            var bodyA = contact.FixtureA.Body;
            var bodyB = contact.FixtureB.Body;
            // Taken now because begin is reported before the contact is solved. After the step the
            // bodies would already have bounced or stopped. Measuring at P0 includes the speed
            // that comes from rotation.
            e.VelocityA = bodyA.GetLinearVelocityFromWorldPoint(e.P0);
            e.VelocityB = bodyB.GetLinearVelocityFromWorldPoint(e.P0);
        }
        _events.Add(e);
    }

    private void Dispatch()
    {
        // Handlers may destroy, disable or add things; events are a snapshot of this step.
        int count = _events.Count;
        // Turns fixture contacts into one enter and one exit per pair. For a shape of two pieces
        // the count goes 0 to 1 (enter), 1 to 2 (silent), 2 to 1 (silent), then the entry is
        // removed (exit). The count is updated before handlers run. Events that handlers cause
        // land beyond count and stay for the next call.
        for (int i = 0; i < count; i++)
        {
            var e = _events[i];
            var key = new PairKey(e.A, e.B);
            _touching.TryGetValue(key, out int n);
            if (e.Begin)
            {
                // An ignored solid contact is not counted, so its end finds a count of 0 and is
                // dropped too. Triggers are still reported for ignored pairs. A pair ignored after
                // it was counted keeps its count, and its exit arrives when the contact ends.
                if (_ignored.Contains(key) && !e.Trigger) continue;
                _touching[key] = n + 1;
                if (n != 0) continue;
            }
            else
            {
                if (n == 0) continue; // never began (ignored) or already ended
                if (n > 1) { _touching[key] = n - 1; continue; }
                _touching.Remove(key);
            }
            ContactEventsDelivered++;
            if (e.Trigger) DeliverTrigger(e);
            else DeliverCollision(e);
        }
        _events.RemoveRange(0, count);
        DeliverStay();
    }

    private void DeliverTrigger(in ContactEvent e)
    {
        SendTrigger(e.A, e.B, e.Begin);
        SendTrigger(e.B, e.A, e.Begin);
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        CollectHandlers(self);
        for (int i = 0; i < _handlerBuffer.Count; i++)
        {
            var c = _handlerBuffer[i];
            // Enter needs an active, enabled component, but exit also goes to a disabled one, so
            // it can undo what it did on enter. The checks are made at each turn because an
            // earlier handler may have disabled or destroyed this component.
            if (c is not ITriggerHandler h || (enter && !c.IsActiveAndEnabled) || c.IsDestroyed) continue;
            long handlerStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            // Each handler is guarded by itself, so one that throws is reported and the rest are
            // still called.
            try { if (enter) h.OnTriggerEnter(other); else h.OnTriggerExit(other); }
            catch (Exception ex) { Scenes.World.ReportHookFailure(c, enter ? "OnTriggerEnter" : "OnTriggerExit", ex); }
            Stats.HandlerTicks += System.Diagnostics.Stopwatch.GetTimestamp() - handlerStarted;
        }
        _handlerBuffer.Clear();
    }

    private void DeliverCollision(in ContactEvent e)
    {
        // The manifold normal points from A to B; each side sees it pointing toward itself.
        _collisionA.Set(e.A, e.B, new ContactPoint(e.P0, -e.Normal), new ContactPoint(e.P1, -e.Normal), e.PointCount, e.VelocityB - e.VelocityA);
        // Velocities are swapped along with the normal, so each side sees the other moving
        // relative to itself. If A moves at 3 toward a resting B, A is given -3 and B is given 3.
        _collisionB.Set(e.B, e.A, new ContactPoint(e.P0, e.Normal), new ContactPoint(e.P1, e.Normal), e.PointCount, e.VelocityA - e.VelocityB);
        SendCollision(e.A, _collisionA, e.Begin);
        SendCollision(e.B, _collisionB, e.Begin);
    }

    private void SendCollision(Collider self, Collision collision, bool enter)
    {
        CollectHandlers(self);
        for (int i = 0; i < _handlerBuffer.Count; i++)
        {
            var c = _handlerBuffer[i];
            if (c is not ICollisionHandler h || (enter && !c.IsActiveAndEnabled) || c.IsDestroyed) continue;
            long handlerStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            try { if (enter) h.OnCollisionEnter(collision); else h.OnCollisionExit(collision); }
            catch (Exception ex) { Scenes.World.ReportHookFailure(c, enter ? "OnCollisionEnter" : "OnCollisionExit", ex); }
            Stats.HandlerTicks += System.Diagnostics.Stopwatch.GetTimestamp() - handlerStarted;
        }
        _handlerBuffer.Clear();
    }

    /// <summary>
    /// Runs after the step's enters and exits, so a pair that has just begun gets its first stay in
    /// the same step. Handlers may run during this foreach because Dispatch alone writes _touching;
    /// a contact ended by a handler only adds to _events.
    /// </summary>
    private void DeliverStay()
    {
        if (_touching.Count == 0) return;
        foreach (var pair in _touching)
        {
            var a = pair.Key.A;
            var b = pair.Key.B;
            if (a.isTrigger || b.isTrigger) continue;
            if (!HasStayHandler(a) && !HasStayHandler(b)) continue;
            // No manifold is kept between steps, so a stay carries the midpoint of the two
            // transforms, a zero normal and zero velocity. Handlers that need real geometry must
            // take it from the enter.
            _collisionA.Set(a, b, new ContactPoint((a.Transform.Position + b.Transform.Position) / 2, Vector2.Zero), default, 1, Vector2.Zero);
            SendStay(a, _collisionA);
            _collisionB.Set(b, a, new ContactPoint((a.Transform.Position + b.Transform.Position) / 2, Vector2.Zero), default, 1, Vector2.Zero);
            SendStay(b, _collisionB);
        }
    }

    /// <summary>
    /// Looks for a handler without filling the buffers, so pairs that nobody listens to cost
    /// little. It does not ask whether the handler is enabled; SendStay does that.
    /// </summary>
    private bool HasStayHandler(Collider c)
    {
        var comps = c.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is ICollisionStayHandler) return true;
        return c.AttachedRigidbody != null && c.AttachedRigidbody.GameObject != c.GameObject
            && c.AttachedRigidbody.GetComponent<ICollisionStayHandler>() != null;
    }

    private void SendStay(Collider self, Collision collision)
    {
        CollectHandlers(self);
        for (int i = 0; i < _handlerBuffer.Count; i++)
        {
            var c = _handlerBuffer[i];
            if (c is not ICollisionStayHandler h || !c.IsActiveAndEnabled) continue;
            long handlerStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            try { h.OnCollisionStay(collision); }
            catch (Exception ex) { Scenes.World.ReportHookFailure(c, "OnCollisionStay", ex); }
            Stats.HandlerTicks += System.Diagnostics.Stopwatch.GetTimestamp() - handlerStarted;
        }
        _handlerBuffer.Clear();
    }

    /// <summary>The collider's own object, and the body's object when the body sits on a parent.</summary>
    private void CollectHandlers(Collider self)
    {
        _handlerBuffer.Clear();
        AddAll(self.GameObject.Components);
        var rb = self.AttachedRigidbody;
        // When the body sits on the collider's own object its components are already in the
        // buffer, and adding them again would call each handler twice.
        if (rb != null && rb.GameObject != self.GameObject && !rb.IsDestroyed) AddAll(rb.GameObject.Components);
    }

    private void AddAll(IReadOnlyList<Component> components)
    {
        // Indexing, not AddRange/foreach: those box the list's enumerator on every contact.
        for (int i = 0; i < components.Count; i++) _handlerBuffer.Add(components[i]);
    }

    /// <summary>Drops the ignore entries of a destroyed collider.</summary>
    internal void Forget(Collider c)
    {
        if (_ignored.Count > 0 && _ignored.RemoveWhere(k => k.A == c || k.B == c) > 0) UpdatePreSolve();
    }

    // ---- queries ------------------------------------------------------------------------

    /// <summary>The first collider under the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = -1, bool includeTriggers = true)
    {
        // The tiny box only finds candidates; TestPoint makes the exact decision. When several
        // colliders cover the point, the one the engine reports first wins, which is no promise of
        // nearest or topmost.
        QueryFixtures(new AABB(point - new Vector2(0.001f), point + new Vector2(0.001f)));
        Collider? result = null;
        for (int i = 0; i < _queryBuffer.Count && result == null; i++)
        {
            var f = _queryBuffer[i];
            if (!Accept(f, layerMask, includeTriggers)) continue;
            if (f.TestPoint(ref point)) result = (Collider)f.Tag;
        }
        _queryBuffer.Clear();
        return result;
    }

    /// <summary>Adds every collider overlapping the circle to <paramref name="results"/>; returns how many.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = -1, bool includeTriggers = true)
    {
        var probe = CircleProbe(radius);
        var xf = new AetherTransform(center, 0f);
        return OverlapShape(probe, ref xf, new AABB(center - new Vector2(radius), center + new Vector2(radius)), results, layerMask, includeTriggers);
    }

    public int OverlapBox(Vector2 center, Vector2 size, float degrees, List<Collider> results, int layerMask = -1, bool includeTriggers = true)
    {
        var probe = BoxProbe(size);
        var xf = new AetherTransform(center, MathHelper.ToRadians(degrees));
        // Half the diagonal covers the box at any angle: a size of 3 by 4 has a diagonal of 5 and
        // so a reach of 2.5.
        float reach = size.Length() / 2;
        return OverlapShape(probe, ref xf, new AABB(center - new Vector2(reach), center + new Vector2(reach)), results, layerMask, includeTriggers);
    }

    // Query shapes are made once and reused: a query is never running while another is made.
    private CircleShape? _circleProbe;
    private readonly Dictionary<Vector2, PolygonShape> _boxProbes = new();

    private CircleShape CircleProbe(float radius)
    {
        if (_circleProbe == null) _circleProbe = new CircleShape(radius, 0f);
        else if (_circleProbe.Radius != radius) _circleProbe.Radius = radius;
        return _circleProbe;
    }

    /// <summary>
    /// Keyed by the exact size, so a size that varies a little from call to call makes a new shape
    /// each time.
    /// </summary>
    private PolygonShape BoxProbe(Vector2 size)
    {
        if (_boxProbes.TryGetValue(size, out var box)) return box;
        // Few distinct sizes are asked for; past a handful the cache starts afresh.
        if (_boxProbes.Count >= 32) _boxProbes.Clear();
        box = new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(size.X / 2, size.Y / 2), 0f);
        _boxProbes[size] = box;
        return box;
    }

    private int OverlapShape(Shape probe, ref AetherTransform xf, AABB box, List<Collider> results, int layerMask, bool includeTriggers)
    {
        QueryFixtures(box);
        int added = 0;
        for (int i = 0; i < _queryBuffer.Count; i++)
        {
            var f = _queryBuffer[i];
            if (!Accept(f, layerMask, includeTriggers)) continue;
            var c = (Collider)f.Tag;
            // Skips a collider whose other piece has already matched, and also one the caller's
            // list held on entry. The return value therefore counts additions by this call, not
            // the length of the list.
            if (results.Contains(c)) continue;
            f.Body.GetTransform(out var bodyXf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (!nkast.Aether.Physics2D.Collision.Collision.TestOverlap(probe, 0, f.Shape, child, ref xf, ref bodyXf)) continue;
                results.Add(c);
                added++;
                break;
            }
        }
        _queryBuffer.Clear();
        return added;
    }

    // The ray callback is one cached delegate over these fields, so casting allocates nothing.
    private Fixture? _rayBest;
    private Vector2 _rayPoint, _rayNormal;
    private float _rayFraction;
    private int _rayMask;
    private bool _rayTriggers;
    private RayCastReportFixtureDelegate? _rayReport;
    private Func<Collider, bool>? _rayAccept;

    private float ReportRay(Fixture f, Vector2 p, Vector2 n, float fraction)
    {
        // Returning -1 tells the engine to pass over this fixture and go on with the ray at its
        // full length. Accept runs first, which makes the cast of Tag valid for the caller's
        // filter.
        if (!Accept(f, _rayMask, _rayTriggers) || (_rayAccept != null && !_rayAccept((Collider)f.Tag))) return -1f;
        if (_rayBest == null || fraction < _rayFraction) { _rayBest = f; _rayPoint = p; _rayNormal = n; _rayFraction = fraction; }
        // Returning the fraction cuts the ray at this hit, so the engine goes on looking only for
        // nearer ones.
        return fraction;
    }

    /// <summary>The nearest hit along the ray within <paramref name="distance"/> metres.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, int layerMask = -1, bool includeTriggers = false) =>
        Raycast(origin, direction, distance, out hit, null, layerMask, includeTriggers);

    /// <summary>As above, counting only the colliders <paramref name="accept"/> takes.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, Func<Collider, bool>? accept, int layerMask = -1, bool includeTriggers = false)
    {
        hit = default;
        // A direction this short cannot be normalized reliably, and an empty ray hits nothing.
        // Both give false with a default hit.
        if (direction.LengthSquared() < 1e-12f || distance <= 0f) return false;
        direction.Normalize();
        _rayBest = null;
        _rayFraction = 1f;
        _rayMask = layerMask;
        _rayTriggers = includeTriggers;
        _rayReport ??= ReportRay;
        // The filter is called while the ray fields are in use, so it must not cast rays itself:
        // an inner cast would overwrite the outer one's best hit and settings.
        _rayAccept = accept;
        // The filter is released even if it throws, so that it and whatever it captures are not
        // held after the cast.
        try { _aether.RayCast(_rayReport, origin, origin + direction * distance); }
        finally { _rayAccept = null; }
        var best = _rayBest;
        _rayBest = null;
        if (best == null) return false;
        // The engine gives a fraction of the ray. Since direction has unit length, a fraction of
        // 0.25 over a distance of 10 is a hit at 2.5 metres.
        hit = new RaycastHit((Collider)best.Tag, _rayPoint, _rayNormal, _rayFraction * distance, _rayFraction);
        return true;
    }

    /// <summary>Sweeps a circle along the direction; the hit is where it first touches something.</summary>
    public bool CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, out RaycastHit hit, int layerMask = -1, bool includeTriggers = false)
    {
        var probe = CircleProbe(radius);
        return ShapeCast(probe, origin, 0f, radius, direction, distance, out hit, layerMask, includeTriggers);
    }

    public bool BoxCast(Vector2 origin, Vector2 size, float degrees, Vector2 direction, float distance, out RaycastHit hit, int layerMask = -1, bool includeTriggers = false)
    {
        var probe = BoxProbe(size);
        return ShapeCast(probe, origin, MathHelper.ToRadians(degrees), size.Length() / 2, direction, distance, out hit, layerMask, includeTriggers);
    }

    private readonly List<Collider> _castResults = new();

    /// <summary>
    /// For a circle of radius 0.5 over a distance of 1, the step is 0.25 and t takes 0, 0.25, 0.5,
    /// 0.75 and 1. If 0.75 is the first to overlap, twelve halvings between 0.5 and 0.75 narrow the
    /// gap to about 0.00006. The end position is tested before giving up, and a distance of 0 tests
    /// the origin alone.
    /// </summary>
    private bool ShapeCast(Shape probe, Vector2 origin, float radians, float reach, Vector2 direction, float distance, out RaycastHit hit, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        direction.Normalize();
        // March in steps smaller than the probe, then bisect the first overlapping step.
        float step = MathF.Max(0.01f, reach * 0.5f);
        float prev = 0f;
        for (float t = 0f; ; t = MathF.Min(distance, t + step))
        {
            if (Overlaps(probe, origin + direction * t, radians, reach, layerMask, includeTriggers) is { } first)
            {
                float lo = prev, hi = t;
                // An overlap at the very start has no clear position before it to search from, so
                // it is reported with a distance of 0.
                if (t > 0f)
                    for (int i = 0; i < 12; i++)
                    {
                        float mid = (lo + hi) / 2;
                        if (Overlaps(probe, origin + direction * mid, radians, reach, layerMask, includeTriggers) != null) hi = mid; else lo = mid;
                    }
                var at = origin + direction * hi;
                // The bisection accepts any overlap, so it may have settled on a different
                // collider from the one first met. Asking again at the final position names the
                // one touched there.
                var collider = Overlaps(probe, at, radians, reach, layerMask, includeTriggers) ?? first;
                Vector2 normal = -direction;
                Vector2 point = at + direction * reach;
                // A ray from the probe's centre supplies the real surface point and normal, but
                // only if it meets the same collider. A glancing hit off to the side keeps the
                // estimates: the normal straight back along the sweep and the point one reach
                // ahead.
                if (Raycast(at, direction, reach * 2f + 0.05f, out var ray, layerMask, includeTriggers) && ray.Collider == collider)
                {
                    normal = ray.Normal;
                    point = ray.Point;
                }
                // The distance is how far the probe's centre travelled, not how far away the
                // surface is. A circle of radius 0.5 that starts 3 metres from a wall reports
                // about 2.5.
                hit = new RaycastHit(collider, point, normal, hi, distance > 0 ? hi / distance : 0f);
                return true;
            }
            if (t >= distance) return false;
            prev = t;
        }
    }

    private Collider? Overlaps(Shape probe, Vector2 at, float radians, float reach, int layerMask, bool includeTriggers)
    {
        // Must be empty beforehand, because OverlapShape skips colliders that are already in the
        // list.
        _castResults.Clear();
        var xf = new AetherTransform(at, radians);
        OverlapShape(probe, ref xf, new AABB(at - new Vector2(reach), at + new Vector2(reach)), _castResults, layerMask, includeTriggers);
        var first = _castResults.Count > 0 ? _castResults[0] : null;
        _castResults.Clear();
        return first;
    }

    /// <summary>
    /// Matches by bounding box only, so callers must still filter with Accept, test the real shape
    /// and clear the buffer when done.
    /// </summary>
    private void QueryFixtures(AABB box)
    {
        _queryBuffer.Clear();
        _aether.QueryAABB(_collectFixture, ref box);
    }

    private static bool Accept(Fixture f, int layerMask, bool includeTriggers)
    {
        if (f.Tag is not Collider c || !c.IsActiveAndEnabled) return false;
        if (f.IsSensor && !includeTriggers) return false;
        // Each layer is one bit of the mask: layer 3 is tested against 8, and the default of -1
        // has every bit set. A shift of an int uses only the low five bits of its count, so layers
        // must lie between 0 and 31 to stay distinct.
        return (layerMask & (1 << c.GameObject.Layer)) != 0;
    }

    private struct ContactEvent
    {
        public Collider A, B;
        public bool Begin, Trigger;
        public Vector2 Normal, P0, P1, VelocityA, VelocityB;
        public int PointCount;
    }

    /// <summary>
    /// Record equality compares both colliders, so the key works in _touching and _ignored. Putting
    /// them in order relies on different colliders having different Ids.
    /// </summary>
    private readonly record struct PairKey
    {
        public readonly Collider A;
        public readonly Collider B;

        public PairKey(Collider a, Collider b)
        {
            // Order-free: the same two colliders give the same key either way round.
            if (a.Id <= b.Id) { A = a; B = b; }
            else { A = b; B = a; }
        }
    }
}
