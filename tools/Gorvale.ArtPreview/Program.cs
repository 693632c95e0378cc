/*
 * Builds the texture atlas from the content folder, times further builds for comparison, then
 * draws the matching regions in a grid and fixed groups of pieces below it. The statements run in
 * order and share one atlas and one canvas: the number of grid rows sets the sheet height and
 * baseY, from which the groups take their positions. Errors from the first build are printed and
 * make the exit code 1, but the sheet is still written.
 */
using System.Diagnostics;
using Gorvale.Engine.Rendering;
using SkiaSharp;

// Renders every piece of art into one PNG contact sheet, plus a few assembled pieces, so the art can be looked at.
// Usage: Gorvale.ArtPreview [content-folder] [output.png] [filter-prefix]
var content = args.Length > 0 ? args[0] : FindContent();
var output = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "gorvale_art.png");
var filter = args.Length > 2 ? args[2] : "";

// Filled by the first builder alone; the later timing builds get no callback, so they add nothing
// to the exit code.
var errors = new List<string>();
var clock = Stopwatch.StartNew();
var builder = TextureAtlasBuilder.ForFolder(Path.Combine(content, "art"), errors.Add);
var atlas = builder.Build();
clock.Stop();
Console.WriteLine($"atlas: {atlas.Names.Count()} regions on {atlas.Pages.Count} page(s), built in {atlas.BuildTime.TotalMilliseconds:F0} ms ({clock.Elapsed.TotalMilliseconds:F0} ms with settings)");
foreach (var page in atlas.Pages)
    Console.WriteLine($"  page {page.Index}: {page.Width}x{page.Height}");
var headless = new TextureAtlasBuilder(Gorvale.Engine.Content.ArtConfig.Load(Path.Combine(content, "art", "art.json"), null)) { Headless = true };
headless.AddFolder(Path.Combine(content, "art"));
Console.WriteLine($"headless build: {headless.Build().BuildTime.TotalMilliseconds:F0} ms");
// Runs after earlier builds in the same process, so start-up costs such as JIT compilation weigh
// less on these two figures.
var warm = TextureAtlasBuilder.ForFolder(Path.Combine(content, "art")).Build();
var serialBuilder = TextureAtlasBuilder.ForFolder(Path.Combine(content, "art"));
serialBuilder.MaxThreads = 1;
var serial = serialBuilder.Build();
Console.WriteLine($"warm build: {warm.BuildTime.TotalMilliseconds:F0} ms on {Environment.ProcessorCount} threads, {serial.BuildTime.TotalMilliseconds:F0} ms on one");
foreach (var error in errors)
    Console.WriteLine("error: " + error);

const int cell = 220;
const int label = 22;
var names = atlas.Names.Where(n => n.StartsWith(filter, StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal).ToList();
var columns = 8;
// Rounds up: 17 names give (17 + 7) / 8 = 3 rows, and no names give 0, leaving just the strip for
// the assembled pieces.
var rows = (names.Count + columns - 1) / columns;
// The extra 460 pixels hold the assembled pieces; the lowest anchor, the ground, lies 420 below
// the grid.
using var sheet = new SKBitmap(new SKImageInfo(columns * cell, rows * (cell + label) + 460, SKColorType.Rgba8888, SKAlphaType.Premul));
using var canvas = new SKCanvas(sheet);
canvas.Clear(new SKColor(60, 64, 72));
using var typeface = SKTypeface.FromFile(Path.Combine(content, "fonts", "Lato-Regular.ttf"));
using var font = new SKFont(typeface, 14);
using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
using var light = new SKPaint { Color = new SKColor(150, 155, 165) };
using var dark = new SKPaint { Color = new SKColor(120, 125, 135) };
using var sampling = new SKPaint { IsAntialias = true };

for (var i = 0; i < names.Count; i++)
{
    // Index 10 falls in column 2 of row 1, so x is 440 and y is 242.
    var x = i % columns * cell;
    var y = i / columns * (cell + label);
    // A checkerboard makes transparent pixels visible. Its last square starts at 4 + 204 and ends
    // at 220, exactly on the cell edge.
    for (var cy = 0; cy < cell - 8; cy += 12)
        for (var cx = 0; cx < cell - 8; cx += 12)
            canvas.DrawRect(x + 4 + cx, y + 4 + cy, 12, 12, ((cx + cy) / 12 % 2 == 0) ? light : dark);
    using var image = ToImage(atlas.CopyPixels(names[i])!);
    // Keeps the aspect ratio and a 6 pixel margin, enlarging at most four times: 1000x500 shrinks
    // to 208x104, while 16x16 stops at 64x64.
    var fit = Math.Min(4f, Math.Min((cell - 12f) / image.Width, (cell - 12f) / image.Height));
    var w = image.Width * fit;
    var h = image.Height * fit;
    canvas.DrawImage(image, SKRect.Create(x + (cell - w) / 2, y + (cell - h) / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), sampling);
    var region = atlas.Get(names[i]);
    canvas.DrawText($"{names[i]} {region.Source.Width}x{region.Source.Height}", x + 4, y + cell + 15, SKTextAlign.Left, font, text);
}

// Assembled pieces at their world scale, to judge proportions together.
var baseY = rows * (cell + label) + 20f;
// Puts the region's pivot at (cx, cy). The pivot is a fraction of the size, so a 100x50 image with
// pivot (0.5, 1) spans cx - 50 to cx + 50 and ends at cy. The name must be in the atlas, which
// callers check with Has.
void Put(string name, float cx, float cy, float scale = 1f)
{
    using var image = ToImage(atlas.CopyPixels(name)!);
    var region = atlas.Get(name);
    var w = image.Width * scale;
    var h = image.Height * scale;
    canvas.DrawImage(image, SKRect.Create(cx - w * region.Pivot.X, cy - h * region.Pivot.Y, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), sampling);
}
// Asks the whole atlas, not the filtered names, so a filter narrows the grid but leaves the
// assembled pieces.
bool Has(params string[] parts) => parts.All(atlas.Contains);

if (Has("world/backdrop"))
    Put("world/backdrop", 380, baseY + 380, 0.6f);
if (Has("world/ground"))
    Put("world/ground", 560, baseY + 400);
if (Has("world/plank", "world/plank_fragile"))
{
    Put("world/plank", 420, baseY + 200);
    Put("world/plank_fragile", 420, baseY + 250);
}
// Later calls paint over earlier ones: the back armour must come before the cheeks and the front
// armour after them.
if (Has("bum/perch", "bum/legs", "bum/cheeks"))
{
    Put("bum/perch", 120, baseY + 326);
    Put("bum/legs", 120, baseY + 250);
    if (Has("cosmetics/bum_armour_back"))
        Put("cosmetics/bum_armour_back", 120, baseY + 214);
    Put("bum/cheeks", 120, baseY + 170);
    if (Has("cosmetics/bum_armour_front"))
        Put("cosmetics/bum_armour_front", 120, baseY + 190);
    if (Has("bum/fart_cloud"))
        Put("bum/fart_cloud", 200, baseY + 110, 0.7f);
}
// The body is drawn between the two bucket halves, which share one anchor, so it appears to sit
// inside.
if (Has("world/bucket_back", "world/bucket_front", "poop/body_slipper"))
{
    Put("world/bucket_back", 900, baseY + 320);
    Put("poop/body_slipper", 900, baseY + 250);
    Put("world/bucket_front", 900, baseY + 320);
}
string[] faces = ["poop/body", "poop/body_sticky", "poop/body_nutjob", "poop/body_behemoth", "poop/body_apoomination"];
string[] hats = ["cosmetics/crown", "cosmetics/hat_jester", "cosmetics/wizard_hat", "cosmetics/viking_helmet", "cosmetics/helmet_knight"];
string[] mouths = ["poop/mouth_closed", "poop/mouth_yell", "poop/mouth_o", "poop/mouth_closed", "poop/mouth_yell"];
// One index picks face, mouth and hat, so the three arrays must stay equally long. A skipped face
// leaves a gap, because px depends on f alone.
for (var f = 0; f < faces.Length; f++)
{
    if (!Has(faces[f], "poop/eye_white", "poop/pupil", "poop/brow", mouths[f], hats[f], "poop/cheek_blush"))
        continue;
    var px = 1140f + f * 130f;
    var py = baseY + 300f;
    var top = atlas.Get(faces[f]).Source.Height;
    Put(faces[f], px, py);
    // Mirrors the offsets, not the images; each pupil sits one pixel nearer the middle than its
    // eye white.
    foreach (var side in new[] { -1f, 1f })
    {
        Put("poop/eye_white", px + side * 12, py - 6);
        Put("poop/pupil", px + side * 11, py - 5);
        Put("poop/brow", px + side * 12, py - 18);
        Put("poop/cheek_blush", px + side * 22, py + 8);
    }
    Put(mouths[f], px, py + 14);
    // With centred pivots the hat overlaps the head by 12 pixels: a body 80 tall and a hat 40 tall
    // put the hat's centre at py - 48.
    Put(hats[f], px, py - top / 2f - atlas.Get(hats[f]).Source.Height / 2f + 12);
}

using var data = SKImage.FromBitmap(sheet).Encode(SKEncodedImageFormat.Png, 100);
using (var file = File.Create(output))
    data.SaveTo(file);
Console.WriteLine("wrote " + output);
return errors.Count == 0 ? 0 : 1;

static SKImage ToImage(RasterImage raster)
{
    // Rows are tightly packed at four bytes a pixel. The pixels are copied, so the image does not
    // depend on the raster, and the caller disposes it.
    var info = new SKImageInfo(raster.Width, raster.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
    return SKImage.FromPixelCopy(info, raster.Pixels, raster.Width * 4);
}

static string FindContent()
{
    // Climbs from the program's folder to the nearest ancestor holding content/art. Above the root
    // GetDirectoryName gives null, and the relative "content" then resolves against the working
    // directory.
    var dir = AppContext.BaseDirectory;
    while (dir is not null && !Directory.Exists(Path.Combine(dir, "content", "art")))
        dir = Path.GetDirectoryName(dir);
    return dir is null ? "content" : Path.Combine(dir, "content");
}
