using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Animation;

/// <summary>
/// The arguments of one sprite-batch draw, in world units: a texture pixel p lands at
/// Position + R(Rotation)·(Scale ⊙ (p − Origin)). Scale.Y is negative for an upright picture, since texture rows
/// run down and world y runs up; the caller's view matrix flips y back.
/// </summary>
internal readonly record struct SpriteTransform(Vector2 Position, float Rotation, Vector2 Scale, Vector2 Origin, Color Color)
{
    /// <summary>Where a texture pixel (relative to the region's source rectangle) ends up in world.</summary>
    public Vector2 ToWorld(Vector2 pixel)
    {
        var local = Scale * (pixel - Origin);
        float cos = MathF.Cos(Rotation);
        float sin = MathF.Sin(Rotation);
        return Position + new Vector2(cos * local.X - sin * local.Y, sin * local.X + cos * local.Y);
    }
}
