/*
 * Turns a few sizes into triangles for the builder. Cylinder, Torus, Sphere, Capsule, Dome and
 * Ring (and Cone through Cylinder) only work out a profile of (radius, height) points and leave
 * the surface to Lathe; the other shapes lay out their own vertices and triangles. Both routes
 * work on the builder's shared scratch lists and close with Emit, where the flat argument chooses
 * faceted or smooth shading. Triangle corners are indices into _sp, so code that computes them
 * reads _sp.Count before adding its vertices and relies on the exact order in which it adds them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glimvector.Engine.Rendering;

/// <summary>The primitives a <see cref="MeshBuilder"/> makes: boxes, solids of revolution, rings, arches, extrusions.</summary>
public sealed partial class MeshBuilder
{
    /// <summary>An axis-aligned box; always flat.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        // The third argument must not be parallel to the normal, because Face crosses the two to
        // get the sideways axis and parallel vectors give zero. Hence the ±Y sides take Z as their
        // up axis while the others take Y.
        Face(center, Vector3.UnitX, Vector3.UnitY, h);
        Face(center, -Vector3.UnitX, Vector3.UnitY, h);
        Face(center, Vector3.UnitY, Vector3.UnitZ, h);
        Face(center, -Vector3.UnitY, Vector3.UnitZ, h);
        Face(center, Vector3.UnitZ, Vector3.UnitY, h);
        Face(center, -Vector3.UnitZ, Vector3.UnitY, h);
        // Shading is flat without asking for it: Face gives each side four vertices of its own,
        // all with that side's normal, so no normal is shared round an edge.
        return Emit(flat: false);
    }

    /// <summary>A box whose edges and corners are cut off by <paramref name="bevel"/>; flat facets.</summary>
    public MeshBuilder BevelledBox(Vector3 center, Vector3 size, float bevel)
    {
        Vector3 h = size * 0.5f;
        // The limit is a quarter of the smallest side, so the flat part left on each side is at
        // least half its width. A size of (4, 2, 1) has h = (2, 1, 0.5) and allows a bevel of up
        // to 0.25. The size must not be negative: the upper limit would fall below 0 and
        // Math.Clamp would throw.
        float b = Math.Clamp(bevel, 0f, 0.5f * MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        // Without a bevel the edge and corner facets would have no area, so a plain box is built
        // instead. This also catches a size with a zero component, whose limit is 0.
        if (b <= 0f)
        {
            return Box(center, size);
        }
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> tri = stackalloc Vector3[3];
        // Faces: the four points lying on each side.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                int k = 0;
                for (int u = -1; u <= 1; u += 2)
                {
                    for (int v = -1; v <= 1; v += 2)
                    {
                        // The four points come out in zigzag order (−−, −+, +−, ++), not round the
                        // edge. That is allowed only because ConvexFace sorts them by angle.
                        quad[k++] = BevelPoint(h, b, axis, Corner(axis, s, u, v));
                    }
                }
                ConvexFace(center, quad, Axis(axis) * s, size);
            }
        }
        // Edges: a chamfer between two sides, along the third axis.
        for (int a = 0; a < 3; a++)
        {
            int c = (a + 1) % 3;
            // Axis numbers add up to 3, so the remaining one is found by subtraction: a = 1 gives
            // c = 2 and third = 0. The three pairs with four sign choices each cover the twelve
            // edges once.
            int third = 3 - a - c;
            for (int sa = -1; sa <= 1; sa += 2)
            {
                for (int sc = -1; sc <= 1; sc += 2)
                {
                    int k = 0;
                    for (int st = -1; st <= 1; st += 2)
                    {
                        var signs = Vector3.Zero;
                        Set(ref signs, a, sa);
                        Set(ref signs, c, sc);
                        Set(ref signs, third, st);
                        // At each end of the edge the chamfer takes two points, one on the side
                        // across a and one on the side across c. They are the same points the side
                        // faces use, so the chamfer meets them without a gap.
                        quad[k++] = BevelPoint(h, b, a, signs);
                        quad[k++] = BevelPoint(h, b, c, signs);
                    }
                    ConvexFace(center, quad, Vector3.Normalize(Axis(a) * sa + Axis(c) * sc), size);
                }
            }
        }
        // Corners: a triangle at each.
        for (int i = 0; i < 8; i++)
        {
            // The lowest three bits of i choose the signs of X, Y and Z, so i = 5 (binary 101) is
            // the corner (+, −, +).
            var signs = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            for (int axis = 0; axis < 3; axis++)
            {
                tri[axis] = BevelPoint(h, b, axis, signs);
            }
            ConvexFace(center, tri, Vector3.Normalize(signs), size);
        }
        return Emit(flat: true);
    }

    /// <summary>A cylinder or truncated cone standing on <paramref name="baseCenter"/> along +Y; a top radius of 0 makes a cone.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments,
        bool capBottom = true, bool capTop = true, bool smooth = true)
    {
        // The caps are ordinary bands of the profile, running out from the axis at the bottom and
        // back to it at the top. Radius 2 and height 5 give (0,0), (2,0), (2,5), (0,5), for which
        // Lathe finds the normals down, outward and up. Height must be positive for the side to
        // face outward. When topRadius is 0 the top cap has no length and Lathe skips it.
        Span<Vector2> profile = stackalloc Vector2[4];
        int n = 0;
        if (capBottom)
        {
            profile[n++] = new Vector2(0, 0);
        }
        profile[n++] = new Vector2(bottomRadius, 0);
        profile[n++] = new Vector2(topRadius, height);
        if (capTop)
        {
            profile[n++] = new Vector2(0, height);
        }
        return Lathe(profile[..n], segments, smooth, closed: false, baseCenter);
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/>, apex up.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, bool capBottom = true, bool smooth = true) =>
        Cylinder(baseCenter, radius, 0f, height, segments, capBottom, capTop: false, smooth);

    /// <summary>A torus lying in the XZ plane (its hole along Y).</summary>
    public MeshBuilder Torus(Vector3 center, float majorRadius, float minorRadius, int majorSegments, int minorSegments, bool smooth = true)
    {
        Span<Vector2> profile = minorSegments <= 64 ? stackalloc Vector2[minorSegments] : new Vector2[minorSegments];
        for (int k = 0; k < minorSegments; k++)
        {
            // From the bottom, outward first: the profile runs anticlockwise so its normals point out.
            float phi = -MathF.PI / 2 + 2 * MathF.PI * k / minorSegments;
            // The last step stops short of the first point, and closed: true below joins them.
            // With radii 3 and 1 and four minor segments the profile is (3,−1), (4,0), (3,1),
            // (2,0); its first band rises outward, so its normal points out and down.
            profile[k] = new Vector2(majorRadius + minorRadius * MathF.Cos(phi), minorRadius * MathF.Sin(phi));
        }
        return Lathe(profile, majorSegments, smooth, closed: true, center);
    }

    /// <summary>
    /// A star standing in the XY plane (facing −Z and +Z), <paramref name="depth"/> thick, with its point up.
    /// <paramref name="bulge"/> raises the middle of each face so the facets catch the light.
    /// </summary>
    public MeshBuilder StarPrism(Vector3 center, float outerRadius, float innerRadius, float depth, int points = 5, float bulge = 0f)
    {
        if (points < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(points), "A star needs at least three points.");
        }
        int n = points * 2;
        float hd = depth * 0.5f;
        int frontApex = V(center + new Vector3(0, 0, -hd - bulge), -Vector3.UnitZ, new Vector2(0.5f, 0.5f));
        int backApex = V(center + new Vector3(0, 0, hd + bulge), Vector3.UnitZ, new Vector2(0.5f, 0.5f));
        // The two apexes are already in, so from here the outline lies in pairs: point k has its
        // front vertex at first + 2k and its back vertex one later. The index sums below depend on
        // that order.
        int first = _sp.Count;
        for (int k = 0; k < n; k++)
        {
            // Starting at 90° puts an outer point at the top, and even steps are outer points
            // while odd ones are inner. Five points make ten steps of 36°.
            float a = MathF.PI / 2 + MathF.PI * k / points;
            float r = (k & 1) == 0 ? outerRadius : innerRadius;
            var p = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
            // Texture v runs downwards while Y runs up, hence the minus: the top point, at (0,
            // outerRadius), lands on (0.5, 0).
            var uv = new Vector2(0.5f + p.X / (2 * outerRadius), 0.5f - p.Y / (2 * outerRadius));
            V(center + new Vector3(p.X, p.Y, -hd), -Vector3.UnitZ, uv);
            V(center + new Vector3(p.X, p.Y, hd), Vector3.UnitZ, uv);
        }
        for (int k = 0; k < n; k++)
        {
            int f0 = first + 2 * k;
            int f1 = first + 2 * ((k + 1) % n);
            T(frontApex, f0, f1);
            T(backApex, f0 + 1, f1 + 1);
            Vector3 e = _sp[f1] - _sp[f0];
            // The outline runs anticlockwise in X and Y, so turning an edge a quarter turn
            // clockwise points away from the star: an edge of (−1, 1) gives (1, 1) before it is
            // normalised.
            var outward = Vector3.Normalize(new Vector3(e.Y, -e.X, 0));
            // Sides need their own vertices for their own normal; flat emission gives them that.
            Q(Side(f0, outward), Side(f1, outward), Side(f1 + 1, outward), Side(f0 + 1, outward));
        }
        return Emit(flat: true);
    }

    /// <summary>A latitude-longitude sphere.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int segments, int rings, bool smooth = true)
    {
        // One ring would leave only the two poles, both on the axis, and so no surface.
        rings = Math.Max(2, rings);
        Span<Vector2> profile = rings < 128 ? stackalloc Vector2[rings + 1] : new Vector2[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float a = -MathF.PI / 2 + MathF.PI * j / rings;
            profile[j] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        // The cosine of ±π/2 is not exactly 0 in single precision and may even come out slightly
        // negative. Writing 0 closes the poles to one point on the axis.
        profile[0].X = 0;
        profile[rings].X = 0;
        return Lathe(profile, segments, smooth, closed: false, center);
    }

    /// <summary>A subdivided icosahedron: even triangles, good for the faceted look.</summary>
    public MeshBuilder Icosphere(Vector3 center, float radius, int subdivisions, bool smooth = true)
    {
        // Each subdivision multiplies the 20 faces by four, so five give 20480 faces on 10242
        // shared vertices. Even with three separate vertices for each face that is 61440, still
        // within Mesh.MaxVertices; a sixth step would need 245760.
        subdivisions = Math.Clamp(subdivisions, 0, 5);
        // The golden ratio, about 1.618. With it the twelve points below are the corners of a
        // regular icosahedron, which the loop then scales to radius 1.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++)
        {
            verts[i] = Vector3.Normalize(verts[i]);
        }
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        var midpoints = new Dictionary<long, int>();
        // Gives the index of the point halfway along an edge, pushed out to the unit sphere, and
        // makes it only once. The smaller index goes in the upper half of the key, so (2, 5) and
        // (5, 2) find the same entry and the two faces on an edge share its midpoint. Without
        // that, one subdivision would add 60 vertices instead of 30.
        int Mid(int a, int b)
        {
            long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            if (!midpoints.TryGetValue(key, out int m))
            {
                m = verts.Count;
                verts.Add(Vector3.Normalize(verts[a] + verts[b]));
                midpoints[key] = m;
            }
            return m;
        }
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b);
                int bc = Mid(b, c);
                int ca = Mid(c, a);
                // Each corner keeps a small triangle and the three midpoints form a fourth in the
                // middle. All four run round in the same direction as their parent, so the winding
                // of the first list carries through.
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        int first = _sp.Count;
        foreach (var n in verts)
        {
            // Longitude gives u and latitude gives v, with v = 0 at the top. The clamp matters
            // because rounding can leave Y a hair beyond 1 after normalising, and Asin would then
            // return NaN.
            var uv = new Vector2(0.5f + MathF.Atan2(n.Z, n.X) / (2 * MathF.PI), 0.5f - MathF.Asin(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI);
            V(center + n * radius, n, uv);
        }
        foreach (var (a, b, c) in faces)
        {
            T(first + a, first + b, first + c);
        }
        return Emit(flat: !smooth);
    }

    /// <summary>A capsule along Y centred on <paramref name="center"/>; <paramref name="height"/> includes the two caps.</summary>
    public MeshBuilder Capsule(Vector3 center, float radius, float height, int segments, int capRings = 4, bool smooth = true)
    {
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part. Radius 0.5 and height 2 give 0.5, so the caps fill
        // −1 to −0.5 and 0.5 to 1. A height below twice the radius gives 0: the result is a sphere
        // of the full radius, taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        Span<Vector2> profile = capRings < 60 ? stackalloc Vector2[2 * (capRings + 1)] : new Vector2[2 * (capRings + 1)];
        int n = 0;
        for (int j = 0; j <= capRings; j++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * j / capRings;
            profile[n++] = new Vector2(j == 0 ? 0 : radius * MathF.Cos(a), -half + radius * MathF.Sin(a));
        }
        for (int j = 0; j <= capRings; j++)
        {
            float a = MathF.PI / 2 * j / capRings;
            // The last point of the bottom cap and the first of this one both have the full
            // radius, at −half and +half, so the band between them is the straight wall. If half
            // is 0 they coincide and Lathe skips the band.
            profile[n++] = new Vector2(j == capRings ? 0 : radius * MathF.Cos(a), half + radius * MathF.Sin(a));
        }
        return Lathe(profile, segments, smooth, closed: false, center);
    }

    /// <summary>A half sphere on <paramref name="baseCenter"/>, optionally closed underneath.</summary>
    public MeshBuilder Dome(Vector3 baseCenter, float radius, int segments, int rings, bool capBottom = false, bool smooth = true)
    {
        rings = Math.Max(1, rings);
        // Besides the rings + 1 points of the curve there is room for the optional centre point,
        // which makes a downward-facing floor. The slice passed to Lathe leaves out the unused
        // place.
        Span<Vector2> profile = rings < 120 ? stackalloc Vector2[rings + 2] : new Vector2[rings + 2];
        int n = 0;
        if (capBottom)
        {
            profile[n++] = Vector2.Zero;
        }
        for (int j = 0; j <= rings; j++)
        {
            float a = MathF.PI / 2 * j / rings;
            profile[n++] = new Vector2(j == rings ? 0 : radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return Lathe(profile[..n], segments, smooth, closed: false, baseCenter);
    }

    /// <summary>An up-facing grid of <paramref name="divisionsX"/> × <paramref name="divisionsZ"/> cells.</summary>
    public MeshBuilder Plane(Vector3 center, float sizeX, float sizeZ, int divisionsX = 1, int divisionsZ = 1)
    {
        divisionsX = Math.Max(1, divisionsX);
        divisionsZ = Math.Max(1, divisionsZ);
        // Vertices are counted, not cells: 255 × 255 cells need 256 × 256 = 65536 vertices, one
        // too many, while 254 × 255 cells fit. The check comes before any vertex is added, so a
        // refused grid leaves nothing behind.
        if ((divisionsX + 1) * (divisionsZ + 1) > Mesh.MaxVertices)
        {
            throw new ArgumentException($"A {divisionsX} × {divisionsZ} grid does not fit one 16-bit mesh; add it in tiles.");
        }
        int first = _sp.Count;
        for (int z = 0; z <= divisionsZ; z++)
        {
            for (int x = 0; x <= divisionsX; x++)
            {
                float fx = (float)x / divisionsX;
                float fz = (float)z / divisionsZ;
                var p = center + new Vector3((fx - 0.5f) * sizeX, 0, (fz - 0.5f) * sizeZ);
                V(p, Vector3.UnitY, Uv(fx, 1 - fz, sizeX, sizeZ));
            }
        }
        int row = divisionsX + 1;
        for (int z = 0; z < divisionsZ; z++)
        {
            for (int x = 0; x < divisionsX; x++)
            {
                // Vertices lie row by row along X, so the cell's far side is one row further on.
                // In a 2 × 1 grid row is 3, and the second cell uses 1, 2, 5, 4 counted from
                // first.
                int a = first + z * row + x;
                Q(a, a + 1, a + row + 1, a + row);
            }
        }
        return Emit(flat: false);
    }

    /// <summary>A flat ring (annulus) facing up, and down as well when <paramref name="bothSides"/>; an inner radius of 0 makes a disc.</summary>
    public MeshBuilder Ring(Vector3 center, float innerRadius, float outerRadius, int segments, bool bothSides = false)
    {
        // The direction of the profile decides the facing: from the outer radius inwards the Lathe
        // normal points up, and the reversed profile below makes the underside with vertices of
        // its own.
        Span<Vector2> up = [new(outerRadius, 0), new(innerRadius, 0)];
        Lathe(up, segments, smooth: true, closed: false, center);
        if (bothSides)
        {
            Span<Vector2> down = [new(innerRadius, 0), new(outerRadius, 0)];
            Lathe(down, segments, smooth: true, closed: false, center);
        }
        return this;
    }

    /// <summary>
    /// An arch standing in the XY plane on <paramref name="baseCenter"/>: two legs <paramref name="span"/> apart
    /// (centre to centre), <paramref name="legHeight"/> tall, joined by a half circle; a band
    /// <paramref name="thickness"/> wide and <paramref name="depth"/> deep along Z.
    /// </summary>
    public MeshBuilder Arch(Vector3 baseCenter, float span, float legHeight, float thickness, float depth, int segments, bool smooth = false)
    {
        segments = Math.Max(2, segments);
        float r = span * 0.5f;
        // The arc has segments + 1 points and each leg adds its foot. Span 4, leg height 3 and two
        // segments give the centre line (−2,0), (−2,3), (0,5), (2,3), (2,0).
        int count = segments + 3;
        var path = new Vector2[count];
        var normal = new Vector2[count];
        path[0] = new Vector2(-r, 0);
        normal[0] = -Vector2.UnitX;
        for (int j = 0; j <= segments; j++)
        {
            // The angle falls from 180° to 0°, so the path runs from the left leg over the top to
            // the right one. At both ends of the arc the normal equals that of the foot, which
            // keeps the legs straight.
            float a = MathF.PI - MathF.PI * j / segments;
            normal[j + 1] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            path[j + 1] = new Vector2(0, legHeight) + normal[j + 1] * r;
        }
        path[count - 1] = new Vector2(r, 0);
        normal[count - 1] = Vector2.UnitX;
        // The band reaches this far to each side of the centre line, along the normals. The inner
        // curve has radius r − ht, so thickness has to stay below span for it to keep its shape.
        float ht = thickness * 0.5f;
        float hd = depth * 0.5f;
        float total = 0;
        for (int k = 0; k + 1 < count; k++)
        {
            total += Vector2.Distance(path[k], path[k + 1]);
        }
        float along = 0;
        for (int k = 0; k + 1 < count; k++)
        {
            float len = Vector2.Distance(path[k], path[k + 1]);
            float u0 = UvAlong(along, total);
            float u1 = UvAlong(along + len, total);
            along += len;
            // Point i of the centre line moved across the band: side = ht is the outer edge, −ht
            // the inner one, and z picks the front or back.
            Vector3 P(int i, float side, float z) => baseCenter + new Vector3(path[i].X + normal[i].X * side, path[i].Y + normal[i].Y * side, z);
            Vector3 N(int i, float sign) => new(normal[i].X * sign, normal[i].Y * sign, 0);
            float vt = UvAcross(thickness);
            float vd = UvAcross(depth);
            // Outer and inner surfaces.
            Q(V(P(k, ht, -hd), N(k, 1), new(u0, vd)), V(P(k + 1, ht, -hd), N(k + 1, 1), new(u1, vd)),
              V(P(k + 1, ht, hd), N(k + 1, 1), new(u1, 0)), V(P(k, ht, hd), N(k, 1), new(u0, 0)));
            Q(V(P(k, -ht, -hd), N(k, -1), new(u0, vd)), V(P(k + 1, -ht, -hd), N(k + 1, -1), new(u1, vd)),
              V(P(k + 1, -ht, hd), N(k + 1, -1), new(u1, 0)), V(P(k, -ht, hd), N(k, -1), new(u0, 0)));
            // Front and back faces.
            Q(V(P(k, ht, -hd), -Vector3.UnitZ, new(u0, 0)), V(P(k + 1, ht, -hd), -Vector3.UnitZ, new(u1, 0)),
              V(P(k + 1, -ht, -hd), -Vector3.UnitZ, new(u1, vt)), V(P(k, -ht, -hd), -Vector3.UnitZ, new(u0, vt)));
            Q(V(P(k, ht, hd), Vector3.UnitZ, new(u0, 0)), V(P(k + 1, ht, hd), Vector3.UnitZ, new(u1, 0)),
              V(P(k + 1, -ht, hd), Vector3.UnitZ, new(u1, vt)), V(P(k, -ht, hd), Vector3.UnitZ, new(u0, vt)));
        }
        // The feet.
        foreach (int i in (ReadOnlySpan<int>)[0, count - 1])
        {
            // Only the two ends of the path need closing underneath. Their normals are ±X, so the
            // foot simply spans ht to either side in X, and its texture covers 0 to 1 whatever its
            // size.
            Q(V(baseCenter + new Vector3(path[i].X - ht, 0, -hd), -Vector3.UnitY, new(0, 0)),
              V(baseCenter + new Vector3(path[i].X + ht, 0, -hd), -Vector3.UnitY, new(1, 0)),
              V(baseCenter + new Vector3(path[i].X + ht, 0, hd), -Vector3.UnitY, new(1, 1)),
              V(baseCenter + new Vector3(path[i].X - ht, 0, hd), -Vector3.UnitY, new(0, 1)));
        }
        return Emit(flat: !smooth);
    }

    /// <summary>
    /// A prism: the simple polygon <paramref name="outline"/> (X, Z; either winding, concave allowed) raised from
    /// <paramref name="bottomY"/> to <paramref name="topY"/>, with flat sides and optional caps.
    /// </summary>
    public MeshBuilder Extrude(ReadOnlySpan<Vector2> outline, float bottomY, float topY, bool capBottom = true, bool capTop = true)
    {
        int n = outline.Length;
        if (n < 3)
        {
            throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        }
        float area = PolygonTriangulation.SignedArea(outline);
        // The sign of the area tells which side of an edge is outside, so an outline whose points
        // all lie on one line has no usable answer and is refused before anything is added.
        if (MathF.Abs(area) < 1e-12f)
        {
            throw new ArgumentException("The outline encloses no area.", nameof(outline));
        }
        float sign = area > 0 ? 1f : -1f;
        float perimeter = 0;
        for (int i = 0; i < n; i++)
        {
            perimeter += Vector2.Distance(outline[i], outline[(i + 1) % n]);
        }
        float height = topY - bottomY;
        float along = 0;
        float vBottom = UvAcross(height);
        for (int i = 0; i < n; i++)
        {
            Vector2 p0 = outline[i];
            Vector2 p1 = outline[(i + 1) % n];
            Vector2 e = p1 - p0;
            float len = e.Length();
            // A repeated point makes an edge without length. It has no direction, and dividing by
            // len would spoil the normal.
            if (len < 1e-9f)
            {
                continue;
            }
            // A quarter turn of the edge, with sign correcting for the winding and len making it a
            // unit vector. In the square (0,0), (1,0), (1,1), (0,1) with sign 1, the first edge
            // gives (0, 0, −1), away from the square, which lies at positive Z.
            var outward = new Vector3(e.Y, 0, -e.X) * (sign / len);
            float u0 = UvAlong(along, perimeter);
            along += len;
            float u1 = UvAlong(along, perimeter);
            Q(V(new Vector3(p0.X, bottomY, p0.Y), outward, new(u0, vBottom)), V(new Vector3(p1.X, bottomY, p1.Y), outward, new(u1, vBottom)),
              V(new Vector3(p1.X, topY, p1.Y), outward, new(u1, 0)), V(new Vector3(p0.X, topY, p0.Y), outward, new(u0, 0)));
        }
        if (capBottom || capTop)
        {
            var tris = PolygonTriangulation.Triangulate(outline);
            Vector2 min = outline[0];
            Vector2 max = outline[0];
            foreach (var p in outline)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            // Both caps use the one triangulation with its corners in the same order; they differ
            // only in height and normal. Each gets its own copy of the outline's vertices, because
            // the sides hold other normals at the same places.
            foreach (var (y, up, wanted) in (ReadOnlySpan<(float, float, bool)>)[(topY, 1f, capTop), (bottomY, -1f, capBottom)])
            {
                if (!wanted)
                {
                    continue;
                }
                int first = _sp.Count;
                foreach (var p in outline)
                {
                    V(new Vector3(p.X, y, p.Y), new Vector3(0, up, 0), PlanarUv(p, min, max));
                }
                for (int t = 0; t < tris.Count; t += 3)
                {
                    T(first + tris[t], first + tris[t + 1], first + tris[t + 2]);
                }
            }
        }
        return Emit(flat: true);
    }

    /// <summary>
    /// A surface of revolution about the Y axis through <paramref name="baseCenter"/>. The profile gives
    /// (radius, height) points from the bottom up the outside, so normals point out; <paramref name="closed"/>
    /// joins its last point to its first (a torus). Bends sharper than 60° stay hard edges.
    /// </summary>
    // Meshes are built while scenes load, when first-tier JIT code would be slow: optimise at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, int segments, bool smooth = true, bool closed = false, Vector3 baseCenter = default)
    {
        segments = Math.Max(3, segments);
        int n = profile.Length;
        // An open profile has one band fewer than points, while a closed one has another from the
        // last point back to the first, which the modulo below reaches.
        int bands = closed ? n : n - 1;
        if (bands < 1)
        {
            throw new ArgumentException("A profile needs at least two points.", nameof(profile));
        }
        Span<Vector2> segNormal = bands <= 256 ? stackalloc Vector2[bands] : new Vector2[bands];
        float total = 0;
        float maxRadius = 0;
        for (int k = 0; k < bands; k++)
        {
            Vector2 d = profile[(k + 1) % n] - profile[k];
            float len = d.Length();
            total += len;
            // The direction of travel turned clockwise: a band going straight up, (0, 1), gets (1,
            // 0), away from the axis. This is why callers must list the profile up the outside. A
            // band without length gets zero, which stands for no normal.
            segNormal[k] = len > 1e-9f ? new Vector2(d.Y, -d.X) / len : Vector2.Zero;
            maxRadius = MathF.Max(maxRadius, MathF.Abs(profile[k].X));
        }
        // The loop looks at the start of each band, so the last point of an open profile is added
        // here. The widest radius sets the texture repeats for the whole shape, so u stays aligned
        // from band to band.
        float circumference = 2 * MathF.PI * MathF.Max(maxRadius, MathF.Abs(profile[n - 1].X));
        float along = 0;
        for (int k = 0; k < bands; k++)
        {
            Vector2 p0 = profile[k];
            Vector2 p1 = profile[(k + 1) % n];
            float len = Vector2.Distance(p0, p1);
            if (len < 1e-9f)
            {
                continue;
            }
            Vector2 n0 = segNormal[k];
            Vector2 n1 = segNormal[k];
            if (smooth)
            {
                // The neighbouring bands, whose normals are blended in at the shared points. An
                // open profile has none beyond its ends, marked by −1 and passed on as a zero
                // normal; a closed one wraps round, so the joint is shaded like the rest.
                int prev = k > 0 ? k - 1 : closed ? bands - 1 : -1;
                int next = k + 1 < bands ? k + 1 : closed ? 0 : -1;
                n0 = OnAxis(p0, Blend(n0, prev >= 0 ? segNormal[prev] : Vector2.Zero));
                n1 = OnAxis(p1, Blend(n1, next >= 0 ? segNormal[next] : Vector2.Zero));
            }
            // Rows run bottom to top of the image: v falls as the profile climbs.
            float v0 = UvAlong(total - along, total);
            along += len;
            float v1 = UvAlong(total - along, total);
            // Every band adds its own lower and upper row, even where the next band starts at the
            // same points. That lets a sharp bend hold two normals at one place.
            int row0 = _sp.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = 2 * MathF.PI * i / segments;
                // The last column repeats the first, since the seam needs both u = 0 and the full
                // u. Exact values are used because the sine of 2π is not exactly 0 in single
                // precision, and the two columns would otherwise differ slightly.
                float c = i == segments ? 1f : MathF.Cos(a);
                float s = i == segments ? 0f : MathF.Sin(a);
                float u = UvPerUnit > 0 ? circumference * UvPerUnit * i / segments : (float)i / segments;
                V(baseCenter + new Vector3(p0.X * c, p0.Y, p0.X * s), new Vector3(n0.X * c, n0.Y, n0.X * s), new(u, v0));
                V(baseCenter + new Vector3(p1.X * c, p1.Y, p1.X * s), new Vector3(n1.X * c, n1.Y, n1.X * s), new(u, v1));
            }
            for (int i = 0; i < segments; i++)
            {
                // Each column holds two vertices, lower then upper, so the next column is two
                // further on. With three segments a band has eight vertices and its quads are 0,
                // 2, 3, 1, then 2, 4, 5, 3, then 4, 6, 7, 5.
                int a = row0 + 2 * i;
                Q(a, a + 2, a + 3, a + 1);
            }
        }
        return Emit(flat: !smooth);
    }

    /// <summary>
    /// Adds one side of a box. The normal and up must be unit axes, so that each dot product picks
    /// out one component of half; the absolute value allows for axes pointing the negative way. For
    /// n = −X, up = Y and half (1, 2, 3) the results are hn = 1, hu = 3, hv = 2. The corners start
    /// at the lower left as seen from outside and go round through the lower right.
    /// </summary>
    private void Face(Vector3 center, Vector3 n, Vector3 up, Vector3 half)
    {
        Vector3 right = Vector3.Cross(n, up);
        float hn = MathF.Abs(Vector3.Dot(n, half));
        float hu = MathF.Abs(Vector3.Dot(right, half));
        float hv = MathF.Abs(Vector3.Dot(up, half));
        Vector3 c = center + n * hn;
        Vector2 uvMax = Uv(1, 1, 2 * hu, 2 * hv);
        Q(V(c - right * hu - up * hv, n, new(0, uvMax.Y)), V(c + right * hu - up * hv, n, uvMax),
          V(c + right * hu + up * hv, n, new(uvMax.X, 0)), V(c - right * hu + up * hv, n, Vector2.Zero));
    }

    /// <summary>
    /// Adds one flat facet from points given in any order, relative to offset. The points must lie
    /// in one plane and form a convex outline, and the normal must have unit length; size is used
    /// only to scale the texture.
    /// </summary>
    private void ConvexFace(Vector3 offset, ReadOnlySpan<Vector3> points, Vector3 normal, Vector3 size)
    {
        int n = points.Length;
        Vector3 centroid = Vector3.Zero;
        foreach (var p in points)
        {
            centroid += p;
        }
        centroid /= n;
        // Any direction within the plane will do as the zero angle. X replaces Y as the helper
        // when the normal is nearly vertical, where a cross product with Y would be close to zero.
        Vector3 t1 = Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        t1 = Vector3.Normalize(t1);
        Vector3 t2 = Vector3.Cross(normal, t1);
        Span<int> order = n <= 64 ? stackalloc int[n] : new int[n];
        Span<float> angle = n <= 64 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            Vector3 d = points[i] - centroid;
            angle[i] = MathF.Atan2(Vector3.Dot(d, t2), Vector3.Dot(d, t1));
        }
        // An insertion sort of the indices by angle about the centroid, which puts the points in
        // order round the outline. The facets here have three or four points, and the spans above
        // keep the sort off the heap.
        for (int i = 1; i < n; i++)
        {
            int key = order[i];
            int j = i - 1;
            while (j >= 0 && angle[order[j]] > angle[key])
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = key;
        }
        // Planar texture coordinates on the two axes the face spans most.
        int drop = MathF.Abs(normal.X) >= MathF.Abs(normal.Y) && MathF.Abs(normal.X) >= MathF.Abs(normal.Z) ? 0
            : MathF.Abs(normal.Y) >= MathF.Abs(normal.Z) ? 1 : 2;
        int first = _sp.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = points[order[i]];
            // With a texture scale per unit the place in the mesh counts, offset included, so the
            // pattern runs on across facets that use the same two axes. Otherwise the picture is
            // centred on the facet and sized by the whole box: for size (4, 2, 1) and bevel 0.1,
            // the X side's corner at Y 0.9, Z 0.4 from its middle gets (0.9, 0.05).
            Vector3 r = UvPerUnit > 0 ? offset + p : p - centroid;
            Vector2 q = drop == 0 ? new(r.Z, r.Y) : drop == 1 ? new(r.X, r.Z) : new(r.X, r.Y);
            Vector2 s = drop == 0 ? new(size.Z, size.Y) : drop == 1 ? new(size.X, size.Z) : new(size.X, size.Y);
            Vector2 uv = UvPerUnit > 0 ? new(q.X * UvPerUnit, -q.Y * UvPerUnit) : new(q.X / MathF.Max(s.X, 1e-6f) + 0.5f, 0.5f - q.Y / MathF.Max(s.Y, 1e-6f));
            V(offset + p, normal, uv);
        }
        // A fan from the first point, which covers the facet correctly only because the points are
        // now in order and the outline is convex.
        for (int i = 1; i + 1 < n; i++)
        {
            T(first, first + i, first + i + 1);
        }
    }

    /// <summary>
    /// Repeats an outline vertex with its position and texture coordinate but another normal, and
    /// returns the new index, so a star's edge can be shaded apart from its face.
    /// </summary>
    private int Side(int vertex, Vector3 normal) => V(_sp[vertex], normal, _su[vertex]);

    private static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static void Set(ref Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
    }

    /// <summary>
    /// Puts s on the given axis and u and v on the other two in X, Y, Z order: axis 1 with s = 1, u
    /// = −1, v = 1 gives (−1, 1, 1).
    /// </summary>
    private static Vector3 Corner(int axis, int s, int u, int v) => axis switch
    {
        0 => new Vector3(s, u, v),
        1 => new Vector3(u, s, v),
        _ => new Vector3(u, v, s),
    };

    /// <summary>The point of a bevelled box's corner (signs) that lies on the side across <paramref name="axis"/>.</summary>
    private static Vector3 BevelPoint(Vector3 h, float b, int axis, Vector3 signs)
    {
        // All three components are first pulled in by b, then the one along axis is put back to
        // the full half size. For h = (2, 1, 0.5), b = 0.1, axis 0 and signs (1, −1, 1) the point
        // is (2, −0.9, 0.4).
        var inner = h - new Vector3(b);
        var p = signs * inner;
        Set(ref p, axis, (axis == 0 ? signs.X * h.X : axis == 1 ? signs.Y * h.Y : signs.Z * h.Z));
        return p;
    }
}
