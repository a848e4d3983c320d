using Glimvector.Engine.Rendering;

namespace Glimvector.Engine.UI;

/// <summary>A picture for an <see cref="Image"/>: a texture, or a region of one (an atlas cell).</summary>
public sealed class Sprite
{
    /// <summary>The whole texture as one sprite.</summary>
    public Sprite(Texture2D texture, string? name = null)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height), name)
    {
    }

    /// <summary>A region of <paramref name="texture"/> in pixels, origin top left; clipped to the texture.</summary>
    public Sprite(Texture2D texture, Rect pixelRect, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        float x0 = Math.Clamp(pixelRect.X, 0, texture.Width);
        float y0 = Math.Clamp(pixelRect.Y, 0, texture.Height);
        float x1 = Math.Clamp(pixelRect.XMax, x0, texture.Width);
        float y1 = Math.Clamp(pixelRect.YMax, y0, texture.Height);
        PixelRect = new Rect(x0, y0, x1 - x0, y1 - y0);
        Name = name ?? texture.Name;
    }

    public Texture2D Texture { get; }

    /// <summary>The region in texture pixels, origin top left.</summary>
    public Rect PixelRect { get; }

    public string Name { get; }

    public float Width => PixelRect.Width;

    public float Height => PixelRect.Height;

    /// <summary>The region as texture coordinates 0..1, origin top left.</summary>
    public Rect Uv => new(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height, PixelRect.Width / Texture.Width, PixelRect.Height / Texture.Height);

    public override string ToString() => Name;
}
