/*
 * Checks how TextLayout breaks a label's marked-up text into positioned pieces. NewLabel makes a
 * real Label in an empty headless scene, Lay builds a layout with the Monospace metrics, and Show
 * turns the pieces into "text@x,y" strings to compare. As glyph widths follow from the size alone,
 * each expected position can be worked out by hand.
 */
using Glimvector.Desktop.Ui;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.UI;

namespace Glimvector.Desktop.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>Every glyph half as wide as the size; bold ones a pixel wider; sizes drawn as asked unless snapped.</summary>
    private sealed class Monospace(Func<float, float>? snap = null) : IGlyphMetrics
    {
        public float DrawnSize(float pixelSize, bool bold) => snap?.Invoke(pixelSize) ?? pixelSize;

        public float Advance(int codepoint, float drawnSize, bool bold) => drawnSize * 0.5f + (bold ? 1f : 0f);
    }

    private static Label NewLabel(string text, int size = 10, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true)
    {
        var host = new HeadlessHost();
        host.Register("T", _ => { });
        host.Load("T");
        var label = host.Runtime.Scenes.Active!.Create("label").AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.WordWrap = wrap;
        return label;
    }

    private static string Show(Label label, TextLayout layout)
    {
        var runs = label.Runs;
        var parts = new List<string>();
        foreach (var p in layout.Pieces)
        {
            // A piece holds no text of its own, only a run index and a range within that run, so
            // it must be read against the runs of the label it was built from.
            parts.Add($"{runs[p.Run].Text.Substring(p.Start, p.Length)}@{p.X:0.#},{p.Y:0.#}");
        }
        return string.Join(" ", parts);
    }

    private static string Lay(Label label, float width, float height = 100, float scale = 1, IGlyphMetrics? metrics = null)
    {
        var layout = new TextLayout();
        layout.Build(label, scale, width, height, metrics ?? new Monospace());
        return Show(label, layout);
    }

    [Theory]
    // Glyphs are 5 px wide at size 10.
    [InlineData("aaa bbb ccc", 40, "aaa@0,0 bbb@20,0 ccc@0,10")]
    [InlineData("aaa bbb ccc", 35, "aaa@0,0 bbb@20,0 ccc@0,10")]          // a line may end exactly at the edge
    [InlineData("aaa bbb ccc", 34, "aaa@0,0 bbb@0,10 ccc@0,20")]
    [InlineData("abcdefghij", 22, "abcd@0,0 efgh@0,10 ij@0,20")]           // too wide a word breaks between letters
    [InlineData("ab abcdefghij", 22, "ab@0,0 abcd@0,10 efgh@0,20 ij@0,30")]
    [InlineData("a\n\n  b", 100, "a@0,0 b@10,20")]                          // blank lines and indentation stay
    [InlineData("aaa    bbb", 40, "aaa@0,0 bbb@0,10")]                      // spaces at a break vanish
    [InlineData("<color=red>go</color>ld mine", 25, "go@0,0 ld@10,0 mine@0,10")] // a word split by mark-up stays whole
    internal void Words_wrap_at_spaces_within_the_width(string text, float width, string expected)
    {
        // "aaa bbb" is seven glyphs, 35 px: it fits a width of 35 and breaks at 34. At 22 px four
        // letters fit, 20 px, and a fifth does not.
        Assert.Equal(expected, Lay(NewLabel(text), width));
    }

    [Fact]
    internal void Without_word_wrap_a_line_runs_past_the_rectangle()
    {
        // The line is 35 px wide and ends at the right edge, so it starts at 20 - 35 = -15.
        Assert.Equal("aaa@-15,0 bbb@5,0", Lay(NewLabel("aaa bbb", alignment: TextAnchor.UpperRight, wrap: false), 20));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, "ab@0,0 cd@0,10")]
    [InlineData(TextAnchor.UpperCenter, "ab@45,0 cd@45,10")]
    [InlineData(TextAnchor.MiddleCenter, "ab@45,15 cd@45,25")]
    [InlineData(TextAnchor.MiddleRight, "ab@90,15 cd@90,25")]
    [InlineData(TextAnchor.LowerLeft, "ab@0,30 cd@0,40")]
    [InlineData(TextAnchor.LowerRight, "ab@90,30 cd@90,40")]
    internal void The_block_sits_in_the_rectangle_by_its_alignment(TextAnchor alignment, string expected)
    {
        // Each line is 10 px wide and the block 20 px high: centred in 100 × 50 that gives x =
        // (100 - 10) / 2 = 45 and y = (50 - 20) / 2 = 15.
        Assert.Equal(expected, Lay(NewLabel("ab\ncd", alignment: alignment), 100, 50));
    }

    [Fact]
    internal void Each_line_is_aligned_on_its_own()
    {
        Assert.Equal("aaaa@0,0 bb@5,10", Lay(NewLabel("aaaa bb", alignment: TextAnchor.UpperCenter), 20));
    }

    [Fact]
    internal void Sizes_from_mark_up_and_scale_share_one_baseline()
    {
        // At scale 2: "a" is drawn at 20 px, "B" at 40 px; the line is as tall as its largest text.
        var label = NewLabel("a<size=20>B</size>\nc");
        var layout = new TextLayout();
        layout.Build(label, 2, 200, 200, new Monospace());

        // The baseline lies at 0.8 of the size, so at 32 px in the 40 px line; the 20 px "a" has
        // its own at 16 and is moved down by 32 - 16 = 16. The width is 10 + 20 = 30 and the
        // height 40 + 20 = 60.
        Assert.Equal("a@0,16 B@10,0 c@0,40", Show(label, layout));
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(60, layout.Height);
        Assert.Equal(30, layout.Width);
        Assert.All(layout.Pieces[..2].ToArray(), p => Assert.Equal(32, p.Y + p.Size * TextLayout.BaselineRatio, 3));
    }

    [Fact]
    internal void Line_spacing_spreads_lines_but_not_the_last_line_box()
    {
        var label = NewLabel("a\nb\nc", alignment: TextAnchor.MiddleLeft);
        label.LineSpacing = 1.5f;
        var layout = new TextLayout();
        layout.Build(label, 1, 100, 100, new Monospace());

        // Lines start 15 px apart but the last adds only its own 10: 15 + 15 + 10 = 40, centred
        // from (100 - 40) / 2 = 30.
        Assert.Equal(40, layout.Height);
        Assert.Equal("a@0,30 b@0,45 c@0,60", Show(label, layout));
    }

    [Fact]
    internal void Bold_and_the_drawn_size_reach_the_measure()
    {
        // Sizes snap to even pixels, as rasterised fonts would give them: 11 is drawn at 12, 6 px a glyph.
        var label = NewLabel("<b>xy</b>z", size: 11);
        var layout = new TextLayout();
        layout.Build(label, 1, 100, 100, new Monospace(s => MathF.Round(s / 2) * 2));

        var pieces = layout.Pieces.ToArray();
        Assert.Equal([true, false], pieces.Select(p => p.Bold));
        Assert.All(pieces, p => Assert.Equal(12, p.Size));
        // Each bold glyph takes 12 * 0.5 + 1 = 7 px, so "z" starts after two of them.
        Assert.Equal(14, pieces[1].X);
        // The label's own flag makes the unmarked "z" bold as well.
        label.Bold = true;
        layout.Build(label, 1, 100, 100, new Monospace());
        Assert.All(layout.Pieces.ToArray(), p => Assert.True(p.Bold));
    }

    [Fact]
    internal void A_surrogate_pair_is_one_glyph()
    {
        Assert.Equal(0x1F600, TextLayout.CodepointAt("a\U0001F600", 1, out int length));
        Assert.Equal(2, length);
        // Three glyphs need exactly 15 px. Counted by chars it would be four, 20 px, and the line
        // would break; at 14 the break must fall after the pair, not inside it.
        Assert.Equal("a\U0001F600b@0,0", Lay(NewLabel("a\U0001F600b"), 15));
        Assert.Equal("a\U0001F600@0,0 b@0,10", Lay(NewLabel("a\U0001F600b"), 14));
    }

    [Fact]
    internal void Empty_text_has_no_pieces_and_reuse_starts_afresh()
    {
        var layout = new TextLayout();
        var metrics = new Monospace();
        layout.Build(NewLabel("one two three"), 1, 20, 100, metrics);
        // The same layout is built twice, so pieces or a width left from the first text would
        // show.
        layout.Build(NewLabel(string.Empty), 1, 20, 100, metrics);

        Assert.Equal(0, layout.Pieces.Length);
        Assert.Equal(0, layout.Width);
    }
}
