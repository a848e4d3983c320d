/*
 * Checks textures through their pixel data. One theory fixes size and variation by name, another
 * uses Difference to measure the seams of repeating textures, and two facts tie the glow map to
 * IsWindowLit and hold interface shapes to white with the shape in the alpha. Sample positions,
 * such as the 32-pixel window bays, are written out, so a change to a texture's layout must be
 * carried into them.
 */
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;

namespace Glimvector.Game.Tests.Content;

public class ContentTextureTests
{
    public static TheoryData<string, int, int> Sizes() => new()
    {
        { "facade", 256, 256 },
        { "facade-glow", 256, 256 },
        { "asphalt", 128, 128 },
        { "sand", 128, 128 },
        { "hazard", 64, 64 },
        { "checker", 64, 64 },
        { "parking", 128, 128 },
        { "glow", 64, 64 },
        { "bubble", 32, 32 },
        { "ui-panel", 64, 64 },
        { "ui-outline", 64, 64 },
        { "ui-button", 64, 64 },
        { "ui-circle", 128, 128 },
        { "ui-ring", 128, 128 },
        { "ui-gradient", 4, 128 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Textures_have_their_size_and_are_not_one_flat_colour(string name, int width, int height)
    {
        var t = Textures.All.Single(x => x.Name == name);
        Assert.Equal((width, height), (t.Width, t.Height));
        // Each pixel takes four entries, so the 4 by 128 gradient holds 2048.
        Assert.Equal(width * height * 4, t.Pixels.Length);
        var first = t.GetPixel(0, 0);
        bool varies = false;
        // Both loops stop at the first pixel that differs, so only a flat texture is scanned to
        // the end.
        for (int y = 0; y < t.Height && !varies; y++)
        {
            for (int x = 0; x < t.Width && !varies; x++)
            {
                varies = t.GetPixel(x, y) != first;
            }
        }
        Assert.True(varies, $"{name} is a single colour");
        Assert.Equal(Textures.All.Count, Textures.All.Select(x => x.Name).Distinct().Count());
    }

    [Theory]
    [InlineData("facade")]
    [InlineData("asphalt")]
    [InlineData("sand")]
    [InlineData("hazard")]
    [InlineData("checker")]
    public void Surface_textures_repeat_without_a_seam(string name)
    {
        var t = Textures.All.Single(x => x.Name == name);
        Assert.Equal(TextureWrap.Repeat, t.Wrap);
        // Across the wrap, neighbouring pixels differ no more than neighbours inside do.
        double across = 0;
        // The inside sum takes the middle pair of columns and of rows, exactly as many pixel pairs
        // as the wrap has, so the two totals compare directly.
        double inside = 0;
        for (int y = 0; y < t.Height; y++)
        {
            across += Difference(t.GetPixel(t.Width - 1, y), t.GetPixel(0, y));
            inside += Difference(t.GetPixel(t.Width / 2 - 1, y), t.GetPixel(t.Width / 2, y));
        }
        for (int x = 0; x < t.Width; x++)
        {
            across += Difference(t.GetPixel(x, t.Height - 1), t.GetPixel(x, 0));
            inside += Difference(t.GetPixel(x, t.Height / 2 - 1), t.GetPixel(x, t.Height / 2));
        }
        // The added width keeps a smooth texture, whose inside sum is near zero, from failing over
        // tiny differences. At 128 pixels square, an inside sum of 400 allows 400 * 1.5 + 128 =
        // 728 across the wrap.
        Assert.True(across <= inside * 1.5 + t.Width, $"{name}: seam {across} against {inside} inside");
    }

    [Fact]
    public void The_facade_glows_exactly_where_its_windows_are_lit()
    {
        var glow = Textures.FacadeGlow;
        int lit = 0;
        // A bay is 32 pixels square. Column 2, row 1 has its pane sampled at (80, 44), its frame
        // at (64, 44) and its floor band at (80, 61).
        for (int row = 0; row < Textures.WindowRows; row++)
        {
            for (int column = 0; column < Textures.WindowColumns; column++)
            {
                // The middle of each bay's pane.
                var c = glow.GetPixel(column * 32 + 16, row * 32 + 12);
                // The three channels add up to at most 765, so a faint tint below the threshold
                // still counts as dark.
                bool glowing = c.R + c.G + c.B > 200;
                Assert.Equal(Textures.IsWindowLit(column, row), glowing);
                // The total feeds the share check after the loops, where integer division turns
                // the limits into 9 and 38 lit windows.
                lit += glowing ? 1 : 0;
                // Frames and floor bands never glow.
                Assert.Equal(0, glow.GetPixel(column * 32, row * 32 + 12).R);
                Assert.Equal(0, glow.GetPixel(column * 32 + 16, row * 32 + 29).G);
            }
        }
        // Some of the city is awake, most of it is not.
        Assert.InRange(lit, 64 * 15 / 100, 64 * 60 / 100);
    }

    [Fact]
    public void Interface_shapes_are_white_with_their_shape_in_the_alpha()
    {
        foreach (var t in new[] { Textures.Circle, Textures.CircleOutline, Textures.Glow, Textures.VerticalGradient })
        {
            Assert.Equal(TextureWrap.Clamp, t.Wrap);
            // Steps of four land on the first channel of each pixel; the alpha is checked at
            // chosen points below.
            for (int i = 0; i < t.Pixels.Length; i += 4)
            {
                Assert.Equal(255, t.Pixels[i]);
            }
        }
        // The corner lies outside the circle and (64, 64) is the middle of the 128-pixel image,
        // where the disc is solid and the outline is hollow. The gradient runs from opaque in row
        // 0 to clear in row 127.
        Assert.Equal(0, Textures.Circle.GetPixel(0, 0).A);
        Assert.Equal(255, Textures.Circle.GetPixel(64, 64).A);
        Assert.Equal(0, Textures.CircleOutline.GetPixel(64, 64).A);
        Assert.Equal(255, Textures.VerticalGradient.GetPixel(0, 0).A);
        Assert.Equal(0, Textures.VerticalGradient.GetPixel(0, 127).A);
    }

    /// <summary>
    /// Alpha is left out, so only colour steps count towards a seam.
    /// </summary>
    private static int Difference(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
