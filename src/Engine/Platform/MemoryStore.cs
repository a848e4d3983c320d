namespace Glimvector.Engine.Platform;

/// <summary>The store for tests: the same rules as the file store, kept in memory only.</summary>
public sealed class MemoryStore : IPersistedStore
{
    private readonly StoreEntries entries = new();

    /// <summary>Integer entries, for assertions.</summary>
    public IReadOnlyDictionary<string, int> Ints => entries.Ints;

    /// <summary>String entries, for assertions.</summary>
    public IReadOnlyDictionary<string, string> Strings => entries.Strings;

    public int GetInt(string key, int fallback = 0) => entries.GetInt(key, fallback);

    public void SetInt(string key, int value) => entries.SetInt(key, value);

    public string GetString(string key, string fallback = "") => entries.GetString(key, fallback);

    public void SetString(string key, string value) => entries.SetString(key, value);

    public bool HasKey(string key) => entries.HasKey(key);

    public void DeleteKey(string key) => entries.DeleteKey(key);

    public void DeleteAll() => entries.Clear();
}
