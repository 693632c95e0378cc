using System.Diagnostics;
using Gorvale.Engine.Rendering;
using SkiaSharp;

// Renders every piece of art into one PNG contact sheet, plus a few assembled pieces, so the art can be looked at.
// Usage: Gorvale.ArtPreview [content-folder] [output.png] [filter-prefix]
var content = args.Length > 0 ? args[0] : FindContent();
var output = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "gorvale_art.png");
var filter = args.Length > 2 ? args[2] : "";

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
foreach (var error in errors)
    Console.WriteLine("error: " + error);

const int cell = 220;
const int label = 22;
var names = atlas.Names.Where(n => n.StartsWith(filter, StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal).ToList();
var columns = 8;
var rows = (names.Count + columns - 1) / columns;
using var sheet = new SKBitmap(new SKImageInfo(columns * cell, rows * (cell + label) + 420, SKColorType.Rgba8888, SKAlphaType.Premul));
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
    var x = i % columns * cell;
    var y = i / columns * (cell + label);
    for (var cy = 0; cy < cell - 8; cy += 12)
        for (var cx = 0; cx < cell - 8; cx += 12)
            canvas.DrawRect(x + 4 + cx, y + 4 + cy, 12, 12, ((cx + cy) / 12 % 2 == 0) ? light : dark);
    using var image = ToImage(atlas.CopyPixels(names[i])!);
    var fit = Math.Min(4f, Math.Min((cell - 12f) / image.Width, (cell - 12f) / image.Height));
    var w = image.Width * fit;
    var h = image.Height * fit;
    canvas.DrawImage(image, SKRect.Create(x + (cell - w) / 2, y + (cell - h) / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), sampling);
    var region = atlas.Get(names[i]);
    canvas.DrawText($"{names[i]} {region.Source.Width}x{region.Source.Height}", x + 4, y + cell + 15, SKTextAlign.Left, font, text);
}

// Assembled pieces at their world scale, to judge proportions together.
var baseY = rows * (cell + label) + 20f;
void Put(string name, float cx, float cy, float scale = 1f)
{
    using var image = ToImage(atlas.CopyPixels(name)!);
    var region = atlas.Get(name);
    var w = image.Width * scale;
    var h = image.Height * scale;
    canvas.DrawImage(image, SKRect.Create(cx - w * region.Pivot.X, cy - h * region.Pivot.Y, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), sampling);
}
bool Has(params string[] parts) => parts.All(atlas.Contains);

if (Has("world/backdrop"))
    Put("world/backdrop", 560, baseY + 190, 0.66f);
if (Has("world/ground"))
    Put("world/ground", 560, baseY + 360, 1f);
if (Has("bum/perch", "bum/legs", "bum/cheeks"))
{
    Put("bum/perch", 160, baseY + 300);
    Put("bum/legs", 160, baseY + 210);
    Put("bum/cheeks", 160, baseY + 170);
    if (Has("cosmetics/bum_kilt_front"))
        Put("cosmetics/bum_kilt_front", 160, baseY + 190);
    if (Has("bum/fart_cloud"))
        Put("bum/fart_cloud", 240, baseY + 120, 0.7f);
}
if (Has("world/bucket_back", "world/bucket_front", "poop/body"))
{
    Put("world/bucket_back", 900, baseY + 290);
    Put("poop/body", 900, baseY + 255);
    Put("world/bucket_front", 900, baseY + 290);
}
if (Has("world/plank"))
    Put("world/plank", 560, baseY + 120);
if (Has("poop/body", "poop/eye_white", "poop/pupil", "poop/mouth_yell", "poop/brow"))
{
    var px = 1250f;
    var py = baseY + 200f;
    Put("poop/body", px, py, 2.5f);
    foreach (var side in new[] { -1f, 1f })
    {
        Put("poop/eye_white", px + side * 22 * 2.5f, py - 4 * 2.5f, 2.5f);
        Put("poop/pupil", px + side * 20 * 2.5f, py - 3 * 2.5f, 2.5f);
        Put("poop/brow", px + side * 22 * 2.5f, py - 17 * 2.5f, 2.5f);
    }
    Put("poop/mouth_yell", px, py + 18 * 2.5f, 2.5f);
    if (Has("cosmetics/crown"))
        Put("cosmetics/crown", px, py - 45 * 2.5f, 2.5f);
}

using var data = SKImage.FromBitmap(sheet).Encode(SKEncodedImageFormat.Png, 100);
using (var file = File.Create(output))
    data.SaveTo(file);
Console.WriteLine("wrote " + output);
return errors.Count == 0 ? 0 : 1;

static SKImage ToImage(RasterImage raster)
{
    var info = new SKImageInfo(raster.Width, raster.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
    return SKImage.FromPixelCopy(info, raster.Pixels, raster.Width * 4);
}

static string FindContent()
{
    var dir = AppContext.BaseDirectory;
    while (dir is not null && !Directory.Exists(Path.Combine(dir, "content", "art")))
        dir = Path.GetDirectoryName(dir);
    return dir is null ? "content" : Path.Combine(dir, "content");
}
