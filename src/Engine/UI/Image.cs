using System.Numerics;

namespace Glimvector.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite (or a plain colour without one).</summary>
    Simple,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/>, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
}

public enum FillOrigin
{
    Left,
    Right,
}

/// <summary>
/// A sprite, or a plain rectangle of <see cref="UiGraphic.Color"/> when it has none. Takes touches by default.
/// A disabled image is invisible and takes no touches; its object stays active.
/// </summary>
public sealed class Image : UiGraphic
{
    private float _fillAmount = 1f;

    public Image()
        : base(raycastTarget: true)
    {
    }

    public override UiDrawKind Kind => UiDrawKind.Image;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>0..1, clamped; used when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? _fillAmount : MathX.Clamp01(value);
    }

    /// <summary>Keeps the sprite's proportions, fitted and centred inside the element's rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the element to the sprite's pixel size (point anchors kept where they are).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }
        var rect = UiRect.Of(GameObject);
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    /// <summary>
    /// Where to draw and which part of the texture: <paramref name="dest"/> inside <paramref name="rect"/> (any
    /// space) after aspect fitting and filling, <paramref name="uv"/> in texture coordinates (0..1, top left).
    /// False when nothing is left to draw.
    /// </summary>
    public bool GetDrawRects(Rect rect, out Rect dest, out Rect uv)
    {
        uv = Sprite?.Uv ?? new Rect(0, 0, 1, 1);
        dest = rect;
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } && rect.Width > 0 && rect.Height > 0)
        {
            float aspect = Sprite.Width / Sprite.Height;
            if (rect.Width / rect.Height > aspect)
            {
                float w = rect.Height * aspect;
                dest = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
            }
            else
            {
                float h = rect.Width / aspect;
                dest = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
            }
        }
        if (Type == ImageType.Filled)
        {
            float a = _fillAmount;
            if (FillOrigin == FillOrigin.Right)
            {
                dest = new Rect(dest.X + dest.Width * (1 - a), dest.Y, dest.Width * a, dest.Height);
                uv = new Rect(uv.X + uv.Width * (1 - a), uv.Y, uv.Width * a, uv.Height);
            }
            else
            {
                dest = dest with { Width = dest.Width * a };
                uv = uv with { Width = uv.Width * a };
            }
        }
        return dest.Width > 0 && dest.Height > 0;
    }
}
