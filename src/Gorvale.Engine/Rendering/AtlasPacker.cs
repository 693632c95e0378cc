using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// Packs cells, largest first, each into the free rectangle of the first page where it sits highest (then
/// leftmost); the free rectangles of a page are the maximal empty ones, so short pictures fill the gap
/// under and beside a tall one. The shipped art fills its pages almost wholly this way (rows of shelves
/// left a quarter of them empty), and a page's texture is cut to what it holds. A cell larger than a page
/// gets a page of its own size.
/// </summary>
internal static class AtlasPacker
{
    private sealed class Page
    {
        public readonly List<Rectangle> Free = [];
        public int Width;
        public int Height;
        public bool Oversized;
    }

    /// <summary>Packs <paramref name="cells"/> and returns one slot per cell plus the used size of each page.</summary>
    public static (AtlasSlot[] Slots, List<Point> PageSizes) Pack(IReadOnlyList<Point> cells, int pageSize)
    {
        var order = new int[cells.Count];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            var byLong = Math.Max(cells[b].X, cells[b].Y).CompareTo(Math.Max(cells[a].X, cells[a].Y));
            if (byLong != 0)
                return byLong;
            var byShort = Math.Min(cells[b].X, cells[b].Y).CompareTo(Math.Min(cells[a].X, cells[a].Y));
            return byShort != 0 ? byShort : a.CompareTo(b);
        });

        var slots = new AtlasSlot[cells.Count];
        var pages = new List<Page>();
        foreach (var index in order)
        {
            var cell = cells[index];
            if (cell.X > pageSize || cell.Y > pageSize)
            {
                pages.Add(new Page { Width = cell.X, Height = cell.Y, Oversized = true });
                slots[index] = new AtlasSlot(pages.Count - 1, 0, 0);
                continue;
            }
            slots[index] = Place(pages, cell, pageSize);
        }

        var sizes = new List<Point>(pages.Count);
        foreach (var page in pages)
            sizes.Add(new Point(Math.Max(1, page.Width), Math.Max(1, page.Height)));
        return (slots, sizes);
    }

    private static AtlasSlot Place(List<Page> pages, Point cell, int pageSize)
    {
        for (var p = 0; p < pages.Count; p++)
        {
            var page = pages[p];
            if (page.Oversized)
                continue;
            Rectangle? best = null;
            foreach (var free in page.Free)
            {
                if (cell.X > free.Width || cell.Y > free.Height)
                    continue;
                if (best is not { } b || free.Y + cell.Y < b.Y + cell.Y || (free.Y == b.Y && free.X < b.X))
                    best = free;
            }
            if (best is { } spot)
            {
                Occupy(page, new Rectangle(spot.X, spot.Y, cell.X, cell.Y));
                return new AtlasSlot(p, spot.X, spot.Y);
            }
        }
        var fresh = new Page();
        fresh.Free.Add(new Rectangle(0, 0, pageSize, pageSize));
        pages.Add(fresh);
        Occupy(fresh, new Rectangle(0, 0, cell.X, cell.Y));
        return new AtlasSlot(pages.Count - 1, 0, 0);
    }

    // Cuts the placed rectangle out of every free one it overlaps, then drops free rectangles inside others.
    private static void Occupy(Page page, Rectangle used)
    {
        page.Width = Math.Max(page.Width, used.Right);
        page.Height = Math.Max(page.Height, used.Bottom);
        var free = page.Free;
        var pieces = new List<Rectangle>();
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var f = free[i];
            if (!f.Intersects(used))
                continue;
            free.RemoveAt(i);
            if (used.X > f.X) pieces.Add(new Rectangle(f.X, f.Y, used.X - f.X, f.Height));
            if (used.Right < f.Right) pieces.Add(new Rectangle(used.Right, f.Y, f.Right - used.Right, f.Height));
            if (used.Y > f.Y) pieces.Add(new Rectangle(f.X, f.Y, f.Width, used.Y - f.Y));
            if (used.Bottom < f.Bottom) pieces.Add(new Rectangle(f.X, used.Bottom, f.Width, f.Bottom - used.Bottom));
        }
        foreach (var piece in pieces)
        {
            var inside = false;
            foreach (var other in free)
                if (other.Contains(piece)) { inside = true; break; }
            if (inside)
                continue;
            free.RemoveAll(piece.Contains);
            free.Add(piece);
        }
    }
}
