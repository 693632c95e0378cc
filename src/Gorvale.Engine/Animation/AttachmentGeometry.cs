/*
 * Combines a bone's world transform with an attachment's offset, rotation and scale into one
 * affine matrix, and settles the picture's size and pivot. TryCompute fills the value; ToWorld
 * then maps points of the attachment's frame, and Extend uses it to grow a bounding box. The
 * result is a snapshot, so compute it again after the bone moves.
 */
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Animation;

/// <summary>
/// Where an attachment's picture lies in world: the affine frame of the attachment (pivot at its origin) and the
/// picture's size in metres. In that frame the picture spans x in [-pivotX·W, (1-pivotX)·W] and
/// y in [-(1-pivotY)·H, pivotY·H], since the region's pivot is measured from its top-left with y down.
/// </summary>
internal readonly struct AttachmentGeometry
{
    /// <summary>
    /// (A, C) is the world image of the local x axis, (B, D) that of the y axis, and (X, Y) the
    /// pivot's world position.
    /// </summary>
    public readonly float A, B, C, D, X, Y;
    public readonly float Width, Height;
    public readonly float PivotX, PivotY;

    private AttachmentGeometry(float a, float b, float c, float d, float x, float y, float width, float height, float pivotX, float pivotY)
    {
        A = a;
        B = b;
        C = c;
        D = d;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
    }

    /// <summary>
    /// On false the geometry is all zeros and would map every point to the world origin, so check
    /// the result first.
    /// </summary>
    public static bool TryCompute(Slot slot, Attachment attachment, TextureRegion? region, out AttachmentGeometry geometry)
    {
        float width = attachment.Width;
        float height = attachment.Height;
        var pivot = new Vector2(0.5f);
        if (region is not null)
        {
            var size = region.WorldSize;
            // Each side falls back separately: 2 by 0 over a region of 1 by 3 gives 2 by 3.
            if (width <= 0f)
                width = size.X;
            if (height <= 0f)
                height = size.Y;
            pivot = region.Pivot;
        }
        if (width <= 0f || height <= 0f)
        {
            geometry = default;
            return false;
        }

        var bone = slot.Bone;
        float radians = MathHelper.ToRadians(attachment.Rotation);
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        // Scale applies before rotation: at 90 degrees with ScaleX 2, local (1, 0) goes to about
        // (0, 2).
        float la = cos * attachment.ScaleX;
        float lb = -sin * attachment.ScaleY;
        float lc = sin * attachment.ScaleX;
        float ld = cos * attachment.ScaleY;
        geometry = new AttachmentGeometry(
            bone.A * la + bone.B * lc,
            bone.A * lb + bone.B * ld,
            bone.C * la + bone.D * lc,
            bone.C * lb + bone.D * ld,
            bone.A * attachment.X + bone.B * attachment.Y + bone.WorldX,
            bone.C * attachment.X + bone.D * attachment.Y + bone.WorldY,
            width, height, pivot.X, pivot.Y);
        return true;
    }

    public Vector2 ToWorld(float localX, float localY) => new(A * localX + B * localY + X, C * localX + D * localY + Y);

    public void Extend(ref Vector2 min, ref Vector2 max)
    {
        float left = -PivotX * Width;
        float right = (1f - PivotX) * Width;
        float bottom = -(1f - PivotY) * Height;
        float top = PivotY * Height;
        // Rotation or negative scale can make any corner the extreme one, so all four are tested.
        // The box only grows from the min and max the caller passes in.
        Include(ToWorld(left, bottom), ref min, ref max);
        Include(ToWorld(right, bottom), ref min, ref max);
        Include(ToWorld(right, top), ref min, ref max);
        Include(ToWorld(left, top), ref min, ref max);
    }

    private static void Include(Vector2 point, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, point);
        max = Vector2.Max(max, point);
    }
}
