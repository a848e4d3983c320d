using System.Numerics;

namespace Glimvector.Engine.UI;

/// <summary>The nine anchor points of a parent rectangle, and stretching over all of it.</summary>
public enum UiAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    Stretch,
}

/// <summary>
/// Where a UI element sits inside its parent's rectangle. UI space has its origin at the top left and y
/// growing downwards (as in the window), measured in the canvas's 1280 × 720 reference units.
/// <para>
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> pick a box in the parent, 0..1 of its width and height
/// ((0, 0) its top-left corner); equal anchors make a point. The element's size is that box's size plus
/// <see cref="SizeDelta"/>; its <see cref="Pivot"/> (0..1 of its own size) lies at the point of the anchor box
/// with the same fractions, moved by <see cref="AnchoredPosition"/>. The transform's local scale (x, y) scales
/// the element and its children about the pivot. Rotation is not used.
/// </para>
/// An object under a canvas without a <see cref="UiRect"/> takes its parent's rectangle. <see cref="ReferenceRect"/>
/// and <see cref="ScreenRect"/> hold the result of the last layout (<see cref="UiSystem.UpdateLayout"/>).
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private int _layoutStamp;

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    /// <summary>Offset of the pivot from its place in the anchor box, in reference units (y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchor box: the size itself for point anchors, minus the insets for stretched ones.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The transform's local scale in x and y.</summary>
    public Vector2 Scale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>The last layout's rectangle in reference units, scale included.</summary>
    public Rect ReferenceRect { get; private set; }

    /// <summary>The last layout's rectangle in window pixels.</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>Whether the last layout reached this element (active, under an effective canvas).</summary>
    public bool IsLaidOut => _layoutStamp != 0 && _layoutStamp == Runtime.Ui.LayoutStamp;

    /// <summary>Anchors (and the pivot) at a preset; the size and offset stay.</summary>
    public void SetAnchor(UiAnchor anchor)
    {
        if (anchor == UiAnchor.Stretch)
        {
            AnchorMin = Vector2.Zero;
            AnchorMax = Vector2.One;
            Pivot = Half;
            return;
        }
        var p = AnchorPoint(anchor);
        AnchorMin = p;
        AnchorMax = p;
        Pivot = p;
    }

    /// <summary>A fixed-size element at a preset point: <paramref name="offset"/> moves it from that point (y down).</summary>
    public void Place(UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        SetAnchor(anchor);
        AnchoredPosition = offset;
        SizeDelta = size;
    }

    /// <summary>Stretches over the parent, kept the given distances in from its edges.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(left + (-right - left) * Pivot.X, top + (-bottom - top) * Pivot.Y);
    }

    /// <summary>This element's rectangle in its parent's space, before its own scale.</summary>
    public Rect ComputeLocalRect(Rect parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width;
        float ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X;
        float h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>The anchor point of a preset as fractions of the parent (stretch gives the centre).</summary>
    public static Vector2 AnchorPoint(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new(0, 0),
        UiAnchor.Top => new(0.5f, 0),
        UiAnchor.TopRight => new(1, 0),
        UiAnchor.Left => new(0, 0.5f),
        UiAnchor.Right => new(1, 0.5f),
        UiAnchor.BottomLeft => new(0, 1),
        UiAnchor.Bottom => new(0.5f, 1),
        UiAnchor.BottomRight => new(1, 1),
        _ => Half,
    };

    /// <summary>The object's <see cref="UiRect"/>, added when missing.</summary>
    public static UiRect Of(GameObject go) => go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();

    internal void SetLayout(Rect reference, Rect screen, int stamp)
    {
        ReferenceRect = reference;
        ScreenRect = screen;
        _layoutStamp = stamp;
    }
}
