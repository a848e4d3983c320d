/*
 * Checks how DisplayCheck.Evaluate turns the two display variables and a probe's findings into one
 * line of explanation, or null when a window can open. The probe is a delegate, so no real X
 * server is needed.
 */
namespace Glimvector.Desktop.Tests;

public class DisplayCheckTests
{
    /// <summary>
    /// A failure to open is the third value and a failure to get OpenGL the fourth. DISPLAY
    /// decides: with it set, WAYLAND_DISPLAY changes nothing, and without it Wayland only changes
    /// the message.
    /// </summary>
    [Theory]
    [InlineData(":0", null, null, null, null)]
    [InlineData(":99", "wayland-0", null, null, null)]
    [InlineData(":99", null, "the X server refused the connection or is not running", null, "cannot open display ':99': the X server refused")]
    [InlineData(":0", null, "libX11 is not installed", null, "libX11 is not installed")]
    [InlineData(":99", null, null, "the X server has no GLX extension", "display ':99' cannot give an OpenGL context: the X server has no GLX extension")]
    [InlineData(":99", null, null, "libGL.so.1 is not installed", "cannot give an OpenGL context: libGL.so.1 is not installed")]
    [InlineData(null, null, null, null, "DISPLAY is not set")]
    [InlineData("", null, null, null, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", null, null, "WAYLAND_DISPLAY is set but DISPLAY is not")]
    internal void Reports_why_no_window_can_open(string? display, string? wayland, string? openFailure, string? glFailure, string? expected)
    {
        // Records whether the probe was called at all.
        bool asked = false;
        string? problem = DisplayCheck.Evaluate(display, wayland, () =>
        {
            asked = true;
            return new DisplayProbe(openFailure, glFailure);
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
