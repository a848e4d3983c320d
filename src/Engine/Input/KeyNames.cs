/*
 * Turns key and pad-button names into enum values and keys into short labels, all from tables
 * filled once when the class is first used. Parsing and display use separate tables that do not
 * mirror each other: "Bksp" and "R Shift" are labels that do not parse. The loops walk the enums
 * by number, so the members must stay contiguous, with Count last.
 */
namespace Glimvector.Engine.Input;

/// <summary>
/// Key and pad-button names as a person writes them (the key map's own: W, Space, Left Shift as LeftShift,
/// Escape, Enter, Up, F12, 1 ...), for play scripts and anything else that reads a key from text.
/// Case does not matter.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> Keys = BuildKeys();
    private static readonly Dictionary<string, PadButton> Pads = BuildPads();
    private static readonly string[] Shown = BuildShown();

    public static bool TryParse(string name, out Key key) => Keys.TryGetValue(name, out key);

    /// <summary>
    /// On failure the out value is the enum's zero, which here is the real button A, so test the
    /// returned bool; for keys it is None.
    /// </summary>
    public static bool TryParse(string name, out PadButton button) => Pads.TryGetValue(name, out button);

    /// <summary>How a key cap or a line of help names the key: "W", "Space", "Shift", "Enter", "Esc", "Up", "F12", "1".</summary>
    public static string Display(Key key) => (uint)key < (uint)Shown.Length ? Shown[(int)key] : "";

    private static string[] BuildShown()
    {
        // Indexed by the key's number; Count gets no entry, so Display answers it with an empty
        // string.
        var shown = new string[(int)Key.Count];
        for (var k = Key.None; k < Key.Count; k++)
        {
            // Keys without an arm show their enum name, such as "W" or "F12".
            shown[(int)k] = k switch
            {
                Key.None => "",
                >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Key.Return => "Enter",
                Key.Escape => "Esc",
                Key.Backspace => "Bksp",
                Key.Delete => "Del",
                Key.Insert => "Ins",
                Key.PageUp => "PgUp",
                Key.PageDown => "PgDn",
                Key.LeftShift => "Shift",
                Key.RightShift => "R Shift",
                Key.LeftControl => "Ctrl",
                Key.RightControl => "R Ctrl",
                Key.LeftAlt => "Alt",
                Key.RightAlt => "R Alt",
                Key.UpArrow => "Up",
                Key.DownArrow => "Down",
                Key.LeftArrow => "Left",
                Key.RightArrow => "Right",
                Key.KeypadEnter => "Num Enter",
                Key.Minus => "-",
                Key.Equals => "=",
                Key.Comma => ",",
                Key.Period => ".",
                Key.Slash => "/",
                _ => k.ToString(),
            };
        }
        return shown;
    }

    private static Dictionary<string, Key> BuildKeys()
    {
        var map = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        for (var k = Key.A; k < Key.Count; k++)
        {
            // Back is left out, so the name "Back" does not parse although it has a label.
            if (k != Key.Back)
            {
                map[k.ToString()] = k;
            }
        }
        for (int i = 0; i <= 9; i++)
        {
            // Relies on Alpha0 to Alpha9 being consecutive: "3" gives Alpha0 + 3, Alpha3, which
            // "Alpha3" also names.
            map[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Alpha0 + i;
        }
        map["Enter"] = Key.Return;
        map["Esc"] = Key.Escape;
        map["Shift"] = Key.LeftShift;
        map["Ctrl"] = Key.LeftControl;
        map["Alt"] = Key.LeftAlt;
        map["Up"] = Key.UpArrow;
        map["Down"] = Key.DownArrow;
        map["Left"] = Key.LeftArrow;
        map["Right"] = Key.RightArrow;
        return map;
    }

    private static Dictionary<string, PadButton> BuildPads()
    {
        var map = new Dictionary<string, PadButton>(StringComparer.OrdinalIgnoreCase);
        for (var b = PadButton.A; b < PadButton.Count; b++)
        {
            map[b.ToString()] = b;
        }
        return map;
    }
}
