using Microsoft.Xna.Framework;

namespace Gorvale.Workshop;

/// <summary>
/// A piece placed in the workshop: its kind, where it stands (metres), how far it is turned (degrees,
/// counter-clockwise, in (-180, 180]) and its size. A button and its door name each other in <see cref="Link"/>.
/// </summary>
public sealed record EditorPiece(int Id, EditorPieceKind Kind, Vector2 Position, float Rotation, float Size, int Link = 0)
{
    /// <summary>The four corners of the box it takes up, in the room.</summary>
    public Vector2[] Corners()
    {
        var (centre, size) = Kind.Footprint(Size);
        float a = MathHelper.ToRadians(Rotation);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2 Turn(Vector2 v) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);
        var h = size / 2f;
        var mid = Position + Turn(centre);
        return new[]
        {
            mid + Turn(new Vector2(-h.X, -h.Y)), mid + Turn(new Vector2(h.X, -h.Y)),
            mid + Turn(new Vector2(h.X, h.Y)), mid + Turn(new Vector2(-h.X, h.Y)),
        };
    }

    /// <summary>Whether a point of the room lies on the piece (a click picks it).</summary>
    public bool Contains(Vector2 point, float slack = 0f)
    {
        var (centre, size) = Kind.Footprint(Size);
        float a = MathHelper.ToRadians(-Rotation);
        var d = point - Position;
        var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a)) - centre;
        // Thin and small pieces are hard to hit: a click counts within a finger's width of them.
        var h = Vector2.Max(size / 2f, new Vector2(0.2f)) + new Vector2(slack);
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y;
    }
}
