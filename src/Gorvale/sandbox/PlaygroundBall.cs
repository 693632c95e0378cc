using Gorvale.Engine.Physics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Sandbox;

/// <summary>
/// The sandbox ball: it waits, frozen, until a press-drag-release flings it by an impulse opposite
/// to the drag. It proves the road from input to physics; the game's own fling control is elsewhere.
/// </summary>
public sealed class PlaygroundBall : Component, IUpdatable
{
    private Rigidbody? _body;
    private PointerState? _pointer;
    private Vector2 _pressWorld;
    private bool _dragging;

    /// <summary>Newton-seconds per metre of drag.</summary>
    [Setting] public float impulsePerMetre { get; set; } = 2.5f;

    /// <summary>Longest drag that still adds force, in metres.</summary>
    [Setting] public float maxDrag { get; set; } = 4f;

    public int Flings { get; private set; }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _pointer = World.GetService<PointerState>();
    }

    public void Update()
    {
        if (_pointer == null || _body == null) return;
        var camera = Cameras.Of(World).Main;
        if (camera == null) return;
        var world = camera.ScreenToWorld(_pointer.Position);
        if (_pointer.WasPressedThisFrame)
        {
            // The interface takes the pointer before the world.
            if (Engine.UI.EventSystem.Of(World).IsPointerOverUI) return;
            _pressWorld = world;
            _dragging = true;
        }
        else if (_dragging && _pointer.WasReleasedThisFrame)
        {
            _dragging = false;
            var drag = world - _pressWorld;
            if (drag.Length() > maxDrag) drag = Vector2.Normalize(drag) * maxDrag;
            if (drag.LengthSquared() < 0.0001f) return;
            Fling(-drag * impulsePerMetre);
        }
    }

    public void Fling(Vector2 impulse)
    {
        if (_body == null) return;
        if (_body.bodyType != BodyKind.Dynamic) _body.bodyType = BodyKind.Dynamic;
        _body.Velocity = Vector2.Zero;
        _body.AddImpulse(impulse);
        Flings++;
    }
}
