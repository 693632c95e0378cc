/*
 * Turns a JSON script into a time-ordered list of events and plays it frame by frame into the
 * pointer and keyboard feeds. Load reads the text and Parse checks it; Add and ToJson serve the
 * other direction, building a script and writing it out. Feed is called before each frame with a
 * game time that must not run backwards, because it only moves forward through the list. Between
 * calls it remembers the pointer, the button and the keys that are down.
 */
using System.Globalization;
using System.Text.Json;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Desktop;

/// <summary>
/// Plays a script of timed input into the same pointer and keyboard feeds the real devices use.
/// Events are due at the first frame whose game time reaches their time; a key event taps the key
/// (down for one frame), or with "hold" keeps it down until the first frame at or past its time plus the hold.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly List<ScriptEvent> _events;
    /// <summary>
    /// Index of the first event not yet played; it only grows, so playing a script again takes a
    /// new player.
    /// </summary>
    private int _next;
    private Vector2 _pointer;
    private bool _pressed;
    /// <summary>
    /// Keys to let up at the next Feed, which gives a tap its single frame.
    /// </summary>
    private readonly List<Keys> _tapped = new();

    public ScriptPlayer(List<ScriptEvent> events)
    {
        // OrderBy is stable, so events with equal times keep the order of the script.
        _events = events.OrderBy(e => e.Time).ToList();
    }

    /// <summary>
    /// Turns true as soon as the last event is taken, when a tapped or held key may still be down;
    /// later Feed calls let it up.
    /// </summary>
    public bool Finished => _next >= _events.Count;

    public IReadOnlyList<ScriptEvent> Events => _events;

    /// <summary>Adds an event after the others; a recorder feeds the script as it writes it.</summary>
    public void Add(ScriptEvent e)
    {
        // Feed stops at the first event that is not due, so an earlier event placed behind a later
        // one would play late. Equal times are allowed.
        if (_events.Count > 0 && e.Time < _events[^1].Time) throw new ArgumentException("events are added in time order");
        _events.Add(e);
    }

    /// <summary>The script as the JSON that <see cref="Parse"/> reads, one event a line.</summary>
    public string ToJson()
    {
        var sb = new System.Text.StringBuilder("[\n");
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // Times are rounded to three decimals, so 1.23456 is written as 1.235. The type is
            // lowercased because Parse matches it by case.
            sb.Append("  { \"t\": ").Append(e.Time.ToString("0.###", CultureInfo.InvariantCulture))
              .Append(", \"type\": \"").Append(e.Type.ToString().ToLowerInvariant()).Append('"');
            if (e.World is { } w) sb.Append(", \"world\": [").Append(Num(w.X)).Append(", ").Append(Num(w.Y)).Append(']');
            if (e.Screen is { } sc) sb.Append(", \"screen\": [").Append(Num(sc.X)).Append(", ").Append(Num(sc.Y)).Append(']');
            if (e.Key != null) sb.Append(", \"key\": \"").Append(e.Key).Append('"');
            if (e.Hold is { } hold) sb.Append(", \"hold\": ").Append(hold.ToString("0.###", CultureInfo.InvariantCulture));
            sb.Append(" }").Append(i + 1 < _events.Count ? ",\n" : "\n");
        }
        return sb.Append("]\n").ToString();
    }

    /// <summary>
    /// The invariant culture keeps a decimal comma from splitting one coordinate into two array
    /// items.
    /// </summary>
    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public double LastEventTime => _events.Count == 0 ? 0 : _events[^1].Time;

    public static ScriptPlayer Load(string path)
    {
        string text;
        // A pipe is refused rather than waited on; a device or a huge file is never read to its end.
        try { text = Gorvale.Engine.Platform.RegularFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read failures become FormatException, the type Parse throws, so a caller handles
            // unreadable and malformed scripts alike.
            throw new FormatException("The script " + path + " cannot be read: " + e.Message);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The first bad event rejects the whole script. The index in the message counts from 0 in the
    /// order of the text, before sorting by time.
    /// </summary>
    public static ScriptPlayer Parse(string text, string name)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new FormatException(name + ": not valid JSON: " + e.Message); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException(name + ": a script is a list of events");
            var list = new List<ScriptEvent>();
            int index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                string where = name + ": event " + index++;
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException(where + ": expected an object");
                if (!e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.Number || t.GetDouble() < 0)
                    throw new FormatException(where + ": \"t\" must be a time in seconds");
                if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                    throw new FormatException(where + ": \"type\" must be press, move, release or key");
                var kind = type.GetString() switch
                {
                    "press" => ScriptEventType.Press,
                    "move" => ScriptEventType.Move,
                    "release" => ScriptEventType.Release,
                    "key" => ScriptEventType.Key,
                    var other => throw new FormatException(where + ": unknown type \"" + other + "\""),
                };
                Vector2? world = ReadPoint(e, "world", where);
                Vector2? screen = ReadPoint(e, "screen", where);
                string? key = null;
                double? hold = null;
                if (kind == ScriptEventType.Key)
                {
                    if (!e.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String || !TryKey(k.GetString()!, out _))
                        throw new FormatException(where + ": \"key\" must name a key, e.g. \"R\" or \"Escape\"");
                    key = k.GetString();
                    if (e.TryGetProperty("hold", out var h))
                    {
                        // A number such as 1e999 reads as infinity and would keep the key down for
                        // good, so only finite holds pass.
                        if (h.ValueKind != JsonValueKind.Number || !(h.GetDouble() > 0) || !double.IsFinite(h.GetDouble()))
                            throw new FormatException(where + ": \"hold\" must be a time in seconds above 0");
                        hold = h.GetDouble();
                    }
                }
                else if (e.TryGetProperty("hold", out _))
                    throw new FormatException(where + ": only a key event can \"hold\"");
                else if (world == null && screen == null && kind != ScriptEventType.Release)
                    throw new FormatException(where + ": needs \"world\": [x, y] or \"screen\": [x, y]");
                list.Add(new ScriptEvent(t.GetDouble(), kind, world, screen, key, hold));
            }
            return new ScriptPlayer(list);
        }
    }

    private static Vector2? ReadPoint(JsonElement e, string name, string where)
    {
        // An absent point gives null, while one that is present but malformed is an error.
        if (!e.TryGetProperty(name, out var p)) return null;
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number)
            throw new FormatException(where + ": \"" + name + "\" must be [x, y]");
        return new Vector2(p[0].GetSingle(), p[1].GetSingle());
    }

    public static bool TryKey(string name, out Keys key)
    {
        // Enum.TryParse would take "5" as the numeric value 5 instead of the digit key D5, so
        // single digits are mapped first.
        if (name.Length == 1 && char.IsDigit(name[0])) { key = Keys.D0 + (name[0] - '0'); return true; }
        return Enum.TryParse(name, ignoreCase: true, out key);
    }

    /// <summary>Feeds the devices for the frame that is about to run at game time <paramref name="time"/>.</summary>
    public void Feed(World world, double time)
    {
        bool keysChanged = _tapped.Count > 0;
        // Last frame's taps are let up before new events are read, except for a key that a hold
        // still keeps down.
        foreach (var k in _tapped) if (!_held.ContainsKey(k)) _down.Remove(k);
        _tapped.Clear();
        if (_held.Count > 0)
        {
            _released.Clear();
            // The small tolerance absorbs rounding: 0.1 + 0.2 is slightly above 0.3, yet counts as
            // due at 0.3.
            foreach (var (k, until) in _held) if (until <= time + 1e-9) _released.Add(k);
            foreach (var k in _released) { _held.Remove(k); _down.Remove(k); keysChanged = true; }
        }
        while (_next < _events.Count && _events[_next].Time <= time + 1e-9)
        {
            var e = _events[_next++];
            // A screen position wins when both are given. A world position is converted with the
            // main camera as it stands in this frame, so the same metres can land on other pixels
            // once the camera moves.
            if (e.Screen is { } s) _pointer = s;
            else if (e.World is { } w)
            {
                var cam = Cameras.Of(world).Main;
                _pointer = cam != null ? cam.SteadyWorldToScreen(w) : w;
            }
            switch (e.Type)
            {
                case ScriptEventType.Press: _pressed = true; break;
                case ScriptEventType.Release: _pressed = false; break;
                case ScriptEventType.Key:
                    // Add does not check key names, so an unknown one is skipped here.
                    if (!TryKey(e.Key!, out var key)) break;
                    _down.Add(key);
                    keysChanged = true;
                    // The hold runs from the event's own time, not the frame's: time 1.0 with hold
                    // 0.5 ends at the first frame from 1.5 on, even if the press was fed at 1.02.
                    // Expired holds were cleared above, so one shorter than a frame still keeps
                    // its key down for this frame.
                    if (e.Hold is { } hold) _held[key] = e.Time + hold;
                    else _tapped.Add(key);
                    break;
            }
            // A press and its release in one frame would be lost; leave the rest for the next frame.
            if (e.Type is ScriptEventType.Press or ScriptEventType.Release) break;
        }
        // The pointer is fed on every call, but the keyboard only when a key went down or up, and
        // then with the full set of keys.
        DeviceFeed.Pointer(world, _pointer, _pressed);
        if (keysChanged)
        {
            var down = _down.ToArray();
            DeviceFeed.Keyboard(world, new KeyboardState(down), down);
        }
    }

    /// <summary>
    /// Every key now down, tapped or held.
    /// </summary>
    private readonly HashSet<Keys> _down = new();
    /// <summary>
    /// For each held key, the game time at which it is let up; a new hold of the same key replaces
    /// it.
    /// </summary>
    private readonly Dictionary<Keys, double> _held = new();
    /// <summary>
    /// Scratch list, so that _held is not changed while it is being enumerated.
    /// </summary>
    private readonly List<Keys> _released = new();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_events.Count} events");
}
