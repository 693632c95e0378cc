/*
 * Checks ShelfPacker.Pack on random cell sizes: each cell gets the slot at its own index, inside
 * its page and clear of the other cells. Sets supplies the seeds and limits, and since the seeds
 * are fixed, a failing case can be run again with the same cells.
 */
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Rendering;

public class ShelfPackerTests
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
        var random = new Random(seed);
        var cells = new List<Point>();
        // The upper bound of Next is exclusive, so the + 1 lets a side reach largest. Sides start
        // at 1, so no empty cells are tried.
        for (var i = 0; i < count; i++)
            cells.Add(new Point(random.Next(1, largest + 1), random.Next(1, largest + 1)));

        var (slots, pages) = ShelfPacker.Pack(cells, pageSize);

        Assert.Equal(cells.Count, slots.Length);
        var rects = new List<(int Page, Rectangle Rect)>();
        for (var i = 0; i < cells.Count; i++)
        {
            var slot = slots[i];
            var rect = new Rectangle(slot.X, slot.Y, cells[i].X, cells[i].Y);
            Assert.InRange(slot.Page, 0, pages.Count - 1);
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= pages[slot.Page].X && rect.Bottom <= pages[slot.Page].Y,
                $"cell {i} {rect} outside page {slot.Page} {pages[slot.Page]}");
            // Comparing with the earlier rectangles covers each pair once. Intersects is false for
            // rectangles that only share an edge, so cells may touch.
            foreach (var other in rects)
                Assert.False(other.Page == slot.Page && other.Rect.Intersects(rect), $"cell {i} {rect} overlaps {other.Rect}");
            rects.Add((slot.Page, rect));
        }
        // A page may outgrow pageSize to hold an oversized cell, but no further than the largest
        // side: with 512 and 700 the limit is 700.
        foreach (var page in pages)
            Assert.True(page.X <= Math.Max(pageSize, largest) && page.Y <= Math.Max(pageSize, largest));
    }
}
