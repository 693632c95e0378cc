using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Menus;

/// <summary>Moves its object sideways for ever, wrapping from one edge of a band to the other (clouds over the title).</summary>
public sealed class Drift : Component, IUpdatable
{
    /// <summary>Metres per second; negative drifts left.</summary>
    [Setting] public float speed { get; set; } = 0.3f;
    /// <summary>World x where the object leaves the band and where it comes back in.</summary>
    [Setting] public float minX { get; set; } = -12f;
    [Setting] public float maxX { get; set; } = 12f;
    /// <summary>Metres of gentle bob up and down.</summary>
    [Setting] public float bob { get; set; } = 0.08f;

    private float _baseY;
    private float _phase;

    protected override void Start()
    {
        _baseY = Transform.LocalPosition.Y;
        _phase = Transform.LocalPosition.X;
    }

    public void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var p = Transform.LocalPosition;
        float x = p.X + speed * dt;
        float width = maxX - minX;
        if (width > 0f)
        {
            if (x > maxX) x -= width;
            else if (x < minX) x += width;
        }
        _phase += dt;
        Transform.LocalPosition = new Vector2(x, _baseY + bob * MathF.Sin(_phase * 0.9f));
    }
}
