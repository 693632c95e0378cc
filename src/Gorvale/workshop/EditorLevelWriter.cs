using System.Globalization;
using System.Text;
using System.Text.Json;
using Gorvale.Kinds;

namespace Gorvale.Workshop;

/// <summary>
/// Writes the workshop's level as a level file in the scenes' own format: the level rig, the queue and the
/// marks set on the rig's objects, and every piece, creatures too, built from its shipped template.
/// </summary>
public static class EditorLevelWriter
{
    public const string Rig = "rigs/level";

    /// <summary>The first line of every file the workshop writes; the title follows it.</summary>
    public const string CommentStart = "Made in the workshop: ";

    public static string Write(EditorDocument document, string title)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("comment", CommentStart + title);
            w.WriteString("rig", Rig);
            w.WriteStartArray("objects");

            w.WriteStartObject();
            w.WriteString("override", "PoopManager");
            w.WriteStartObject("set");
            w.WriteStartObject("PoopManager");
            w.WriteStartArray("startingPoops");
            foreach (var p in document.Poops) w.WriteStringValue(PoopTemplate(p));
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();

            w.WriteStartObject();
            w.WriteString("override", "LevelManager");
            w.WriteStartObject("set");
            w.WriteStartObject("LevelManager");
            w.WriteNumber("pointsRequiredForOneStar", document.Marks.One);
            w.WriteNumber("pointsRequiredForTwoStars", document.Marks.Two);
            w.WriteNumber("pointsRequiredForThreeStars", document.Marks.Three);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();

            // Creatures stand among the pieces: a level file holds pieces and settings, never children of the rig's objects.
            foreach (var p in document.Pieces) WritePiece(w, p, document);

            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    public static string PoopTemplate(PooType type) => "poops/" + type;

    public static string ObjectName(EditorPiece piece) => piece.Kind.NamePrefix + piece.Id.ToString(CultureInfo.InvariantCulture);

    private static void WritePiece(Utf8JsonWriter w, EditorPiece p, EditorDocument document)
    {
        w.WriteStartObject();
        w.WriteString("template", p.Kind.Template);
        w.WriteString("name", ObjectName(p));
        w.WriteStartArray("position");
        w.WriteNumberValue(Round(p.Position.X));
        w.WriteNumberValue(Round(p.Position.Y));
        w.WriteEndArray();
        if (p.Kind.Turns && Round(p.Rotation) != 0) w.WriteNumber("rotation", Round(p.Rotation));
        var k = p.Kind;
        if (k == EditorPieceKind.Plank || k == EditorPieceKind.Ramp) Set(w, "Plank", ("length", Round(p.Size)));
        else if (k == EditorPieceKind.StoneWall) Set(w, "Plank", ("length", Round(p.Size)), ("thickness", 0.6));
        else if (k == EditorPieceKind.StoneBlock) Set(w, "Plank", ("length", Round(p.Size)), ("thickness", Round(p.Size)));
        else if (k == EditorPieceKind.Bucket) Set(w, "Bucket", ("width", Round(p.Size)));
        else if (k.IsButton)
        {
            w.WriteStartObject("set");
            w.WriteStartObject("MechanismTrigger");
            w.WriteBoolean("requiresHold", k.Held);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        else if (k.IsDoor && document.Find(p.Link) is { } button)
        {
            w.WriteStartObject("set");
            w.WriteStartObject("Mechanism");
            w.WriteString("mechanismTrigger", ObjectName(button));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void Set(Utf8JsonWriter w, string component, params (string Name, double Value)[] values)
    {
        w.WriteStartObject("set");
        w.WriteStartObject(component);
        foreach (var (name, value) in values) w.WriteNumber(name, value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    // Millimetres and tenths of a degree are finer than a hand places anything; shorter numbers keep files readable.
    private static double Round(float v) => Math.Round(v, 3, MidpointRounding.ToEven);
}
