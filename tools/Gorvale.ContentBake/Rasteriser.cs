using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gorvale.ContentBake;

/// <summary>
/// Takes the SVG rasteriser (Svg.Skia, SkiaSharp, HarfBuzzSharp and their natives) out of a published
/// player's build, which ships its art made: the files go, and the dependency manifest no longer names
/// them, so the host does not look for them at start.
/// </summary>
internal static class Rasteriser
{
    private static readonly string[] Packages = ["Svg.", "ShimSkiaSharp", "ExCSS", "SkiaSharp", "HarfBuzzSharp"];

    private static bool IsRasteriser(string library) =>
        Packages.Any(p => library.StartsWith(p, StringComparison.OrdinalIgnoreCase));

    public static int Strip(string publishFolder)
    {
        var deps = Directory.GetFiles(publishFolder, "*.deps.json").SingleOrDefault();
        if (deps == null)
        {
            Console.Error.WriteLine("[error] no dependency manifest in " + publishFolder);
            return 1;
        }
        var root = JsonNode.Parse(File.ReadAllText(deps))!.AsObject();
        var removed = new List<string>();
        foreach (var (_, target) in root["targets"]!.AsObject())
        {
            foreach (var (library, entry) in target!.AsObject())
            {
                if (!IsRasteriser(library) || entry is not JsonObject assets) continue;
                foreach (var kind in new[] { "runtime", "native" })
                {
                    if (assets[kind] is not JsonObject files) continue;
                    foreach (var (path, _) in files) removed.Add(Path.GetFileName(path));
                    assets.Remove(kind);
                }
            }
        }
        File.WriteAllText(deps, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        long bytes = 0;
        foreach (var name in removed.Distinct())
        {
            var file = Path.Combine(publishFolder, name);
            if (!File.Exists(file)) continue;
            bytes += new FileInfo(file).Length;
            File.Delete(file);
        }
        Console.WriteLine($"rasteriser left out: {removed.Distinct().Count()} files, {bytes / 1024} KB");
        return 0;
    }
}
