using System.Globalization;
using Glimvector.Engine.Input;

namespace Glimvector.Engine.Hosting.Play;

public enum PlayAction
{
    Down,
    Up,
    Tap,
    Hold,
    Click,
    Axis,
    Pad,
    Focus,
    Quit,
}

/// <summary>
/// One line of a play script: at <see cref="Time"/> (seconds of unscaled time since the first frame) do
/// <see cref="Action"/>. <see cref="Text"/> is the action as written, without the time and the comment.
/// </summary>
public sealed record PlayLine(int Number, double Time, PlayAction Action, string Text)
{
    public Key Key { get; init; }

    public PadButton Pad { get; init; }

    /// <summary>For <see cref="PlayAction.Pad"/>: down (true) or up.</summary>
    public bool PadDown { get; init; }

    /// <summary>For <see cref="PlayAction.Focus"/>: the window has the focus (on) or not (off).</summary>
    public bool Focused { get; init; }

    /// <summary>The button's object name for a click, the axis name for an axis.</summary>
    public string Name { get; init; } = "";

    /// <summary>The axis value.</summary>
    public float Value { get; init; }

    /// <summary>How long a hold lasts.</summary>
    public double Seconds { get; init; }
}

/// <summary>
/// A play script, read whole before the game starts: one action a line, <c>#</c> starts a comment.
/// <code>
/// 0.5 tap Enter          # down, and up 0.1 s later
/// 1.0 hold W 2           # held for 2 s
/// 1.0 down A / 1.5 up A
/// 3.0 click LvlInfoOk_button
/// 3.5 axis Horizontal -0.5
/// 4.0 pad Start down / 4.1 pad Start up
/// 5.0 focus off          # the window loses the focus (on: gets it back)
/// 9.0 quit
/// </code>
/// Times never go back. A bad line is refused with one message naming the file, the line and the fault.
/// </summary>
public sealed class PlayScript
{
    /// <summary>How long a tap holds its key and a click its pointer.</summary>
    public const double TapSeconds = 0.1;

    /// <summary>The named axes a script may set, as the input layer names them.</summary>
    public static readonly IReadOnlyList<string> AxisNames = ["Horizontal", "Vertical", "up"];

    private const string Actions = "down, up, tap, hold, click, axis, pad, focus, quit";

    private PlayScript(string fileName, IReadOnlyList<PlayLine> lines)
    {
        FileName = fileName;
        Lines = lines;
    }

    public string FileName { get; }

    public IReadOnlyList<PlayLine> Lines { get; }

    /// <summary>Whether the script ends the run by itself.</summary>
    public bool Quits => Lines.Any(static l => l.Action == PlayAction.Quit);

    /// <summary>Reads and parses a script file.</summary>
    public static PlayScriptResult Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new PlayScriptResult(null, $"{path}: cannot read the play script ({e.Message})");
        }
        return Parse(path, text);
    }

    public static PlayScriptResult Parse(string fileName, string text)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<PlayLine>();
        double last = 0;
        string[] raw = text.Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            string line = raw[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            int number = i + 1;
            var (parsed, fault) = ParseLine(number, line);
            if (parsed is null)
            {
                return new PlayScriptResult(null, $"{fileName}:{number}: {fault}");
            }
            if (parsed.Time < last)
            {
                return new PlayScriptResult(null, $"{fileName}:{number}: time {Format(parsed.Time)} comes before the line above ({Format(last)}); times never go back");
            }
            last = parsed.Time;
            lines.Add(parsed);
        }
        return new PlayScriptResult(new PlayScript(fileName, lines), null);
    }

    private static (PlayLine? Line, string Fault) ParseLine(int number, string text)
    {
        string[] w = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
        {
            return (null, $"'{w[0]}' is not a time (seconds from the first frame, 0 or more)");
        }
        if (w.Length < 2)
        {
            return (null, $"no action after the time (one of {Actions})");
        }
        string action = w[1].ToLowerInvariant();
        var line = new PlayLine(number, time, PlayAction.Quit, text[w[0].Length..].TrimStart());
        switch (action)
        {
            case "down":
            case "up":
            case "tap":
                if (!Count(w, 3, $"{action} needs a key", out string fault))
                {
                    return (null, fault);
                }
                if (!KeyNames.TryParse(w[2], out Key key))
                {
                    return (null, $"unknown key '{w[2]}'");
                }
                return (line with { Action = action == "down" ? PlayAction.Down : action == "up" ? PlayAction.Up : PlayAction.Tap, Key = key }, "");
            case "hold":
                if (!Count(w, 4, "hold needs a key and the seconds to hold it", out fault))
                {
                    return (null, fault);
                }
                if (!KeyNames.TryParse(w[2], out key))
                {
                    return (null, $"unknown key '{w[2]}'");
                }
                if (!double.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds <= 0)
                {
                    return (null, $"hold expects seconds above 0, got '{w[3]}'");
                }
                return (line with { Action = PlayAction.Hold, Key = key, Seconds = seconds }, "");
            case "click":
                if (!Count(w, 3, "click needs the name of a button's object", out fault))
                {
                    return (null, fault);
                }
                return (line with { Action = PlayAction.Click, Name = w[2] }, "");
            case "axis":
                if (!Count(w, 4, "axis needs a name and a value from -1 to 1", out fault))
                {
                    return (null, fault);
                }
                string? axis = AxisNames.FirstOrDefault(a => string.Equals(a, w[2], StringComparison.OrdinalIgnoreCase));
                if (axis is null)
                {
                    return (null, $"unknown axis '{w[2]}' ({string.Join(", ", AxisNames)})");
                }
                if (!float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= -1f && value <= 1f))
                {
                    return (null, $"axis expects a value from -1 to 1, got '{w[3]}'");
                }
                return (line with { Action = PlayAction.Axis, Name = axis, Value = value }, "");
            case "pad":
                if (!Count(w, 4, "pad needs a button and down or up", out fault))
                {
                    return (null, fault);
                }
                if (!KeyNames.TryParse(w[2], out PadButton pad))
                {
                    return (null, $"unknown pad button '{w[2]}'");
                }
                string state = w[3].ToLowerInvariant();
                if (state is not ("down" or "up"))
                {
                    return (null, $"pad expects down or up, got '{w[3]}'");
                }
                return (line with { Action = PlayAction.Pad, Pad = pad, PadDown = state == "down" }, "");
            case "focus":
                if (!Count(w, 3, "focus needs off or on", out fault))
                {
                    return (null, fault);
                }
                string focus = w[2].ToLowerInvariant();
                if (focus is not ("off" or "on"))
                {
                    return (null, $"focus expects off or on, got '{w[2]}'");
                }
                return (line with { Action = PlayAction.Focus, Focused = focus == "on" }, "");
            case "quit":
                return Count(w, 2, "", out fault) ? (line, "") : (null, fault);
            default:
                return (null, $"unknown action '{w[1]}' (one of {Actions})");
        }
    }

    /// <summary>Exactly <paramref name="expected"/> words; fewer is a missing value, more a stray one.</summary>
    private static bool Count(string[] words, int expected, string missing, out string fault)
    {
        fault = words.Length < expected ? missing
            : words.Length > expected ? $"unexpected '{words[expected]}' after {words[1].ToLowerInvariant()}"
            : "";
        return fault.Length == 0;
    }

    private static string Format(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Either the script or the one line saying why there is none.</summary>
public readonly record struct PlayScriptResult(PlayScript? Script, string? Error)
{
    public bool IsValid => Script is not null;
}
