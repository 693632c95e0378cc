/*
 * Holds the immutable lists that skeleton instances are built from, and resolves names to entries
 * in them. Skeleton's constructor walks the bones and slots in order to create its own posed
 * copies, while skins are consulted later, whenever an attachment name is resolved. Per-instance
 * state such as pose and active skin lives in Skeleton, which lets instances share this object.
 */
namespace Gorvale.Engine.Animation;

/// <summary>Shared, read-only description of a skeleton loaded by <see cref="SkeletonJson"/>; many <see cref="Skeleton"/>s can use one.</summary>
public sealed class SkeletonData
{
    private readonly BoneData[] _bones;
    private readonly SlotData[] _slots;
    private readonly Skin[] _skins;
    private readonly SkeletonAnimation[] _animations;
    private readonly EventData[] _events;

    /// <summary>
    /// Arrays are kept, not copied, so the caller must not alter them afterwards. Each bone's Index
    /// must equal its array position, since Skeleton finds parents and slot bones by it.
    /// </summary>
    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin[] skins, SkeletonAnimation[] animations, EventData[] events)
    {
        Name = name;
        _bones = bones;
        _slots = slots;
        _skins = skins;
        _animations = animations;
        _events = events;
        // Must follow the _skins assignment, which FindSkin reads; stays null when no skin is
        // named "default".
        DefaultSkin = FindSkin(DefaultSkinName);
    }

    public const string DefaultSkinName = "default";

    /// <summary>Where the data came from, for messages.</summary>
    public string Name { get; }

    /// <summary>Parents come before their children; the first bone is the root.</summary>
    public IReadOnlyList<BoneData> Bones => _bones;

    /// <summary>In draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots => _slots;

    public IReadOnlyList<Skin> Skins => _skins;
    public Skin? DefaultSkin { get; }
    public IReadOnlyList<SkeletonAnimation> Animations => _animations;
    public IReadOnlyList<EventData> Events => _events;

    /// <summary>
    /// Linear, case-sensitive search, as in the other lookups; the first of any duplicates wins.
    /// </summary>
    public BoneData? FindBone(string name)
    {
        foreach (var bone in _bones)
        {
            if (bone.Name == name)
                return bone;
        }
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var slot in _slots)
        {
            if (slot.Name == name)
                return slot;
        }
        return null;
    }

    public Skin? FindSkin(string name)
    {
        foreach (var skin in _skins)
        {
            if (skin.Name == name)
                return skin;
        }
        return null;
    }

    public SkeletonAnimation? FindAnimation(string name)
    {
        foreach (var animation in _animations)
        {
            if (animation.Name == name)
                return animation;
        }
        return null;
    }

    public EventData? FindEvent(string name)
    {
        foreach (var e in _events)
        {
            if (e.Name == name)
                return e;
        }
        return null;
    }
}
