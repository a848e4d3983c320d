using System.Globalization;
using System.Text.Json;

namespace Glimvector.Engine.Platform;

/// <summary>
/// The persisted store as one JSON file (<c>{"ints":{...},"strings":{...}}</c>, kinds apart so they read back
/// as written). Every write is saved at once and atomically: a temporary file in the same folder, flushed to
/// the disk, then renamed over the old file, so a crash leaves either the old or the new file whole.
/// A damaged file is moved aside (never lost) and the store starts empty; write errors are logged and the
/// value is kept in memory. Nothing here throws into the game.
/// </summary>
public sealed class JsonFileStore : IPersistedStore
{
    public const string DefaultFileName = "prefs.json";

    private const string IntsMember = "ints";
    private const string StringsMember = "strings";

    private readonly StoreEntries _entries = new();
    private readonly string _path;
    private readonly string _tempPath;
    private readonly DebugLog _log;
    private readonly TimeProvider _time;

    // Set when a damaged file could not be moved aside: writing over it would lose it.
    private readonly bool _readOnly;

    public JsonFileStore(string path, DebugLog log, TimeProvider? time = null)
    {
        _path = Path.GetFullPath(path);
        _tempPath = _path + ".tmp";
        _log = log;
        _time = time ?? TimeProvider.System;
        _readOnly = !Load();
    }

    public string FilePath => _path;

    /// <summary>Called between writing the temporary file and the rename; lets tests crash the save there.</summary>
    internal Action? BeforeReplace { get; set; }

    public int GetInt(string key, int fallback = 0) => _entries.GetInt(key, fallback);

    public void SetInt(string key, int value)
    {
        _entries.SetInt(key, value);
        Save();
    }

    public string GetString(string key, string fallback = "") => _entries.GetString(key, fallback);

    public void SetString(string key, string value)
    {
        _entries.SetString(key, value);
        Save();
    }

    public bool HasKey(string key) => _entries.HasKey(key);

    public void DeleteKey(string key)
    {
        _entries.DeleteKey(key);
        Save();
    }

    public void DeleteAll()
    {
        _entries.Clear();
        Save();
    }

    /// <returns>False when the file is damaged and stays in place, so it must not be written over.</returns>
    private bool Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(_path))
            {
                return true;
            }

            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return MoveAside("unreadable: " + e.Message);
        }

        string? fault = Parse(bytes);
        if (fault is null)
        {
            return true;
        }

        _entries.Clear();
        return MoveAside(fault);
    }

    /// <returns>Null when the document was read, else what is wrong with it.</returns>
    private string? Parse(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }

            if (root.TryGetProperty(IntsMember, out JsonElement ints))
            {
                if (ints.ValueKind != JsonValueKind.Object)
                {
                    return $"\"{IntsMember}\" is not an object";
                }

                foreach (JsonProperty entry in ints.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
                    {
                        return $"integer entry \"{entry.Name}\" is not a 32-bit integer";
                    }

                    _entries.SetInt(entry.Name, value);
                }
            }

            if (root.TryGetProperty(StringsMember, out JsonElement strings))
            {
                if (strings.ValueKind != JsonValueKind.Object)
                {
                    return $"\"{StringsMember}\" is not an object";
                }

                foreach (JsonProperty entry in strings.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.String)
                    {
                        return $"string entry \"{entry.Name}\" is not a string";
                    }

                    _entries.SetString(entry.Name, entry.Value.GetString()!);
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
    }

    /// <returns>Whether the damaged file is out of the way.</returns>
    private bool MoveAside(string fault)
    {
        string stamp = _time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = _path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target); n++)
        {
            target = _path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(_path, target);
            _log.Warn($"prefs: {_path} is damaged ({fault}); moved it to {Path.GetFileName(target)} and started empty");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"prefs: {_path} is damaged ({fault}) and cannot be moved aside ({e.Message}); "
                + "started empty and will not write over it");
            return false;
        }
    }

    private void Save()
    {
        if (_readOnly)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke();
            File.Move(_tempPath, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"prefs: cannot save {_path} ({e.Message}); the value is kept for this run only");
            TryDeleteTemp();
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject(IntsMember);
        foreach (KeyValuePair<string, int> entry in _entries.Ints.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            writer.WriteNumber(entry.Key, entry.Value);
        }

        writer.WriteEndObject();
        writer.WriteStartObject(StringsMember);
        foreach (KeyValuePair<string, string> entry in _entries.Strings.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            writer.WriteString(entry.Key, entry.Value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void TryDeleteTemp()
    {
        try
        {
            File.Delete(_tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next save truncates it and loading ignores it.
        }
    }
}
