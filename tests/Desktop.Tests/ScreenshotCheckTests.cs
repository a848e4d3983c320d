/*
 * Pins down when a captured frame counts as blank and which exit code a screenshot run ends with.
 * Filled builds a one-colour buffer of four bytes per pixel, the tests hand such buffers to
 * ScreenshotCheck.IsBlank, and the outcome cases go to ExitCodeFor on their own.
 */
namespace Glimvector.Desktop.Tests;

public class ScreenshotCheckTests
{
    private static byte[] Filled(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = 255;
        }
        return px;
    }

    [Theory]
    [InlineData(-1, false)]   // untouched: one colour
    [InlineData(0, true)]     // first pixel differs
    [InlineData(12 * 7 - 1, true)] // only the very last pixel differs
    [InlineData(40, true)]
    internal void A_single_colour_is_blank_and_any_other_pixel_is_not(int changedPixel, bool drawn)
    {
        byte[] px = Filled(12, 7, 13, 82, 97);
        if (changedPixel >= 0)
        {
            // Flipping the lowest bit of the third byte turns 97 into 96, so one step in one
            // channel of one of the 84 pixels must already count as drawn.
            px[changedPixel * 4 + 2] ^= 1;
        }
        Assert.Equal(!drawn, ScreenshotCheck.IsBlank(px, 12, 7));
    }

    [Fact]
    internal void Black_and_empty_pictures_are_blank()
    {
        Assert.True(ScreenshotCheck.IsBlank(new byte[8 * 8 * 4], 8, 8));
        Assert.True(ScreenshotCheck.IsBlank([], 0, 0));
    }

    [Theory]
    [InlineData(4, 4, 63)]
    [InlineData(4, 4, 65)]
    [InlineData(-1, 4, 0)]
    internal void Sizes_that_do_not_match_the_data_are_refused(int w, int h, int bytes)
    {
        // A 4 × 4 picture needs 4 * 4 * 4 = 64 bytes, so 63 and 65 are one off on either side.
        Assert.ThrowsAny<ArgumentException>(() => ScreenshotCheck.IsBlank(new byte[bytes], w, h));
    }

    [Theory]
    [InlineData(ScreenshotOutcome.Saved, 0)]
    [InlineData(ScreenshotOutcome.Blank, 3)]
    [InlineData(ScreenshotOutcome.Failed, 4)]
    internal void A_run_whose_last_frame_is_blank_or_unsaved_fails(ScreenshotOutcome outcome, int exitCode)
    {
        Assert.Equal(exitCode, ScreenshotCheck.ExitCodeFor(outcome));
    }
}
