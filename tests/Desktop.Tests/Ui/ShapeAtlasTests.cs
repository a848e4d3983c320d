/*
 * Tests the two parts behind reusing drawn shapes: AtlasShelves, which hands out room in a fixed
 * area row by row, and ShapeKey, which decides when two shapes look the same. Both are plain
 * calculations here, so no window or texture is needed.
 */
using Glimvector.Desktop.Ui;
using Glimvector.Engine.UI;
using Raylib_cs;

namespace Glimvector.Desktop.Tests.Ui;

public class ShapeAtlasTests
{
    [Fact]
    public void Shelves_place_shapes_apart_inside_the_atlas_until_it_is_full_and_again_once_cleared()
    {
        var shelves = new AtlasShelves(100, 60);
        var sizes = new[] { (40, 20), (50, 10), (30, 25), (100, 10), (20, 20), (60, 30) };
        var placed = new List<(int X, int Y, int W, int H)>();
        foreach (var (w, h) in sizes)
        {
            // The first two share a shelf 20 high, 30 × 25 starts one at y = 20 and 100 × 10 one
            // at y = 45. The 20 × 20 is refused although there is width left beside the 30 × 25:
            // earlier shelves are not gone back to.
            if (shelves.TryAdd(w, h, out int x, out int y))
            {
                placed.Add((x, y, w, h));
            }
        }

        // The last two no longer fit under the four before them, and a failed try takes no room: a thin one still fits.
        Assert.Equal(4, placed.Count);
        Assert.True(shelves.TryAdd(20, 5, out int sx, out int sy));
        Assert.Equal((0, 55), (sx, sy));
        placed.Add((sx, sy, 20, 5));
        Assert.All(placed, p => Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.W <= 100 && p.Y + p.H <= 60, $"{p} leaves the atlas"));
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Two rectangles are apart if they clear each other along either axis; touching
                // edges are allowed.
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
        Assert.False(shelves.TryAdd(101, 1, out _, out _));

        shelves.Clear();
        Assert.True(shelves.IsEmpty);
        Assert.True(shelves.TryAdd(60, 30, out int x0, out int y0));
        Assert.Equal((0, 0), (x0, y0));
    }

    [Fact]
    public void A_shape_keeps_its_key_when_moved_by_whole_pixels_and_not_by_part_of_one()
    {
        var radii = new CornerRadii(12, 12, 12, 12);
        var fill = new Color(10, 20, 30, 200);
        var edge = new Color(240, 200, 60, 255);
        var key = ShapeKey.Of(new Rect(10.25f, 20f, 100, 40), radii, fill, fill, edge, 1f);

        // 10.25 and -37.75 both lie a quarter pixel past a whole one (-38 + 0.25), so the fraction
        // has to be taken downwards for negative positions too.
        Assert.Equal(key, ShapeKey.Of(new Rect(-37.75f, 400f, 100, 40), radii, fill, fill, edge, 1f));
        Assert.NotEqual(key, ShapeKey.Of(new Rect(10.5f, 20f, 100, 40), radii, fill, fill, edge, 1f));
        Assert.NotEqual(key, ShapeKey.Of(new Rect(10.25f, 20f, 100, 40), radii, fill, fill, edge with { A = 254 }, 1f));
        // Without an edge line its colour draws nothing, so it is not part of the look.
        Assert.Equal(
            ShapeKey.Of(new Rect(0, 0, 10, 10), radii, fill, fill, edge, 0f),
            ShapeKey.Of(new Rect(0, 0, 10, 10), radii, fill, fill, default, 0f));
        var back = ShapeKey.Unpack(ShapeKey.Pack(edge));
        Assert.Equal((edge.R, edge.G, edge.B, edge.A), (back.R, back.G, back.B, back.A));
    }
}
