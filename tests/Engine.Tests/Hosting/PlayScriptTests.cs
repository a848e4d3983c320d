/*
 * Checks how a play script's text becomes typed lines, and how faults come back as an error on the
 * result. One test parses a script that uses each action and compares the fields of the lines, one
 * feeds single faults to Parse and compares the start of the message, and one asks Load for a path
 * that does not exist. The tests share no state.
 */
using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Input;

namespace Glimvector.Engine.Tests.Hosting;

public class PlayScriptTests
{
    [Fact]
    public void Every_action_parses_with_its_values()
    {
        const string text = """
            # a comment line, then blank

            0     down W         # held until up
            0.5   up W
            1     tap Enter
            1     hold Left 2.5
            2     click LvlInfoOk_button
            2.25  axis horizontal -0.5
            3     pad Start down
            3.1   PAD start UP
            4     tap 1
            5     focus off
            6     focus ON
            9     quit
            """;
        var r = PlayScript.Parse("a.play", text);
        Assert.Null(r.Error);
        var l = r.Script!.Lines;
        Assert.Equal(12, l.Count);
        // Number counts lines of the source text from 1, skipped ones included, so index 0 has
        // number 3.
        Assert.Equal((3, 0.0, PlayAction.Down, Key.W), (l[0].Number, l[0].Time, l[0].Action, l[0].Key));
        Assert.Equal((PlayAction.Up, Key.W), (l[1].Action, l[1].Key));
        // Script names can differ from the enum's: Enter gives Return, Left gives LeftArrow and 1
        // gives Alpha1.
        Assert.Equal((PlayAction.Tap, Key.Return), (l[2].Action, l[2].Key));
        Assert.Equal((PlayAction.Hold, Key.LeftArrow, 2.5), (l[3].Action, l[3].Key, l[3].Seconds));
        Assert.Equal((PlayAction.Click, "LvlInfoOk_button", "click LvlInfoOk_button"), (l[4].Action, l[4].Name, l[4].Text));
        // The script writes the axis in lower case, and Name comes back in the engine's own
        // spelling.
        Assert.Equal((PlayAction.Axis, "Horizontal", -0.5f), (l[5].Action, l[5].Name, l[5].Value));
        Assert.Equal((PlayAction.Pad, PadButton.Start, true), (l[6].Action, l[6].Pad, l[6].PadDown));
        // This line was written "PAD start UP", so the action, button and state are matched
        // whatever their case.
        Assert.False(l[7].PadDown);
        Assert.Equal(Key.Alpha1, l[8].Key);
        Assert.Equal((PlayAction.Focus, false), (l[9].Action, l[9].Focused));
        Assert.True(l[10].Focused);
        Assert.Equal(PlayAction.Quit, l[11].Action);
        Assert.True(r.Script.Quits);
        Assert.False(PlayScript.Parse("b.play", "1 tap W").Script!.Quits);
    }

    [Theory]
    [InlineData("x tap W", "f.play:1: 'x' is not a time")]
    [InlineData("-1 tap W", "f.play:1: '-1' is not a time")]
    [InlineData("1", "f.play:1: no action after the time")]
    [InlineData("1 jump", "f.play:1: unknown action 'jump' (one of down, up, tap, hold, click, axis, pad, focus, quit)")]
    [InlineData("1 tap", "f.play:1: tap needs a key")]
    [InlineData("1 tap Wibble", "f.play:1: unknown key 'Wibble'")]
    [InlineData("1 tap W W", "f.play:1: unexpected 'W' after tap")]
    [InlineData("1 hold W", "f.play:1: hold needs a key and the seconds to hold it")]
    [InlineData("1 hold W 0", "f.play:1: hold expects seconds above 0, got '0'")]
    [InlineData("1 click", "f.play:1: click needs the name of a button's object")]
    [InlineData("1 axis Sideways 1", "f.play:1: unknown axis 'Sideways' (Horizontal, Vertical, up)")]
    [InlineData("1 axis Vertical 2", "f.play:1: axis expects a value from -1 to 1, got '2'")]
    [InlineData("1 axis Vertical", "f.play:1: axis needs a name and a value from -1 to 1")]
    [InlineData("1 pad Z down", "f.play:1: unknown pad button 'Z'")]
    [InlineData("1 pad A sideways", "f.play:1: pad expects down or up, got 'sideways'")]
    [InlineData("1 focus", "f.play:1: focus needs off or on")]
    [InlineData("1 focus lost", "f.play:1: focus expects off or on, got 'lost'")]
    [InlineData("1 quit now", "f.play:1: unexpected 'now' after quit")]
    [InlineData("# start\n2 tap W\n1 tap W", "f.play:3: time 1 comes before the line above (2); times never go back")]
    public void A_bad_line_is_refused_with_the_file_the_line_and_the_fault(string text, string expected)
    {
        var r = PlayScript.Parse("f.play", text);
        Assert.False(r.IsValid);
        // Only the start is compared, so a message may go on after the expected text, but it has
        // to stay on one line.
        Assert.StartsWith(expected, r.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void A_missing_file_is_one_line_naming_it()
    {
        // The directory is missing as well as the file, and Load must answer with an error instead
        // of throwing.
        var r = PlayScript.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-i9", "x.play"));
        Assert.False(r.IsValid);
        Assert.Contains("x.play: cannot read the play script", r.Error, StringComparison.Ordinal);
    }
}
