namespace Gorvale.Engine.Rendering;

/// <summary>Where the packer put one cell: page index and top-left pixel.</summary>
internal readonly record struct AtlasSlot(int Page, int X, int Y);
