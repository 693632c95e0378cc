/*
 * Turns level text back into pieces, queue, marks and title, using the names and templates
 * EditorLevelWriter writes. Read checks the root and the rig, then walks the objects once:
 * overrides give the queue and marks, and the rest go to TryPiece, which adds a piece or refuses
 * it. Doors only note their button's name during that walk, and the two are linked after it, when
 * all pieces are known. An unusable object is counted and passed over, while a value of the wrong
 * JSON type can end the whole read with an error.
 */
using System.Globalization;
using System.Text.Json;
using Gorvale.Kinds;
using Microsoft.Xna.Framework;

namespace Gorvale.Workshop;

/// <summary>
/// Reads a level file the workshop wrote back into a document, so a saved level can be edited again. Objects it
/// did not write (a level made by hand) are left out and counted, never guessed at.
/// </summary>
public static class EditorLevelReader
{
    /// <summary>
    /// Skipped counts refused objects, unknown overrides, and doors or buttons left without their
    /// partner.
    /// </summary>
    public sealed record Result(List<EditorPiece> Pieces, List<PooType> Poops, (int, int, int) Marks, string Title, int Skipped);

    /// <summary>The level in the text, or null with <paramref name="error"/> saying why it cannot be edited.</summary>
    public static Result? Read(string json, out string? error)
    {
        error = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { error = "it is not JSON (" + e.Message + ")"; return null; }
        // Elements are views into the document and die with it, so the result holds only values
        // copied out.
        using (doc)
        try
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                error = "it holds no objects";
                return null;
            }
            if (!root.TryGetProperty("rig", out var rig) || rig.ValueKind != JsonValueKind.String || rig.GetString() != EditorLevelWriter.Rig)
            {
                error = "it does not stand on the level rig";
                return null;
            }
            // The title is what follows the writer's prefix: "Made in the workshop: Bridge" gives
            // "Bridge", and any other comment gives no title.
            string title = root.TryGetProperty("comment", out var c) && c.ValueKind == JsonValueKind.String && c.GetString()!.StartsWith(EditorLevelWriter.CommentStart, StringComparison.Ordinal)
                ? c.GetString()![EditorLevelWriter.CommentStart.Length..] : "";
            var pieces = new List<EditorPiece>();
            var poops = new List<PooType>();
            (int, int, int) marks = (100, 200, 300);
            // Door id to the name of the button that works it, held until the linking pass because
            // a door may come before its button.
            var doorTriggers = new Dictionary<int, string>();
            int skipped = 0;
            foreach (var o in objects.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object) { skipped++; continue; }
                if (o.TryGetProperty("override", out var ov))
                {
                    // An override that is a number or an object throws here and fails the read; a
                    // JSON null falls to the default case and is counted.
                    switch (ov.GetString())
                    {
                        case "PoopManager":
                            // "poops/slipper" loses its six-letter prefix and parses as slipper; a
                            // name that does not parse is dropped without being counted.
                            if (Setting(o, "PoopManager", "startingPoops") is { ValueKind: JsonValueKind.Array } list)
                                foreach (var t in list.EnumerateArray())
                                    if (t.GetString() is { } s && s.StartsWith("poops/", StringComparison.Ordinal) && Enum.TryParse<PooType>(s[6..], out var type)) poops.Add(type);
                            break;
                        case "LevelManager":
                            // A mark that is missing or not a whole number keeps the value it had,
                            // at first 100, 200 or 300.
                            marks = (Int(o, "pointsRequiredForOneStar", marks.Item1), Int(o, "pointsRequiredForTwoStars", marks.Item2), Int(o, "pointsRequiredForThreeStars", marks.Item3));
                            break;
                        case "Vermin":
                            if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
                                foreach (var child in children.EnumerateArray())
                                    if (!TryPiece(child, pieces, doorTriggers)) skipped++;
                            break;
                        default: skipped++; break;
                    }
                    continue;
                }
                if (!TryPiece(o, pieces, doorTriggers)) skipped++;
            }
            // Doors and buttons find each other by the name the door's mechanism gives.
            for (int i = 0; i < pieces.Count; i++)
            {
                if (!pieces[i].Kind.IsDoor) continue;
                var button = doorTriggers.TryGetValue(pieces[i].Id, out var name)
                    ? pieces.FirstOrDefault(p => p.Kind.IsButton && EditorLevelWriter.ObjectName(p) == name) : null;
                // Stepping i back makes the loop look at the piece that slid into the removed
                // door's place.
                if (button == null) { pieces.RemoveAt(i--); skipped++; continue; }
                // Each side gets the other's id: door 5 naming button 4 ends with Link 4, and the
                // button with Link 5. Both are replaced in the list, since with makes a new piece.
                pieces[i] = pieces[i] with { Link = button.Id };
                int b = pieces.IndexOf(button);
                pieces[b] = button with { Link = pieces[i].Id };
            }
            // A button left without a door opens nothing; the editor always keeps the two together.
            skipped += pieces.RemoveAll(p => p.Kind.IsButton && p.Link == 0);
            // EditorDocument.Load takes the queue unchecked, so its length is settled here: none
            // or four entries both become a single mrBrown, not a shortened queue.
            if (poops.Count is < 1 or > EditorDocument.MaxPoops) poops = new List<PooType> { PooType.mrBrown };
            return new Result(pieces, poops, marks, title, skipped);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            error = "a value has the wrong kind (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Adds the object to the pieces and returns true, or returns false with the list untouched so
    /// that the caller counts it.
    /// </summary>
    private static bool TryPiece(JsonElement o, List<EditorPiece> pieces, Dictionary<int, string> doorTriggers)
    {
        if (o.ValueKind != JsonValueKind.Object) return false;
        string template = Str(o, "template"), name = Str(o, "name");
        EditorPieceKind? kind = null;
        int id = 0;
        // Template and name prefix must both match, and the rest of the name must be plain digits
        // above zero, because a Link of 0 means no partner.
        foreach (var k in EditorPieceKind.All.Append(EditorPieceKind.Door))
            if (k.Template == template && name.StartsWith(k.NamePrefix, StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(k.NamePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0)
            { kind = k; break; }
        // Ids must be unique for links and lookups, so the first piece with an id stays and later
        // ones are refused.
        if (kind == null || pieces.Any(p => p.Id == id)) return false;
        var pos = o.TryGetProperty("position", out var p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2
            ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : Vector2.Zero;
        float rot = o.TryGetProperty("rotation", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetSingle() : 0f;
        float size = kind.StartSize;
        // Only a bucket keeps its size as a width; other sized kinds use the plank's length.
        // Thickness is not read, as the writer works it out from the kind and size.
        string component = kind == EditorPieceKind.Bucket ? "Bucket" : "Plank";
        string field = kind == EditorPieceKind.Bucket ? "width" : "length";
        if (kind.Sized && Setting(o, component, field) is { ValueKind: JsonValueKind.Number } s) size = s.GetSingle();
        if (kind.IsDoor && Setting(o, "Mechanism", "mechanismTrigger") is { ValueKind: JsonValueKind.String } t) doorTriggers[id] = t.GetString()!;
        if (kind.IsButton)
        {
            // The setting decides the button's kind, whichever one matched by name above; anything
            // but true means latched.
            bool held = Setting(o, "MechanismTrigger", "requiresHold") is { ValueKind: JsonValueKind.True };
            kind = held ? EditorPieceKind.HeldButton : EditorPieceKind.LatchedButton;
        }
        // The angle is brought into range, so 270 becomes -90, and the size is clamped rather than
        // refused.
        var piece = new EditorPiece(id, kind, pos, EditorDocument.Normalise(rot), Math.Clamp(size, kind.MinSize, kind.MaxSize));
        // A number too large for a float can read as infinity, so finiteness is tested before the
        // room is asked.
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(rot) || EditorRoom.Refusal(piece) != null) return false;
        pieces.Add(piece);
        return true;
    }

    /// <summary>
    /// Follows set, component and field, giving null where a step is missing. The object itself
    /// must already be known to be a JSON object, or TryGetProperty throws; a field that is found
    /// may have any type, so callers test its kind.
    /// </summary>
    private static JsonElement? Setting(JsonElement o, string component, string field) =>
        o.TryGetProperty("set", out var set) && set.ValueKind == JsonValueKind.Object && set.TryGetProperty(component, out var c)
        && c.ValueKind == JsonValueKind.Object && c.TryGetProperty(field, out var v) ? v : null;

    /// <summary>
    /// Fractions and numbers beyond int range, such as 150.5, give the fallback.
    /// </summary>
    private static int Int(JsonElement o, string field, int fallback) =>
        Setting(o, "LevelManager", field) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out int n) ? n : fallback;

    private static string Str(JsonElement o, string field) =>
        o.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
