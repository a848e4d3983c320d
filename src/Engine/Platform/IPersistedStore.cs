namespace Glimvector.Engine.Platform;

/// <summary>
/// The persisted key-value store. A key holds either an integer or a string; writing one kind replaces the
/// other. Reads of missing keys (or of the other kind) give the fallback. Never throws into game logic.
/// </summary>
public interface IPersistedStore
{
    int GetInt(string key, int fallback = 0);

    void SetInt(string key, int value);

    string GetString(string key, string fallback = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();
}
