using System.Runtime.InteropServices;

namespace Glimvector.Desktop;

/// <summary>
/// Whether the X server is showing our window at all. The window library only hears of minimising from a window
/// manager; a window unmapped another way (no window manager, a desktop that unmaps windows on other workspaces)
/// looks shown to it while nobody can see it. This asks the server over a connection of its own, finding the
/// window by the process id the window library stamps on it. Linux only (LP64); elsewhere it is never made.
/// </summary>
internal sealed unsafe partial class X11WindowState : IDisposable
{
    // XWindowAttributes.map_state on LP64, and its "viewable" value.
    private const int MapStateOffset = 92;
    private const int AttributesSize = 136;
    private const int IsViewable = 2;
    private const int MaxDepth = 3;

    private readonly IntPtr _display;
    private readonly nuint _window;
    private readonly byte[] _attributes = new byte[AttributesSize * 2];

    private X11WindowState(IntPtr display, nuint window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>Null when this is not Linux on X, or the window cannot be found (then only minimising counts).</summary>
    public static X11WindowState? TryOpen(Action<string> log)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero)
        {
            return null;
        }
        nuint window = Find(display);
        if (window == 0)
        {
            _ = XCloseDisplay(display);
            log("Window: not found on the X server by its process id; only minimising slows the idle window down");
            return null;
        }
        return new X11WindowState(display, window);
    }

    /// <summary>True while the window is unmapped or inside an unmapped parent.</summary>
    public bool IsHidden
    {
        get
        {
            fixed (byte* a = _attributes)
            {
                return XGetWindowAttributes(_display, _window, a) != 0 && *(int*)(a + MapStateOffset) != IsViewable;
            }
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    /// <summary>Our top window: the one carrying this process's id, among the root's children and theirs (a window manager's frame).</summary>
    private static nuint Find(IntPtr display)
    {
        nuint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8)
        {
            pidAtom = XInternAtom(display, name, 1);
        }
        if (pidAtom == 0)
        {
            return 0;
        }
        // Other clients' windows may vanish while we look: such an error is an answer, not the end of the process.
        var previous = XSetErrorHandler(&OnXError);
        try
        {
            return Search(display, XDefaultRootWindow(display), pidAtom, (uint)Environment.ProcessId, 0);
        }
        finally
        {
            _ = XSync(display, 0);
            _ = XSetErrorHandler(previous);
        }
    }

    private static nuint Search(IntPtr display, nuint parent, nuint pidAtom, uint pid, int depth)
    {
        nuint root, up;
        nuint* children;
        uint count;
        if (XQueryTree(display, parent, &root, &up, &children, &count) == 0 || children is null)
        {
            return 0;
        }
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (PidOf(display, children[i], pidAtom) == pid)
                {
                    return children[i];
                }
            }
            if (depth + 1 < MaxDepth)
            {
                for (uint i = 0; i < count; i++)
                {
                    nuint found = Search(display, children[i], pidAtom, pid, depth + 1);
                    if (found != 0)
                    {
                        return found;
                    }
                }
            }
            return 0;
        }
        finally
        {
            _ = XFree((IntPtr)children);
        }
    }

    private static uint? PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        nuint type, items, after;
        int format;
        byte* data;
        // XA_CARDINAL is 6; 32-bit items come back as C longs.
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, 6, &type, &format, &items, &after, &data) != 0 || data is null)
        {
            return null;
        }
        try
        {
            return format == 32 && items == 1 ? (uint)*(long*)data : null;
        }
        finally
        {
            _ = XFree((IntPtr)data);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XInternAtom(IntPtr display, byte* name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint requestedType, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, byte* attributes);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
