using System.Numerics;
using Glimvector.Desktop.Ui;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.UI;

namespace Glimvector.Desktop.Tests.Ui;

public class UiViewportTests
{
    [Theory]
    // Exclusive full screen: the screen size stays at the old window's while the frame is the display's.
    [InlineData(1280, 720, 1920, 1080, 1.5f)]
    [InlineData(1280, 720, 2560, 1440, 2f)]
    // Borderless full screen and plain windows: both sizes agree.
    [InlineData(1366, 768, 1366, 768, 1.0666667f)]
    [InlineData(1280, 800, 1280, 800, 1f)]
    // A high-density display draws twice the pixels of the window's coordinates.
    [InlineData(1440, 900, 2880, 1800, 2.25f)]
    [InlineData(1000, 1000, 2000, 2000, 1.5625f)]
    internal void The_reference_canvas_fills_the_render_size(int screenWidth, int screenHeight, int renderWidth, int renderHeight, float scale)
    {
        var (host, corner) = Stage();
        var ui = host.Runtime.Ui;

        UiViewport.Apply(ui, new WindowSize(screenWidth, screenHeight, renderWidth, renderHeight));

        Assert.Equal(renderWidth, ui.ScreenWidth);
        Assert.Equal(renderHeight, ui.ScreenHeight);
        Assert.Equal(scale, ui.Scale, 4);
        var canvas = ui.CanvasScreenRect;
        Assert.Equal(renderWidth, canvas.XMax, 2);
        Assert.Equal(renderHeight, canvas.YMax, 2);
        // An element in the canvas's bottom-right corner is drawn in the window's and a click there reaches it.
        var items = new List<UiDrawItem>();
        ui.CollectDrawList(items);
        var drawn = Assert.Single(items).ScreenRect;
        Assert.Equal(canvas.XMax, drawn.XMax, 2);
        Assert.Equal(canvas.YMax, drawn.YMax, 2);
        Assert.Equal(100 * scale, drawn.Width, 2);
        Assert.Same(corner, ui.ButtonAt(new Vector2(canvas.XMax - 1, canvas.YMax - 1)));
    }

    [Fact]
    internal void A_minimised_window_keeps_the_last_layout()
    {
        var (host, _) = Stage();
        var ui = host.Runtime.Ui;
        UiViewport.Apply(ui, new WindowSize(1920, 1080, 1920, 1080));

        UiViewport.Apply(ui, new WindowSize(1920, 1080, 0, 0));

        Assert.False(UiViewport.TryLayoutSize(new WindowSize(1920, 1080, 0, 0), out _, out _));
        Assert.Equal(1920, ui.ScreenWidth);
        Assert.Equal(1.5f, ui.Scale);
    }

    /// <summary>A canvas with a 100 × 50 button in its bottom-right corner.</summary>
    private static (HeadlessHost Host, Button Corner) Stage()
    {
        var host = new HeadlessHost();
        Button? corner = null;
        host.Register("T", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var go = scene.Create("Corner", canvas.Transform);
            UiRect.Of(go).Place(UiAnchor.BottomRight, Vector2.Zero, new Vector2(100, 50));
            go.AddComponent<Image>();
            corner = go.AddComponent<Button>();
        });
        host.Load("T");
        return (host, corner!);
    }
}
