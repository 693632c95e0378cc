using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// An orthographic camera looking at the world from its object's position. Screen pixels have y down
/// and the origin top-left; world metres have y up.
/// </summary>
public sealed class Camera : Component, IContentCheck
{
    // A size of 0 divides every screen position by zero; a negative one turns the world upside down.
    public string? CheckSettings(ContentLibrary content) =>
        orthographicSize > 0 ? null : nameof(orthographicSize) + ": " + orthographicSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a size; a camera sees a positive half-height in metres";

    /// <summary>Half the visible height, in metres.</summary>
    [Setting] public float orthographicSize { get; set; } = 5f;

    [Setting] public Color backgroundColor { get; set; } = new(0x6b, 0xa8, 0xd8);

    /// <summary>Cameras draw in increasing depth; the lowest enabled one is the main camera.</summary>
    [Setting] public int depth { get; set; }

    /// <summary>Whether it clears the screen before drawing.</summary>
    [Setting] public bool clear { get; set; } = true;

    /// <summary>Added to the position when drawing (camera shake); never moves the object.</summary>
    public Vector2 ShakeOffset { get; set; }

    public Vector2 ScreenSize
    {
        get
        {
            var s = World.GetService<ScreenInfo>();
            return s == null ? new Vector2(1280, 720) : new Vector2(s.Width, s.Height);
        }
    }

    /// <summary>Screen pixels per world metre.</summary>
    public float PixelsPerUnit => ScreenSize.Y / (2f * orthographicSize);

    public Vector2 ViewCenter => Transform.Position + ShakeOffset;

    public Vector2 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, ViewCenter);

    public Vector2 WorldToScreen(Vector2 world) => WorldToScreen(world, ViewCenter);

    /// <summary>
    /// Screen to world as if the camera were still: for aiming. A shake is a look drawn from the run's
    /// seed; aim read through it would make where a pull goes, and so a play's outcome, depend on the seed.
    /// </summary>
    public Vector2 SteadyScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Transform.Position);

    /// <summary>The inverse of <see cref="SteadyScreenToWorld"/>.</summary>
    public Vector2 SteadyWorldToScreen(Vector2 world) => WorldToScreen(world, Transform.Position);

    private Vector2 ScreenToWorld(Vector2 screen, Vector2 center)
    {
        var size = ScreenSize;
        float ppu = PixelsPerUnit;
        return center + new Vector2((screen.X - size.X / 2f) / ppu, -(screen.Y - size.Y / 2f) / ppu);
    }

    private Vector2 WorldToScreen(Vector2 world, Vector2 center)
    {
        var size = ScreenSize;
        float ppu = PixelsPerUnit;
        var d = world - center;
        return new Vector2(size.X / 2f + d.X * ppu, size.Y / 2f - d.Y * ppu);
    }

    /// <summary>The world rectangle in view: min corner and size.</summary>
    public (Vector2 Min, Vector2 Size) ViewRect
    {
        get
        {
            var size = ScreenSize / PixelsPerUnit;
            return (ViewCenter - size / 2f, size);
        }
    }

    protected internal override void OnEnable() => Cameras.Of(World).Add(this);

    protected internal override void OnDisable() => Cameras.Of(World).Remove(this);
}
