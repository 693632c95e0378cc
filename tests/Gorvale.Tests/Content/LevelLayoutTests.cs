using System.Text.Json;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Content;

/// <summary>
/// Every level is its own idea: no two levels lay out the same pieces in the same places. Layouts are
/// compared as seen from the bucket, so a copy moved along the floor is still a copy.
/// </summary>
public class LevelLayoutTests
{
    /// <summary>A piece of a level: what it is, where it stands from the bucket, its angle and size.</summary>
    public sealed record Piece(string Kind, double X, double Y, double Rotation);

    // Two pieces are the same when of one kind, this close and this near in angle; two layouts are copies
    // when this share of the larger one's pieces has a twin in the other.
    private const double Near = 0.5;
    private const double NearAngle = 6;
    private const double CopyShare = 0.75;

    public static List<Piece> Layout(JsonElement scene)
    {
        var pieces = new List<Piece>();
        void Walk(JsonElement objects, double px, double py)
        {
            foreach (var o in objects.EnumerateArray())
            {
                double x = px, y = py;
                if (o.TryGetProperty("position", out var p)) { x += p[0].GetDouble(); y += p[1].GetDouble(); }
                double r = o.TryGetProperty("rotation", out var rot) ? rot.GetDouble() : 0;
                string? kind = null;
                if (o.TryGetProperty("template", out var t) && t.GetString() is { } template && !template.StartsWith("hints/", StringComparison.Ordinal))
                    kind = template;
                else if (o.TryGetProperty("components", out var cs) && cs.EnumerateArray().Any(c => c.GetProperty("type").GetString() is "BoxCollider" or "PolygonCollider" or "CircleCollider" or "EdgeCollider"))
                    kind = "solid";
                if (kind != null) pieces.Add(new Piece(kind, x, y, r));
                else if (o.TryGetProperty("children", out var children)) Walk(children, x, y);
            }
        }
        Walk(scene.GetProperty("objects"), 0, 0);
        var bucket = pieces.FirstOrDefault(p => p.Kind == "world/bucket");
        return bucket == null ? pieces : pieces.Select(p => p with { X = p.X - bucket.X, Y = p.Y - bucket.Y }).ToList();
    }

    /// <summary>The share of the larger layout's pieces that have a twin in the other.</summary>
    public static double Likeness(List<Piece> a, List<Piece> b)
    {
        var used = new bool[b.Count];
        int twins = 0;
        foreach (var pa in a)
            for (int j = 0; j < b.Count; j++)
            {
                var pb = b[j];
                if (used[j] || pa.Kind != pb.Kind || Math.Abs(pa.Rotation - pb.Rotation) > NearAngle) continue;
                if (Math.Sqrt((pa.X - pb.X) * (pa.X - pb.X) + (pa.Y - pb.Y) * (pa.Y - pb.Y)) > Near) continue;
                used[j] = true;
                twins++;
                break;
            }
        return (double)twins / Math.Max(1, Math.Max(a.Count, b.Count));
    }

    /// <summary>Copies being replaced by new layouts; a pair leaves this list when it is no longer a copy.</summary>
    private static readonly HashSet<string> KnownCopies = new(StringComparer.Ordinal)
    {
        "Level 3 and Level 19", "Level 4 and Level 20",
        "Level 18 and Level 22",
    };

    [Fact]
    public void No_two_shipped_levels_share_a_layout()
    {
        var levels = Directory.EnumerateFiles(Path.Combine(GameHarness.ContentFolder, "scenes"), "Level *.json")
            .Select(f =>
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(f));
                return (Name: Path.GetFileNameWithoutExtension(f), Layout: Layout(doc.RootElement));
            })
            .OrderBy(l => int.Parse(l.Name["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(40, levels.Count);
        var copies = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < levels.Count; i++)
            for (int j = i + 1; j < levels.Count; j++)
            {
                double likeness = Likeness(levels[i].Layout, levels[j].Layout);
                string pair = levels[i].Name + " and " + levels[j].Name;
                if (likeness < CopyShare) continue;
                seen.Add(pair);
                if (!KnownCopies.Contains(pair)) copies.Add($"{pair}: {likeness:P0} of their pieces in the same places");
            }
        copies.AddRange(KnownCopies.Where(p => !seen.Contains(p)).Select(p => p + " are no longer copies: take them off the known list"));
        Assert.True(copies.Count == 0, string.Join("\n", copies));
    }

    [Fact]
    public void A_layout_moved_along_the_floor_is_still_a_copy_and_a_moved_piece_is_not()
    {
        static JsonElement Scene(double bucketX, double plankX) => JsonDocument.Parse(
            "{\"objects\": [{\"template\": \"world/bucket\", \"position\": [" + bucketX + ", 0.5]}," +
            "{\"template\": \"world/plank\", \"position\": [" + plankX + ", 3], \"rotation\": 10}," +
            "{\"name\": \"Wall\", \"position\": [" + (bucketX - 3) + ", 2], \"components\": [{\"type\": \"BoxCollider\", \"size\": [0.6, 3]}]}]}").RootElement;
        var original = Layout(Scene(14, 12));
        Assert.Equal(1.0, Likeness(original, Layout(Scene(10, 8))));
        Assert.True(Likeness(original, Layout(Scene(14, 9))) < CopyShare);
    }
}
