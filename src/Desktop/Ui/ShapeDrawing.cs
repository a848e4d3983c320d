using System.Numerics;
using Glimvector.Engine.UI;
using Raylib_cs;

namespace Glimvector.Desktop.Ui;

/// <summary>
/// Rounded panels drawn as triangles through rlgl: wide triangles down the body (<see cref="Zigzag"/>), a ring
/// for the edge line, and a ring fading to nothing over the outermost pixel so curves look smooth without
/// multisampling. The shape is convex, so its triangles cover each pixel once and translucent panels blend evenly.
/// </summary>
internal static class ShapeDrawing
{
    private const int MaxSegments = 10;
    private const int MaxPoints = 4 * (MaxSegments + 1);

    /// <summary>
    /// Fills <paramref name="rect"/> with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>,
    /// with an edge line of <paramref name="edgeWidth"/> pixels in <paramref name="edge"/> (none when 0).
    /// </summary>
    public static void Fill(Rect rect, CornerRadii radii, Color top, Color bottom, Color edge, float edgeWidth)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        if (!radii.Any && edgeWidth <= 0)
        {
            if (Same(top, bottom))
            {
                Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), top);
            }
            else
            {
                Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, top, bottom);
            }
            return;
        }
        int segments = SegmentsFor(radii);
        int count = PointCount(segments);
        Span<Vector2> core = stackalloc Vector2[MaxPoints];
        Span<Vector2> inner = stackalloc Vector2[MaxPoints];
        Span<Vector2> outer = stackalloc Vector2[MaxPoints];
        core = core[..count];
        inner = inner[..count];
        outer = outer[..count];
        float line = edgeWidth > 0 ? edgeWidth : 0;
        Outline(rect, radii, segments, -0.5f - line, core);
        Outline(rect, radii, segments, -0.5f, inner);
        Outline(rect, radii, segments, 0.5f, outer);

        Span<int> body = stackalloc int[3 * (MaxPoints - 2)];
        body = body[..(3 * (count - 2))];
        Zigzag(core, body);

        // The body's count − 2 triangles and six corners a step for each ring.
        Rlgl.CheckRenderBatchLimit(count * (line > 0 ? 15 : 9));
        Rlgl.Begin(DrawMode.Triangles);
        var gradient = new Gradient(rect, top, bottom);
        for (int t = 0; t < body.Length; t += 3)
        {
            Triangle(core[body[t]], core[body[t + 1]], core[body[t + 2]], gradient, gradient, gradient);
        }
        if (line > 0)
        {
            var edgeColour = new Gradient(rect, edge, edge);
            Ring(core, inner, edgeColour, edgeColour);
            Ring(inner, outer, edgeColour, edgeColour.Transparent());
        }
        else
        {
            Ring(inner, outer, gradient, gradient.Transparent());
        }
        Rlgl.End();
    }

    /// <summary>A line of <paramref name="width"/> pixels just inside the outline, softened on its outer side.</summary>
    public static void Outline(Rect rect, CornerRadii radii, Color colour, float width)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || width <= 0)
        {
            return;
        }
        int segments = SegmentsFor(radii);
        int count = PointCount(segments);
        Span<Vector2> a = stackalloc Vector2[MaxPoints];
        Span<Vector2> b = stackalloc Vector2[MaxPoints];
        Span<Vector2> c = stackalloc Vector2[MaxPoints];
        a = a[..count];
        b = b[..count];
        c = c[..count];
        Outline(rect, radii, segments, -0.5f - width, a);
        Outline(rect, radii, segments, -0.5f, b);
        Outline(rect, radii, segments, 0.5f, c);
        Rlgl.CheckRenderBatchLimit(count * 12);
        Rlgl.Begin(DrawMode.Triangles);
        var solid = new Gradient(rect, colour, colour);
        Ring(a, b, solid, solid);
        Ring(b, c, solid, solid.Transparent());
        Rlgl.End();
    }

    /// <summary>
    /// Points around <paramref name="rect"/> grown by <paramref name="offset"/> pixels (shrunk when negative),
    /// clockwise on screen from the top-left corner's left end; the same count for every offset, so outlines pair up.
    /// </summary>
    internal static void Outline(Rect rect, CornerRadii radii, int segments, float offset, Span<Vector2> points)
    {
        float x0 = rect.X - offset;
        float y0 = rect.Y - offset;
        float x1 = rect.XMax + offset;
        float y1 = rect.YMax + offset;
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float r = MathF.Max(0, radii[corner] + offset);
            var centre = corner switch
            {
                0 => new Vector2(x0 + r, y0 + r),
                1 => new Vector2(x1 - r, y0 + r),
                2 => new Vector2(x1 - r, y1 - r),
                _ => new Vector2(x0 + r, y1 - r),
            };
            // Screen y points down, so growing angles go clockwise: the top-left arc runs from 180° to 270°.
            float start = MathF.PI * (1f + corner * 0.5f);
            for (int s = 0; s <= segments; s++)
            {
                float angle = start + s * (MathF.PI * 0.5f) / segments;
                points[n++] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            }
        }
    }

    /// <summary>
    /// Cuts a convex outline into <paramref name="points"/>.Length − 2 triangles (index triples into
    /// <paramref name="triangles"/>) running down from its top, each joining the left and right sides: the
    /// straight middle of a panel is two wide triangles. A fan from the centre would cover the same area with
    /// long slivers, which cost software GL far more to rasterise.
    /// </summary>
    internal static void Zigzag(ReadOnlySpan<Vector2> points, Span<int> triangles)
    {
        int n = points.Length;
        int top = 0;
        for (int i = 1; i < n; i++)
        {
            if (points[i].Y < points[top].Y)
            {
                top = i;
            }
        }
        // The two ends of the edge leaving the top point backwards, then each side walks down in turn.
        int right = top;
        int left = (top - 1 + n) % n;
        for (int t = 0; t < 3 * (n - 2); t += 3)
        {
            int nextRight = (right + 1) % n;
            int nextLeft = (left - 1 + n) % n;
            triangles[t] = left;
            triangles[t + 1] = right;
            if (points[nextRight].Y <= points[nextLeft].Y)
            {
                triangles[t + 2] = right = nextRight;
            }
            else
            {
                triangles[t + 2] = left = nextLeft;
            }
        }
    }

    internal static int PointCount(int segments) => 4 * (segments + 1);

    /// <summary>How far, in pixels, a corner's straight steps may fall inside its true curve.</summary>
    internal const float MaxChordError = 0.25f;

    /// <summary>
    /// The fewest steps a quarter turn takes for the largest corner (its soft outer edge included) to stay within
    /// <see cref="MaxChordError"/> of round: under the edge's one-pixel fade the steps cannot be seen, and every
    /// step is three to five triangles more for software GL to set up.
    /// </summary>
    internal static int SegmentsFor(CornerRadii radii)
    {
        float r = MathF.Max(MathF.Max(radii.TopLeft, radii.TopRight), MathF.Max(radii.BottomRight, radii.BottomLeft)) + 0.5f;
        if (r <= MaxChordError)
        {
            return 2;
        }
        // A step of angle a falls r (1 - cos(a / 2)) inside the arc.
        float step = 2f * MathF.Acos(1f - MaxChordError / r);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step - 1e-3f), 2, MaxSegments);
    }

    // Raylib's colour has no typed equality; Equals(object) would box on every vertex.
    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static void Ring(ReadOnlySpan<Vector2> inside, ReadOnlySpan<Vector2> outside, Gradient insideColour, Gradient outsideColour)
    {
        int count = inside.Length;
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            Triangle(inside[i], outside[i], outside[j], insideColour, outsideColour, outsideColour);
            Triangle(inside[i], outside[j], inside[j], insideColour, outsideColour, insideColour);
        }
    }

    /// <summary>One triangle, turned the way rlgl keeps (it culls the other winding).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, in Gradient ca, in Gradient cb, in Gradient cc)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
        {
            Vertex(a, ca);
            Vertex(c, cc);
            Vertex(b, cb);
        }
        else
        {
            Vertex(a, ca);
            Vertex(b, cb);
            Vertex(c, cc);
        }
    }

    private static void Vertex(Vector2 p, in Gradient g)
    {
        var c = g.At(p.Y);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A colour that runs from the rectangle's top to its bottom.</summary>
    private readonly struct Gradient(Rect rect, Color top, Color bottom)
    {
        private readonly float _y = rect.Y;
        private readonly float _height = MathF.Max(1, rect.Height);
        private readonly Color _top = top;
        private readonly Color _bottom = bottom;

        public Gradient Transparent() =>
            new(new Rect(0, _y, 1, _height), _top with { A = 0 }, _bottom with { A = 0 });

        public Color At(float y)
        {
            if (Same(_top, _bottom))
            {
                return _top;
            }
            float t = Math.Clamp((y - _y) / _height, 0f, 1f);
            return new Color(
                (byte)MathF.Round(_top.R + (_bottom.R - _top.R) * t),
                (byte)MathF.Round(_top.G + (_bottom.G - _top.G) * t),
                (byte)MathF.Round(_top.B + (_bottom.B - _top.B) * t),
                (byte)MathF.Round(_top.A + (_bottom.A - _top.A) * t));
        }
    }
}
