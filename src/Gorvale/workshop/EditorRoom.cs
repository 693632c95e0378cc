using Microsoft.Xna.Framework;

namespace Gorvale.Workshop;

/// <summary>
/// Where pieces may stand: inside the level rig's room (the walls at x = 0 and 16, the floor's top at 0.5, the
/// ceiling's underside at 9.05) and clear of the flinger, its ledge and the air its poops leave through.
/// </summary>
public static class EditorRoom
{
    public static readonly Vector2 Min = new(0f, 0.5f), Max = new(16f, 9.05f);

    public static readonly Vector2 FlingerMin = new(0f, 5.2f), FlingerMax = new(3.3f, 7.4f);

    public const string OutsideMessage = "That is outside the room.";
    public const string FlingerMessage = "That is over the flinger.";

    // A piece laid flat on the floor touches it; rounding must not call that outside.
    private const float Slack = 0.002f;

    /// <summary>Null when the piece may stand where it is; otherwise why not.</summary>
    public static string? Refusal(EditorPiece piece)
    {
        var corners = piece.Corners();
        foreach (var c in corners)
            if (c.X < Min.X - Slack || c.Y < Min.Y - Slack || c.X > Max.X + Slack || c.Y > Max.Y + Slack) return OutsideMessage;
        return Overlaps(corners, FlingerMin, FlingerMax) ? FlingerMessage : null;
    }

    /// <summary>Metres a dragged piece may stray past a wall, the floor or the ceiling and still be set against it.</summary>
    public const float SettleReach = 0.3f;

    /// <summary>
    /// The piece moved back inside when it strays past the room's edge by no more than <see cref="SettleReach"/>:
    /// a bucket pushed a little into the floor stands on it. Farther out it is left where it is, to be refused.
    /// </summary>
    public static EditorPiece Settle(EditorPiece piece)
    {
        var corners = piece.Corners();
        var lo = corners[0];
        var hi = corners[0];
        foreach (var c in corners) { lo = Vector2.Min(lo, c); hi = Vector2.Max(hi, c); }
        var shift = Vector2.Zero;
        if (lo.X < Min.X) shift.X = Min.X - lo.X;
        else if (hi.X > Max.X) shift.X = Max.X - hi.X;
        if (lo.Y < Min.Y) shift.Y = Min.Y - lo.Y;
        else if (hi.Y > Max.Y) shift.Y = Max.Y - hi.Y;
        if (shift == Vector2.Zero || MathF.Abs(shift.X) > SettleReach || MathF.Abs(shift.Y) > SettleReach) return piece;
        return piece with { Position = piece.Position + shift };
    }

    /// <summary>Separating axes between a turned box (its corners in order) and an upright one.</summary>
    public static bool Overlaps(Vector2[] corners, Vector2 min, Vector2 max)
    {
        var box = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
        return !Separated(corners, box, Vector2.UnitX) && !Separated(corners, box, Vector2.UnitY)
            && !Separated(corners, box, corners[1] - corners[0]) && !Separated(corners, box, corners[3] - corners[0]);
    }

    private static bool Separated(Vector2[] a, Vector2[] b, Vector2 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return false;
        float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
        foreach (var p in a) { float d = Vector2.Dot(p, axis); aMin = MathF.Min(aMin, d); aMax = MathF.Max(aMax, d); }
        foreach (var p in b) { float d = Vector2.Dot(p, axis); bMin = MathF.Min(bMin, d); bMax = MathF.Max(bMax, d); }
        // Touching is not overlapping: a piece may stand right against the ledge.
        return aMax <= bMin + Slack || bMax <= aMin + Slack;
    }
}
