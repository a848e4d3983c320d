using System.Numerics;
using Glimvector.Desktop.Ui;
using Glimvector.Engine.UI;

namespace Glimvector.Desktop.Tests.Ui;

public class PanelStyleTests
{
    private static readonly Rect Canvas = new(0, 40, 1280, 720);

    private static CornerRadii Corners(Rect rect, PanelShape? parent = null, float scale = 1) =>
        PanelStyle.Corners(rect, scale, Canvas, parent);

    [Fact]
    internal void Panels_are_rounded_except_where_they_meet_the_canvas_edge()
    {
        float r = PanelStyle.Radius;
        Assert.Equal(new CornerRadii(r, r, r, r), Corners(new Rect(100, 100, 400, 300)));
        Assert.Equal(new CornerRadii(2 * r, 2 * r, 2 * r, 2 * r), Corners(new Rect(100, 100, 400, 300), scale: 2));
        // A full-canvas backdrop, a bar along the top, a bar along the left side.
        Assert.False(Corners(Canvas).Any);
        Assert.Equal(new CornerRadii(0, 0, r, r), Corners(new Rect(300, 40, 600, 60)));
        Assert.Equal(new CornerRadii(0, r, r, 0), Corners(new Rect(0, 200, 80, 300)));
        // Small things keep square corners; middling ones a radius that fits them.
        Assert.False(Corners(new Rect(100, 100, 300, 10)).Any);
        Assert.Equal(new CornerRadii(6, 6, 6, 6), Corners(new Rect(100, 100, 300, 20)));
    }

    [Fact]
    internal void Nested_panels_follow_their_parents_corners_and_stay_square_against_its_edges()
    {
        var frame = new PanelShape(new Rect(100, 100, 400, 300), new CornerRadii(9, 9, 9, 9));
        var fill = new Rect(103, 103, 394, 294);
        Assert.Equal(new CornerRadii(6, 6, 6, 6), Corners(fill, frame));

        var fillShape = new PanelShape(fill, Corners(fill, frame));
        // A title band across the top of the fill: round on top with the fill, square where it meets the sides.
        Assert.Equal(new CornerRadii(6, 6, 0, 0), Corners(new Rect(103, 103, 394, 72), fillShape));
        // A chip well inside the fill has its own corners.
        float own = PanelStyle.Radius;
        Assert.Equal(new CornerRadii(own, own, own, own), Corners(new Rect(200, 200, 100, 50), fillShape));
        // A panel inside a square parent is square where it touches it.
        var square = new PanelShape(new Rect(100, 200, 800, 100), CornerRadii.None);
        Assert.Equal(new CornerRadii(0, 0, own, own), Corners(new Rect(500, 200.2f, 200, 60), square));
    }

    [Theory]
    [InlineData(100, 100, 400, 300, false, true)]
    [InlineData(100, 100, 400, 300, true, false)]   // inside another panel
    [InlineData(100, 100, 400, 30, false, false)]   // too thin
    [InlineData(0, 40, 1280, 720, false, false)]    // no rounding: a backdrop
    internal void Only_large_top_level_panels_get_the_edge_line(float x, float y, float w, float h, bool nested, bool expected)
    {
        var rect = new Rect(x, y, w, h);
        Assert.Equal(expected, PanelStyle.WantsEdge(rect, Corners(rect), nested));
    }

    [Theory]
    [InlineData(400, 60, true)]
    [InlineData(1280, 60, true)]    // a bar across the screen is still a control
    [InlineData(1280, 720, false)]  // a tap-anywhere backdrop is not
    [InlineData(800, 500, false)]
    internal void Button_looks_go_on_controls_not_on_screen_sized_catchers(float width, float height, bool expected)
    {
        Assert.Equal(expected, PanelStyle.TakesButtonLook(new Rect(0, 40, width, height), Canvas));
    }

    [Fact]
    internal void Snapping_keeps_shared_edges_shared()
    {
        var left = PanelStyle.Snap(new Rect(10.5f, 20.4f, 99.3f, 0.4f));
        var right = PanelStyle.Snap(new Rect(109.8f, 20.4f, 30f, 10f));

        Assert.Equal(new Rect(11, 20, 99, 1), left);
        Assert.Equal(left.XMax, right.X);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(8f)]
    [InlineData(14f)]
    [InlineData(30f)]
    internal void Corners_take_the_fewest_steps_that_stay_within_a_quarter_pixel_of_round(float radius)
    {
        int segments = ShapeDrawing.SegmentsFor(new CornerRadii(radius / 2, radius, 0, 0));
        float r = radius + 0.5f;
        float Error(int n) => r * (1f - MathF.Cos(MathF.PI / 4f / n));

        Assert.True(Error(segments) <= ShapeDrawing.MaxChordError + 1e-4f, $"{segments} steps miss the curve by {Error(segments)} px");
        Assert.True(segments == 2 || Error(segments - 1) > ShapeDrawing.MaxChordError, $"{segments - 1} steps would do");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(12f, 12f, 12f)]
    [InlineData(24f, 6f, 0f)]    // uneven corners, as a panel inside another takes
    [InlineData(20f, 20f, 20f)]  // a round button: no straight sides left
    internal void A_body_is_cut_into_triangles_that_cover_it_once_with_its_middle_in_two(float a, float b, float c)
    {
        var rect = new Rect(30, 10, 40, 40 + 2 * a);
        var radii = new CornerRadii(a, b, c, b);
        var points = new Vector2[ShapeDrawing.PointCount(ShapeDrawing.SegmentsFor(radii))];
        ShapeDrawing.Outline(rect, radii, ShapeDrawing.SegmentsFor(radii), 0f, points);
        var triangles = new int[3 * (points.Length - 2)];

        ShapeDrawing.Zigzag(points, triangles);

        float polygon = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            polygon += (p.X * q.Y - q.X * p.Y) / 2f;
        }
        var areas = Enumerable.Range(0, points.Length - 2).Select(t =>
        {
            var (p, q, r) = (points[triangles[3 * t]], points[triangles[3 * t + 1]], points[triangles[3 * t + 2]]);
            return ((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) / 2f;
        }).ToArray();
        // All one way round and adding up to the outline: no triangle overlaps another or leaves a gap.
        Assert.All(areas, x => Assert.True(x >= -1e-3f, $"a triangle turns over ({x})"));
        Assert.Equal(MathF.Abs(polygon), areas.Sum(), 1);
        // The part between the corners' arcs (full width, 40 px high) is two triangles, not slivers.
        float middle = rect.Width * 40f;
        Assert.True(areas.OrderDescending().Take(2).Sum() >= middle - 1f, $"the two largest cover {areas.OrderDescending().Take(2).Sum()} of {middle}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(9f, -1.5f)]
    [InlineData(9f, 0.5f)]
    [InlineData(2f, -3f)]   // shrunk past the radius: the corner turns square
    internal void Outlines_are_convex_clockwise_and_span_the_grown_rectangle(float radius, float offset)
    {
        var rect = new Rect(10, 20, 100, 40);
        var radii = new CornerRadii(radius, radius, radius, 0);
        int segments = ShapeDrawing.SegmentsFor(radii);
        var points = new Vector2[ShapeDrawing.PointCount(segments)];

        ShapeDrawing.Outline(rect, radii, segments, offset, points);

        Assert.Equal(rect.X - offset, points.Min(p => p.X), 3);
        Assert.Equal(rect.XMax + offset, points.Max(p => p.X), 3);
        Assert.Equal(rect.Y - offset, points.Min(p => p.Y), 3);
        Assert.Equal(rect.YMax + offset, points.Max(p => p.Y), 3);
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var c = points[(i + 2) % points.Length];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            // Clockwise on a y-down screen; collinear steps (square corners) are fine.
            Assert.True(cross >= -1e-3f, $"turns the wrong way at point {i}");
        }
    }
}
