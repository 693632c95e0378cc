/*
 * Turns a simple polygon into triangle indices, which SplineShape uses to fill closed shapes.
 * Triangulate walks a shrinking list of vertex indices in counter-clockwise order, lets IsEar test
 * the corner at the current position, and cuts off corners until three vertices are left. There is
 * no shared state: the result depends on the arguments alone.
 */
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Effects;

/// <summary>Triangulates a simple polygon by cutting off ears. O(n²) per ear, meant for shapes rebuilt rarely.</summary>
public static class EarClipping
{
    /// <summary>Appends triangle indices (counter-clockwise) into <paramref name="indices"/>; returns the number of triangles.</summary>
    public static int Triangulate(IReadOnlyList<Vector2> polygon, List<int> indices)
    {
        int n = polygon.Count;
        if (n < 3) return 0;
        var remaining = new List<int>(n);
        bool ccw = SignedArea(polygon) >= 0f;
        // A clockwise outline is walked backwards, so that IsEar can read a positive cross product
        // as a convex corner; the indices still refer to the caller's vertex order.
        for (int i = 0; i < n; i++) remaining.Add(ccw ? i : n - 1 - i);
        int triangles = 0;
        int guard = 0;
        int v = 0;
        while (remaining.Count > 3)
        {
            int count = remaining.Count;
            int ia = remaining[(v + count - 1) % count], ib = remaining[v % count], ic = remaining[(v + 1) % count];
            // A self-crossing or degenerate outline has no ear left: cut anyway so the loop ends.
            bool forced = guard >= count;
            if (forced || IsEar(polygon, remaining, ia, ib, ic))
            {
                indices.Add(ia); indices.Add(ib); indices.Add(ic);
                triangles++;
                // Position v now holds the vertex after the cut one, so the search goes on from
                // there. A pentagon takes two cuts, and its last three vertices make the third
                // triangle.
                remaining.RemoveAt(v % count);
                guard = 0;
                if (v >= remaining.Count) v = 0;
            }
            else
            {
                v = (v + 1) % count;
                guard++;
            }
        }
        indices.Add(remaining[0]); indices.Add(remaining[1]); indices.Add(remaining[2]);
        return triangles + 1;
    }

    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        float area = 0f;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            area += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        return area * 0.5f;
    }

    private static bool IsEar(IReadOnlyList<Vector2> p, List<int> remaining, int ia, int ib, int ic)
    {
        Vector2 a = p[ia], b = p[ib], c = p[ic];
        if (Cross(b - a, c - b) <= 1e-9f) return false;
        for (int k = 0; k < remaining.Count; k++)
        {
            int idx = remaining[k];
            if (idx == ia || idx == ib || idx == ic) continue;
            // Inside counts the border too, so a vertex that only touches the candidate triangle
            // also blocks the cut.
            if (Inside(p[idx], a, b, c)) return false;
        }
        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;
}
