using System.Runtime.InteropServices;

namespace Glimvector.Desktop;

/// <summary>What asking the X server gave: why it did not open, or why it cannot give an OpenGL context.</summary>
internal readonly record struct DisplayProbe(string? OpenFailure, string? GlFailure);

/// <summary>
/// Opening a window without a usable display, or on one that cannot give an OpenGL context, kills the process
/// inside the native library, so the host asks here first and exits with a readable line instead.
/// The questions are asked in this process, not in a child: each is answered by the X server or from the list
/// of configurations it sent (no drawing, no context), a protocol error is caught by our own handler instead
/// of ending the process, and the answer costs a millisecond where a child process would add its whole start
/// to the game's.
/// </summary>
internal static unsafe partial class DisplayCheck
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;

    private static int _xErrors;

    /// <summary>Null when a window can be opened; otherwise why not, as one line.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }
        return Evaluate(Environment.GetEnvironmentVariable("DISPLAY"),
            Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), ProbeX);
    }

    /// <summary>
    /// The window library talks to X only, so a Wayland session works through its X server (DISPLAY set)
    /// and not without it.
    /// </summary>
    internal static string? Evaluate(string? display, string? waylandDisplay, Func<DisplayProbe> probe)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display: DISPLAY is not set (run under a desktop session or xvfb-run, or use --headless)"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not; start Xwayland or use --headless";
        }
        var (openFailure, glFailure) = probe();
        if (openFailure is not null)
        {
            return $"cannot open display '{display}': {openFailure} (or use --headless)";
        }
        return glFailure is null
            ? null
            : $"display '{display}' cannot give an OpenGL context: {glFailure} (or use --headless)";
    }

    private static DisplayProbe ProbeX()
    {
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return new DisplayProbe("libX11 is not installed", null);
        }
        catch (EntryPointNotFoundException)
        {
            return new DisplayProbe("libX11 is not usable", null);
        }
        if (display == IntPtr.Zero)
        {
            return new DisplayProbe("the X server refused the connection or is not running", null);
        }
        try
        {
            return new DisplayProbe(null, GlProblem(display));
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Null when the server offers what the window library insists on; otherwise what is missing.</summary>
    private static string? GlProblem(IntPtr display)
    {
        fixed (byte* glx = "GLX\0"u8)
        {
            int opcode, firstEvent, firstError;
            if (XQueryExtension(display, glx, &opcode, &firstEvent, &firstError) == 0)
            {
                return "the X server has no GLX extension";
            }
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
        {
            return "libGL.so.1 is not installed";
        }
        var previous = XSetErrorHandler(&OnXError);
        _xErrors = 0;
        try
        {
            string? problem = AskGlx(display, gl);
            _ = XSync(display, 0);
            return problem ?? (_xErrors > 0 ? "the X server answered the GLX questions with an error" : null);
        }
        catch (EntryPointNotFoundException e)
        {
            return "libGL.so.1 lacks " + e.Message;
        }
        finally
        {
            // The library stays loaded: the display's GLX state points into it until the display closes, and the
            // window library loads it next anyway.
            _ = XSetErrorHandler(previous);
        }
    }

    private static string? AskGlx(IntPtr display, IntPtr gl)
    {
        var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)Export(gl, "glXQueryVersion");
        var extensions = (delegate* unmanaged<IntPtr, int, byte*>)Export(gl, "glXQueryExtensionsString");
        var chooseConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)Export(gl, "glXChooseFBConfig");

        int major = 0, minor = 0;
        if (queryVersion(display, &major, &minor) == 0)
        {
            return "the GLX version cannot be read";
        }
        // Configurations and modern contexts, the way the window library asks for them.
        if (major < 1 || (major == 1 && minor < 3))
        {
            return $"GLX {major}.{minor} is older than the 1.3 the window needs";
        }
        int screen = XDefaultScreen(display);
        string names = Marshal.PtrToStringUTF8((IntPtr)extensions(display, screen)) ?? string.Empty;
        if (!names.Split(' ').Contains("GLX_ARB_create_context_profile"))
        {
            return "GLX cannot make an OpenGL 3.3 core context (no GLX_ARB_create_context_profile)";
        }
        int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        IntPtr configs = chooseConfig(display, screen, wanted, &count);
        if (configs != IntPtr.Zero)
        {
            _ = XFree(configs);
        }
        return count > 0
            ? null
            : $"no double-buffered RGBA OpenGL configuration at the screen's depth of {XDefaultDepth(display, screen)} bits";
    }

    private static IntPtr Export(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out IntPtr address) ? address : throw new EntryPointNotFoundException(name);

    // The default handler ends the process on any protocol error; a refused question is an answer here.
    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _xErrors++;
        return 0;
    }

    // Passing null opens the display that DISPLAY names, exactly as the window library will.
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryExtension(IntPtr display, byte* name, int* majorOpcode, int* firstEvent, int* firstError);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultDepth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
