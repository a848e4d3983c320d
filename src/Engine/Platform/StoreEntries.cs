/*
 * Holds integers and strings in two dictionaries, where each setter first removes the key from the
 * other one; code that writes straight to Ints or Strings skips that step and can leave a key in
 * both.
 */
namespace Glimvector.Engine.Platform;

/// <summary>The entries both stores share: one kind per key, ordinal (case-sensitive) keys.</summary>
internal sealed class StoreEntries
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    public int GetInt(string key, int fallback) => Ints.TryGetValue(key, out int value) ? value : fallback;

    public string GetString(string key, string fallback) =>
        Strings.TryGetValue(key, out string? value) ? value : fallback;

    public void SetInt(string key, int value)
    {
        Strings.Remove(key);
        Ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        Ints.Remove(key);
        // Null becomes string.Empty, so the key exists and GetString does not use its fallback.
        Strings[key] = value ?? string.Empty;
    }

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        Ints.Remove(key);
        Strings.Remove(key);
    }

    public void Clear()
    {
        Ints.Clear();
        Strings.Clear();
    }
}
