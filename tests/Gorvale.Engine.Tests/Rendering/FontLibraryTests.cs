/*
 * Checks how FontLibrary loads faces and measures text with no graphics device. Faces are
 * registered by name, either from the shipped folder through Load or one at a time through
 * AddFace, and the constructor fixes the sizes that SnapSize chooses from. When a file or face is
 * missing the library logs it and carries on, using another loaded face or fixed ratios. The tests
 * read that log as well as the measurements.
 */
using System.Text;
using Gorvale.Engine.Rendering;

namespace Gorvale.Engine.Tests.Rendering;

public class FontLibraryTests
{
    [Fact]
    public void Shipped_faces_load_and_measure_without_a_graphics_device()
    {
        var log = new List<string>();
        using var fonts = FontLibrary.Load(ContentFolder.Fonts, log.Add);

        Assert.Empty(log);
        foreach (var face in new[] { "title", "body", "bold" })
        {
            Assert.True(fonts.HasFace(face), face);
            var short_ = fonts.Measure.Measure(face, 32, "Poop");
            var long_ = fonts.Measure.Measure(face, 32, "Poop poop poop");
            var twoLines = fonts.Measure.Measure(face, 32, "Poop\nPoop");
            Assert.True(short_.X > 0 && short_.Y > 0);
            // Three words and two spaces against one word: more than double, without tying the
            // test to exact glyph widths.
            Assert.True(long_.X > 2 * short_.X);
            Assert.True(twoLines.Y > short_.Y * 1.5f);
            Assert.Equal(short_, fonts.Measure.Measure(face, 32, new StringBuilder("Poop")));
            // A size between the fixed sizes scales the nearest one.
            Assert.Equal(short_.X * 36 / 32, fonts.Measure.Measure(face, 36, "Poop").X, 0.01f);
        }
    }

    [Fact]
    public void A_face_with_a_figures_companion_draws_its_digits_from_it_and_its_letters_from_itself()
    {
        string title = Path.Combine(ContentFolder.Fonts, "EBGaramond12-Bold.ttf"), figures = Path.Combine(ContentFolder.Fonts, "LinLibertine_RB.otf");
        using var fonts = new FontLibrary([48]);
        // "own" has only the title file, "lining" only the figures file, and "title" both.
        // Comparing widths with the first two shows which file each glyph of the third came from.
        Assert.True(fonts.AddFace("own", title));
        Assert.True(fonts.AddFace("lining", figures));
        Assert.True(fonts.AddFace("title", title, figures));
        float Width(string face, string text) => fonts.Measure.Measure(face, 48, text).X;
        Assert.Equal(Width("lining", "2027"), Width("title", "2027"), 0.01f);
        // Without this difference the equality above would prove nothing, as both files could have
        // digits of one width.
        Assert.NotEqual(Width("own", "2027"), Width("title", "2027"));
        Assert.Equal(Width("own", "Level"), Width("title", "Level"), 0.01f);
        // The shipped manifest pairs the title face with its lining figures.
        using var shipped = FontLibrary.Load(ContentFolder.Fonts);
        Assert.Equal(Width("title", "Level 1"), shipped.Measure.Measure("title", 48, "Level 1").X, 0.01f);
    }

    [Theory]
    [InlineData(1f, 16)]
    [InlineData(20f, 24)] // tie goes up
    [InlineData(30f, 32)]
    [InlineData(500f, 96)]
    public void Sizes_snap_to_the_nearest_fixed_size(float asked, int expected)
    {
        using var fonts = new FontLibrary([16, 24, 32, 48, 64, 96]);
        // 30 is 2 away from 32 and 6 away from 24. Requests beyond either end, such as 1 and 500,
        // get the smallest or the largest size.
        Assert.Equal(expected, fonts.SnapSize(asked));
    }

    [Fact]
    public void Missing_font_file_is_named_and_measuring_falls_back_deterministically()
    {
        var log = new List<string>();
        // No face gets loaded in this test, so there is none to fall back on and measuring has to
        // use the fixed ratios.
        using var fonts = new FontLibrary([32], log.Add);
        var path = Path.Combine(Path.GetTempPath(), "no-such-font.ttf");

        Assert.False(fonts.AddFace("title", path));
        Assert.Contains(log, line => line.Contains(path));

        Assert.Null(fonts.GetFont("title", 32));
        var size = fonts.Measure.Measure("title", 20, "abcd\nab");
        // The longer line has 4 characters and there are 2 lines, so the size is 80 advances by 40
        // line heights. It uses the 20 asked for, not the fixed size 32.
        Assert.Equal(4 * 20 * TextMeasure.FallbackAdvance, size.X, 0.001f);
        Assert.Equal(2 * 20 * TextMeasure.FallbackLineHeight, size.Y, 0.001f);
        Assert.Equal(size, fonts.Measure.Measure("title", 20, new StringBuilder("abcd\nab")));
        // GetFont and two Measure calls have met the missing face by now.
        Assert.Single(log, line => line.Contains("\"title\"")); // the unknown face is reported once
    }

    [Fact]
    public void Unknown_face_falls_back_to_a_loaded_face()
    {
        var log = new List<string>();
        using var fonts = new FontLibrary([32], log.Add);
        Assert.True(fonts.AddFace("body", Path.Combine(ContentFolder.Fonts, "Lato-Regular.ttf")));

        // Both names must give the very same font object.
        Assert.Same(fonts.GetFont("body", 32), fonts.GetFont("fancy", 32));
        Assert.Single(log, line => line.Contains("fancy"));
    }
}
