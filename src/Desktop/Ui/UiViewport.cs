using Glimvector.Engine.UI;
using Raylib_cs;

namespace Glimvector.Desktop.Ui;

/// <summary>
/// The window's two sizes: the screen size in window coordinates (what the mouse reports in) and the render
/// size in framebuffer pixels (what is drawn). They differ in exclusive full screen, where the screen size
/// stays at the old window's, and on high-density displays.
/// </summary>
internal readonly record struct WindowSize(int ScreenWidth, int ScreenHeight, int RenderWidth, int RenderHeight)
{
    public static WindowSize Current() =>
        new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}

/// <summary>Where the UI is laid out: always in render pixels, so it fills what is actually drawn.</summary>
internal static class UiViewport
{
    /// <summary>The size the UI lays out in; false while there is nothing to draw into (a minimised window).</summary>
    public static bool TryLayoutSize(in WindowSize window, out int width, out int height)
    {
        width = window.RenderWidth;
        height = window.RenderHeight;
        return width > 0 && height > 0;
    }

    /// <summary>Gives the UI this frame's layout size; a minimised window keeps the last one.</summary>
    public static void Apply(UiSystem ui, in WindowSize window)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (TryLayoutSize(window, out int width, out int height))
        {
            ui.SetScreenSize(width, height);
        }
    }
}
