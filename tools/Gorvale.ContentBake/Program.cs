using System.Text.RegularExpressions;
using Gorvale.Audio;
using Gorvale.ContentBake;
using Gorvale.Engine.Audio;
using Gorvale.Engine.Rendering;

// Makes at packaging time what a developer's build makes on its first start, so a player's build ships
// it and never rasterises or synthesises:
//   Gorvale.ContentBake content CONTENT OUT   the art atlas, the sound clips and the cursor pictures
//   Gorvale.ContentBake icons SVG OUT         the game's icon as PNGs, a Windows .ico and a macOS .icns
//   Gorvale.ContentBake strip-rasteriser DIR  leave the SVG rasteriser out of a published build
//   Gorvale.ContentBake zip DIR OUT           zip DIR (as one top folder), keeping the executables' modes
//   Gorvale.ContentBake sheet OUT COLUMNS WIDTH PNG...  tile screenshots into one labelled contact sheet
if (args.Length == 3 && args[0] == "content") return BakeContent(args[1], args[2]);
if (args.Length == 3 && args[0] == "icons") return Icons.Write(args[1], args[2]);
if (args.Length == 2 && args[0] == "strip-rasteriser") return Rasteriser.Strip(args[1]);
if (args.Length >= 5 && args[0] == "sheet" && int.TryParse(args[2], out int columns) && int.TryParse(args[3], out int width))
    return ContactSheet.Write(args[1], columns, width, args[4..]);
if (args.Length == 3 && args[0] == "zip")
{
    File.Delete(args[2]);
    System.IO.Compression.ZipFile.CreateFromDirectory(args[1], args[2], System.IO.Compression.CompressionLevel.Optimal, includeBaseDirectory: true);
    return 0;
}
Console.Error.WriteLine("usage: Gorvale.ContentBake content CONTENT OUT | icons SVG OUT | strip-rasteriser DIR | zip DIR OUT | sheet OUT COLUMNS WIDTH PNG...");
return 2;

static int BakeContent(string content, string output)
{
    var errors = new List<string>();
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var atlas = AtlasCache.Bake(Path.Combine(content, "art"), Path.Combine(output, "atlas"), errors.Add);
    Console.WriteLine($"atlas: {Path.GetFileName(atlas)}, {new FileInfo(atlas).Length / 1024} KB in {clock.ElapsedMilliseconds} ms");

    clock.Restart();
    var bank = SoundBank.Bake(Path.Combine(content, "sounds"), Path.Combine(output, "sounds"), SoundList.ClipNames(Path.Combine(content, SoundList.ContentPath)), errors.Add);
    Console.WriteLine($"sounds: {bank.Names.Count} clips in {clock.ElapsedMilliseconds} ms");
    if (bank.MissingNames.Count > 0) errors.Add("sounds without a clip: " + string.Join(", ", bank.MissingNames));

    // Cursor art is drawn at one pixel per SVG unit, as the window makes it.
    var cursors = new SortedSet<string>(StringComparer.Ordinal);
    foreach (var file in Directory.GetFiles(content, "*.json", SearchOption.AllDirectories))
        foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"cursorTexture\"\\s*:\\s*\"([^\"]+)\""))
            cursors.Add(m.Groups[1].Value);
    foreach (var art in cursors)
    {
        var image = SvgRasterizer.Rasterize(Path.Combine(content, "art", art + ".svg"), 1f);
        image.Write(Path.Combine(output, "cursors", art + ".rgba"));
    }
    Console.WriteLine($"cursors: {string.Join(", ", cursors)}");

    foreach (var e in errors) Console.Error.WriteLine("[error] " + e);
    return errors.Count == 0 ? 0 : 1;
}
