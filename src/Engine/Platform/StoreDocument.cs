/*
 * Turns the bytes of a save into StoreEntries and back. Read makes a fresh instance and lets Fill
 * parse the bytes; Fill sends the two known sections to ReadSection, which checks each entry
 * through ReadInt or ReadString, and hands other members to KeepUnknown. Faults inside the object
 * become lines in Problems, while damage is set when there is no object to read. Format writes
 * from Entries and Unknown, so changes made to them after reading are what gets saved.
 */
using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Glimvector.Engine.Platform;

/// <summary>
/// The save's JSON: <c>{"ints":{...},"strings":{...}}</c>, kinds apart so they read back as written, plus any
/// member a newer version added, kept byte for byte. Reading is forgiving entry by entry: a bad entry reads as
/// missing and is reported, the rest is kept; only a file that is not a JSON object at all is damaged.
/// </summary>
internal sealed class StoreDocument
{
    private const string IntsMember = "ints";
    private const string StringsMember = "strings";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    public StoreEntries Entries { get; } = new();

    /// <summary>Members this version does not know, in file order, as their raw JSON values.</summary>
    public List<KeyValuePair<string, byte[]>> Unknown { get; } = [];

    /// <summary>What was read as missing or replaced while reading, one line each.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>Reads a save; <paramref name="damage"/> says why it is not one at all (then nothing was kept).</summary>
    public static StoreDocument Read(ReadOnlyMemory<byte> bytes, out string? damage)
    {
        var document = new StoreDocument();
        damage = document.Fill(bytes);
        return document;
    }

    public byte[] Format()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer buffers its output, so this block must close it before WrittenSpan is read
        // below; otherwise the end of the JSON could be missing.
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntsMember);
            // Dictionary order is not guaranteed, so sorting by ordinal key gives equal entries
            // equal bytes whatever order they were set in.
            foreach (KeyValuePair<string, int> entry in Entries.Ints.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(entry.Key, entry.Value);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(StringsMember);
            foreach (KeyValuePair<string, string> entry in Entries.Strings.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteString(entry.Key, entry.Value);
            }

            writer.WriteEndObject();
            // These come after both sections wherever they stood before; only their order among
            // themselves is kept.
            foreach (KeyValuePair<string, byte[]> member in Unknown)
            {
                writer.WritePropertyName(member.Key);
                // Exactly as read: it parsed then, and it is not ours to change.
                writer.WriteRawValue(member.Value, skipInputValidation: true);
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private string? Fill(ReadOnlyMemory<byte> bytes)
    {
        ReadOnlySpan<byte> span = bytes.Span;
        // The parser rejects a UTF-8 byte order mark, so its three bytes are cut off first.
        if (span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"not a JSON object but {Describe(root.ValueKind)}";
            }

            foreach (JsonProperty member in root.EnumerateObject())
            {
                if (member.NameEquals(IntsMember))
                {
                    ReadSection(member.Value, IntsMember);
                }
                else if (member.NameEquals(StringsMember))
                {
                    ReadSection(member.Value, StringsMember);
                }
                else
                {
                    KeepUnknown(member);
                }
            }
        }

        return null;
    }

    private void ReadSection(JsonElement section, string kind)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            Problems.Add($"\"{kind}\" is {Describe(section.ValueKind)}, not an object; its entries read as missing");
            return;
        }

        foreach (JsonProperty entry in section.EnumerateObject())
        {
            string? key = NameOf(entry);
            if (key is null)
            {
                Problems.Add($"an entry of \"{kind}\" has a name that is not valid text ({Printable(entry)}); dropped");
                continue;
            }

            // HasKey looks at both kinds, so a clash between the two sections counts as well. The
            // earlier value goes before the new one is checked: with "a": 1 followed by "a": "x"
            // in ints, the 1 is deleted, ReadInt refuses "x" and the key reads as missing. A bad
            // entry is not stored, so a good one after it raises no duplicate line.
            if (Entries.HasKey(key))
            {
                Problems.Add($"entry \"{key}\" appears more than once; the last one is kept");
                Entries.DeleteKey(key);
            }

            string? fault = kind == IntsMember ? ReadInt(key, entry.Value) : ReadString(key, entry.Value);
            if (fault is not null)
            {
                Problems.Add($"entry \"{key}\" {fault} ({Printable(entry.Value)}); it reads as missing");
            }
        }
    }

    /// <summary>
    /// Stores the number and returns null, or leaves Entries alone and returns the middle of a
    /// sentence that ReadSection completes for Problems.
    /// </summary>
    private string? ReadInt(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            return $"is {Describe(value.ValueKind)}, not an integer";
        }

        // False for a fraction such as 1.5 and for 2147483648, one past the largest int; neither
        // is rounded or wrapped.
        if (!value.TryGetInt32(out int number))
        {
            return "is not a 32-bit integer";
        }

        Entries.SetInt(key, number);
        return null;
    }

    private string? ReadString(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            return $"is {Describe(value.ValueKind)}, not a string";
        }

        try
        {
            Entries.SetString(key, value.GetString()!);
            return null;
        }
        catch (InvalidOperationException)
        {
            // Bad UTF-8 or a lone surrogate escape: the text has no faithful C# form.
            return "holds text that is not valid Unicode";
        }
    }

    private void KeepUnknown(JsonProperty member)
    {
        string? name = NameOf(member);
        if (name is null)
        {
            Problems.Add($"a member has a name that is not valid text ({Printable(member)}); dropped");
            return;
        }

        int earlier = Unknown.FindIndex(m => m.Key == name);
        if (earlier >= 0)
        {
            Problems.Add($"member \"{name}\" appears more than once; the last one is kept");
            Unknown.RemoveAt(earlier);
        }

        // The raw span belongs to the parsed document, which Fill disposes once the members are
        // read; the copy lets Format use the value later.
        Unknown.Add(new(name, JsonMarshal.GetRawUtf8Value(member.Value).ToArray()));
    }

    /// <summary>
    /// The name is decoded when asked for, and the getter throws on bytes or escapes that form no
    /// valid text; null lets the caller drop that one member and go on.
    /// </summary>
    private static string? NameOf(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private static string Printable(JsonProperty property) => Printable(JsonMarshal.GetRawUtf8PropertyName(property));

    private static string Printable(JsonElement value) => Printable(JsonMarshal.GetRawUtf8Value(value));

    /// <summary>The raw bytes as a short single line for the log, whatever they hold.</summary>
    private static string Printable(ReadOnlySpan<byte> raw)
    {
        const int longest = 40;
        // Decodes at most 160 bytes, to spare a large value. A UTF-8 character takes at most 4
        // bytes, so they still give 40 chars or more, and a character cut in two at the end lies
        // past the part that is shown.
        string text = Encoding.UTF8.GetString(raw.Length > longest * 4 ? raw[..(longest * 4)] : raw);
        var line = new StringBuilder(Math.Min(text.Length, longest) + 1);
        foreach (char c in text)
        {
            // Checked before appending, so a text of exactly 40 chars stays whole and a 41st is
            // replaced by the ellipsis.
            if (line.Length == longest)
            {
                line.Append('…');
                break;
            }

            line.Append(char.IsControl(c) ? '?' : c);
        }

        return line.ToString();
    }
}
