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

    public static string Of(ContentLibrary content, string scene)
    {
        var files = new SortedSet<string>(StringComparer.Ordinal) { "scenes/" + scene + ".json" };
        var todo = new Queue<string>(files);
        while (todo.Count > 0)
        {
            string file = todo.Dequeue();
            byte[] bytes;
            try { bytes = File.ReadAllBytes(content.PathOf(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var name in Names(bytes))
                if (content.TemplateExists(name) && files.Add("templates/" + name + ".json")) todo.Enqueue("templates/" + name + ".json");
        }
        foreach (var f in Shared) files.Add(f);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(f + "\n"));
            try { sha.AppendData(File.ReadAllBytes(content.PathOf(f))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { sha.AppendData("missing"u8); }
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
