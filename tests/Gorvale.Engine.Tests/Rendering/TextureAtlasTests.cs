/*
 * Tests the way from SVG files and art settings to a finished atlas: ArtConfig resolves the
 * settings for a name, TextureAtlasBuilder collects files and builds, and TextureAtlas answers
 * lookups. Some tests use the shipped art, so a change to that art or its settings can fail them;
 * others write small files to a TempArt folder. Headless has to be set before Build, and gives an
 * atlas with sizes but no pixels.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Rendering;

public class TextureAtlasTests
{
    // Names the game's code and skeletons draw; each must exist as real art.
    private static readonly string[] RequiredArt =
    [
        "world/backdrop", "world/plank", "world/plank_short", "world/plank_fragile", "world/wall_stone", "world/ground",
        "world/bucket_back", "world/bucket_front", "world/ball", "world/trajectory_dot", "world/splash_drop", "world/dust_puff", "world/star_spark",
        "poop/body", "poop/eye_white", "poop/pupil", "poop/brow", "poop/mouth_closed", "poop/mouth_yell", "poop/mouth_o", "poop/cheek_blush",
        "poop/body_slipper", "poop/body_sticky", "poop/body_behemoth", "poop/body_nutjob", "poop/body_apoomination",
        "bum/cheeks", "bum/cheek_left", "bum/cheek_right", "bum/legs", "bum/perch", "bum/fart_cloud",
        "cosmetics/hat_jester", "cosmetics/crown", "cosmetics/helmet_knight", "cosmetics/hood_monk", "cosmetics/wizard_hat", "cosmetics/viking_helmet",
        "cosmetics/bum_knickers_front", "cosmetics/bum_knickers_back", "cosmetics/bum_kilt_front", "cosmetics/bum_kilt_back",
        "cosmetics/bum_armour_front", "cosmetics/bum_armour_back",
        "ui/panel_parchment", "ui/button", "ui/button_hover", "ui/button_pressed", "ui/button_disabled", "ui/banner", "ui/card", "ui/card_active",
        "ui/golden_roll", "ui/golden_roll_empty", "ui/vignette_cancel", "ui/icon_pause", "ui/icon_retry", "ui/icon_menu", "ui/icon_next", "ui/icon_hint",
        "ui/slider_track", "ui/slider_fill", "ui/slider_knob", "ui/toggle_on", "ui/toggle_off", "ui/progress_bar_back", "ui/progress_bar_fill",
    ];

    [Fact]
    public void Shipped_art_builds_cleanly_and_headless_sizes_match_rasterised_sizes()
    {
        // Both builders log here, so the one check for an empty list covers the full and the
        // headless build.
        var errors = new List<string>();
        var full = TextureAtlasBuilder.ForFolder(ContentFolder.Art, errors.Add).Build();
        var headlessBuilder = TextureAtlasBuilder.ForFolder(ContentFolder.Art, errors.Add);
        headlessBuilder.Headless = true;
        var headless = headlessBuilder.Build();

        // A broken file is logged without stopping Build, so this must hold before the comparisons
        // below mean anything.
        Assert.Empty(errors);
        Assert.All(RequiredArt, name => Assert.True(full.Contains(name), $"missing art {name}"));
        // Sorted because only the set of names has to match, not the order in which each atlas
        // lists them.
        Assert.Equal(full.Names.OrderBy(n => n), headless.Names.OrderBy(n => n));
        foreach (var name in full.Names)
        {
            var real = full.Get(name);
            var sized = headless.Get(name);
            // Only the size is compared, so the two builds may place a region at different spots
            // on their pages.
            Assert.Equal(real.Source.Size, sized.Source.Size);
            Assert.Equal(real.PixelsPerUnit, sized.PixelsPerUnit);
            Assert.Equal(real.Pivot, sized.Pivot);
            Assert.Null(sized.Texture);
        }
        Assert.All(headless.Pages, page => Assert.Null(page.Pixels));
    }

    [Fact]
    public void Shipped_settings_give_world_and_interface_scales()
    {
        var atlas = Headless(TextureAtlasBuilder.ForFolder(ContentFolder.Art));

        var plank = atlas.Get("world/plank");
        Assert.Equal(128f, plank.PixelsPerUnit);
        // At 128 pixels per unit, 0.02 of a unit leaves room for about 2.5 pixels of rounding.
        Assert.Equal(4f, plank.WorldSize.X, 0.02f);
        Assert.Equal(48f, atlas.Get("world/backdrop").PixelsPerUnit);
        Assert.Equal(new Vector2(320, 104), atlas.Get("ui/button").WorldSize);
        Assert.Equal(1920f, atlas.Get("ui/vignette_cancel").WorldSize.X, 0.5f); // drawn at a quarter, sized as the full screen
        Assert.True(atlas.TryGetNineSlice("ui/panel_parchment", out var slice));
        Assert.Equal(new NineSlice(64, 64, 64, 64), slice);
    }

    [Fact]
    public void Missing_art_name_logs_once_and_gives_the_placeholder()
    {
        using var art = new TempArt();
        // One valid file, so the build logs nothing and the single message found later must come
        // from the lookup.
        art.Write("a.svg", TempArt.Rect(10, 10, "#00ff00"));
        var log = new List<string>();
        var builder = new TextureAtlasBuilder(ArtConfig.FromJson("{}"), log.Add);
        builder.AddFolder(art.Folder);
        var atlas = builder.Build();

        var first = atlas.Get("poop/nobody");
        var second = atlas.Get("poop/nobody");

        Assert.Same(first, second);
        // The region carries the name that was asked for although its source is the placeholder's,
        // so a wrong name can still be told from the region.
        Assert.Equal("poop/nobody", first.Name);
        Assert.Equal(atlas.Placeholder.Source, first.Source);
        var error = Assert.Single(log);
        Assert.Contains("poop/nobody", error);
        // Get has kept a region for this name by now, but that must not make the name count as
        // real art.
        Assert.False(atlas.TryGet("poop/nobody", out _));
        var pixels = atlas.CopyPixels(TextureAtlas.PlaceholderName)!;
        // The first pixel is opaque magenta, in RGBA order.
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, pixels.Pixels[..4]);
    }

    [Fact]
    public void Missing_or_broken_file_logs_its_path_and_draws_the_placeholder_under_its_name()
    {
        using var art = new TempArt();
        var broken = art.Write("broken.svg", "<svg><path d=");
        var missing = Path.Combine(art.Folder, "gone.svg");
        var log = new List<string>();
        var builder = new TextureAtlasBuilder(ArtConfig.FromJson("{}"), log.Add);
        // Files are added one by one because AddFolder could not come across gone.svg, which does
        // not exist.
        builder.AddSvg("broken", broken);
        builder.AddSvg("gone", missing);
        var atlas = builder.Build();

        // Both files are already reported when Build returns, before any name is looked up.
        Assert.Equal(2, log.Count);
        Assert.Contains(log, line => line.Contains(broken));
        Assert.Contains(log, line => line.Contains(missing));
        Assert.Equal(atlas.Placeholder.Source, atlas.Get("broken").Source);
        Assert.Equal(atlas.Placeholder.Source, atlas.Get("gone").Source);
        Assert.Equal(2, log.Count); // known broken names do not log again
    }

    /// <summary>
    /// Filtered drawing at the edge of a region also reads the pixel just outside it. With the
    /// region's own colour there, neither a neighbour nor an empty gap can show as a seam.
    /// </summary>
    [Fact]
    public void Edges_are_extruded_into_the_padding_so_neighbours_never_bleed()
    {
        using var art = new TempArt();
        art.Write("red.svg", TempArt.Rect(6, 6, "#ff0000"));
        art.Write("blue.svg", TempArt.Rect(6, 6, "#0000ff"));
        // A padding of 2 leaves room for the one-pixel border that is checked below.
        var builder = new TextureAtlasBuilder(ArtConfig.FromJson("""{ "padding": 2, "defaults": { "pixelsPerUnit": 100 } }"""));
        builder.AddFolder(art.Folder);
        var atlas = builder.Build();

        foreach (var (name, red, blue) in new[] { ("red", 255, 0), ("blue", 0, 255) })
        {
            var source = atlas.Get(name).Source;
            // Both regions are taken to be on the first page, as two drawings this small need no
            // second one.
            var page = atlas.Pages[0];
            // One pixel outside each side of the region holds the region's own colour.
            foreach (var (x, y) in new[] { (source.Left - 1, source.Top), (source.Right, source.Bottom - 1), (source.Left, source.Top - 1), (source.Left, source.Bottom) })
            {
                // Right and Bottom already lie one past the region, so they are used as they are,
                // while Left and Top need the - 1. Each pixel takes 4 bytes.
                var i = (y * page.Width + x) * 4;
                // Bytes 0, 2 and 3 are red, blue and alpha. The neighbour's colour would swap the
                // first two, and an empty gap would give an alpha of 0.
                Assert.Equal((red, blue, 255), (page.Pixels![i], page.Pixels[i + 2], page.Pixels[i + 3]));
            }
        }
    }

    [Fact]
    public void Rules_apply_from_outer_folder_to_file_and_reject_unknown_fields()
    {
        // For "ui/icons/pause" the defaults come first, then "ui", "ui/icons" and the full name,
        // each replacing only the fields it states. Scale 2 comes from "ui/icons", the pivot [0.5,
        // 1] replaces the [0, 0] of "ui", and both values of 1 from "ui" stay.
        var config = ArtConfig.FromJson("""
            {
              "defaults": { "pixelsPerUnit": 128, "svgUnitsPerUnit": 100 },
              "rules": {
                "ui": { "pixelsPerUnit": 1, "svgUnitsPerUnit": 1, "pivot": [0, 0] },
                "ui/icons": { "scale": 2 },
                "ui/icons/pause": { "pivot": [0.5, 1], "slice": [1, 2, 3, 4] }
              }
            }
            """);

        // No rule covers this name, and the defaults in the JSON equal those of a new ArtSettings.
        Assert.Equal(new ArtSettings(), config.Resolve("world/plank"));
        Assert.Equal(new ArtSettings { PixelsPerUnit = 1, SvgUnitsPerUnit = 1, Pivot = Vector2.Zero }, config.Resolve("ui/button"));
        Assert.Equal(
            new ArtSettings { PixelsPerUnit = 1, SvgUnitsPerUnit = 1, Scale = 2, Pivot = new Vector2(0.5f, 1), Slice = new NineSliceUnits(1, 2, 3, 4) },
            config.Resolve("ui/icons/pause"));
        Assert.Equal(128f, config.Resolve("uix/button").PixelsPerUnit); // "ui" is a folder, not a prefix of "uix"

        // The field is misspelt, with an s missing. It has to fail by name, since ignoring it
        // would leave another scale in force unnoticed.
        var bad = Assert.Throws<FormatException>(() => ArtConfig.FromJson("""{ "rules": { "ui": { "pixelPerUnit": 1 } } }"""));
        Assert.Contains("pixelPerUnit", bad.Message);
    }

    /// <summary>
    /// Sets the flag on the caller's own builder, where it stays set after the build.
    /// </summary>
    private static TextureAtlas Headless(TextureAtlasBuilder builder)
    {
        builder.Headless = true;
        return builder.Build();
    }
}
