namespace Gorvale.Engine.Content;

/// <summary>Nine-slice borders as written in art.json, in SVG user units.</summary>
public readonly record struct NineSliceUnits(float Left, float Top, float Right, float Bottom);
