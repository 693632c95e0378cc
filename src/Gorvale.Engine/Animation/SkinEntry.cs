namespace Gorvale.Engine.Animation;

/// <summary>One attachment of a <see cref="Skin"/>: the slot it belongs to and the name it is found by.</summary>
public readonly record struct SkinEntry(int SlotIndex, string Name, Attachment Attachment);
