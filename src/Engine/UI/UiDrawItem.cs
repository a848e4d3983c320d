namespace Glimvector.Engine.UI;

/// <summary>
/// One graphic to paint, in draw order. Switch on <see cref="Kind"/> and cast <see cref="Graphic"/> to
/// <see cref="Image"/>, <see cref="RawImage"/> or <see cref="Label"/>. Paint at <see cref="ScreenRect"/> (window
/// pixels) with <see cref="Color"/>; text runs take their own colour through <see cref="Apply"/>, and font
/// sizes in reference units times <see cref="Scale"/> give pixels.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(UiGraphic graphic, Canvas canvas, Rect referenceRect, Rect screenRect, float scale, Color tint, bool blocksRaycasts)
    {
        Graphic = graphic;
        Canvas = canvas;
        ReferenceRect = referenceRect;
        ScreenRect = screenRect;
        Scale = scale;
        Tint = tint;
        BlocksRaycasts = blocksRaycasts;
    }

    public UiGraphic Graphic { get; }

    public UiDrawKind Kind => Graphic.Kind;

    /// <summary>The root canvas the graphic draws on.</summary>
    public Canvas Canvas { get; }

    public Rect ReferenceRect { get; }

    public Rect ScreenRect { get; }

    /// <summary>Window pixels per reference unit for this element (canvas scale times the element's own scale).</summary>
    public float Scale { get; }

    /// <summary>What multiplies the graphic's colours: the button state tint, with the groups' alpha in A.</summary>
    public Color Tint { get; }

    /// <summary>The graphic's colour as painted.</summary>
    public Color Color => Apply(Graphic.Color);

    internal bool BlocksRaycasts { get; }

    public Color Apply(Color c) => new(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A);
}
