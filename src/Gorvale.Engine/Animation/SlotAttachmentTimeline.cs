namespace Gorvale.Engine.Animation;

/// <summary>
/// Attachment keys of one slot (always stepped). A name the active skins lack shows nothing, so one animation
/// can serve skins that differ in their attachments.
/// </summary>
internal sealed class SlotAttachmentTimeline : Timeline
{
    private readonly string?[] _names;

    public SlotAttachmentTimeline(int slotIndex, float[] times, string?[] names)
        : base(times, new CurveType[times.Length])
    {
        SlotIndex = slotIndex;
        _names = names;
        Array.Fill(Curves, CurveType.Stepped);
    }

    public int SlotIndex { get; }

    public override long Target => (11L << 32) | (uint)SlotIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        var slot = skeleton.Slots[SlotIndex];
        string? name;
        if (blend == MixBlend.Setup && alpha <= 0f)
        {
            name = slot.Data.AttachmentName;
        }
        else
        {
            Locate(time, out int key, out _);
            name = _names[key];
        }
        // Already showing it: skip the skin look-up every frame.
        if (string.Equals(slot.AttachmentName, name, StringComparison.Ordinal) && (name is null || slot.Attachment is not null))
            return;
        skeleton.ShowAttachment(SlotIndex, name);
    }
}
