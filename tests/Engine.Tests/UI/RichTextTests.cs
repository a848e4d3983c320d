/*
 * Checks how marked-up text is split into styled runs and how a label fills in what the runs leave
 * open. Describe turns runs into a compact string, so a whole parse can be compared with one line
 * of test data. The label tests read Runs right after setting a property, with no frame in
 * between, so the label must bring its parse up to date by itself.
 */
using System.Text;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Expected runs written as [text] followed by #RRGGBBAA for a colour, b for bold, sN for a size.</summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Hello", "[Hello]")]
    [InlineData("<color=red>No Enemy Found</color>", "[No Enemy Found]#FF0000FF")]
    [InlineData("This item will automatically Unlocked after <color=red> 4TH Level </color>", "[This item will automatically Unlocked after ][ 4TH Level ]#FF0000FF")]
    [InlineData("<color=#00ff00>go</color>!", "[go]#00FF00FF[!]")]
    [InlineData("<color=#11223344>x</color>", "[x]#11223344")]
    [InlineData("<color=\"red\">x</color>", "[x]#FF0000FF")]
    [InlineData("<color=red>a<color=#0000ff>b</color>c</color>", "[a]#FF0000FF[b]#0000FFFF[c]#FF0000FF")]
    [InlineData("<color=red>a<b>b</b></color>", "[a]#FF0000FF[b]#FF0000FFb")]
    [InlineData("<size=30>big</size> small", "[big]s30[ small]")]
    [InlineData("a<b></b>b", "[ab]")]
    [InlineData("<i>x</i>", "[<i>x</i>]")]
    [InlineData("<color=red><u>x</u></color>", "[<u>x</u>]#FF0000FF")]
    [InlineData("<color=red>never closed", "[<color=red>never closed]")]
    [InlineData("a</color>b", "[a</color>b]")]
    [InlineData("<color=notacolour>x</color>", "[<color=notacolour>x</color>]")]
    [InlineData("<color=#12345>x</color>", "[<color=#12345>x</color>]")]
    [InlineData("<size=0>x</size>", "[<size=0>x</size>]")]
    [InlineData("<b><color=red>x</b></color>", "[<b>][x</b>]#FF0000FF")]
    [InlineData("1 < 2 and 3 > 2", "[1 < 2 and 3 > 2]")]
    [InlineData("<<b>x</b>", "[<][x]b")]
    public void Mark_up_parses_into_runs(string text, string expected)
    {
        // A tag counts only if it is known, its value is valid and its closing tag matches;
        // otherwise it stays in the text as written. With crossed tags, as in the row with b and
        // color, the colour pair matches and both b tags remain as text. Empty pairs leave no run,
        // and neighbours of equal style join, so "a<b></b>b" gives the one run "ab".
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    [Fact]
    public void Label_keeps_its_parse_until_the_text_changes()
    {
        var stage = new UiStage(_ => { });
        var label = stage.Runtime.Scenes.Active!.Create("l").AddComponent<Label>();
        label.Color = Color.Blue;
        label.Text = "Time <color=red>5</color>";
        var first = label.Runs[0].Text;

        // Concat builds a new string with equal content. The first run must still be the same
        // object, which shows that the label compares text by value and does not parse again.
        label.Text = string.Concat("Time <color=red>", "5</color>");
        Assert.Same(first, label.Runs[0].Text);
        Assert.Equal("Time 5", label.PlainText);
        Assert.Equal(Color.Blue, label.ResolveColor(label.Runs[0]));
        Assert.Equal(Color.Red, label.ResolveColor(label.Runs[1]));

        label.Text = "Time <color=red>4</color>";
        Assert.Equal("4", label.Runs[1].Text);

        // Switching mark-up off must discard the parsed runs although the text did not change.
        label.RichText = false;
        Assert.Equal("[Time <color=red>4</color>]", Describe([.. label.Runs]));

        // Null is taken as empty text: no runs, and a plain text that is not null.
        label.Text = null!;
        Assert.True(label.Runs.IsEmpty);
        Assert.Equal("", label.PlainText);
    }

    [Fact]
    public void Label_style_applies_where_the_mark_up_sets_none()
    {
        var stage = new UiStage(_ => { });
        var label = stage.Runtime.Scenes.Active!.Create("l").AddComponent<Label>();
        label.FontSize = 20;
        label.Bold = true;
        label.Text = "a<size=40>b</size>";

        Assert.Equal(20, label.ResolveSize(label.Runs[0]));
        Assert.Equal(40, label.ResolveSize(label.Runs[1]));
        Assert.True(label.ResolveBold(label.Runs[0]));
        // A font size below the minimum is raised to 1.
        label.FontSize = 0;
        Assert.Equal(1, label.FontSize);
    }

    /// <summary>
    /// Writes the style marks in a fixed order: colour, bold, size. The expected strings must
    /// follow it, as in "[b]#FF0000FFb" for a red bold run. A style the run does not set writes
    /// nothing, which keeps it apart from one set to the label's own value.
    /// </summary>
    private static string Describe(IEnumerable<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            sb.Append('[').Append(r.Text).Append(']');
            if (r.Color is { } c)
            {
                sb.Append('#').Append(Color32Hex(c));
            }
            if (r.Bold)
            {
                sb.Append('b');
            }
            if (r.Size is { } size)
            {
                sb.Append('s').Append(size);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Goes through byte channels so that each takes two hex digits; opaque red gives FF0000FF.
    /// </summary>
    private static string Color32Hex(Color c)
    {
        var b = Glimvector.Engine.Rendering.Color32.FromColor(c);
        return $"{b.R:X2}{b.G:X2}{b.B:X2}{b.A:X2}";
    }
}
