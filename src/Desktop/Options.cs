/*
 * Turns the command-line arguments into an immutable Options record, or into one line that lists
 * what was wrong with them. Parse walks the arguments once, replacing the record with a changed
 * copy for each accepted option and collecting problems instead of stopping at the first. Checks
 * on combinations come after the walk, because options may be given in any order. A new option has
 * to be added to IsKnown and to the matching switch, and to the help text by hand.
 */
using System.Globalization;
using Glimvector.Engine.Platform;

namespace Glimvector.Desktop;

/// <summary>The command line, parsed. Absent values are null.</summary>
public sealed record Options
{
    /// <summary>
    /// Inclusive upper bounds, shared by the parser's range checks and the help text so that the
    /// two agree.
    /// </summary>
    public const int HighestLevel = 9;
    public const int HighestVehicle = 2;

    public string? Scene { get; init; }
    /// <summary>
    /// Null means not given, which differs from 0, a valid level.
    /// </summary>
    public int? Level { get; init; }
    public int? Vehicle { get; init; }
    public bool FreeRoam { get; init; }
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Play { get; init; }
    public string? Trace { get; init; }
    public bool Headless { get; init; }
    public bool Bench { get; init; }
    public bool Verbose { get; init; }
    public bool AdsDebug { get; init; }
    public bool NoVsync { get; init; }
    public string? PromoFeed { get; init; }
    public bool Help { get; init; }
    public bool Autopilot { get; init; }

    /// <summary>
    /// Built once; the level and vehicle ranges are filled in from the constants above.
    /// </summary>
    public static string HelpText { get; } = string.Join('\n',
        "Usage: Glimvector [options]",
        "",
        "  --scene NAME       start in the scene NAME instead of the launch scene",
        $"  --level N          play level N (0-{HighestLevel}); stored as the current level first",
        $"  --vehicle K        select vehicle K (0-{HighestVehicle})",
        "  --free-roam        the level scene in its free-roam set-up: walk, ride the bike, take the car",
        "  --data-dir DIR     keep saves and the log in DIR",
        "  --frames N         run N frames, then exit",
        "  --screenshot FILE  with --frames: save the last frame to FILE (exit 3 if it is blank);",
        "                     with --bench: a folder for the frames the benchmark measured",
        "  --play FILE        play the script FILE: timed keys, clicks, axes (see the README)",
        "  --trace FILE       write what happens to FILE, one JSON object a line",
        "  --headless         run without a window, at 1/60 s a frame as fast as it goes;",
        "                     needs --frames N, a --play script that quits, or --autopilot",
        "  --autopilot        the game plays itself from the launch through every level, or with",
        "                     a level given that level alone; a line per level, exit 0 if all are won",
        "  --bench            run the benchmark and print one figure a line",
        "  --verbose          echo the log to the console",
        "  --ads-debug        draw placeholders where ads would show",
        "  --no-vsync         do not wait for the display's refresh (this run only)",
        "  --promo-feed URL   fetch the promotion feed from URL (http or https; this run only)",
        "  --help             show this text");

    /// <summary>Parses the arguments; on failure the result holds one line naming what was wrong.</summary>
    public static OptionsResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new Options();
        // Problems gather here so that one run can report several mistakes together.
        var problems = new List<string>();
        // Kept apart from the other problems so that unknown options end up in a single message.
        var unknown = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Values are consumed together with their option further down, so a bare word met here
            // belongs to none. The word after an unknown option also lands here: "--foo 3" reports
            // both.
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                problems.Add($"unexpected argument '{a}'");
                continue;
            }
            if (!IsKnown(a))
            {
                unknown.Add(a);
                continue;
            }
            // A repeat is recorded but still parsed, so its value is consumed and not reported
            // again as a stray argument.
            if (!seen.Add(a))
            {
                problems.Add($"{a} given more than once");
            }

            if (a is "--headless" or "--bench" or "--verbose" or "--ads-debug" or "--no-vsync" or "--free-roam" or "--help" or "--autopilot")
            {
                // The last arm stands for --help, the one flag from the condition above without an
                // arm of its own. A flag added to that condition needs its arm here, or it would
                // switch on the help.
                o = a switch
                {
                    "--headless" => o with { Headless = true },
                    "--bench" => o with { Bench = true },
                    "--verbose" => o with { Verbose = true },
                    "--ads-debug" => o with { AdsDebug = true },
                    "--no-vsync" => o with { NoVsync = true },
                    "--free-roam" => o with { FreeRoam = true },
                    "--autopilot" => o with { Autopilot = true },
                    _ => o with { Help = true },
                };
                continue;
            }

            // Every other option takes a value; another option in its place means the value is missing.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // The index stays put, so an option standing in the value's place is still parsed:
                // "--scene --bench" reports the missing scene name and sets Bench.
                problems.Add($"{a} needs a value");
                continue;
            }
            // Moves the index past the value so that the loop does not meet it again. A single
            // dash is let through as a value: "--level -1" gets here and is refused by the number
            // check with a message that shows the range.
            string v = args[++i];
            switch (a)
            {
                case "--scene":
                    if (string.IsNullOrWhiteSpace(v)) problems.Add("--scene needs a scene name");
                    else o = o with { Scene = v };
                    break;
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(v)) problems.Add("--data-dir needs a folder");
                    else o = o with { DataDir = v };
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(v)) problems.Add("--screenshot needs a file name");
                    else o = o with { Screenshot = v };
                    break;
                case "--play":
                    if (string.IsNullOrWhiteSpace(v)) problems.Add("--play needs a file name");
                    else o = o with { Play = v };
                    break;
                case "--promo-feed":
                    if (UserSettings.IsFeedAddress(v)) o = o with { PromoFeed = v };
                    else problems.Add($"--promo-feed expects an http or https address, got '{v}'");
                    break;
                case "--trace":
                    if (string.IsNullOrWhiteSpace(v)) problems.Add("--trace needs a file name");
                    else o = o with { Trace = v };
                    break;
                case "--level":
                    if (TryNumber(v, 0, HighestLevel, out int level)) o = o with { Level = level };
                    else problems.Add($"--level expects a number from 0 to {HighestLevel}, got '{v}'");
                    break;
                case "--vehicle":
                    if (TryNumber(v, 0, HighestVehicle, out int vehicle)) o = o with { Vehicle = vehicle };
                    else problems.Add($"--vehicle expects a number from 0 to {HighestVehicle}, got '{v}'");
                    break;
                // IsKnown and the flag branch leave only --frames for this case. Another option
                // with a value, added to IsKnown but given no case, would be read as a frame
                // count.
                default: // --frames
                    if (TryNumber(v, 1, int.MaxValue, out int frames)) o = o with { Frames = frames };
                    else problems.Add($"--frames expects a whole number of at least 1, got '{v}'");
                    break;
            }
        }

        if (unknown.Count > 0)
        {
            // Goes to the front of the line wherever the unknown options stood among the
            // arguments.
            problems.Insert(0, (unknown.Count == 1 ? "unknown option " : "unknown options ") + string.Join(", ", unknown));
        }
        // Help is what was asked for even when other arguments are wrong.
        if (o.Help)
        {
            // Returns before the combination checks and drops the problems found so far: "--help
            // --level 99" is valid, with Level left null.
            return new OptionsResult(o, null);
        }
        // A screenshot that cannot be taken must not pass as a run that took one.
        if (o.Screenshot is not null && o.Frames is null && !o.Bench)
        {
            problems.Add("--screenshot needs --frames N or --bench");
        }
        // A separate test from the one above, so both can fire: "--headless --screenshot a.png"
        // without --frames or --bench reports two problems.
        if (o.Screenshot is not null && o.Headless)
        {
            problems.Add("--screenshot cannot be used with --headless");
        }
        // Two players at once would fight over the same keys.
        if (o.Autopilot && o.Play is not null)
        {
            problems.Add("--autopilot cannot be used with --play");
        }
        // Free roam has no mission to win.
        if (o.Autopilot && o.FreeRoam)
        {
            problems.Add("--autopilot cannot be used with --free-roam");
        }
        // One problem is enough to withhold the options, so a caller never gets a partly accepted
        // command line.
        return problems.Count == 0
            ? new OptionsResult(o, null)
            : new OptionsResult(null, string.Join("; ", problems) + " (see --help)");
    }

    /// <summary>
    /// Matching is exact and case-sensitive, and a value joined on with an equals sign makes the
    /// option unknown: "--level=3" is not "--level".
    /// </summary>
    private static bool IsKnown(string a) => a is "--scene" or "--level" or "--vehicle" or "--data-dir"
        or "--frames" or "--screenshot" or "--play" or "--trace" or "--headless" or "--bench" or "--verbose" or "--ads-debug"
        or "--no-vsync" or "--promo-feed" or "--free-roam" or "--help" or "--autopilot";

    /// <summary>
    /// NumberStyles.None takes digits only, so signs, spaces and separators fail, as does a number
    /// too large for an int. Both bounds are inclusive: for --level, "9" passes and "10" does not.
    /// After a range failure the out value still holds the parsed number, so it may be used only
    /// when the result is true.
    /// </summary>
    private static bool TryNumber(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}

/// <summary>Either the parsed options or the one line that explains why there are none.</summary>
public readonly record struct OptionsResult(Options? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two members, so false means that Error holds the line to
    /// show.
    /// </summary>
    public bool IsValid => Options is not null;
}
