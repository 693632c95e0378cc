using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>
/// The fingerprint of what a level is made of: its scene file, every template it names (and they name), the
/// poop kinds and the physics layers. A replay carries the fingerprint of the level it was played on, so a
/// level that has changed since says so instead of playing something else. Recorded hints are not part of it.
/// </summary>
public static class LevelFingerprint
{
    private static readonly string[] Shared = { "poops/kinds.json", "layers.json" };

    public static string Of(ContentLibrary content, string scene) => Of(content, scene, content.ReadBytes("scenes/" + scene + ".json"));

    /// <summary>
    /// The fingerprint of scene <paramref name="scene"/> made of <paramref name="sceneBytes"/> (a level file
    /// read but not added to the content); reads only the shipped files, so it may run off the game thread.
    /// </summary>
    public static string Of(ContentLibrary content, string scene, byte[]? sceneBytes)
    {
        string sceneFile = "scenes/" + scene + ".json";
        byte[]? Read(string file)
        {
            if (file == sceneFile) return sceneBytes;
            try { return File.ReadAllBytes(content.PathOf(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        var files = new SortedSet<string>(StringComparer.Ordinal) { sceneFile };
        var todo = new Queue<string>(files);
        while (todo.Count > 0)
        {
            string file = todo.Dequeue();
            if (Read(file) is not { } bytes) continue;
            foreach (var name in Names(bytes))
                if (content.TemplateExists(name) && files.Add("templates/" + name + ".json")) todo.Enqueue("templates/" + name + ".json");
        }
        foreach (var f in Shared) files.Add(f);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(f + "\n"));
            if (Read(f) is { } bytes) sha.AppendData(bytes);
            else sha.AppendData("missing"u8);
        }
        return Convert.ToHexString(sha.GetHashAndReset()).ToLowerInvariant()[..32];
    }

    // Every text of a content file that could name another file.
    private static IEnumerable<string> Names(byte[] json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { yield break; }
        using (doc)
        {
            var stack = new Stack<JsonElement>();
            stack.Push(doc.RootElement);
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                switch (e.ValueKind)
                {
                    case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) stack.Push(p.Value); break;
                    case JsonValueKind.Array: foreach (var v in e.EnumerateArray()) stack.Push(v); break;
                    case JsonValueKind.String when e.GetString() is { Length: > 0 and < 200 } s && s.IndexOf('/') > 0: yield return s; break;
                }
            }
        }
    }
}
