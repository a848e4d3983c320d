using Glimvector.Engine.UI;

namespace Glimvector.Desktop.Ui;

/// <summary>Corner radii in pixels, clockwise from the top-left.</summary>
internal readonly record struct CornerRadii(float TopLeft, float TopRight, float BottomRight, float BottomLeft)
{
    public static readonly CornerRadii None = default;

    public bool Any => TopLeft > 0 || TopRight > 0 || BottomRight > 0 || BottomLeft > 0;

    public float this[int corner] => corner switch
    {
        0 => TopLeft,
        1 => TopRight,
        2 => BottomRight,
        _ => BottomLeft,
    };
}

/// <summary>A drawn plain panel: its pixel rectangle and corners.</summary>
internal readonly record struct PanelShape(Rect Rect, CornerRadii Radii);

/// <summary>
/// How a plain (sprite-less) image is shaped. Panels get softly rounded corners, except where a corner meets
/// the canvas edge (a bar along the top stays square there) or its parent panel's straight edge (a title band
/// across a card, which would leave notches). A corner inside its parent panel's rounded corner follows that
/// curve, so a frame and its fill stay concentric. Large top-level panels also get a lighter edge line.
/// </summary>
internal static class PanelStyle
{
    /// <summary>Corner radius in reference units (times the element's scale in pixels).</summary>
    public const float Radius = 9f;

    /// <summary>Below this many pixels across, a panel keeps its square corners (lines, small marks).</summary>
    public const float MinRoundedPixels = 12f;

    /// <summary>From this many pixels across, a top-level panel gets its lighter edge line.</summary>
    public const float MinEdgePixels = 40f;

    private const float Touch = 0.5f;

    /// <summary>Whole pixels: neighbouring panels share edges exactly, and borders keep an even width.</summary>
    public static Rect Snap(Rect rect)
    {
        float x0 = MathF.Floor(rect.X + 0.5f);
        float y0 = MathF.Floor(rect.Y + 0.5f);
        float x1 = MathF.Floor(rect.XMax + 0.5f);
        float y1 = MathF.Floor(rect.YMax + 0.5f);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static CornerRadii Corners(Rect rect, float scale, Rect canvas, in PanelShape? parent)
    {
        float across = MathF.Min(rect.Width, rect.Height);
        float own = across >= MinRoundedPixels ? MathF.Min(Radius * scale, across * 0.3f) : 0f;
        float cap = across * 0.5f;
        return new CornerRadii(
            Corner(rect.X, rect.Y, 0, own, cap, canvas, parent),
            Corner(rect.XMax, rect.Y, 1, own, cap, canvas, parent),
            Corner(rect.XMax, rect.YMax, 2, own, cap, canvas, parent),
            Corner(rect.X, rect.YMax, 3, own, cap, canvas, parent));
    }

    /// <summary>The lighter edge line goes on large panels that are not inside another panel.</summary>
    public static bool WantsEdge(Rect rect, CornerRadii radii, bool nested) =>
        !nested && radii.Any && MathF.Min(rect.Width, rect.Height) >= MinEdgePixels;

    /// <summary>
    /// Hover and press looks belong on controls; a button that covers most of the canvas (a "tap anywhere"
    /// backdrop) would flash the whole screen.
    /// </summary>
    public static bool TakesButtonLook(Rect rect, Rect canvas) =>
        rect.Width < canvas.Width * 0.6f || rect.Height < canvas.Height * 0.6f;

    private static float Corner(float x, float y, int corner, float own, float cap, Rect canvas, in PanelShape? parent)
    {
        if (x <= canvas.X + Touch || x >= canvas.XMax - Touch || y <= canvas.Y + Touch || y >= canvas.YMax - Touch)
        {
            return 0f;
        }
        if (parent is not PanelShape p)
        {
            return own;
        }
        var pr = p.Rect;
        float px = corner is 0 or 3 ? pr.X : pr.XMax;
        float py = corner is 0 or 1 ? pr.Y : pr.YMax;
        float parentRadius = p.Radii[corner];
        float dx = MathF.Abs(x - px);
        float dy = MathF.Abs(y - py);
        if (parentRadius > 0 && dx < parentRadius && dy < parentRadius)
        {
            return MathF.Min(cap, MathF.Max(0f, parentRadius - MathF.Max(dx, dy)));
        }
        bool onParentEdge = MathF.Abs(x - pr.X) <= Touch || MathF.Abs(x - pr.XMax) <= Touch
            || MathF.Abs(y - pr.Y) <= Touch || MathF.Abs(y - pr.YMax) <= Touch;
        return onParentEdge ? 0f : own;
    }
}
