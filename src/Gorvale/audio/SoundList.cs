using System.Text.Json;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Audio;

/// <summary>
/// Reads the configured sound list: <c>{ "sounds": [ { "name", "clip", "volume", "pitch", "group" } ] }</c>.
/// "clip" defaults to the name. A broken file is logged and gives an empty list.
/// </summary>
public static class SoundList
{
    public const string ContentPath = "audio/sounds.json";

    /// <summary>The clips the list plays, each once: what the sound bank must make.</summary>
    public static IReadOnlyList<string> ClipNames(string path) => Load(path).Select(s => s.clipName).Distinct(StringComparer.Ordinal).ToList();

    public static List<Sound> Load(string path)
    {
        var list = new List<Sound>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var entry in doc.RootElement.GetProperty("sounds").EnumerateArray())
            {
                // A missing "name" throws KeyNotFoundException and so fails the whole file, while
                // a JSON null becomes an empty name.
                string name = entry.GetProperty("name").GetString() ?? "";
                // An entry with only the name "Pop" gets clip "Pop", volume 1, pitch 1 and group
                // "SFX".
                var sound = new Sound
                {
                    name = name,
                    clipName = entry.TryGetProperty("clip", out var clip) ? clip.GetString() ?? name : name,
                    volume = entry.TryGetProperty("volume", out var volume) ? volume.GetSingle() : 1f,
                    pitch = entry.TryGetProperty("pitch", out var pitch) ? pitch.GetSingle() : 1f,
                    group = entry.TryGetProperty("group", out var group) ? group.GetString() ?? "SFX" : "SFX",
                };
                list.Add(sound);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error("The sound list " + path + " cannot be read: " + e.Message);
            // Drops the entries read before the failure, so the caller never gets a partial list.
            list.Clear();
        }
        return list;
    }
}
