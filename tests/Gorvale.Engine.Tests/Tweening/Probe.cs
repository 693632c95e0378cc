/*
 * Stands in for an animated object: the delegates read and write this instance's own fields, so a
 * test can change a value behind a tween's back and see at once what the tween wrote. The counter
 * methods are passed as callbacks.
 */
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Tweening;

/// <summary>A tween target with plain fields, and counters for callbacks.</summary>
internal sealed class Probe
{
    public float F;
    public float G;
    public Vector2 V;
    public Color C = Color.White;
    public int Completed;
    public int Rewound;
    public int Killed;

    public Func<float> GetF => () => F;

    public Action<float> SetF => v => F = v;

    public Func<float> GetG => () => G;

    public Action<float> SetG => v => G = v;

    public Func<Vector2> GetV => () => V;

    public Action<Vector2> SetV => v => V = v;

    public void Complete() => Completed++;

    public void Rewind() => Rewound++;

    public void Kill() => Killed++;
}
