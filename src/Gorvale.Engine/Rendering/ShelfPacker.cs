using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// Shelf packing: cells sorted tallest first fill rows left to right; a cell that fits no open shelf
/// opens a new one, and a full page opens a new page. A cell larger than a page gets a page of its own size.
/// </summary>
internal static class ShelfPacker
{
    private sealed class Page
    {
        public int Width;
        public int Height;
        public int Used; // bottom of the lowest shelf
        public readonly List<(int Y, int Height, int X)> Shelves = [];
    }

    /// <summary>Packs <paramref name="cells"/> and returns one slot per cell plus the used size of each page.</summary>
    public static (AtlasSlot[] Slots, List<Point> PageSizes) Pack(IReadOnlyList<Point> cells, int pageSize)
    {
        var order = new int[cells.Count];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            var byHeight = cells[b].Y.CompareTo(cells[a].Y);
            if (byHeight != 0)
                return byHeight;
            var byWidth = cells[b].X.CompareTo(cells[a].X);
            return byWidth != 0 ? byWidth : a.CompareTo(b);
        });

        var slots = new AtlasSlot[cells.Count];
        var pages = new List<Page>();
        foreach (var index in order)
        {
            var cell = cells[index];
            if (cell.X > pageSize || cell.Y > pageSize)
            {
                pages.Add(new Page { Width = cell.X, Height = cell.Y, Used = cell.Y });
                slots[index] = new AtlasSlot(pages.Count - 1, 0, 0);
                continue;
            }
            slots[index] = Place(pages, cell, pageSize);
        }

        var sizes = new List<Point>(pages.Count);
        foreach (var page in pages)
        {
            var width = 0;
            foreach (var shelf in page.Shelves)
                width = Math.Max(width, shelf.X);
            sizes.Add(page.Shelves.Count == 0 ? new Point(page.Width, page.Height) : new Point(Math.Max(1, width), Math.Max(1, page.Used)));
        }
        return (slots, sizes);
    }

    private static AtlasSlot Place(List<Page> pages, Point cell, int pageSize)
    {
        for (var p = 0; p < pages.Count; p++)
        {
            var page = pages[p];
            if (page.Width != pageSize || page.Height != pageSize)
                continue; // an oversized page holds its one cell
            for (var s = 0; s < page.Shelves.Count; s++)
            {
                var shelf = page.Shelves[s];
                if (cell.Y <= shelf.Height && shelf.X + cell.X <= pageSize)
                {
                    page.Shelves[s] = (shelf.Y, shelf.Height, shelf.X + cell.X);
                    return new AtlasSlot(p, shelf.X, shelf.Y);
                }
            }
            if (page.Used + cell.Y <= pageSize)
            {
                page.Shelves.Add((page.Used, cell.Y, cell.X));
                var slot = new AtlasSlot(p, 0, page.Used);
                page.Used += cell.Y;
                return slot;
            }
        }
        var fresh = new Page { Width = pageSize, Height = pageSize };
        fresh.Shelves.Add((0, cell.Y, cell.X));
        fresh.Used = cell.Y;
        pages.Add(fresh);
        return new AtlasSlot(pages.Count - 1, 0, 0);
    }
}
