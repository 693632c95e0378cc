namespace Gorvale.Engine.Rendering;

/// <summary>Nine-slice borders of a region in its source pixels.</summary>
public readonly record struct NineSlice(int Left, int Top, int Right, int Bottom);
