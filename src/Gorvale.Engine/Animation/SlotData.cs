using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Animation;

/// <summary>Setup pose of one slot. Slots are listed in draw order, back to front.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }

    /// <summary>Attachment shown in the setup pose, or null for none.</summary>
    public string? AttachmentName { get; internal set; }

    /// <summary>Straight-alpha tint, components 0..1.</summary>
    public Vector4 Color { get; internal set; } = Vector4.One;
}
