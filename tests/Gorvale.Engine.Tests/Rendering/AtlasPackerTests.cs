/*
 * Checks AtlasPacker.Pack, which takes cell sizes and a page size and returns one slot per cell,
 * in the order given, along with the size of each page. One test packs random sets and checks
 * bounds and overlaps; the other uses sizes whose tightest packing is known.
 */
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Rendering;

public class AtlasPackerTests
{
    public static TheoryData<int, int, int, int> Sets => new()
    {
        // seed, count, largest side, page size
        { 1, 60, 200, 512 },   // many pages
        { 2, 300, 40, 1024 },  // many small cells on one page
        { 3, 20, 700, 512 },   // some cells larger than a page
        { 4, 1, 512, 512 },    // exactly one page
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_cell_lands_inside_its_page_without_overlap(int seed, int count, int largest, int pageSize)
    {
        // A fixed seed gives the same cells on each run, so a failing row can be repeated.
        var random = new Random(seed);
        var cells = new List<Point>();
        // Next leaves out its upper bound, hence the + 1: sides run from 1 to largest.
        for (var i = 0; i < count; i++)
            cells.Add(new Point(random.Next(1, largest + 1), random.Next(1, largest + 1)));

        var (slots, pages) = AtlasPacker.Pack(cells, pageSize);

        Assert.Equal(cells.Count, slots.Length);
        var rects = new List<(int Page, Rectangle Rect)>();
        for (var i = 0; i < cells.Count; i++)
        {
            var slot = slots[i];
            var rect = new Rectangle(slot.X, slot.Y, cells[i].X, cells[i].Y);
            Assert.InRange(slot.Page, 0, pages.Count - 1);
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= pages[slot.Page].X && rect.Bottom <= pages[slot.Page].Y,
                $"cell {i} {rect} outside page {slot.Page} {pages[slot.Page]}");
            // Comparing with the rectangles placed so far covers each pair once. Cells that only
            // share an edge do not intersect.
            foreach (var other in rects)
                Assert.False(other.Page == slot.Page && other.Rect.Intersects(rect), $"cell {i} {rect} overlaps {other.Rect}");
            rects.Add((slot.Page, rect));
        }
        // A page may outgrow pageSize only for a cell that is itself larger: the third row allows
        // 700, the others stay at their page size.
        foreach (var page in pages)
            Assert.True(page.X <= Math.Max(pageSize, largest) && page.Y <= Math.Max(pageSize, largest));
    }

    [Fact]
    public void Short_cells_fill_the_space_beside_a_tall_one_and_the_page_is_cut_to_what_it_holds()
    {
        // A 100×400 cell and twelve 100×100 ones tile a 400×400 page exactly; rows as tall as their
        // tallest cell would need a second page.
        var cells = new List<Point> { new(100, 400) };
        // The areas add up to 40,000 + 12 × 10,000 = 160,000, which is 400 × 400, so no gap is
        // allowed.
        for (var i = 0; i < 12; i++)
            cells.Add(new Point(100, 100));
        var (slots, pages) = AtlasPacker.Pack(cells, 400);
        Assert.Equal(new[] { new Point(400, 400) }, pages);
        Assert.All(slots, slot => Assert.Equal(0, slot.Page));

        var (_, small) = AtlasPacker.Pack([new Point(30, 20), new Point(30, 20)], 400);
        // Side by side the two cells need 30 + 30 = 60 by 20, and the page is cut to that in both
        // directions.
        Assert.Equal(new[] { new Point(60, 20) }, small);
    }
}
