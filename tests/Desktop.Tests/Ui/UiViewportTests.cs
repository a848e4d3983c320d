using System.Numerics;
using Glimvector.Desktop.Ui;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.UI;

namespace Glimvector.Desktop.Tests.Ui;

public class UiViewportTests
{
    [Theory]
    // Exclusive full screen: the screen size stays at the old window's while the frame is the display's.
    [InlineData(1280, 720, 1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1280, 720, 2560, 1440, 2f, 0f, 0f)]
    // Borderless full screen and plain windows: both sizes agree.
    [InlineData(1366, 768, 1366, 768, 1.0666667f, 0.3333f, 0f)]
    [InlineData(1280, 800, 1280, 800, 1f, 0f, 40f)]
    // A high-density display draws twice the pixels of the window's coordinates.
    [InlineData(1440, 900, 2880, 1800, 2.25f, 0f, 90f)]
    [InlineData(1000, 1000, 2000, 2000, 1.5625f, 0f, 437.5f)]
    internal void The_reference_canvas_is_scaled_and_centred_in_the_render_size(
        int screenWidth, int screenHeight, int renderWidth, int renderHeight, float scale, float offsetX, float offsetY)
    {
        var (host, corner) = Stage();
        var ui = host.Runtime.Ui;

        UiViewport.Apply(ui, new WindowSize(screenWidth, screenHeight, renderWidth, renderHeight));

        Assert.Equal(renderWidth, ui.ScreenWidth);
        Assert.Equal(renderHeight, ui.ScreenHeight);
        Assert.Equal(scale, ui.Scale, 4);
        Assert.Equal(offsetX, ui.Offset.X, 3);
        Assert.Equal(offsetY, ui.Offset.Y, 3);
        var canvas = ui.CanvasScreenRect;
        Assert.Equal(renderWidth, canvas.XMax + offsetX, 2);
        Assert.Equal(renderHeight, canvas.YMax + offsetY, 2);
        // An element in the reference space's bottom-right corner is drawn there and a click there reaches it.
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
