using Raylib_cs;

namespace Glimvector.Desktop;

/// <summary>Any GPU upload before the window exists kills the process natively; this turns it into an exception.</summary>
internal static class WindowGuard
{
    public static void Require(string what)
    {
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException($"{what} needs the window: open it first");
        }
    }
}
