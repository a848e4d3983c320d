/*
 * Runs Program.Run inside the test process and checks its exit codes and what it writes to the
 * error and result writers. Refused arguments must give one line and CannotStart; scripts and the
 * autopilot must end a headless run by themselves. Program.Fatal is called directly with a caught
 * exception. Data folders, scripts and traces go into one temporary folder for each test.
 */
using Glimvector.Engine.Platform;

namespace Glimvector.Desktop.Tests;

/// <summary>What the program refuses before the game starts, and what it leaves behind when it fails.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"glimvector-program-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // The folder is not made in advance, and a test that writes no files leaves none to
        // delete.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Writes a script and returns its path, making the folder on the way. The name is fixed, so a
    /// second call in one test replaces the first script.
    /// </summary>
    private string Play(string text)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, "s.play");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    internal void Refusals_are_one_line_and_exit_code_2()
    {
        string data = Path.Combine(_dir, "data");
        string noQuit = Play("1 tap W\n");
        string bad = Path.Combine(_dir, "bad.play");
        File.WriteAllText(bad, "1 tap W\n2 fly\n");
        (string[] Args, string Says)[] cases =
        [
            (["--headless", "--data-dir", data], "nothing would end this headless run: give --frames N, a --play script that quits, or --autopilot"),
            (["--headless", "--data-dir", data, "--play", noQuit], "nothing would end this headless run"),
            (["--headless", "--frames", "1", "--play", bad], $"{bad}:2: unknown action 'fly'"),
            (["--headless", "--frames", "1", "--data-dir", data, "--scene", "NoSuchScene"], "no scene named 'NoSuchScene'; the scenes are: Intro, MainMenu, inapppurchase, crazylevelscene, Loading, MainScene"),
        ];
        foreach (var (args, says) in cases)
        {
            var error = new StringWriter();
            Assert.Equal(ExitCodes.CannotStart, Program.Run(args, error));
            string text = error.ToString();
            Assert.Contains(says, text, StringComparison.Ordinal);
            // The closing line break is trimmed first, or the split would count an empty second
            // line.
            Assert.Single(text.TrimEnd('\n').Split('\n'));
        }
    }

    [Fact]
    internal void A_headless_script_that_quits_ends_the_run()
    {
        string trace = Path.Combine(_dir, "t.jsonl");
        var args = new[] { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--play", Play("0.5 quit\n"), "--trace", trace };
        Assert.Equal(ExitCodes.Ok, Program.Run(args, new StringWriter()));
        Assert.Contains("\"event\":\"script_done\",\"line\":1,\"action\":\"quit\"", File.ReadAllText(trace), StringComparison.Ordinal);
    }

    [Fact]
    internal void The_autopilot_exits_0_when_it_wins_what_it_set_out_to_and_5_when_the_run_ends_first()
    {
        var won = new StringWriter();
        // The second argument takes errors and the third the autopilot's results: a line for each
        // level won, then the total.
        Assert.Equal(ExitCodes.Ok, Program.Run(["--autopilot", "--level", "2", "--headless", "--data-dir", Path.Combine(_dir, "won")], new StringWriter(), won));
        var lines = won.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("level 2 won in ", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" s of 120 s", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("1 of 1 levels won in ", lines[1], StringComparison.Ordinal);

        // Thirty frames are too few to win the level, so the run ends first and the code is
        // NotAllWon.
        var cut = new StringWriter();
        var args = new[] { "--autopilot", "--level", "2", "--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, "cut") };
        Assert.Equal(ExitCodes.NotAllWon, Program.Run(args, new StringWriter(), cut));
        // Comparing the whole text also shows that no level was reported as won.
        Assert.Equal("0 of 1 levels won in 0.0 s of play", cut.ToString().Trim());
    }

    [Fact]
    internal void A_fault_outside_the_frame_is_logged_with_its_stack()
    {
        var log = new DebugLog();
        var error = new StringWriter();
        Exception fault;
        // The exception is really thrown because one that is only constructed has no stack trace.
        try
        {
            throw new InvalidOperationException("scene builder broke");
        }
        catch (InvalidOperationException e)
        {
            fault = e;
        }
        Program.Fatal(fault, log, error);
        Assert.Equal("Glimvector stopped on an unexpected fault: InvalidOperationException: scene builder broke\n", error.ToString().Replace("\r", "", StringComparison.Ordinal));
        Assert.StartsWith("Glimvector stopped on an unexpected fault: InvalidOperationException", log.Lines[^1], StringComparison.Ordinal);
        // This method's name can only come from the stack, which goes to the log, while the error
        // writer gets the message line alone.
        Assert.Contains(nameof(A_fault_outside_the_frame_is_logged_with_its_stack), log.Lines[^1], StringComparison.Ordinal);
    }
}
