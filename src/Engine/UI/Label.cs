using System.Runtime.InteropServices;

namespace Glimvector.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label. With <see cref="RichText"/> on, colour mark-up is parsed into <see cref="Runs"/> (see
/// <see cref="UI.RichText"/>); the parse is kept until the text changes. The painter lays the runs out in the
/// element's rectangle at <see cref="FontSize"/> (reference units; times the draw item's scale in pixels),
/// wrapping at word breaks when <see cref="WordWrap"/> is set, and places the block by <see cref="Alignment"/>.
/// Labels take no touches unless <see cref="UiGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : UiGraphic
{
    private readonly List<TextRun> _runs = [];
    private string _text = string.Empty;
    private int _fontSize = 14;
    private bool _richText = true;
    private bool _parsed;
    private string _plain = string.Empty;

    public Label()
        : base(raycastTarget: false)
    {
    }

    public override UiDrawKind Kind => UiDrawKind.Label;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                _parsed = false;
            }
        }
    }

    /// <summary>Size in reference units, at least 1.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    public TextAnchor Alignment { get; set; }

    public bool Bold { get; set; }

    public bool WordWrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Parse colour mark-up; off, the text shows exactly as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _parsed = false;
            }
        }
    }

    /// <summary>The styled runs of the current text, in order (line breaks stay inside the run text); valid until the text changes.</summary>
    public ReadOnlySpan<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return CollectionsMarshal.AsSpan(_runs);
        }
    }

    /// <summary>The text without its mark-up.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plain;
        }
    }

    public Color ResolveColor(in TextRun run) => run.Color ?? Color;

    /// <summary>The run's font size in reference units.</summary>
    public float ResolveSize(in TextRun run) => run.Size ?? _fontSize;

    public bool ResolveBold(in TextRun run) => run.Bold || Bold;

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }
        _parsed = true;
        _runs.Clear();
        if (_text.Length == 0)
        {
            _plain = string.Empty;
            return;
        }
        if (!_richText)
        {
            _runs.Add(new TextRun(_text));
            _plain = _text;
            return;
        }
        UI.RichText.Parse(_text, _runs);
        _plain = _runs.Count == 1 ? _runs[0].Text : string.Concat(_runs.Select(static r => r.Text));
    }
}
