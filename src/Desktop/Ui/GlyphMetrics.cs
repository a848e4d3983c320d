using Raylib_cs;

namespace Glimvector.Desktop.Ui;

/// <summary>
/// Glyph widths of the fonts in a <see cref="FontCache"/>, read from raylib once per font and codepoint and
/// kept, so measuring text each frame neither allocates nor asks raylib again.
/// </summary>
internal sealed class GlyphMetrics : IGlyphMetrics
{
    // The built-in font is drawn with a gap of a tenth of its size between glyphs, as raylib's own text calls do.
    private const float BuiltInSpacing = 0.1f;

    private readonly FontCache _fonts;
    private readonly Dictionary<uint, FontWidths> _widths = [];

    public GlyphMetrics(FontCache fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _fonts = fonts;
    }

    /// <summary>The font for text drawn at <paramref name="drawnSize"/>; see <see cref="FontCache.Request"/>.</summary>
    public Font FontFor(float drawnSize, bool bold, out bool overprint) => _fonts.Request(drawnSize, bold, out overprint);

    /// <summary>How far right the second print of overprinted bold goes.</summary>
    public static float OverprintOffset(float drawnSize) => MathF.Max(1f, MathF.Round(drawnSize / 24f));

    public float DrawnSize(float pixelSize, bool bold)
    {
        if (!(pixelSize > 0) || !float.IsFinite(pixelSize))
        {
            return 1f;
        }
        if (_fonts.IsBuiltIn)
        {
            return pixelSize;
        }
        int rasterised = _fonts.Request(pixelSize, bold, out _).BaseSize;
        return FontCache.IsCloseEnough(rasterised, pixelSize) ? rasterised : pixelSize;
    }

    public float Advance(int codepoint, float drawnSize, bool bold)
    {
        var font = _fonts.Request(drawnSize, bold, out bool overprint);
        float advance = WidthsOf(font).Get(font, codepoint) * drawnSize / font.BaseSize;
        if (_fonts.IsBuiltIn)
        {
            advance += drawnSize * BuiltInSpacing;
        }
        return overprint ? advance + OverprintOffset(drawnSize) : advance;
    }

    private FontWidths WidthsOf(Font font)
    {
        uint key = font.Texture.Id;
        if (!_widths.TryGetValue(key, out var widths))
        {
            widths = new FontWidths();
            _widths[key] = widths;
        }
        return widths;
    }

    /// <summary>Advances at the font's own size: an array for Latin-1, a dictionary for the rest.</summary>
    private sealed class FontWidths
    {
        private readonly float[] _latin = new float[256];
        private readonly Dictionary<int, float> _other = [];

        public FontWidths() => Array.Fill(_latin, float.NaN);

        public float Get(Font font, int codepoint)
        {
            if ((uint)codepoint < (uint)_latin.Length)
            {
                float w = _latin[codepoint];
                if (float.IsNaN(w))
                {
                    w = _latin[codepoint] = Read(font, codepoint);
                }
                return w;
            }
            if (!_other.TryGetValue(codepoint, out float width))
            {
                width = Read(font, codepoint);
                _other[codepoint] = width;
            }
            return width;
        }

        private static unsafe float Read(Font font, int codepoint)
        {
            if (font.Glyphs == null || font.Recs == null || font.GlyphCount <= 0)
            {
                return 0;
            }
            int index = Raylib.GetGlyphIndex(font, codepoint);
            if ((uint)index >= (uint)font.GlyphCount)
            {
                return 0;
            }
            int advance = font.Glyphs[index].AdvanceX;
            return advance != 0 ? advance : font.Recs[index].Width;
        }
    }
}
