/*
 * Checks two font decisions that need no real font file: which path holds the bold face for a
 * regular one, and whether a size already rasterised can serve another.
 */
namespace Glimvector.Desktop.Tests.Ui;

public class FontFaceTests
{
    [Theory]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    [InlineData("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf")]
    [InlineData("/fonts/arial.ttf", "/fonts/arialbd.ttf", "/fonts/arialbd.ttf")]
    [InlineData("/fonts/segoeui.ttf", "/fonts/segoeuib.ttf", "/fonts/segoeuib.ttf")]
    [InlineData("/fonts/Face.otf", "/fonts/Face-Bold.ttf", null)]                        // another format is another font
    [InlineData("/fonts/Face.ttf", "", null)]
    [InlineData("/fonts/DejaVuSans-Bold.ttf", "", "/fonts/DejaVuSans-Bold.ttf")]         // already bold
    internal void The_bold_face_is_found_beside_the_regular_one(string regular, string existing, string? expected)
    {
        // The lambda plays the disk, on which only the given path exists. Both sides are turned to
        // forward slashes so the cases hold whichever separator the platform's path functions
        // produce.
        string? found = FontCache.BoldPathFor(regular, p => string.Equals(p.Replace('\\', '/'), existing, StringComparison.Ordinal));
        Assert.Equal(expected, found?.Replace('\\', '/'));
    }

    [Theory]
    [InlineData(24, 24.9f, true)]
    [InlineData(24, 25.1f, false)]
    [InlineData(16, 17f, true)]      // a pixel either way is always close enough
    [InlineData(48, 50f, true)]      // 4 %
    [InlineData(48, 51f, false)]
    [InlineData(72, 37.5f, false)]
    internal void A_rasterised_size_serves_sizes_within_a_pixel_or_four_percent(int loaded, float wanted, bool expected)
    {
        // At 24 the one-pixel rule decides, as 4 % is less than a pixel. At 48 a wanted 50 is 2 px
        // away, which is 4 % of 50.
        Assert.Equal(expected, FontCache.IsCloseEnough(loaded, wanted));
    }
}
