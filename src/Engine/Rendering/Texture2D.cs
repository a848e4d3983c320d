namespace Glimvector.Engine.Rendering;

public enum TextureFilter
{
    /// <summary>Nearest texel: crisp pixel art and UI masks.</summary>
    Point,

    /// <summary>Blended texels.</summary>
    Bilinear,

    /// <summary>Blended texels and mipmaps, blended between mipmap levels too.</summary>
    Trilinear,

    /// <summary>
    /// Blended texels from the nearest mipmap level: surfaces seen at a slant (roads, sand, facades). As smooth
    /// as <see cref="Trilinear"/> to the eye at play distance, for half the texel reads, which software GL pays
    /// for on every pixel of the city.
    /// </summary>
    Mipmapped,
}

public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>
/// An RGBA8 picture in memory, rows top first, four bytes a pixel. Texture coordinate (0, 0) is the top-left
/// pixel. The renderer uploads it once per <see cref="Id"/> and again whenever <see cref="Version"/> moves:
/// change pixels, then call <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;

    private readonly byte[] _pixels;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must be at least 1 × 1, not {width} × {height}.");
        }
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        _pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>Wraps RGBA8 rows (top first), copied.</summary>
    public Texture2D(int width, int height, ReadOnlySpan<byte> rgba, string name = "texture")
        : this(width, height, name)
    {
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException($"Texture '{name}': {rgba.Length} bytes for {width} × {height} RGBA pixels.", nameof(rgba));
        }
        rgba.CopyTo(_pixels);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Grows with each <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>RGBA8, rows top first.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>The pixel bytes for writing; call <see cref="Apply"/> afterwards.</summary>
    public Span<byte> PixelsForWriting => _pixels;

    public Color32 GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = Offset(x, y);
        _pixels[i] = c.R;
        _pixels[i + 1] = c.G;
        _pixels[i + 2] = c.B;
        _pixels[i + 3] = c.A;
    }

    /// <summary>
    /// This picture when it fits in <paramref name="maxWidth"/> × <paramref name="maxHeight"/>, else a copy scaled
    /// down to fit, its shape kept: each new pixel the average of the ones it covers, weighted by their alpha so
    /// clear pixels do not darken the edges.
    /// </summary>
    public Texture2D ShrunkToFit(int maxWidth, int maxHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxHeight, 1);
        double scale = Math.Min((double)maxWidth / Width, (double)maxHeight / Height);
        if (scale >= 1)
        {
            return this;
        }
        int w = Math.Clamp((int)Math.Round(Width * scale), 1, maxWidth);
        int h = Math.Clamp((int)Math.Round(Height * scale), 1, maxHeight);
        var shrunk = new Texture2D(w, h, Name) { Filter = Filter, Wrap = Wrap };
        var to = shrunk._pixels;
        for (int y = 0; y < h; y++)
        {
            int y0 = y * Height / h, y1 = Math.Max(y0 + 1, (y + 1) * Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * Width / w, x1 = Math.Max(x0 + 1, (x + 1) * Width / w);
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int i = (sy * Width + x0) * 4;
                    for (int sx = x0; sx < x1; sx++, i += 4)
                    {
                        int alpha = _pixels[i + 3];
                        r += _pixels[i] * alpha;
                        g += _pixels[i + 1] * alpha;
                        b += _pixels[i + 2] * alpha;
                        a += alpha;
                    }
                }
                int o = (y * w + x) * 4;
                long count = (long)(y1 - y0) * (x1 - x0);
                if (a > 0)
                {
                    to[o] = (byte)((r + a / 2) / a);
                    to[o + 1] = (byte)((g + a / 2) / a);
                    to[o + 2] = (byte)((b + a / 2) / a);
                }
                to[o + 3] = (byte)((a + count / 2) / count);
            }
        }
        return shrunk;
    }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;

    public override string ToString() => $"{Name} (#{Id}, {Width} × {Height})";

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside '{Name}' ({Width} × {Height}).");
        }
        return (y * Width + x) * 4;
    }
}
