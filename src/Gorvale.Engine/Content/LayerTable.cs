/*
 * Keeps the names of 32 layers and, in one uint per layer, a bit for each layer it collides with.
 * The constructor names a few layers and lets all pairs collide; Define and SetCollision then
 * change that.
 */
namespace Gorvale.Engine.Content;

/// <summary>Named layers (0..31) and which pairs of layers collide.</summary>
public sealed class LayerTable
{
    private readonly string?[] _names = new string?[32];
    private readonly uint[] _collides = new uint[32];

    public LayerTable()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        for (int i = 0; i < 32; i++) _collides[i] = uint.MaxValue;
    }

    public void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ContentException("Layer index " + index + " is outside 0..31.");
        _names[index] = name;
    }

    /// <summary>-1 when the name is not a layer.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public string? NameOf(int index) => index is >= 0 and < 32 ? _names[index] : null;

    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        // Both rows are written so that Collide(a, b) and Collide(b, a) agree: separating 2 and 5
        // clears bit 5 of row 2 and bit 2 of row 5.
        if (collide) { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
        else { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
    }

    public bool Collide(int a, int b) => (_collides[a] & (1u << b)) != 0;
}
