namespace Glimvector.Engine.Platform;

/// <summary>
/// The same rules as the file store, kept in memory only: for tests, and for a run whose data folder cannot
/// be used.
/// </summary>
public sealed class MemoryStore : IPersistedStore
{
    private readonly StoreEntries _entries = new();

    /// <summary>Integer entries, for assertions.</summary>
    public IReadOnlyDictionary<string, int> Ints => _entries.Ints;

    /// <summary>String entries, for assertions.</summary>
    public IReadOnlyDictionary<string, string> Strings => _entries.Strings;

    public int GetInt(string key, int fallback = 0) => _entries.GetInt(key, fallback);

    public void SetInt(string key, int value) => _entries.SetInt(key, value);

    public string GetString(string key, string fallback = "") => _entries.GetString(key, fallback);

    public void SetString(string key, string value) => _entries.SetString(key, value);

    public bool HasKey(string key) => _entries.HasKey(key);

    public void DeleteKey(string key) => _entries.DeleteKey(key);

    public void DeleteAll() => _entries.Clear();
}
