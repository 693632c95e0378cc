using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Animation;

/// <summary>A slot of a skeleton instance: which attachment it shows now and its tint.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public string Name => Data.Name;

    /// <summary>Straight-alpha tint, components 0..1, multiplied with the skeleton's colour when drawn.</summary>
    public Vector4 Color { get; set; }

    /// <summary>The attachment shown, or null when the slot shows nothing.</summary>
    public Attachment? Attachment { get; private set; }

    /// <summary>The name the attachment was asked by; null when the slot shows nothing.</summary>
    public string? AttachmentName { get; private set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Skeleton.ShowAttachment(Data.Index, Data.AttachmentName);
    }

    internal void Show(string? name, Attachment? attachment)
    {
        AttachmentName = attachment is null ? null : name;
        Attachment = attachment;
    }

    public override string ToString() => Data.Name;
}
