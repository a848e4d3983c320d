/*
 * Cuts a simple polygon into triangles by repeatedly clipping a convex corner that holds no other
 * remaining vertex. Triangulate takes the winding from SignedArea, then shrinks a list of indices
 * into the caller's points, testing corners with Inside and falling back on DropCollinear when
 * none can be clipped. The points are never changed, and no state is kept between calls.
 */
using System.Numerics;

namespace Glimvector.Engine.Rendering;

/// <summary>Signed area and ear-clipping triangulation of simple polygons, for caps and extrusions.</summary>
internal static class PolygonTriangulation
{
    /// <summary>
    /// Shoelace sum, positive for counter-clockwise order with Y up: the unit square (0,0), (1,0),
    /// (1,1), (0,1) sums to 2 and gives 1.
    /// </summary>
    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 p = poly[i];
            Vector2 q = poly[(i + 1) % poly.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon; returns index triples into it.</summary>
    public static List<int> Triangulate(ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        // A polygon of n corners yields at most n − 2 triangles, so a pentagon needs room for 9
        // indices. At least two points are required, as a negative capacity throws.
        var result = new List<int>((n - 2) * 3);
        var remaining = new List<int>(n);
        bool ccw = SignedArea(poly) > 0;
        for (int i = 0; i < n; i++)
        {
            // Clockwise input is walked backwards, so a positive cross product below means a
            // convex corner and clipped triples come out counter-clockwise.
            remaining.Add(ccw ? i : n - 1 - i);
        }
        while (remaining.Count > 3)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                int ib = remaining[i];
                int ic = remaining[(i + 1) % remaining.Count];
                Vector2 a = poly[ia];
                Vector2 b = poly[ib];
                Vector2 c = poly[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (cross <= 1e-12f)
                {
                    continue;
                }
                bool empty = true;
                foreach (int j in remaining)
                {
                    if (j != ia && j != ib && j != ic && Inside(poly[j], a, b, c))
                    {
                        empty = false;
                        break;
                    }
                }
                if (!empty)
                {
                    continue;
                }
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            // Every pass removes one vertex or returns, which guarantees the loop ends.
            if (!clipped && !DropCollinear(poly, remaining))
            {
                // Self-touching outline: keep the triangles found so far.
                return result;
            }
        }
        if (remaining.Count == 3)
        {
            result.AddRange(remaining);
        }
        return result;
    }

    /// <summary>
    /// Removes at most one vertex, since its neighbours' corners change and must be tested again
    /// for ears.
    /// </summary>
    private static bool DropCollinear(ReadOnlySpan<Vector2> poly, List<int> remaining)
    {
        for (int i = 0; i < remaining.Count; i++)
        {
            Vector2 a = poly[remaining[(i + remaining.Count - 1) % remaining.Count]];
            Vector2 b = poly[remaining[i]];
            Vector2 c = poly[remaining[(i + 1) % remaining.Count]];
            if (MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) <= 1e-12f)
            {
                remaining.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Expects a, b, c counter-clockwise; points on an edge count as inside and block the ear.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        return Edge(a, b, p) >= 0 && Edge(b, c, p) >= 0 && Edge(c, a, p) >= 0;
    }
}
