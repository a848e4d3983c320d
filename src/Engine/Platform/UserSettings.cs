/*
 * Maps a JSON object to typed settings and back while carrying along what it does not understand.
 * Read keeps the parsed root in _document, then Fraction, Flag and the Read methods look up their
 * members there, falling back to the property's initial value and noting faults in Problems.
 * Format lays the current values over a clone of that root, so other members survive a round trip.
 * Rebound keys need one more piece of state: _unreadKeys marks entries that could not be read, and
 * FormatKeys writes those back.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimvector.Engine.Input;

namespace Glimvector.Engine.Platform;

/// <summary>
/// The player's settings as <c>settings.json</c> holds them: volumes, music on or off, the window, the frame-rate
/// overlay, the keys rebound and the promotion feed's address. Reading is forgiving member by member: a member of
/// the wrong type reads as its default and one out of range is clamped, each with a line in <see cref="Problems"/>.
/// Members this version does not know (and rebound keys of actions it does not know) are kept as they were.
/// </summary>
public sealed class UserSettings
{
    public const int MinWindowWidth = 640;
    public const int MinWindowHeight = 360;
    public const int MaxWindowSide = 16384;

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Action ids whose entry ReadBound refused. FormatKeys puts the old value back for them as
    /// long as Keys holds no binding for the id.
    /// </summary>
    private readonly HashSet<string> _unreadKeys = new(StringComparer.Ordinal);
    /// <summary>
    /// The root as read, or an empty object for settings that came from defaults. Its known members
    /// may be out of date; the properties are what counts.
    /// </summary>
    private JsonObject _document = [];

    /// <summary>
    /// The initial values here are also the defaults that Read falls back to, so changing one
    /// changes what a missing or faulty member means.
    /// </summary>
    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 0.6f;

    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The soundtrack plays (the music key turns it off and on).</summary>
    public bool Music { get; set; } = true;

    public bool FullScreen { get; set; }

    public bool VSync { get; set; } = true;

    public bool FrameRateOverlay { get; set; }

    /// <summary>The window's size when it is not full screen.</summary>
    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    /// <summary>Action id to its keys, for the actions bound to other keys than their defaults.</summary>
    public Dictionary<string, Key[]> Keys { get; } = new(StringComparer.Ordinal);

    /// <summary>Where the promotion feed is fetched from; null when none is set.</summary>
    public string? PromoFeed { get; set; }

    /// <summary>What was read as a default or clamped, one line each.</summary>
    public List<string> Problems { get; } = [];

    public UserSettings Clone()
    {
        var copy = new UserSettings
        {
            MasterVolume = MasterVolume,
            MusicVolume = MusicVolume,
            EffectsVolume = EffectsVolume,
            Music = Music,
            FullScreen = FullScreen,
            VSync = VSync,
            FrameRateOverlay = FrameRateOverlay,
            WindowWidth = WindowWidth,
            WindowHeight = WindowHeight,
            PromoFeed = PromoFeed,
            _document = (JsonObject)_document.DeepClone(),
        };
        foreach (var (id, keys) in Keys)
        {
            // Without this clone both copies would share one array, and a key changed in one would
            // change in the other.
            copy.Keys[id] = (Key[])keys.Clone();
        }
        copy._unreadKeys.UnionWith(_unreadKeys);
        return copy;
    }

    /// <summary>Whether the two hold the same values (the problems and the unknown members aside).</summary>
    public bool SameAs(UserSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Volumes are compared exactly: 0.6 and 0.60001 differ here although Format writes both as
        // 0.6.
        if (MasterVolume != other.MasterVolume || MusicVolume != other.MusicVolume || EffectsVolume != other.EffectsVolume
            || Music != other.Music || FullScreen != other.FullScreen || VSync != other.VSync
            || FrameRateOverlay != other.FrameRateOverlay || WindowWidth != other.WindowWidth
            || WindowHeight != other.WindowHeight || PromoFeed != other.PromoFeed || Keys.Count != other.Keys.Count)
        {
            return false;
        }
        // With equal counts, finding each id of this side on the other is enough; no id can be
        // left over there.
        foreach (var (id, keys) in Keys)
        {
            if (!other.Keys.TryGetValue(id, out var theirs) || !keys.AsSpan().SequenceEqual(theirs))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Reads a settings file; <paramref name="damage"/> says why it is none at all (then the defaults stand).</summary>
    public static UserSettings Read(ReadOnlySpan<byte> bytes, out string? damage)
    {
        var settings = new UserSettings();
        damage = null;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: ReadOptions);
        }
        catch (JsonException e)
        {
            damage = bytes.IsEmpty ? "it is empty" : $"not JSON: {e.Message}";
            return settings;
        }
        if (root is not JsonObject document)
        {
            damage = root is null ? "it holds null, not settings" : $"a JSON {root.GetValueKind().ToString().ToLowerInvariant()}, not an object";
            return settings;
        }
        // Must come before the calls below, since they look up their members in _document.
        settings._document = document;
        settings.MasterVolume = settings.Fraction("masterVolume", settings.MasterVolume);
        settings.MusicVolume = settings.Fraction("musicVolume", settings.MusicVolume);
        settings.EffectsVolume = settings.Fraction("effectsVolume", settings.EffectsVolume);
        settings.Music = settings.Flag("music", settings.Music);
        settings.FullScreen = settings.Flag("fullScreen", settings.FullScreen);
        settings.VSync = settings.Flag("vsync", settings.VSync);
        settings.FrameRateOverlay = settings.Flag("frameRateOverlay", settings.FrameRateOverlay);
        settings.ReadWindow();
        settings.ReadKeys();
        settings.ReadPromoFeed();
        return settings;
    }

    /// <summary>The file's bytes: every value of this version, and whatever else the file held, as it was.</summary>
    public byte[] Format()
    {
        // Working on a clone leaves _document as it was, so Format can be called again and Clone
        // still copies what the file held.
        var document = (JsonObject)_document.DeepClone();
        document["masterVolume"] = Round(MasterVolume);
        document["musicVolume"] = Round(MusicVolume);
        document["effectsVolume"] = Round(EffectsVolume);
        document["music"] = Music;
        document["fullScreen"] = FullScreen;
        document["vsync"] = VSync;
        document["frameRateOverlay"] = FrameRateOverlay;
        // An existing window object is reused to keep members other than width and height; if it
        // is missing or of another type, a new one takes its place.
        var window = document["window"] as JsonObject ?? [];
        window["width"] = WindowWidth;
        window["height"] = WindowHeight;
        document["window"] = window;
        document["keys"] = FormatKeys(document["keys"] as JsonObject);
        if (PromoFeed is null)
        {
            // Without this the address read from the file would stay in the clone after PromoFeed
            // was set to null.
            document.Remove("promoFeed");
        }
        else
        {
            document["promoFeed"] = PromoFeed;
        }
        return JsonSerializer.SerializeToUtf8Bytes(document, WriteOptions);
    }

    // Slider steps read back as written, not as 0.6000000238.
    private static double Round(float value) => Math.Round(value, 4);

    /// <summary>
    /// Builds the member afresh instead of editing the old one. An old id that is in neither Keys
    /// nor _unreadKeys is left out, which is how a binding removed from Keys since reading
    /// disappears from the file.
    /// </summary>
    private JsonObject FormatKeys(JsonObject? old)
    {
        var keys = new JsonObject();
        // A member we could not read stays as it was, for a version that can.
        if (old is not null)
        {
            foreach (var (id, value) in old)
            {
                if (!Keys.ContainsKey(id) && _unreadKeys.Contains(id))
                {
                    keys[id] = value?.DeepClone();
                }
            }
        }
        foreach (var (id, bound) in Keys.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var list = new JsonArray();
            foreach (var key in bound)
            {
                // A null holds the place of an empty slot so that keys after it keep their
                // position; ReadBound steps over nulls the same way.
                list.Add(key == Key.None ? null : (JsonNode)key.ToString());
            }
            keys[id] = list;
        }
        return keys;
    }

    /// <summary>
    /// A missing or null member gives the fallback without a line in Problems; a wrong type gives
    /// it with one, and a number outside the range is clamped, so 1.5 becomes 1 and -0.2 becomes 0.
    /// </summary>
    private float Fraction(string name, float fallback)
    {
        if (!_document.TryGetPropertyValue(name, out var node) || node is null)
        {
            return fallback;
        }
        // The number's JSON text is parsed with the invariant culture, so a system with decimal
        // commas reads 0.5 alike. The finite check matters for a number like 1e999, which parses
        // to infinity: it takes the fallback instead of being clamped to 1.
        if (node.GetValueKind() != JsonValueKind.Number || !double.TryParse(node.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
        {
            Problems.Add($"{name} is {Describe(node)}, not a number from 0 to 1; using {Show(fallback)}");
            return fallback;
        }
        if (value is < 0 or > 1)
        {
            float clamped = (float)Math.Clamp(value, 0, 1);
            Problems.Add($"{name} {Show(value)} is out of range 0 to 1; using {Show(clamped)}");
            return clamped;
        }
        return (float)value;
    }

    private bool Flag(string name, bool fallback)
    {
        if (!_document.TryGetPropertyValue(name, out var node) || node is null)
        {
            return fallback;
        }
        var kind = node.GetValueKind();
        if (kind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Problems.Add($"{name} is {Describe(node)}, not true or false; using {(fallback ? "true" : "false")}");
            return fallback;
        }
        return kind == JsonValueKind.True;
    }

    private void ReadWindow()
    {
        if (!_document.TryGetPropertyValue("window", out var node) || node is null)
        {
            return;
        }
        if (node is not JsonObject window)
        {
            Problems.Add($"window is {Describe(node)}, not an object with a width and a height; using {WindowWidth} x {WindowHeight}");
            return;
        }
        WindowWidth = Side(window, "width", WindowWidth, MinWindowWidth);
        WindowHeight = Side(window, "height", WindowHeight, MinWindowHeight);
    }

    private int Side(JsonObject window, string name, int fallback, int min)
    {
        if (!window.TryGetPropertyValue(name, out var node) || node is null)
        {
            return fallback;
        }
        if (node.GetValueKind() != JsonValueKind.Number || !double.TryParse(node.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
        {
            Problems.Add($"window {name} is {Describe(node)}, not a number of pixels; using {fallback}");
            return fallback;
        }
        // Clamping happens on the double, before the cast, because a value such as 1e12 does not
        // fit an int; it becomes 16384. A width of 300 becomes 640, and the mismatch with value
        // adds the line below.
        int side = (int)Math.Clamp(Math.Round(value), min, MaxWindowSide);
        if (side != value)
        {
            Problems.Add($"window {name} {Show(value)} is out of range {min} to {MaxWindowSide}; using {side}");
        }
        return side;
    }

    private void ReadKeys()
    {
        if (!_document.TryGetPropertyValue("keys", out var node) || node is null)
        {
            return;
        }
        if (node is not JsonObject keys)
        {
            Problems.Add($"keys is {Describe(node)}, not an object of actions; every key is as it comes");
            _document.Remove("keys");
            return;
        }
        // Ids are not checked against known actions, so a readable entry of an unknown action
        // lands in Keys and is written back from there.
        foreach (var (id, value) in keys)
        {
            if (ReadBound(value) is { } bound)
            {
                Keys[id] = bound;
            }
            else
            {
                _unreadKeys.Add(id);
                Problems.Add($"keys {id} is {(value is null ? "null" : Describe(value))}, not a list of up to {KeyBindings.Slots} key names; the action keeps its own keys");
            }
        }
    }

    /// <summary>
    /// Gives an array of exactly KeyBindings.Slots keys, or null when the entry as a whole is
    /// refused: not a list, too long, or holding an element that is neither null nor a key name
    /// that parses. A shorter list leaves the remaining slots at their default, so an empty list is
    /// a valid binding and differs from null.
    /// </summary>
    private static Key[]? ReadBound(JsonNode? value)
    {
        if (value is not JsonArray list || list.Count > KeyBindings.Slots)
        {
            return null;
        }
        var bound = new Key[KeyBindings.Slots];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
            {
                continue;
            }
            if (list[i]!.GetValueKind() != JsonValueKind.String || !KeyNames.TryParse(list[i]!.GetValue<string>(), out bound[i]))
            {
                return null;
            }
        }
        return bound;
    }

    private void ReadPromoFeed()
    {
        if (!_document.TryGetPropertyValue("promoFeed", out var node) || node is null)
        {
            return;
        }
        if (node.GetValueKind() != JsonValueKind.String)
        {
            Problems.Add($"promoFeed is {Describe(node)}, not an address; no feed is set");
            _document.Remove("promoFeed");
            return;
        }
        string address = node.GetValue<string>();
        if (!IsFeedAddress(address))
        {
            Problems.Add($"promoFeed {Describe(node)} is not an http or https address; no feed is set");
            _document.Remove("promoFeed");
            return;
        }
        // Kept as written, not in the form Uri would normalise it to, so Format returns the same
        // text.
        PromoFeed = address;
    }

    /// <summary>Whether <paramref name="address"/> may be the promotion feed's: an absolute http or https address.</summary>
    public static bool IsFeedAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// Quotes the value only when its JSON text, with quotes and escapes, has at most 40
    /// characters, so "loud" gives: a string ("loud"). A longer one is named by kind alone to keep
    /// the problem line short. The node must not be null, which is why ReadKeys handles null
    /// itself.
    /// </summary>
    private static string Describe(JsonNode node)
    {
        string text = node.ToJsonString();
        string kind = node.GetValueKind() switch
        {
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => "null",
        };
        return text.Length <= 40 ? $"{kind} ({text})" : kind;
    }

    /// <summary>
    /// At most three decimals, so a float fallback of 0.6, which is 0.6000000238 as a double, shows
    /// as 0.6; the invariant culture keeps the decimal point.
    /// </summary>
    private static string Show(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
