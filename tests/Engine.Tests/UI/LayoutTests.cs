/*
 * Checks how UI elements get their rectangles: first in reference units, on a canvas that measures
 * 1280 by 720 or more, then in window pixels through one uniform scale. A scene is built while
 * UiStage is constructed, a test may then change anchors, sizes or the window, and a layout pass
 * or a draw list collection brings the rectangles up to date before they are compared. Coordinates
 * start at the top left and y grows downwards. Tests that set no window size rely on it being 1280
 * by 720, where both kinds of unit agree.
 */
using System.Numerics;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The expected scale is the smaller of width / 1280 and height / 720, and the canvas is the
    /// window divided by that scale. For 2560 by 1080 the ratios are 2 and 1.5, so the scale is 1.5
    /// and the canvas 1706.67 by 720: the tighter axis keeps its reference length and the other one
    /// grows.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(640, 360, 0.5f, 1280f, 720f)]
    [InlineData(1280, 1024, 1f, 1280f, 1024f)]
    [InlineData(800, 600, 0.625f, 1280f, 960f)]
    [InlineData(2560, 1080, 1.5f, 1706.6666f, 720f)]
    [InlineData(1000, 1000, 0.78125f, 1280f, 1280f)]
    public void The_reference_canvas_scales_uniformly_and_grows_to_the_windows_shape(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        UiRect full = null!, corner = null!, middle = null!;
        var stage = new UiStage(s =>
        {
            var canvas = UiStage.Canvas(s, "c");
            full = UiStage.Element(s, "full", canvas, UiAnchor.Center, default, default);
            full.Stretch();
            corner = UiStage.Element(s, "corner", canvas, UiAnchor.BottomRight, new Vector2(-20, -10), new Vector2(100, 40));
            middle = UiStage.Element(s, "middle", canvas, UiAnchor.Center, Vector2.Zero, new Vector2(200, 100));
        });

        stage.Ui.SetScreenSize(width, height);
        stage.Ui.UpdateLayout();

        Assert.Equal(scale, stage.Ui.Scale, 4);
        Assert.Equal(canvasWidth, stage.Ui.CanvasSize.X, 2);
        Assert.Equal(canvasHeight, stage.Ui.CanvasSize.Y, 2);
        // A stretched element (a dim backdrop) covers the whole window.
        var screen = full.ScreenRect;
        Assert.Equal(0f, screen.X, 3);
        Assert.Equal(0f, screen.Y, 3);
        Assert.Equal(width, screen.XMax, 2);
        Assert.Equal(height, screen.YMax, 2);
        Assert.Equal(screen, stage.Ui.CanvasScreenRect);
        // A corner element keeps its margin from the window's own corner, at the uniform scale.
        Assert.Equal(width - 20 * scale, corner.ScreenRect.XMax, 2);
        Assert.Equal(height - 10 * scale, corner.ScreenRect.YMax, 2);
        Assert.Equal(100 * scale, corner.ScreenRect.Width, 3);
        Assert.Equal(new Vector2(width / 2f, height / 2f), middle.ScreenRect.Center);
        // The way back from window pixels must undo the scale. The corner element ends 20 and 10
        // units before the canvas edge, so its screen corner has to map to exactly those reference
        // coordinates.
        var back = stage.Ui.ScreenToReference(new Vector2(corner.ScreenRect.XMax, corner.ScreenRect.YMax));
        Assert.Equal(canvasWidth - 20, back.X, 2);
        Assert.Equal(canvasHeight - 10, back.Y, 2);
    }

    /// <summary>
    /// A zero size must leave width, height and scale as they were. Taking it over would give a
    /// scale of 0, and mapping screen points back to reference units would divide by it.
    /// </summary>
    [Fact]
    public void A_size_of_zero_is_ignored()
    {
        var stage = new UiStage(_ => { });
        stage.Ui.SetScreenSize(1920, 1080);
        stage.Ui.SetScreenSize(0, 0);
        Assert.Equal((1920, 1080, 1.5f), (stage.Ui.ScreenWidth, stage.Ui.ScreenHeight, stage.Ui.Scale));
    }

    /// <summary>
    /// An anchor names both the point on the parent and the matching point of the element, and the
    /// offset moves one from the other. TopRight with offset -10 and width 100 gives x = 1280 - 10
    /// - 100 = 1170; Center with offset 30 and width 200 gives (1280 - 200) / 2 + 30 = 570. Offsets
    /// from a right or bottom edge are therefore negative when they point inwards.
    /// </summary>
    [Theory]
    [InlineData(UiAnchor.TopLeft, 10, 20, 100, 50, 10, 20)]
    [InlineData(UiAnchor.Top, 0, 0, 200, 100, 540, 0)]
    [InlineData(UiAnchor.TopRight, -10, 20, 100, 50, 1170, 20)]
    [InlineData(UiAnchor.Left, 5, 0, 200, 100, 5, 310)]
    [InlineData(UiAnchor.Center, 0, 0, 200, 100, 540, 310)]
    [InlineData(UiAnchor.Center, 30, -40, 200, 100, 570, 270)]
    [InlineData(UiAnchor.Right, 0, 0, 200, 100, 1080, 310)]
    [InlineData(UiAnchor.BottomLeft, 0, 0, 100, 50, 0, 670)]
    [InlineData(UiAnchor.Bottom, 0, -5, 100, 50, 590, 665)]
    [InlineData(UiAnchor.BottomRight, -10, -20, 100, 50, 1170, 650)]
    public void Point_anchors_place_the_element(UiAnchor anchor, float ox, float oy, float w, float h, float x, float y)
    {
        var rect = Laid(r => r.Place(anchor, new Vector2(ox, oy), new Vector2(w, h)));
        Assert.Equal(new Rect(x, y, w, h), rect.ReferenceRect);
    }

    /// <summary>
    /// Insets are taken from the parent's size: 10 left and 30 right leave 1280 - 40 = 1240, 20 top
    /// and 40 bottom leave 720 - 60 = 660.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1280, 720)]
    [InlineData(10, 20, 30, 40, 10, 20, 1240, 660)]
    [InlineData(100, 0, 0, 0, 100, 0, 1180, 720)]
    public void Stretch_keeps_the_insets(float left, float top, float right, float bottom, float x, float y, float w, float h)
    {
        var centred = Laid(r => r.Stretch(left, top, right, bottom));
        // The pivot is changed before Stretch, which has to work out its offset from the pivot in
        // force. The same insets must give the same rectangle for either pivot.
        var cornerPivot = Laid(r =>
        {
            r.Pivot = Vector2.Zero;
            r.Stretch(left, top, right, bottom);
        });
        Assert.Equal(new Rect(x, y, w, h), centred.ReferenceRect);
        Assert.Equal(new Rect(x, y, w, h), cornerPivot.ReferenceRect);
    }

    [Fact]
    public void Anchor_box_between_fractions_of_the_parent()
    {
        // The anchors span x from 320 to 960 and y from 360 to 720, a box of 640 by 360. SizeDelta
        // is added to that box, so -20 leaves a width of 620, and the centred pivot from Laid
        // takes 10 off each side: x = 330.
        var rect = Laid(r =>
        {
            r.AnchorMin = new Vector2(0.25f, 0.5f);
            r.AnchorMax = new Vector2(0.75f, 1f);
            r.SizeDelta = new Vector2(-20, 0);
        });
        Assert.Equal(new Rect(330, 360, 620, 360), rect.ReferenceRect);
    }

    [Fact]
    public void Children_follow_the_parent_rect_and_its_scale_about_the_pivot()
    {
        UiRect parent = null!, child = null!, grandchild = null!;
        Image image = null!;
        var stage = new UiStage(s =>
        {
            var canvas = UiStage.Canvas(s, "c");
            parent = UiStage.Element(s, "parent", canvas, UiAnchor.Center, default, new Vector2(400, 200));
            child = UiStage.Element(s, "child", parent, UiAnchor.TopLeft, new Vector2(10, 10), new Vector2(50, 50));
            // An object without its own rect takes its parent's.
            var plain = s.Create("plain", child.Transform);
            image = plain.AddComponent<Image>();
            grandchild = UiStage.Element(s, "grandchild", image, UiAnchor.Center, default, default);
            grandchild.Stretch(5, 5, 5, 5);
        });

        stage.Ui.UpdateLayout();
        Assert.Equal(new Rect(440, 260, 400, 200), parent.ReferenceRect);
        Assert.Equal(new Rect(450, 270, 50, 50), child.ReferenceRect);
        Assert.Equal(new Rect(455, 275, 40, 40), grandchild.ReferenceRect);

        // Scaling by 2 about the centre (640, 360) turns the 400 by 200 parent into 800 by 400 at
        // (240, 160). The child's offset of 10 doubles as well, which puts it at (260, 180). The
        // window scale of 1.5 then gives the screen rectangle (390, 270, 150, 150).
        parent.Scale = new Vector2(2, 2);
        stage.Ui.SetScreenSize(1920, 1080);
        var items = new List<UiDrawItem>();
        // UpdateLayout is not called after these changes, so the rectangles read below must be
        // current once the draw list has been collected.
        stage.Ui.CollectDrawList(items);
        Assert.Equal(new Rect(240, 160, 800, 400), parent.ReferenceRect);
        Assert.Equal(new Rect(260, 180, 100, 100), child.ReferenceRect);
        Assert.Equal(new Rect(390, 270, 150, 150), child.ScreenRect);
        var drawn = Assert.Single(items);
        Assert.Same(image, drawn.Graphic);
        Assert.Equal(child.ScreenRect, drawn.ScreenRect);
        // The drawn scale multiplies the parent's 2 by the window's 1.5.
        Assert.Equal(3f, drawn.Scale);
    }

    [Fact]
    public void Native_size_comes_from_the_picture()
    {
        RawImage raw = null!;
        Image image = null!;
        var stage = new UiStage(s =>
        {
            var canvas = UiStage.Canvas(s, "c");
            raw = UiStage.Element(s, "raw", canvas, UiAnchor.TopLeft, default, new Vector2(10, 10)).GameObject.AddComponent<RawImage>();
            image = UiStage.Element(s, "img", canvas, UiAnchor.Center, default, default).GameObject.AddComponent<Image>();
        });
        var rawRect = raw.GetComponent<UiRect>()!;
        // The rectangle now spans the parent between its anchors. SetNativeSize has to bring the
        // anchors together again, or the texture size would be added to the canvas size instead of
        // being the whole size.
        rawRect.AnchorMax = Vector2.One;

        // Without a texture there is no size to take, so the old one stays.
        raw.SetNativeSize();
        Assert.Equal(new Vector2(10, 10), rawRect.SizeDelta);

        raw.Texture = new Texture2D(64, 32);
        raw.SetNativeSize();
        // The sprite's region of 48 by 24 counts, not the 128 by 128 texture behind it. Centred,
        // it starts at (1280 - 48) / 2 = 616 and (720 - 24) / 2 = 348.
        image.Sprite = new Sprite(new Texture2D(128, 128), new Rect(0, 0, 48, 24));
        image.SetNativeSize();
        stage.Ui.UpdateLayout();

        Assert.Equal(new Rect(0, 0, 64, 32), rawRect.ReferenceRect);
        Assert.Equal(new Rect(616, 348, 48, 24), image.GetComponent<UiRect>()!.ReferenceRect);
    }

    [Fact]
    public void Only_elements_under_an_effective_canvas_are_laid_out()
    {
        UiRect inside = null!, loose = null!;
        Canvas canvas = null!;
        var stage = new UiStage(s =>
        {
            canvas = UiStage.Canvas(s, "c");
            inside = UiStage.Element(s, "inside", canvas, UiAnchor.Center, default, new Vector2(10, 10));
            loose = s.Create("loose").AddComponent<UiRect>();
        });

        stage.Ui.UpdateLayout();
        Assert.True(inside.IsLaidOut);
        Assert.False(loose.IsLaidOut);

        // An element that was laid out before must lose that state on the next pass once its
        // canvas is disabled.
        canvas.Enabled = false;
        stage.Ui.UpdateLayout();
        Assert.False(inside.IsLaidOut);
    }

    /// <summary>
    /// Lays out one element directly under a canvas. The setup runs after the element was placed at
    /// the centre with no size, so whatever it leaves untouched, such as the centred pivot, keeps
    /// that value.
    /// </summary>
    private static UiRect Laid(Action<UiRect> setUp)
    {
        UiRect rect = null!;
        var stage = new UiStage(s => rect = UiStage.Element(s, "e", UiStage.Canvas(s, "c"), UiAnchor.Center, default, default));
        setUp(rect);
        stage.Ui.UpdateLayout();
        return rect;
    }
}
