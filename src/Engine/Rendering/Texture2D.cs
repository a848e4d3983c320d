namespace Glimvector.Engine.Rendering;

public enum TextureFilter
{
    /// <summary>Nearest texel: crisp pixel art and UI masks.</summary>
    Point,

    /// <summary>Blended texels.</summary>
    Bilinear,

    /// <summary>Blended texels and mipmaps: surfaces seen at a slant (roads, sand, facades).</summary>
    Trilinear,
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
