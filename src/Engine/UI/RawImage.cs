using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Engine.UI;

/// <summary>A texture shown as it is (a downloaded picture, say), or a plain colour without one. Takes touches by default.</summary>
public sealed class RawImage : UiGraphic
{
    public RawImage()
        : base(raycastTarget: true)
    {
    }

    public override UiDrawKind Kind => UiDrawKind.RawImage;

    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates (0..1, top left).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Sizes the element to the texture's pixel size (of the shown part); point anchors kept where they are.</summary>
    public void SetNativeSize()
    {
        if (Texture is null)
        {
            return;
        }
        var rect = UiRect.Of(GameObject);
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(Texture.Width * MathF.Abs(UvRect.Width), Texture.Height * MathF.Abs(UvRect.Height));
    }
}
