using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Animation;

/// <summary>
/// A bone of a skeleton instance: a local pose (set by animations or by hand) and the world transform computed
/// from it by <see cref="Skeleton.UpdateWorldTransform(Vector2, float, Vector2)"/>.
/// World y is up; rotations are degrees counter-clockwise; lengths are metres.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>World matrix [A B; C D] maps the bone's local axes to world; columns are the bone's x and y axes.</summary>
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>Direction of the bone's x axis in world, degrees counter-clockwise.</summary>
    public float WorldRotation => MathHelper.ToDegrees(MathF.Atan2(C, A));

    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    /// <summary>Negative when the bone is mirrored (for example by a flipped skeleton).</summary>
    public float WorldScaleY
    {
        get
        {
            float sx = WorldScaleX;
            return sx == 0f ? 0f : (A * D - B * C) / sx;
        }
    }

    public Vector2 LocalToWorld(Vector2 local) =>
        new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>Composes the parent's world matrix with this bone's local pose.</summary>
    internal void UpdateWorldTransform(float pa, float pb, float pc, float pd, float px, float py)
    {
        float radians = MathHelper.ToRadians(Rotation);
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        float la = cos * ScaleX;
        float lb = -sin * ScaleY;
        float lc = sin * ScaleX;
        float ld = cos * ScaleY;
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
    }

    public override string ToString() => Data.Name;
}
