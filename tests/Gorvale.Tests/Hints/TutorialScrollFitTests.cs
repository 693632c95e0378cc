/*
 * Loads each level whose scene file mentions a tutorial template and measures the tutorial texts
 * that sit on a parchment scroll. Lines that are too large are gathered with their sizes, so one
 * run reports all of a level's misfits together. Texts, rects and canvas scale come from the
 * loaded level, and the fonts come from the content folder.
 */
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.UI;
using Gorvale.Hints;
using Gorvale.Tests.Core;
using Gorvale.Tests.Powers;

namespace Gorvale.Tests.Hints;

/// <summary>The shipped tutorials' lines, laid out with the real fonts, stay inside the scroll's dashed frame.</summary>
public sealed class TutorialScrollFitTests
{
    // The parchment's dashed frame is drawn 40 units inside its 512-unit picture, whose slice border is 48.
    private const float DashesPerBorder = 42f / 48f;

    private sealed class Fonts(FontLibrary library) : IFontProvider
    {
        /// <summary>
        /// A face the library lacks is measured with "body" instead, so that face has to exist.
        /// </summary>
        public FontStashSharp.SpriteFontBase GetFont(string face, int pixelSize) =>
            library.GetFont(face, pixelSize) ?? library.GetFont("body", pixelSize)!;
    }

    /// <summary>
    /// Finds levels by searching the raw scene text, without parsing it. The ordinal sort gives a
    /// stable order but puts "Level 10" before "Level 2".
    /// </summary>
    public static IEnumerable<object[]> LevelsWithTutorials() =>
        Directory.GetFiles(Path.Combine(GameHarness.ContentFolder, "scenes"), "Level *.json")
            .Where(f => File.ReadAllText(f).Contains("hints/tutorial_", StringComparison.Ordinal))
            .Select(f => new object[] { Path.GetFileNameWithoutExtension(f) })
            .OrderBy(o => (string)o[0], StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(LevelsWithTutorials))]
    public void Every_tutorial_line_stays_inside_its_scrolls_dashed_frame(string level)
    {
        using var h = PowerLevels.Harness();
        // The screen size is set before the level loads, so its canvases are laid out for 1280 by
        // 720.
        h.World.SetService(new ScreenInfo(1280, 720));
        Assert.NotNull(h.World.LoadSceneNow(level));
        var fonts = new Fonts(FontLibrary.Load(Path.Combine(GameHarness.ContentFolder, "fonts")));
        var faults = new List<string>();
        int checkedLines = 0;
        foreach (var tutorial in h.World.FindObjectsOfType<Tutorial>())
        {
            var texts = new List<Text>();
            // Inactive texts are included because the lesson screens that are not showing yet have
            // to fit as well.
            tutorial.GameObject.GetComponentsInChildren(texts, includeInactive: true);
            foreach (var text in texts)
            {
                var scroll = text.GameObject.Transform.Parent?.GameObject;
                var image = scroll?.GetComponent<Image>();
                var canvas = text.GetComponentInParent<Canvas>();
                // Only a text whose direct parent is the parchment image is measured. A missing
                // parent or image also fails the sprite comparison and is skipped.
                if (text.Rect == null || image?.sprite != "ui/panel_parchment" || canvas == null) continue;
                var box = text.Rect.ScreenRect;
                var size = text.MeasureDrawn(fonts, box.Width, canvas.ScaleFactor);
                var outer = scroll!.GetComponent<UIRect>()!.ScreenRect;
                // Turns the slice border into the inset of the dashes in pixels: a border of 48 at
                // scale 1 gives 48 × 42/48 = 42. A scroll 400 wide then leaves 400 - 84 = 316,
                // plus one pixel allowed for rounding.
                float inX = image.borderLeft * DashesPerBorder * canvas.ScaleFactor, inY = image.borderTop * DashesPerBorder * canvas.ScaleFactor;
                // Centred lines: what they need against what lies inside the dashes.
                if (size.X > outer.Width - 2 * inX + 1f || size.Y > outer.Height - 2 * inY + 1f)
                    faults.Add($"{text.GameObject.Transform.Path} \"{text.text}\" needs {size.X:0}x{size.Y:0} px inside {outer.Width - 2 * inX:0}x{outer.Height - 2 * inY:0}");
                checkedLines++;
            }
        }
        // Without this check a renamed sprite or a changed hierarchy would skip all the texts and
        // the test would pass having measured nothing.
        Assert.True(checkedLines > 0, level + " holds a tutorial but no scroll line was found");
        Assert.True(faults.Count == 0, level + ":\n" + string.Join("\n", faults));
    }
}
