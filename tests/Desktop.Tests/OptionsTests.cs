/*
 * Checks the command-line parser and keeps its help text and the README table in step with it.
 * Options.Parse returns either options or an error, never both in these cases, and an error is a
 * single line that names the fault. Most tests write the command line as one string, which Split
 * cuts at spaces. An option added to the help must also be understood by the parser, listed in the
 * help test and given a README row.
 */
namespace Glimvector.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// Each expected value sets only what its line names, so the rest must keep the defaults; the
    /// empty line must give them all.
    /// </summary>
    public static TheoryData<string, Options> ValidCases => new()
    {
        { "", new Options() },
        { "--scene MainScene --level 0", new Options { Scene = "MainScene", Level = 0 } },
        { "--level 9 --vehicle 2", new Options { Level = 9, Vehicle = 2 } },
        { "--data-dir /tmp/g --verbose", new Options { DataDir = "/tmp/g", Verbose = true } },
        { "--frames 240 --screenshot out/a.png", new Options { Frames = 240, Screenshot = "out/a.png" } },
        { "--headless --frames 1", new Options { Headless = true, Frames = 1 } },
        { "--headless --play a.play --trace t.jsonl", new Options { Headless = true, Play = "a.play", Trace = "t.jsonl" } },
        { "--bench --ads-debug --no-vsync", new Options { Bench = true, AdsDebug = true, NoVsync = true } },
        { "--promo-feed https://feed.example/p.json", new Options { PromoFeed = "https://feed.example/p.json" } },
        { "--help", new Options { Help = true } },
        { "--autopilot --level 4 --headless", new Options { Autopilot = true, Level = 4, Headless = true } },
        // Asking for help is answered even when the rest is wrong.
        { "--bogus --help --level x", new Options { Help = true } },
    };

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void Parses_valid_command_lines(string line, Options expected)
    {
        OptionsResult r = Options.Parse(Split(line));
        Assert.Null(r.Error);
        Assert.True(r.IsValid);
        // The expected options are a separate instance, so this relies on Options comparing by
        // value.
        Assert.Equal(expected, r.Options);
    }

    /// <summary>
    /// A following word that starts with two dashes is not taken as a value, so "--scene --verbose"
    /// lacks one, whereas "-1" is taken and then fails the range. Numbers are digits only: "+3" is
    /// refused, and 99999999999, too large for an int, gets the same message as 0. The last rows
    /// are options that are valid alone but not together.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--bogus --level 3 --also-bad", "unknown options --bogus, --also-bad")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --verbose", "--scene needs a value")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level ten", "--level expects a number from 0 to 9, got 'ten'")]
    [InlineData("--level 10", "--level expects a number from 0 to 9, got '10'")]
    [InlineData("--level -1", "--level expects a number from 0 to 9, got '-1'")]
    [InlineData("--level +3", "--level expects a number from 0 to 9, got '+3'")]
    [InlineData("--vehicle 3", "--vehicle expects a number from 0 to 2, got '3'")]
    [InlineData("--frames 0", "--frames expects a whole number of at least 1, got '0'")]
    [InlineData("--frames 99999999999", "--frames expects a whole number of at least 1, got '99999999999'")]
    [InlineData("--frames 1.5", "--frames expects a whole number of at least 1, got '1.5'")]
    [InlineData("--level 1 --level 2", "--level given more than once")]
    [InlineData("--play", "--play needs a value")]
    [InlineData("--promo-feed file:///etc/passwd", "--promo-feed expects an http or https address, got 'file:///etc/passwd'")]
    [InlineData("--trace --headless", "--trace needs a value")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot cannot be used with --headless")]
    [InlineData("--autopilot --play a.play", "--autopilot cannot be used with --play")]
    [InlineData("--autopilot --free-roam", "--autopilot cannot be used with --free-roam")]
    internal void Rejects_bad_command_lines_naming_the_fault(string line, string expected)
    {
        OptionsResult r = Options.Parse(Split(line));
        Assert.False(r.IsValid);
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    internal void Empty_values_are_rejected()
    {
        // The arguments are passed as an array because Split would drop an empty or blank value.
        Assert.Contains("--scene needs a scene name", Options.Parse(["--scene", " "]).Error, StringComparison.Ordinal);
        Assert.Contains("--data-dir needs a folder", Options.Parse(["--data-dir", ""]).Error, StringComparison.Ordinal);
    }

    [Fact]
    internal void Help_lists_every_option_and_every_listed_option_is_understood()
    {
        string[] all =
        [
            "--scene", "--level", "--vehicle", "--free-roam", "--data-dir", "--frames", "--screenshot", "--play", "--trace", "--headless", "--bench",
            "--verbose", "--ads-debug", "--no-vsync", "--promo-feed", "--autopilot", "--help",
        ];
        foreach (string option in all)
        {
            // The space after the name keeps a longer option with the same beginning from counting
            // as this one.
            Assert.Contains(option + " ", Options.HelpText, StringComparison.Ordinal);
        }
        // Takes the first word of each help line that starts with two dashes once its indent is
        // removed.
        string[] listed = [.. Options.HelpText.Split('\n')
            .Select(l => l.TrimStart())
            .Where(l => l.StartsWith("--", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[0])];
        // Comparing sorted lists fails on a missing, an extra and a repeated option alike,
        // whatever their order in the help.
        Assert.Equal(all.Order(StringComparer.Ordinal), listed.Order(StringComparer.Ordinal));
        foreach (string option in listed)
        {
            // Given alone, an option may still fail for want of a value or a partner; only being
            // unknown is wrong here.
            Assert.DoesNotContain("unknown option", Options.Parse([option]).Error ?? "", StringComparison.Ordinal);
        }
    }

    [Fact]
    internal void The_readme_table_names_every_option_of_help()
    {
        // The tests run from a build output folder, so the search climbs until it meets a
        // README.md. At the root Parent is null, which ends the loop and fails the check below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        string readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        var rows = readme.Split('\n').Where(l => l.StartsWith("| `--", StringComparison.Ordinal)).ToArray();
        foreach (string option in Options.HelpText.Split('\n').Select(l => l.TrimStart()).Where(l => l.StartsWith("--", StringComparison.Ordinal)))
        {
            string name = option.Split(' ')[0];
            // Only the opening backtick is matched, so a row may put a value after the name inside
            // the same code span.
            Assert.True(rows.Any(r => r.Contains($"`{name}", StringComparison.Ordinal)), $"the README's options table lacks {name}");
        }
    }

    /// <summary>
    /// There is no quoting: a value with spaces cannot be written this way.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
