/*
 * Checks how canvas scale, anchors, pivots and parents combine into the rectangle an element
 * covers on screen. Each test builds a fresh UiFixture, arranges elements or the canvas, then
 * reads ScreenRect or ScaleFactor without running a frame. Positions are given in canvas units
 * with y up, while the expected rectangles are in screen pixels with y down from the top-left
 * corner. AssertRect does the rectangle comparisons.
 */
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The float arrays are read by position, so a new row must keep the order named below. In the
    /// second row 1280x720 gives a scale of 720 / 1080 = 0.6667, so the centred element starts at
    /// 860 * 0.6667 = 573.33.
    /// </summary>
    public static TheoryData<int, int, float[], float[]> Cases => new()
    {
        // anchorMin.xy, anchorMax.xy, pivot.xy, position.xy, size.xy  →  expected x, y, w, h (screen pixels)
        { 1920, 1080, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100 }, new float[] { 860, 490, 200, 100 } },
        { 1280, 720, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100 }, new float[] { 573.33f, 326.67f, 133.33f, 66.67f } },
        // pinned top-left, y up: 30 below the top edge
        { 1920, 1080, new float[] { 0, 1, 0, 1, 0, 1, 20, -30, 100, 50 }, new float[] { 20, 30, 100, 50 } },
        { 1280, 720, new float[] { 0, 1, 0, 1, 0, 1, 20, -30, 100, 50 }, new float[] { 13.33f, 20, 66.67f, 33.33f } },
        // stretched with a 20 px margin
        { 1920, 1080, new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -40, -40 }, new float[] { 20, 20, 1880, 1040 } },
        { 1280, 720, new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -40, -40 }, new float[] { 13.33f, 13.33f, 1253.33f, 693.33f } },
        // bottom-right corner, pivot at the corner
        { 1920, 1080, new float[] { 1, 0, 1, 0, 1, 0, -10, 10, 400, 200 }, new float[] { 1510, 870, 400, 200 } },
        // a stretched top bar on a wider screen keeps the reference height (the design fits by height)
        { 2560, 1080, new float[] { 0, 1, 1, 1, .5f, 1, 0, 0, 0, 100 }, new float[] { 0, 0, 2560, 100f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_give_the_screen_rect(int width, int height, float[] v, float[] expected)
    {
        var ui = new UiFixture(width, height);
        var go = ui.Element("E", anchorMin: new Vector2(v[0], v[1]), anchorMax: new Vector2(v[2], v[3]), pivot: new Vector2(v[4], v[5]),
            position: new Vector2(v[6], v[7]), size: new Vector2(v[8], v[9]));
        AssertRect(go.GetComponent<UIRect>()!.ScreenRect, expected[0], expected[1], expected[2], expected[3]);
    }

    [Fact]
    public void Children_follow_their_parent_rect_and_its_scale_about_the_pivot()
    {
        var ui = new UiFixture();
        // Only anchorMin is passed, so Element uses the same corner for anchorMax. The panel then
        // spans x 1510 to 1910 and y 870 to 1070.
        var parent = ui.Element("Panel", anchorMin: new Vector2(1, 0), pivot: new Vector2(1, 0), position: new Vector2(-10, 10), size: new Vector2(400, 200));
        var child = ui.Element("Child", parent.Transform, position: new Vector2(50, 0), size: new Vector2(100, 100));
        var stretched = ui.Element("Fill", parent.Transform, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        // The panel's centre is (1710, 970); 50 to the right puts the child's centre at x 1760 and
        // its left edge at 1710.
        AssertRect(child.GetComponent<UIRect>()!.ScreenRect, 1710, 920, 100, 100);
        AssertRect(stretched.GetComponent<UIRect>()!.ScreenRect, 1510, 870, 400, 200);

        // Scale 2 about the panel's bottom-right pivot (1910, 1070): everything doubles away from it.
        parent.Transform.LocalScale = new Vector2(2);
        AssertRect(parent.GetComponent<UIRect>()!.ScreenRect, 1110, 670, 800, 400);
        // The child's left edge was 200 from the pivot and its top 150, so they land at 1910 - 400
        // = 1510 and 1070 - 300 = 770.
        AssertRect(child.GetComponent<UIRect>()!.ScreenRect, 1510, 770, 200, 200);

        // Tweens move elements through the settable anchored position.
        parent.Transform.LocalScale = Vector2.One;
        parent.GetComponent<UIRect>()!.anchoredPosition = new Vector2(-10, 110);
        AssertRect(child.GetComponent<UIRect>()!.ScreenRect, 1710, 820, 100, 100);
    }

    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6667f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.4142f)]
    public void Canvas_scale_blends_width_and_height(int width, int height, float match, float expected)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
        ui.Canvas.matchWidthOrHeight = match;
        // The blend is geometric, not linear: at 3840x1080 the ratios are 2 and 1, so a match of
        // 0.5 gives the square root of 2, not 1.5.
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
    }

    // The default never squeezes the design: 21:9 and 4:3 get more room, not less.
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(1024, 768, 0.5333f, 1920f, 1440f)]
    [InlineData(800, 600, 0.4167f, 1920f, 1440f)]
    public void Canvas_expands_so_the_whole_design_fits(int width, int height, float expectedScale, float canvasWidth, float canvasHeight)
    {
        var ui = new UiFixture(width, height);
        // The smaller ratio wins: 1024 / 1920 = 0.5333 against 768 / 1080 = 0.7111, which leaves
        // the canvas 768 / 0.5333 = 1440 units high.
        Assert.Equal(expectedScale, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(canvasWidth, width / ui.Canvas.ScaleFactor, 0);
        Assert.Equal(canvasHeight, height / ui.Canvas.ScaleFactor, 0);
    }

    private static void AssertRect(ScreenRect r, float x, float y, float w, float h)
    {
        // Both sides are rounded to one decimal, so 573.33 in a table matches a computed 573.3333.
        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(w, r.Width, 1);
        Assert.Equal(h, r.Height, 1);
    }
}
