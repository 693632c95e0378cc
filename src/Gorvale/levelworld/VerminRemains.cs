using Gorvale.Engine.Animation;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.LevelWorld;

/// <summary>
/// What is left of a killed rat or bat: it stops taking hits, drops out of the level, fades away while its
/// puff clears, and is gone. Added to the vermin's object at its death.
/// </summary>
public sealed class VerminRemains : Component, IUpdatable
{
    /// <summary>Seconds from death until the remains are destroyed; the fade takes the last <see cref="FadeSeconds"/>.</summary>
    public const float LifeSeconds = 1.2f, FadeSeconds = 0.9f;
    /// <summary>Seconds the puff shows before it clears.</summary>
    public const float PuffSeconds = 0.45f;
    /// <summary>Fall acceleration in m/s².</summary>
    public const float Gravity = 9.81f;

    private Rigidbody? _rb;
    private GameObject? _puff;
    private float _age, _fallSpeed;
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<SkeletonAnimator> _skeletons = new();
    private readonly List<byte> _spriteAlpha = new();

    /// <summary>Starts the fall; <paramref name="puff"/> is the death effect to clear.</summary>
    public static VerminRemains Begin(GameObject vermin, Rigidbody? rb, GameObject? puff)
    {
        var remains = vermin.GetComponent<VerminRemains>() ?? vermin.AddComponent<VerminRemains>();
        remains._rb = rb;
        remains._puff = puff;
        var colliders = new List<Collider>();
        vermin.GetComponentsInChildren(colliders, includeInactive: true);
        for (int i = 0; i < colliders.Count; i++) colliders[i].Enabled = false;
        if (rb != null)
        {
            rb.bodyType = BodyKind.Kinematic;
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
        }
        vermin.GetComponentsInChildren(remains._sprites, includeInactive: true);
        vermin.GetComponentsInChildren(remains._skeletons, includeInactive: true);
        for (int i = 0; i < remains._sprites.Count; i++) remains._spriteAlpha.Add(remains._sprites[i].color.A);
        return remains;
    }

    public bool Gone => _age >= LifeSeconds;

    public void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        _fallSpeed += Gravity * dt;
        if (_rb != null) _rb.Velocity = new Vector2(0f, -_fallSpeed);
        else Transform.Position += new Vector2(0f, -_fallSpeed * dt);
        if (_puff != null && _age >= PuffSeconds && _puff.ActiveSelf) _puff.SetActive(false);

        float left = Math.Clamp((LifeSeconds - _age) / FadeSeconds, 0f, 1f);
        for (int i = 0; i < _sprites.Count; i++)
        {
            var c = _sprites[i].color;
            _sprites[i].color = new Color(c.R, c.G, c.B, (byte)(_spriteAlpha[i] * left));
        }
        for (int i = 0; i < _skeletons.Count; i++)
        {
            var c = _skeletons[i].color;
            _skeletons[i].color = new Color(c.R, c.G, c.B, (byte)(255 * left));
        }
        if (Gone) World.Destroy(GameObject);
    }
}
