/*
 * Keeps the current key set and a copy of it taken by BeginFrame, and finds presses and releases
 * by comparing the two. BeginFrame must run before the frame's Set or SetAll calls; after them it
 * would copy the new keys and hide the change.
 */
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Platform;

/// <summary>Keys held this frame, fed by the host from the keyboard or a script.</summary>
public sealed class KeysState
{
    private readonly HashSet<Keys> _down = new();
    private readonly HashSet<Keys> _previous = new();

    public bool IsDown(Keys key) => _down.Contains(key);

    public bool WasPressedThisFrame(Keys key) => _down.Contains(key) && !_previous.Contains(key);

    public bool WasReleasedThisFrame(Keys key) => !_down.Contains(key) && _previous.Contains(key);

    public IReadOnlyCollection<Keys> Down => _down;

    public void BeginFrame()
    {
        _previous.Clear();
        foreach (var k in _down) _previous.Add(k);
    }

    public void Set(Keys key, bool down)
    {
        if (down) _down.Add(key); else _down.Remove(key);
    }

    /// <summary>
    /// Replaces the whole set, so a held key missing from the span becomes up.
    /// </summary>
    public void SetAll(ReadOnlySpan<Keys> down)
    {
        _down.Clear();
        foreach (var k in down) _down.Add(k);
    }
}
