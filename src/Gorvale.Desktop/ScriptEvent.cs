using Microsoft.Xna.Framework;

namespace Gorvale.Desktop;

public enum ScriptEventType { Press, Move, Release, Key }

/// <summary>
/// One timed input of a script; a position is either in world metres or in screen pixels. A key event with
/// <see cref="Hold"/> holds the key down for that many seconds; without it the key is tapped.
/// </summary>
public sealed record ScriptEvent(double Time, ScriptEventType Type, Vector2? World, Vector2? Screen, string? Key, double? Hold = null);
