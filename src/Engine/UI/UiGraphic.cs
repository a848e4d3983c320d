namespace Glimvector.Engine.UI;

/// <summary>What the painter draws for an element.</summary>
public enum UiDrawKind
{
    Image,
    RawImage,
    Label,
}

/// <summary>
/// A drawn UI element: an <see cref="Image"/>, a <see cref="RawImage"/> or a <see cref="Label"/>. It draws while
/// it is effective (enabled, object active) under an enabled canvas, and catches the pointer when
/// <see cref="RaycastTarget"/> is also set.
/// </summary>
public abstract class UiGraphic : Component
{
    private protected UiGraphic(bool raycastTarget) => RaycastTarget = raycastTarget;

    public Color Color { get; set; } = Color.White;

    /// <summary>Takes touches: catches the pointer, for the button it belongs to or to block what lies behind it.</summary>
    public bool RaycastTarget { get; set; }

    public abstract UiDrawKind Kind { get; }

    /// <summary>The element's rectangle in window pixels at the last layout.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The button whose state tints this graphic (set through <see cref="Button.TargetGraphic"/>).</summary>
    internal Button? TintedBy { get; set; }
}
