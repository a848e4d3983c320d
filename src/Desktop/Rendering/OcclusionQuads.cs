using System.Numerics;

namespace Glimvector.Desktop.Rendering;

/// <summary>Finds the quads (faces of boxes) among a mesh's triangles, for the occlusion buffer.</summary>
internal static class OcclusionQuads
{
    internal readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D);

    /// <summary>
    /// Joins triangles (a, b, c) and (d, e, f) into one quad when they share an edge, lie in one plane and
    /// together make a convex shape wound the same way; the corners keep the triangles' winding.
    /// </summary>
    public static bool TryJoin(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 e, Vector3 f, out Quad quad)
    {
        quad = default;
        Span<Vector3> first = [a, b, c];
        Span<Vector3> second = [d, e, f];
        for (int i = 0; i < 3; i++)
        {
            // The first triangle's edge (p → q) must appear in the second as (q → p).
            Vector3 p = first[i], q = first[(i + 1) % 3], r = first[(i + 2) % 3];
            for (int j = 0; j < 3; j++)
            {
                if (second[j] == q && second[(j + 1) % 3] == p)
                {
                    Vector3 s = second[(j + 2) % 3];
                    var candidate = new Quad(r, p, s, q);
                    if (IsConvexPlanar(candidate))
                    {
                        quad = candidate;
                        return true;
                    }
                    return false;
                }
            }
        }
        return false;
    }

    private static bool IsConvexPlanar(in Quad q)
    {
        Vector3 n = Vector3.Cross(q.C - q.A, q.B - q.A);
        float len = n.Length();
        if (!(len > 1e-9f))
        {
            return false;
        }
        n /= len;
        // All four corners in one plane (within a centimetre).
        if (MathF.Abs(Vector3.Dot(q.D - q.A, n)) > 0.01f)
        {
            return false;
        }
        // Every corner turns the same way.
        Span<Vector3> c = [q.A, q.B, q.C, q.D];
        for (int i = 0; i < 4; i++)
        {
            Vector3 turn = Vector3.Cross(c[i] - c[(i + 1) % 4], c[(i + 2) % 4] - c[(i + 1) % 4]);
            if (Vector3.Dot(turn, n) <= 0f)
            {
                return false;
            }
        }
        return true;
    }
}
