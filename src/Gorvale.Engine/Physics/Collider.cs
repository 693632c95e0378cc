using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Physics;

/// <summary>
/// A shape attached to the nearest <see cref="Rigidbody"/> on this object or a parent, or to a static
/// body of its own. Fixtures exist while the collider is enabled. Shapes are in the object's local
/// space (its offset, rotation and scale relative to the body are baked in when the fixtures are made).
/// </summary>
public abstract class Collider : Component
{
    private readonly List<Fixture> _fixtures = new();
    private Body? _ownBody;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;

    private static int _nextId;

    /// <summary>Unique per collider; orders contact pairs.</summary>
    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    [Setting]
    public bool isTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; foreach (var f in _fixtures) f.IsSensor = value; }
    }

    [Setting]
    public float friction
    {
        get => _friction;
        set { _friction = value; foreach (var f in _fixtures) f.Friction = value; }
    }

    /// <summary>Restitution 0..1.</summary>
    [Setting]
    public float bounciness
    {
        get => _bounciness;
        set { _bounciness = value; foreach (var f in _fixtures) f.Restitution = value; }
    }

    /// <summary>kg/m²; gives the body its mass unless the body sets one.</summary>
    [Setting] public float density { get; set; } = 1f;

    [Setting] public Vector2 offset { get; set; }

    public Rigidbody? AttachedRigidbody { get; private set; }

    internal Body? Body => AttachedRigidbody?.Body ?? _ownBody;

    internal IReadOnlyList<Fixture> Fixtures => _fixtures;

    protected internal override void OnEnable() => World.Physics.Defer(this, static c => c.CreateFixtures());

    protected internal override void OnDisable() => World.Physics.Defer(this, static c => c.DestroyFixtures());

    /// <summary>Rebuilds the shapes after a change of size or points.</summary>
    public void Rebuild()
    {
        if (!IsActiveAndEnabled) return;
        World.Physics.Defer(this, static c => { c.DestroyFixtures(); c.CreateFixtures(); });
    }

    /// <summary>Local shapes in the body's space.</summary>
    protected abstract void BuildShapes(List<Shape> shapes, Matrix toBody, float density);

    private void CreateFixtures()
    {
        if (!IsActiveAndEnabled || _fixtures.Count > 0) return;
        AttachedRigidbody = GetComponentInParent<Rigidbody>();
        Body? body = AttachedRigidbody?.Body;
        Matrix toBody;
        if (body == null)
        {
            _ownBody = World.Physics.CreateBody(null, Transform.Position, Transform.Rotation, BodyType.Static);
            body = _ownBody;
            toBody = Matrix.CreateScale(Transform.LossyScale.X, Transform.LossyScale.Y, 1f);
        }
        else
        {
            var rigid = Matrix.CreateRotationZ(MathHelper.ToRadians(AttachedRigidbody!.Transform.Rotation))
                * Matrix.CreateTranslation(AttachedRigidbody.Transform.Position.X, AttachedRigidbody.Transform.Position.Y, 0);
            toBody = Transform.WorldMatrix * Matrix.Invert(rigid);
        }
        toBody = Matrix.CreateTranslation(offset.X, offset.Y, 0) * toBody;
        var shapes = World.Physics.ShapeBuffer;
        shapes.Clear();
        BuildShapes(shapes, toBody, density);
        foreach (var shape in shapes)
        {
            var f = body.CreateFixture(shape);
            f.IsSensor = _isTrigger;
            f.Friction = _friction;
            f.Restitution = _bounciness;
            f.Tag = this;
            _fixtures.Add(f);
        }
        shapes.Clear();
        AttachedRigidbody?.ApplyMass(body);
        World.Physics.Register(this);
    }

    private void DestroyFixtures()
    {
        if (_fixtures.Count == 0 && _ownBody == null) return;
        var body = Body;
        if (body != null && body.World != null)
            foreach (var f in _fixtures) body.Remove(f);
        _fixtures.Clear();
        if (_ownBody != null) { World.Physics.RemoveBody(_ownBody); _ownBody = null; }
        else if (AttachedRigidbody?.Body is { } rb && rb.World != null) AttachedRigidbody.ApplyMass(rb);
        World.Physics.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        DestroyFixtures();
        World.Physics.Forget(this);
    }

    /// <summary>Keeps a static collider's own body at its object's place when code moves it.</summary>
    internal void SyncOwnBody()
    {
        if (_ownBody == null || _syncedVersion == Transform.Version) return;
        _syncedVersion = Transform.Version;
        _ownBody.SetTransform(Transform.Position, MathHelper.ToRadians(Transform.Rotation));
    }

    private int _syncedVersion = -1;

    public bool OverlapPoint(Vector2 point)
    {
        foreach (var f in _fixtures) if (f.TestPoint(ref point)) return true;
        return false;
    }

    protected static Vector2 Apply(in Matrix m, Vector2 p) => Vector2.Transform(p, m);

    protected static Vertices Polygon(in Matrix m, ReadOnlySpan<Vector2> points)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(Vector2.Transform(p, m));
        // A mirrored transform turns the winding; the solver needs counter-clockwise polygons.
        if (v.GetSignedArea() < 0) v.Reverse();
        return v;
    }
}
