using System.Globalization;
using System.Text;

namespace Glimvector.Engine.UI;

/// <summary>
/// A stretch of text in one style. <see cref="Color"/> and <see cref="Size"/> are null where the label's own
/// colour and font size apply; <see cref="Bold"/> is true inside &lt;b&gt; (the label's own bold flag adds to it).
/// </summary>
public readonly record struct TextRun(string Text, Color? Color = null, bool Bold = false, float? Size = null);

/// <summary>
/// Colour mark-up: <c>&lt;color=name&gt;</c>, <c>&lt;color=#rrggbb&gt;</c>, <c>&lt;color=#rrggbbaa&gt;</c>,
/// <c>&lt;b&gt;</c> and <c>&lt;size=n&gt;</c>, each closed by its end tag, nested properly. Anything else shows as
/// written: unknown tags, tags with a value that does not parse, end tags without their start, and start tags
/// that are never closed.
/// </summary>
public static class RichText
{
    private enum TagKind
    {
        Bold,
        Color,
        Size,
    }

    private struct Tag
    {
        public int Start;
        public int End;
        public TagKind Kind;
        public bool Closing;
        public Color Color;
        public float Size;
        public bool Matched;
    }

    /// <summary>Splits <paramref name="text"/> into styled runs, appended to <paramref name="runs"/> (neighbours of one style merged).</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var tags = FindTags(text);
        if (tags.Count == 0)
        {
            runs.Add(new TextRun(text));
            return;
        }
        Match(tags);

        var style = new List<Tag>();
        var pending = new StringBuilder();
        var current = new TextRun(string.Empty);
        int first = runs.Count;
        int at = 0;
        foreach (var tag in tags)
        {
            if (!tag.Matched)
            {
                continue;
            }
            pending.Append(text, at, tag.Start - at);
            at = tag.End;
            Emit(runs, pending, current, first);
            if (tag.Closing)
            {
                style.RemoveAt(style.Count - 1);
            }
            else
            {
                style.Add(tag);
            }
            current = Style(style);
        }
        pending.Append(text, at, text.Length - at);
        Emit(runs, pending, current, first);
    }

    /// <summary>The parsed runs as a new list.</summary>
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    private static TextRun Style(List<Tag> style)
    {
        Color? color = null;
        float? size = null;
        bool bold = false;
        foreach (var t in style)
        {
            switch (t.Kind)
            {
                case TagKind.Bold:
                    bold = true;
                    break;
                case TagKind.Color:
                    color = t.Color;
                    break;
                default:
                    size = t.Size;
                    break;
            }
        }
        return new TextRun(string.Empty, color, bold, size);
    }

    /// <summary>Adds the pending text in <paramref name="style"/>, joined to the last run when that has the same style.</summary>
    private static void Emit(List<TextRun> runs, StringBuilder pending, TextRun style, int first)
    {
        if (pending.Length == 0)
        {
            return;
        }
        string piece = pending.ToString();
        pending.Clear();
        if (runs.Count > first && SameStyle(runs[^1], style))
        {
            runs[^1] = runs[^1] with { Text = runs[^1].Text + piece };
        }
        else
        {
            runs.Add(style with { Text = piece });
        }
    }

    private static bool SameStyle(TextRun a, TextRun b) => a.Color == b.Color && a.Bold == b.Bold && a.Size == b.Size;

    private static List<Tag> FindTags(string text)
    {
        var tags = new List<Tag>();
        int i = 0;
        while ((i = text.IndexOf('<', i)) >= 0)
        {
            int close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                break;
            }
            int reopen = text.IndexOf('<', i + 1, close - i - 1);
            if (reopen >= 0)
            {
                i = reopen;
                continue;
            }
            if (TryReadTag(text.AsSpan(i + 1, close - i - 1), out var tag))
            {
                tag.Start = i;
                tag.End = close + 1;
                tags.Add(tag);
            }
            i = close + 1;
        }
        return tags;
    }

    private static bool TryReadTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        if (body.Length > 1 && body[0] == '/')
        {
            tag.Closing = true;
            return TryKind(body[1..], out tag.Kind);
        }
        int eq = body.IndexOf('=');
        if (eq < 0)
        {
            return body.Equals("b", StringComparison.OrdinalIgnoreCase) && TryKind(body, out tag.Kind);
        }
        if (!TryKind(body[..eq], out tag.Kind) || tag.Kind == TagKind.Bold)
        {
            return false;
        }
        var value = body[(eq + 1)..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }
        if (tag.Kind == TagKind.Color)
        {
            var c = Color.Parse(value.ToString());
            tag.Color = c.GetValueOrDefault();
            return c.HasValue;
        }
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.Size) && tag.Size > 0 && float.IsFinite(tag.Size);
    }

    private static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Bold;
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Color;
            return true;
        }
        kind = TagKind.Size;
        return name.Equals("size", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Pairs start and end tags; an end tag counts only when it closes the innermost open tag.</summary>
    private static void Match(List<Tag> tags)
    {
        var open = new Stack<int>();
        for (int i = 0; i < tags.Count; i++)
        {
            var t = tags[i];
            if (!t.Closing)
            {
                open.Push(i);
            }
            else if (open.Count > 0 && tags[open.Peek()].Kind == t.Kind)
            {
                int start = open.Pop();
                var s = tags[start];
                s.Matched = true;
                tags[start] = s;
                t.Matched = true;
                tags[i] = t;
            }
        }
    }
}
