using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Physics;

/// <summary>
/// A body in the physics world. The body exists from Awake until the component is destroyed;
/// while the component is disabled the body is taken out of the simulation.
/// Changes asked for while the world is stepping are applied right after the step.
/// Units: metres, seconds, kilograms; angles in degrees at this surface.
/// </summary>
public sealed class Rigidbody : Component
{
    private BodyKind _bodyType = BodyKind.Dynamic;
    private float _gravityScale = 1f;
    private bool _isBullet;
    private bool _fixedRotation;
    private float _linearDamping;
    private float _angularDamping;
    private float _mass;

    internal Body? Body { get; private set; }

    internal int SyncedVersion { get; set; } = -1;

    [Setting]
    public BodyKind bodyType
    {
        get => _bodyType;
        set { _bodyType = value; WorldOrNull?.Physics.Apply(this, b => { b.BodyType = ToAether(value); ApplyMass(b); }); }
    }

    /// <summary>Multiplies world gravity for this body; 0 floats.</summary>
    [Setting]
    public float gravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; WorldOrNull?.Physics.Apply(this, b => b.IgnoreGravity = value != 1f); }
    }

    /// <summary>Continuous collision against static and kinematic bodies, for fast movers.</summary>
    [Setting]
    public bool isBullet
    {
        get => _isBullet;
        set { _isBullet = value; WorldOrNull?.Physics.Apply(this, b => b.IsBullet = value); }
    }

    [Setting]
    public bool fixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; WorldOrNull?.Physics.Apply(this, b => b.FixedRotation = value); }
    }

    [Setting]
    public float linearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; WorldOrNull?.Physics.Apply(this, b => b.LinearDamping = value); }
    }

    [Setting]
    public float angularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; WorldOrNull?.Physics.Apply(this, b => b.AngularDamping = value); }
    }

    /// <summary>Kilograms; 0 means "from the colliders' density".</summary>
    [Setting]
    public float mass
    {
        get => Body != null && Body.BodyType == BodyType.Dynamic ? Body.Mass : _mass;
        set { _mass = value; WorldOrNull?.Physics.Apply(this, ApplyMass); }
    }

    [Setting] public bool sleepingAllowed { get; set; } = true;

    public Vector2 Velocity
    {
        get => Body?.LinearVelocity ?? Vector2.Zero;
        set { var b = Ready(); if (b != null) b.LinearVelocity = value; }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body == null ? 0f : MathHelper.ToDegrees(Body.AngularVelocity);
        set { var b = Ready(); if (b != null) b.AngularVelocity = MathHelper.ToRadians(value); }
    }

    public Vector2 Position => Body?.Position ?? Transform.Position;

    public float Rotation => Body == null ? Transform.Rotation : MathHelper.ToDegrees(Body.Rotation);

    public bool IsAwake => Body?.Awake ?? false;

    public bool IsSimulated => Body?.Enabled ?? false;

    /// <summary>Newtons, applied at the centre of mass during the next step.</summary>
    public void AddForce(Vector2 force) => Ready()?.ApplyForce(force);

    public void AddForceAtPosition(Vector2 force, Vector2 point) => Ready()?.ApplyForce(force, point);

    /// <summary>Newton-seconds; ignored by non-dynamic bodies.</summary>
    public void AddImpulse(Vector2 impulse) => Ready()?.ApplyLinearImpulse(impulse);

    public void AddImpulseAtPosition(Vector2 impulse, Vector2 point) => Ready()?.ApplyLinearImpulse(impulse, point);

    /// <summary>Newton-metres.</summary>
    public void AddTorque(float torque) => Ready()?.ApplyTorque(torque);

    public void AddAngularImpulse(float impulse) => Ready()?.ApplyAngularImpulse(impulse);

    // Game code never runs inside the physics step (contacts are dispatched after it), so the body
    // can be changed directly; a body that does not exist yet (object never active) ignores the call.
    private Body? Ready() => Body != null && !World.Physics.IsLocked ? Body : null;

    /// <summary>Teleports the body (and its object) at once or right after the step.</summary>
    public void MovePosition(Vector2 position)
    {
        Transform.Position = position;
        World.Physics.Apply(this, b => { b.SetTransform(position, b.Rotation); SyncedVersion = Transform.Version; });
    }

    public void MoveRotation(float degrees)
    {
        Transform.Rotation = degrees;
        World.Physics.Apply(this, b => { b.SetTransform(b.Position, MathHelper.ToRadians(degrees)); SyncedVersion = Transform.Version; });
    }

    public void WakeUp() => World.Physics.Apply(this, b => b.Awake = true);

    public void Sleep() => World.Physics.Apply(this, b => b.Awake = false);

    protected internal override void Awake()
    {
        var body = World.Physics.CreateBody(this, Transform.Position, Transform.Rotation, ToAether(_bodyType));
        Body = body;
        body.IsBullet = _isBullet;
        body.FixedRotation = _fixedRotation;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.SleepingAllowed = sleepingAllowed;
        body.IgnoreGravity = _gravityScale != 1f;
        SyncedVersion = Transform.Version;
    }

    protected internal override void OnEnable() => World.Physics.Apply(this, b => b.Enabled = true);

    protected internal override void OnDisable() => World.Physics.Apply(this, b => b.Enabled = false);

    protected internal override void OnDestroy()
    {
        if (Body != null) World.Physics.RemoveBody(Body);
        Body = null;
    }

    internal void ApplyMass(Body b)
    {
        if (b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        if (_mass > 0f && b.Mass > 0f)
        {
            var inertia = b.Inertia * (_mass / b.Mass);
            b.Mass = _mass;
            b.Inertia = inertia;
        }
    }

    internal static BodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
