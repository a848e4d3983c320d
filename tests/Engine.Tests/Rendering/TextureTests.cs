/*
 * Tests that ShrunkToFit keeps a picture's proportions and weights its colours by alpha.
 */
using Glimvector.Engine.Rendering;

namespace Glimvector.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void A_picture_that_fits_is_kept_and_a_larger_one_shrinks_to_fit_its_shape_kept()
    {
        var picture = new Texture2D(4000, 1000);

        Assert.Same(picture, picture.ShrunkToFit(4000, 1000));
        // The tighter ratio decides: 60 / 1000 = 0.06 gives 240 by 60.
        var shrunk = picture.ShrunkToFit(468, 60);
        Assert.Equal((240, 60), (shrunk.Width, shrunk.Height));
        // The height would scale to almost nothing, so it is held at 1.
        var line = new Texture2D(4096, 1).ShrunkToFit(2, 2);
        Assert.Equal((2, 1), (line.Width, line.Height));
    }

    [Fact]
    public void Each_new_pixel_averages_the_ones_it_covers_by_their_alpha()
    {
        var picture = new Texture2D(4, 2);
        for (int y = 0; y < 2; y++)
        {
            picture.SetPixel(0, y, new Color32(255, 0, 0, 255));
            picture.SetPixel(1, y, new Color32(0, 0, 255, 0));
            picture.SetPixel(2, y, new Color32(200, 100, 0, 255));
            picture.SetPixel(3, y, new Color32(0, 100, 200, 255));
        }

        // Each new pixel covers a 2 by 2 block. On the left, alpha is (255 + 0) / 2, rounded up to
        // 128; on the right, red is (200 + 0) / 2 = 100.
        var shrunk = picture.ShrunkToFit(2, 1);

        // A clear pixel adds nothing to the colour, only to the coverage.
        Assert.Equal(new Color32(255, 0, 0, 128), shrunk.GetPixel(0, 0));
        Assert.Equal(new Color32(100, 100, 100, 255), shrunk.GetPixel(1, 0));
    }
}
