using System.Runtime.InteropServices;

namespace Glimvector.Desktop;

/// <summary>
/// Opening a window without a usable display kills the process inside the native library, so the host asks
/// here first and exits with a readable line instead.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise why not, as one line.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }
        return Evaluate(Environment.GetEnvironmentVariable("DISPLAY"),
            Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), TryOpenX);
    }

    /// <summary>
    /// The window library talks to X only, so a Wayland session works through its X server (DISPLAY set)
    /// and not without it.
    /// </summary>
    internal static string? Evaluate(string? display, string? waylandDisplay, Func<string?> openX)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display: DISPLAY is not set (run under a desktop session or xvfb-run, or use --headless)"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not; start Xwayland or use --headless";
        }
        string? failure = openX();
        return failure is null ? null : $"cannot open display '{display}': {failure} (or use --headless)";
    }

    /// <summary>Null when the X display opens.</summary>
    private static string? TryOpenX()
    {
        try
        {
            IntPtr handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                return "the X server refused the connection or is not running";
            }
            _ = XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "libX11 is not usable";
        }
    }

    // Passing null opens the display that DISPLAY names, exactly as the window library will.
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
