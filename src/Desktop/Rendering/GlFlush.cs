using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// glFlush, which rlgl does not expose. Software GL bins a frame's triangles and only starts its raster threads
/// when the commands are flushed; flushing every so often in a long frame lets them shade the first part while
/// the rest is still being sent, instead of all of it after the last draw. Where no entry point is found
/// (a GL library of another name), flushing does nothing and drawing is unchanged.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _resolved;

    /// <summary>Needs the GL context (the window).</summary>
    public static void Now()
    {
        if (!_resolved)
        {
            _resolved = true;
            _flush = Resolve();
        }
        if (_flush != null)
        {
            _flush();
        }
    }

    private static delegate* unmanaged<void> Resolve()
    {
        // raylib's GL loader keeps every entry point it loaded in an exported pointer.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib) &&
            NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot))
        {
            var loaded = *(nint*)slot;
            if (loaded != 0)
            {
                return (delegate* unmanaged<void>)loaded;
            }
        }
        foreach (string name in (ReadOnlySpan<string>)["libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
        {
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var fn))
            {
                return (delegate* unmanaged<void>)fn;
            }
        }
        return null;
    }
}
