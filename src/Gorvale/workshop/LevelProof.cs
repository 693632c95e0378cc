using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;

namespace Gorvale.Workshop;

/// <summary>
/// A workshop level's proof, <c>NAME.proof.json</c> beside the level file: the solver's winning play (and
/// three-star play) as scripts, the star marks it set, its figures and the hint it recorded, and the
/// fingerprint of the level it proved. The level is proven while that fingerprint is the level's now.
/// </summary>
public sealed class LevelProof
{
    public const int Format = 1;
    public const string Suffix = ".proof.json";

    public required string Level { get; init; }
    public required string Fingerprint { get; init; }
    public required JsonArray WinningPlay { get; init; }
    public JsonArray? ThreeStarPlay { get; init; }
    public required LevelProofMarks Marks { get; init; }
    public JsonObject? Figures { get; init; }
    /// <summary>The recorded hint, in the hint file's own form.</summary>
    public JsonObject? Hint { get; init; }
    public bool Published { get; init; }

    /// <summary>The proof's place beside a level file: <c>levels/NAME.json</c> → <c>levels/NAME.proof.json</c>.</summary>
    public static string PathBeside(string levelFile) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(levelFile)) ?? ".", NameOf(levelFile) + Suffix);

    /// <summary>The level's name from its file: the file name without <c>.json</c>.</summary>
    public static string NameOf(string levelFile)
    {
        string file = Path.GetFileName(levelFile);
        return file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? file[..^5] : file;
    }

    /// <summary>True when this proof proved the level whose fingerprint is <paramref name="fingerprintNow"/>.</summary>
    public bool Proves(string fingerprintNow) => string.Equals(Fingerprint, fingerprintNow, StringComparison.Ordinal);

    public string ToJson()
    {
        var o = new JsonObject
        {
            ["format"] = Format,
            ["level"] = Level,
            ["fingerprint"] = Fingerprint,
            ["winningPlay"] = WinningPlay.DeepClone(),
            ["threeStarPlay"] = ThreeStarPlay?.DeepClone(),
            ["marks"] = new JsonObject { ["one"] = Marks.One, ["two"] = Marks.Two, ["three"] = Marks.Three },
            ["figures"] = Figures?.DeepClone(),
            ["hint"] = Hint?.DeepClone(),
            ["published"] = Published,
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    public LevelProof WithPublished(bool published) => new()
    {
        Level = Level, Fingerprint = Fingerprint, WinningPlay = WinningPlay, ThreeStarPlay = ThreeStarPlay, Marks = Marks,
        Figures = Figures, Hint = Hint, Published = published,
    };

    /// <summary>
    /// Publishes the level in <paramref name="levelFile"/>: its proof is marked published, but only while it
    /// proves the file as it is now. Disk work (the disk worker's); null when done, else why not, in one line.
    /// </summary>
    public static string? Publish(string levelFile, ContentLibrary content)
    {
        string proofFile = PathBeside(levelFile);
        var proof = Read(proofFile, out string? why);
        if (proof == null) return why == "no proof" ? "it is not proven: prove it first" : why;
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(levelFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return levelFile + " cannot be read: " + e.Message; }
        if (!proof.Proves(LevelFingerprint.Of(content, WorkshopLevel.SceneName(NameOf(levelFile)), bytes)))
            return "it has changed since it was proven: prove it again first";
        if (proof.Published) return null;
        try { proof.WithPublished(true).Write(proofFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return proofFile + " cannot be written: " + e.Message; }
        return null;
    }

    /// <summary>Writes the proof whole or not at all.</summary>
    public void Write(string path) => AtomicFile.WriteAllText(path, ToJson());

    /// <summary>The proof in <paramref name="path"/>; null with <paramref name="why"/> when there is none or it is not a proof.</summary>
    public static LevelProof? Read(string path, out string? why)
    {
        why = null;
        string text;
        try { text = RegularFile.ReadAllText(path); }
        catch (FileNotFoundException) { why = "no proof"; return null; }
        catch (DirectoryNotFoundException) { why = "no proof"; return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotRegularFileException)
        {
            why = "the proof cannot be read: " + e.Message;
            return null;
        }
        return Parse(text, out why);
    }

    public static LevelProof? Parse(string text, out string? why)
    {
        why = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) { why = "the proof is not a JSON object"; return null; }
            int format = o["format"]?.GetValue<int>() ?? 0;
            if (format != Format) { why = "the proof's format is " + format + ", not " + Format; return null; }
            string? level = o["level"]?.GetValue<string>(), fingerprint = o["fingerprint"]?.GetValue<string>();
            if (string.IsNullOrEmpty(level) || string.IsNullOrEmpty(fingerprint)) { why = "the proof names no level or fingerprint"; return null; }
            if (o["winningPlay"] is not JsonArray win || win.Count == 0) { why = "the proof holds no winning play"; return null; }
            if (o["marks"] is not JsonObject m || m["one"] is not JsonValue one || m["two"] is not JsonValue two || m["three"] is not JsonValue three)
            {
                why = "the proof holds no star marks";
                return null;
            }
            return new LevelProof
            {
                Level = level,
                Fingerprint = fingerprint,
                WinningPlay = (JsonArray)win.DeepClone(),
                ThreeStarPlay = o["threeStarPlay"] is JsonArray stars ? (JsonArray)stars.DeepClone() : null,
                Marks = new LevelProofMarks(one.GetValue<int>(), two.GetValue<int>(), three.GetValue<int>()),
                Figures = o["figures"] is JsonObject f ? (JsonObject)f.DeepClone() : null,
                Hint = o["hint"] is JsonObject h ? (JsonObject)h.DeepClone() : null,
                Published = o["published"]?.GetValue<bool>() ?? false,
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            why = "not a proof (" + e.Message + ")";
            return null;
        }
    }
}
