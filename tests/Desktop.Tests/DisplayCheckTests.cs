namespace Glimvector.Desktop.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", null, null, null)]
    [InlineData(":99", "wayland-0", null, null)]
    [InlineData(":99", null, "the X server refused the connection or is not running", "cannot open display ':99': the X server refused")]
    [InlineData(":0", null, "libX11 is not installed", "libX11 is not installed")]
    [InlineData(null, null, null, "DISPLAY is not set")]
    [InlineData("", null, null, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", null, "WAYLAND_DISPLAY is set but DISPLAY is not")]
    internal void Reports_why_no_window_can_open(string? display, string? wayland, string? openFailure, string? expected)
    {
        bool asked = false;
        string? problem = DisplayCheck.Evaluate(display, wayland, () =>
        {
            asked = true;
            return openFailure;
        });
        if (expected is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains(expected, problem, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', problem!);
        }
        // Without DISPLAY there is nothing to open.
        Assert.Equal(!string.IsNullOrEmpty(display), asked);
    }
}
