using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Animation;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>. Conventions: world units are metres, world y is up,
/// rotations are degrees counter-clockwise. Call <see cref="UpdateWorldTransform(Vector2, float, Vector2)"/>
/// after posing (animations, hand edits) and before drawing or reading world transforms.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = new Bone[data.Bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var boneData = data.Bones[i];
            _bones[i] = new Bone(boneData, boneData.Parent is null ? null : _bones[boneData.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        for (int i = 0; i < _slots.Length; i++)
        {
            var slotData = data.Slots[i];
            _slots[i] = new Slot(slotData, _bones[slotData.Bone.Index], this);
        }
        SetSlotsToSetupPose();
        UpdateWorldTransform(Vector2.Zero, 0f, Vector2.One);
    }

    public SkeletonData Data { get; }

    /// <summary>Parents come before their children.</summary>
    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>In draw order, back to front.</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    public Bone? RootBone => _bones.Length > 0 ? _bones[0] : null;

    /// <summary>The active skin, looked up before the data's default skin; null uses the default skin only.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Straight-alpha tint of the whole skeleton, components 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Mirrors the skeleton about its origin's vertical axis (local x negated before the root transform).</summary>
    public bool FlipX { get; set; }

    /// <summary>Scales the skeleton about its origin before the root transform; a negative value mirrors too.</summary>
    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    public Bone? FindBone(string name)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            if (_bones[i].Data.Name == name)
                return _bones[i];
        }
        return null;
    }

    public Slot? FindSlot(string name)
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Data.Name == name)
                return _slots[i];
        }
        return null;
    }

    /// <summary>Sets a skin of the data by name (null for the default skin only). False, and nothing changes, when no skin has that name.</summary>
    public bool SetSkin(string? skinName)
    {
        if (skinName is null)
        {
            SetSkin((Skin?)null);
            return true;
        }
        var skin = Data.FindSkin(skinName);
        if (skin is null)
            return false;
        SetSkin(skin);
        return true;
    }

    /// <summary>
    /// Sets the active skin, which may be a combined one built with <see cref="Skin.AddSkin"/>. Each slot keeps
    /// the attachment name it shows and takes that name's attachment from the new skin (then the default skin);
    /// callers wanting the new skin's setup attachments follow with <see cref="SetSlotsToSetupPose"/>.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (slot.AttachmentName is { } name)
                slot.Show(name, GetAttachment(i, name));
        }
    }

    /// <summary>Finds an attachment in the active skin, then in the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        var attachment = Skin?.GetAttachment(slotIndex, attachmentName);
        return attachment ?? Data.DefaultSkin?.GetAttachment(slotIndex, attachmentName);
    }

    public Attachment? GetAttachment(string slotName, string attachmentName)
    {
        var slot = FindSlot(slotName);
        return slot is null ? null : GetAttachment(slot.Data.Index, attachmentName);
    }

    /// <summary>
    /// Shows the named attachment on the slot, or nothing for null. False, and nothing changes, when the slot
    /// is unknown or no skin has that attachment for it.
    /// </summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        return slot is not null && SetAttachment(slot.Data.Index, attachmentName);
    }

    public bool SetAttachment(int slotIndex, string? attachmentName)
    {
        var slot = _slots[slotIndex];
        if (attachmentName is null)
        {
            slot.Show(null, null);
            return true;
        }
        var attachment = GetAttachment(slotIndex, attachmentName);
        if (attachment is null)
            return false;
        slot.Show(attachmentName, attachment);
        return true;
    }

    /// <summary>Like <see cref="SetAttachment(int, string?)"/> but shows nothing when the name is unknown (animations key names per skin).</summary>
    internal void ShowAttachment(int slotIndex, string? attachmentName)
    {
        _slots[slotIndex].Show(attachmentName, attachmentName is null ? null : GetAttachment(slotIndex, attachmentName));
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        for (int i = 0; i < _bones.Length; i++)
            _bones[i].SetToSetupPose();
    }

    /// <summary>Restores every slot's setup attachment (through the active skin) and colour.</summary>
    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < _slots.Length; i++)
            _slots[i].SetToSetupPose();
    }

    public void UpdateWorldTransform(Vector2 position) => UpdateWorldTransform(position, 0f, Vector2.One);

    /// <summary>Places the skeleton's origin at <paramref name="position"/>, rotated (degrees counter-clockwise) and scaled.</summary>
    public void UpdateWorldTransform(Vector2 position, float rotation, Vector2 scale)
    {
        float radians = MathHelper.ToRadians(rotation);
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        UpdateWorldTransform(cos * scale.X, -sin * scale.Y, sin * scale.X, cos * scale.Y, position.X, position.Y);
    }

    /// <summary>
    /// Uses a 2D affine root transform in MonoGame's row-vector layout: world = (x, y) · [M11 M12; M21 M22] + (M41, M42).
    /// </summary>
    public void UpdateWorldTransform(in Matrix root) =>
        UpdateWorldTransform(root.M11, root.M21, root.M12, root.M22, root.M41, root.M42);

    /// <summary>Root transform as a column-vector matrix [a b; c d] plus translation (x, y).</summary>
    public void UpdateWorldTransform(float a, float b, float c, float d, float x, float y)
    {
        float scaleX = FlipX ? -ScaleX : ScaleX;
        a *= scaleX;
        c *= scaleX;
        b *= ScaleY;
        d *= ScaleY;
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone.Parent is { } parent)
                bone.UpdateWorldTransform(parent.A, parent.B, parent.C, parent.D, parent.WorldX, parent.WorldY);
            else
                bone.UpdateWorldTransform(a, b, c, d, x, y);
        }
    }

    /// <summary>
    /// World-space box around every visible attachment, from the last world transform. Attachments whose region
    /// is unknown and that give no size are left out. False when nothing is visible.
    /// </summary>
    public bool TryGetBounds(Func<string, TextureRegion?> regions, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (slot.Attachment is not { } attachment)
                continue;
            var region = regions(attachment.RegionName);
            if (!AttachmentGeometry.TryCompute(slot, attachment, region, out var geometry))
                continue;
            geometry.Extend(ref min, ref max);
            any = true;
        }
        if (!any)
        {
            min = Vector2.Zero;
            max = Vector2.Zero;
        }
        return any;
    }
}
