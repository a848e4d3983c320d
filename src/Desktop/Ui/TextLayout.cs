using System.Runtime.InteropServices;
using Glimvector.Engine.UI;

namespace Glimvector.Desktop.Ui;

/// <summary>How wide glyphs are, and at which size text is really drawn.</summary>
internal interface IGlyphMetrics
{
    /// <summary>The pixel size text asked at <paramref name="pixelSize"/> is drawn at (a rasterised size, for crisp glyphs).</summary>
    float DrawnSize(float pixelSize, bool bold);

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at a drawn size.</summary>
    float Advance(int codepoint, float drawnSize, bool bold);
}

/// <summary>
/// A stretch of one run's text on one line: characters [<see cref="Start"/>, <see cref="Start"/> +
/// <see cref="Length"/>) of run <see cref="Run"/>, its pen starting at (<see cref="X"/>, <see cref="Y"/>) from
/// the rectangle's top-left corner (Y is the top of the glyph box of <see cref="Size"/> pixels).
/// </summary>
internal readonly record struct TextPiece(int Run, int Start, int Length, float X, float Y, float Size, bool Bold);

/// <summary>
/// Lays a label's runs out in a rectangle: words wrapped at spaces when the label wraps (a word wider than the
/// rectangle is broken between characters), explicit line breaks kept, lines placed by the alignment, runs of
/// different sizes on one baseline. Reused from frame to frame; nothing is allocated once its lists have grown.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>The baseline's depth in a glyph box, as a share of the drawn size (TrueType fonts rasterised to a pixel height).</summary>
    public const float BaselineRatio = 0.8f;

    private readonly List<TextPiece> _pieces = [];
    private readonly List<Line> _lines = [];
    private readonly List<Segment> _word = [];

    // The line being filled.
    private float _lineWidth;
    private float _lineSize;
    private bool _lineHasWord;
    private int _lineFirstPiece;
    private float _pendingSpace;

    public ReadOnlySpan<TextPiece> Pieces => CollectionsMarshal.AsSpan(_pieces);

    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line, in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the laid-out block, in pixels.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// Lays out <paramref name="label"/> at <paramref name="scale"/> pixels per reference unit in a rectangle
    /// <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public void Build(Label label, float scale, float width, float height, IGlyphMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(metrics);
        _pieces.Clear();
        _lines.Clear();
        _word.Clear();
        Width = 0;
        Height = 0;
        var runs = label.Runs;
        bool wrap = label.WordWrap && width > 0;
        float limit = wrap ? width : float.PositiveInfinity;
        StartLine(metrics.DrawnSize(label.FontSize * scale, label.Bold));

        for (int r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            bool bold = label.ResolveBold(run);
            float size = metrics.DrawnSize(label.ResolveSize(run) * scale, bold);
            string text = run.Text;
            int wordStart = -1;
            float wordWidth = 0;
            int i = 0;
            while (i < text.Length)
            {
                int cp = CodepointAt(text, i, out int length);
                if (cp is ' ' or '\t' or '\n' or '\r')
                {
                    if (wordStart >= 0)
                    {
                        _word.Add(new Segment(text, r, wordStart, i - wordStart, wordWidth, size, bold));
                        wordStart = -1;
                        wordWidth = 0;
                    }
                    PlaceWord(limit, metrics);
                    if (cp == '\n')
                    {
                        EndLine();
                        StartLine(size);
                    }
                    else if (cp != '\r')
                    {
                        _pendingSpace += metrics.Advance(' ', size, bold);
                    }
                }
                else
                {
                    if (wordStart < 0)
                    {
                        wordStart = i;
                    }
                    wordWidth += metrics.Advance(cp, size, bold);
                }
                i += length;
            }
            if (wordStart >= 0)
            {
                // The word may go on in the next run: it is placed at the next break.
                _word.Add(new Segment(text, r, wordStart, text.Length - wordStart, wordWidth, size, bold));
            }
        }
        PlaceWord(limit, metrics);
        EndLine();
        Align(label.Alignment, label.LineSpacing, width, height);
    }

    /// <summary>The codepoint at <paramref name="index"/>, a surrogate pair taken whole.</summary>
    public static int CodepointAt(string text, int index, out int length)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        length = 1;
        return c;
    }

    private void StartLine(float size)
    {
        _lineWidth = 0;
        _lineSize = size;
        _lineHasWord = false;
        _lineFirstPiece = _pieces.Count;
        _pendingSpace = 0;
    }

    private void EndLine()
    {
        _lines.Add(new Line(_lineFirstPiece, _pieces.Count - _lineFirstPiece, _lineWidth, _lineSize));
        Width = MathF.Max(Width, _lineWidth);
    }

    private void Wrap(float nextSize)
    {
        EndLine();
        StartLine(nextSize);
    }

    private void PlaceWord(float limit, IGlyphMetrics metrics)
    {
        if (_word.Count == 0)
        {
            return;
        }
        float wordWidth = 0;
        for (int i = 0; i < _word.Count; i++)
        {
            wordWidth += _word[i].Width;
        }
        if (_lineHasWord && _lineWidth + _pendingSpace + wordWidth > limit)
        {
            Wrap(_word[0].Size);
        }
        if (_lineWidth + _pendingSpace + wordWidth > limit)
        {
            PlaceBroken(limit, metrics);
        }
        else
        {
            float x = _lineWidth + _pendingSpace;
            for (int i = 0; i < _word.Count; i++)
            {
                var s = _word[i];
                Add(s.Run, s.Start, s.Length, x, s.Size, s.Bold);
                x += s.Width;
            }
            _lineWidth = x;
        }
        _lineHasWord = true;
        _pendingSpace = 0;
        _word.Clear();
    }

    /// <summary>A word wider than the line: as many characters on each line as fit, at least one.</summary>
    private void PlaceBroken(float limit, IGlyphMetrics metrics)
    {
        float x = _lineWidth + _pendingSpace;
        for (int w = 0; w < _word.Count; w++)
        {
            var s = _word[w];
            int start = s.Start;
            int end = s.Start + s.Length;
            int pieceStart = start;
            float pieceX = x;
            int i = start;
            while (i < end)
            {
                int cp = CodepointAt(s.Text, i, out int length);
                float advance = metrics.Advance(cp, s.Size, s.Bold);
                if (x + advance > limit && (x > 0 || _lineHasWord))
                {
                    if (i > pieceStart)
                    {
                        Add(s.Run, pieceStart, i - pieceStart, pieceX, s.Size, s.Bold);
                    }
                    _lineWidth = x;
                    Wrap(s.Size);
                    _lineHasWord = true;
                    x = 0;
                    pieceStart = i;
                    pieceX = 0;
                }
                x += advance;
                i += length;
            }
            if (end > pieceStart)
            {
                Add(s.Run, pieceStart, end - pieceStart, pieceX, s.Size, s.Bold);
            }
        }
        _lineWidth = x;
    }

    private void Add(int run, int start, int length, float x, float size, bool bold)
    {
        // A line is as tall as its largest text; an empty one keeps the size it started with.
        _lineSize = _pieces.Count > _lineFirstPiece ? MathF.Max(_lineSize, size) : size;
        _pieces.Add(new TextPiece(run, start, length, x, 0, size, bold));
    }

    private void Align(TextAnchor alignment, float lineSpacing, float width, float height)
    {
        float spacing = lineSpacing > 0 && float.IsFinite(lineSpacing) ? lineSpacing : 1f;
        float total = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            total += i < _lines.Count - 1 ? _lines[i].Size * spacing : _lines[i].Size;
        }
        Height = total;
        float hx = alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float vy = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float top = (height - total) * vy;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float left = (width - line.Width) * hx;
            float baseline = top + line.Size * BaselineRatio;
            for (int p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = _pieces[p];
                _pieces[p] = piece with { X = left + piece.X, Y = baseline - piece.Size * BaselineRatio };
            }
            top += line.Size * spacing;
        }
    }

    private readonly record struct Line(int FirstPiece, int PieceCount, float Width, float Size);

    private readonly record struct Segment(string Text, int Run, int Start, int Length, float Width, float Size, bool Bold);
}
