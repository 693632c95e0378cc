/*
 * Packs a set of layer numbers into one int, so layers 0 and 2 give 5.
 */
namespace Gorvale.Engine.Content;

/// <summary>A set of layers as bits.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
}
