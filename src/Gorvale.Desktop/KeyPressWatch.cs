using Microsoft.Xna.Framework.Input;

namespace Gorvale.Desktop;

/// <summary>
/// Keeps a key that went down and up between two frames: reading the keyboard once a frame sees it up
/// both times and the press is lost. The window's key events say it happened; the frame after it
/// shows the key held, and the one after that shows it released, so every action hears a whole press.
/// </summary>
internal sealed class KeyPressWatch
{
    private readonly HashSet<Keys> _pressedSince = new();
    private readonly HashSet<Keys> _lastFed = new();

    /// <summary>The window said the key went down (its events come on the game's thread, between frames).</summary>
    public void Pressed(Keys key) => _pressedSince.Add(key);

    /// <summary>
    /// Adds to <paramref name="down"/> (the first <paramref name="count"/> keys held now) every key pressed
    /// since the last frame that is not held now and was not fed as held last frame; returns the new count.
    /// </summary>
    public int Apply(Keys[] down, int count)
    {
        foreach (var key in _pressedSince)
        {
            if (count >= down.Length) break;
            if (_lastFed.Contains(key) || Array.IndexOf(down, key, 0, count) >= 0) continue;
            down[count++] = key;
        }
        _pressedSince.Clear();
        _lastFed.Clear();
        for (int i = 0; i < count; i++) _lastFed.Add(down[i]);
        return count;
    }
}
