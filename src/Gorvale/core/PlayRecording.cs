using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Gorvale.Core;

/// <summary>What a player did at one moment of a play, as the flinger took it.</summary>
public enum PlayEventType { Aim, Release, Cancel, Card }

/// <summary>
/// One decision of a play: on the level's <see cref="Frame"/>-th running frame, before that frame's physics
/// or after it (<see cref="AfterPhysics"/>); a release carries the pull exactly as the flinger computed it
/// and whether it was let go over the cancel area, so the device, the window and the aiming settings of the
/// play do not matter to its replay.
/// </summary>
public readonly record struct PlayEvent(int Frame, bool AfterPhysics, PlayEventType Type, Vector2 Force = default, float Distance = 0f, int Card = -1, bool OnCancelArea = false);

/// <summary>
/// A finished play of a level: its decisions by frame, and what it earned. Kept as the best play of a level,
/// watched again, shared as a file and played back to prove its score.
/// </summary>
public sealed class PlayRecording
{
    public const int FormatVersion = 1;

    /// <summary>The most a replay file may hold; a play of a level is a few kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    public string GameVersion { get; init; } = "";
    public string Level { get; init; } = "";
    /// <summary>The fingerprint of the level's content when it was played (<see cref="LevelFingerprint"/>).</summary>
    public string LevelHash { get; init; } = "";
    public int Points { get; init; }
    public int Stars { get; init; }
    public bool Victory { get; init; }
    public DateTime Date { get; init; }
    /// <summary>The save slot the play was made in; the shelf names it when the play is kept.</summary>
    public string Slot { get; set; } = "";
    public List<PlayEvent> Events { get; init; } = new();
    /// <summary>Set when the play was read: the level's content is no longer what it was played on, so the play cannot be shown.</summary>
    public bool LevelChanged { get; set; }

    /// <summary>Whether this play beats <paramref name="other"/> as a level's best: a win, then points, then stars.</summary>
    public bool Beats(PlayRecording? other) =>
        other == null || (Victory, Points, Stars).CompareTo((other.Victory, other.Points, other.Stars)) > 0;

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"format\": ").Append(FormatVersion).Append(",\n");
        sb.Append("  \"gameVersion\": ").Append(JsonSerializer.Serialize(GameVersion)).Append(",\n");
        sb.Append("  \"level\": ").Append(JsonSerializer.Serialize(Level)).Append(",\n");
        sb.Append("  \"levelHash\": ").Append(JsonSerializer.Serialize(LevelHash)).Append(",\n");
        sb.Append("  \"date\": ").Append(JsonSerializer.Serialize(Date.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture))).Append(",\n");
        sb.Append("  \"slot\": ").Append(JsonSerializer.Serialize(Slot)).Append(",\n");
        sb.Append("  \"result\": { \"points\": ").Append(Points.ToString(CultureInfo.InvariantCulture))
          .Append(", \"stars\": ").Append(Stars.ToString(CultureInfo.InvariantCulture))
          .Append(", \"victory\": ").Append(Victory ? "true" : "false").Append(" },\n");
        sb.Append("  \"events\": [");
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("    { \"frame\": ").Append(e.Frame.ToString(CultureInfo.InvariantCulture))
              .Append(", \"phase\": \"").Append(e.AfterPhysics ? "after" : "before")
              .Append("\", \"type\": \"").Append(e.Type.ToString().ToLowerInvariant()).Append('"');
            if (e.Type == PlayEventType.Release)
            {
                sb.Append(", \"force\": [").Append(Exact(e.Force.X)).Append(", ").Append(Exact(e.Force.Y))
                  .Append("], \"distance\": ").Append(Exact(e.Distance));
                if (e.OnCancelArea) sb.Append(", \"cancelArea\": true");
            }
            if (e.Type == PlayEventType.Card) sb.Append(", \"card\": ").Append(e.Card.ToString(CultureInfo.InvariantCulture));
            sb.Append(" }");
        }
        sb.Append(Events.Count > 0 ? "\n  ]\n}\n" : "]\n}\n");
        return sb.ToString();
    }

    // The shortest text that reads back to the very same float.
    private static string Exact(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a replay; a file that is not one throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static PlayRecording Parse(string text)
    {
        if (text.Length > MaxBytes) throw new FormatException("it is larger than a replay can be");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { throw new FormatException("it is not valid JSON (" + e.Message + ")"); }
        using (doc)
        {
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a replay");
            int format = Int(r, "format");
            if (format != FormatVersion) throw new FormatException("its format " + format + " is not one this game reads");
            if (!r.TryGetProperty("result", out var result) || result.ValueKind != JsonValueKind.Object) throw new FormatException("it has no result");
            if (!r.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array) throw new FormatException("it has no events");
            var list = new List<PlayEvent>();
            int last = 0;
            foreach (var e in events.EnumerateArray())
            {
                string where = "event " + list.Count;
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException(where + " is not an object");
                int frame = Int(e, "frame");
                if (frame < last) throw new FormatException(where + " comes before the one it follows");
                last = frame;
                bool after = Str(e, "phase") switch
                {
                    "before" => false,
                    "after" => true,
                    var p => throw new FormatException(where + ": unknown phase \"" + p + "\""),
                };
                var type = Str(e, "type") switch
                {
                    "aim" => PlayEventType.Aim,
                    "release" => PlayEventType.Release,
                    "cancel" => PlayEventType.Cancel,
                    "card" => PlayEventType.Card,
                    var t => throw new FormatException(where + ": unknown type \"" + t + "\""),
                };
                Vector2 force = default;
                float distance = 0f;
                int card = -1;
                bool cancelArea = false;
                if (type == PlayEventType.Release)
                {
                    if (!e.TryGetProperty("force", out var f) || f.ValueKind != JsonValueKind.Array || f.GetArrayLength() != 2)
                        throw new FormatException(where + ": a release needs \"force\": [x, y]");
                    force = new Vector2(Finite(f[0], where), Finite(f[1], where));
                    if (!e.TryGetProperty("distance", out var d)) throw new FormatException(where + ": a release needs its \"distance\"");
                    distance = Finite(d, where);
                    cancelArea = e.TryGetProperty("cancelArea", out var ca) && ca.ValueKind == JsonValueKind.True;
                }
                if (type == PlayEventType.Card)
                {
                    card = Int(e, "card");
                    if (card < 0 || card > 99) throw new FormatException(where + ": no such card");
                }
                list.Add(new PlayEvent(frame, after, type, force, distance, card, cancelArea));
            }
            DateTime date = DateTime.TryParse(Str(r, "date"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed)
                ? parsed : DateTime.MinValue;
            return new PlayRecording
            {
                GameVersion = Str(r, "gameVersion"),
                Level = Str(r, "level"),
                LevelHash = Str(r, "levelHash"),
                Date = date,
                Slot = r.TryGetProperty("slot", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "",
                Points = Int(result, "points"),
                Stars = Int(result, "stars"),
                Victory = result.TryGetProperty("victory", out var v) && v.ValueKind == JsonValueKind.True,
                Events = list,
            };
        }
    }

    private static int Int(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw new FormatException("\"" + key + "\" must be a whole number");
        return i;
    }

    private static string Str(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) throw new FormatException("\"" + key + "\" must be a text");
        return v.GetString()!;
    }

    private static float Finite(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())) throw new FormatException(where + ": not a finite number");
        return e.GetSingle();
    }

    /// <summary>How this play's result differs from <paramref name="played"/>, or null when it is the same.</summary>
    public string? Differs(int points, int stars, bool victory)
    {
        var parts = new List<string>();
        if (victory != Victory) parts.Add(victory ? "it won, the replay says it lost" : "it lost, the replay says it won");
        if (points != Points) parts.Add("points " + points.ToString(CultureInfo.InvariantCulture) + " against " + Points.ToString(CultureInfo.InvariantCulture) + " recorded");
        if (stars != Stars) parts.Add("stars " + stars.ToString(CultureInfo.InvariantCulture) + " against " + Stars.ToString(CultureInfo.InvariantCulture) + " recorded");
        return parts.Count == 0 ? null : string.Join("; ", parts);
    }
}
