using System.Globalization;

namespace Glimvector.Engine.Platform;

/// <summary>
/// <c>settings.json</c> in the data folder, apart from the progress store so that wiping progress leaves the
/// settings alone. Written whole and atomically. A file that is no settings at all (not JSON, empty, not an object,
/// too large, a folder) is moved aside with one log line and the defaults are used; a file with members of the
/// wrong type or out of range is read with defaults or clamped values, a line for each, and is first copied aside
/// as it was. Nothing here throws into the game.
/// </summary>
public sealed class SettingsFile
{
    public const string DefaultFileName = "settings.json";

    /// <summary>Far more than any settings file holds; a larger one is not ours.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private readonly DebugLog _log;
    private readonly TimeProvider _time;
    private bool _failing;

    // A file we could not read, move or copy is not ours to replace this run.
    private bool _leaveAlone;

    public SettingsFile(string path, DebugLog log, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = path;
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    public string Path { get; }

    /// <summary>Reads the file; a missing one gives the defaults without a word.</summary>
    public UserSettings Load()
    {
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        foreach (string failure in DurableFile.RemoveStale(folder, System.IO.Path.GetFileName(Path)))
        {
            _log.Warn("settings: " + failure);
        }
        byte[] bytes;
        try
        {
            if (Directory.Exists(Path))
            {
                return Damaged("it is a folder, not a file");
            }
            var info = new FileInfo(Path);
            if (!info.Exists)
            {
                return new UserSettings();
            }
            if (info.Length > MaxFileBytes)
            {
                return Damaged($"{info.Length} bytes, more than any settings file holds");
            }
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _leaveAlone = true;
            _log.Warn($"settings: cannot read {Path} ({e.Message}); using the defaults and leaving the file as it is");
            return new UserSettings();
        }

        var settings = UserSettings.Read(bytes, out string? damage);
        if (damage is not null)
        {
            return Damaged(damage);
        }
        if (settings.Problems.Count > 0)
        {
            foreach (string problem in settings.Problems)
            {
                _log.Warn($"settings: {Path}: {problem}");
            }
            KeepAside(bytes);
        }
        return settings;
    }

    /// <summary>Writes the settings; a failure is logged once until a save works again.</summary>
    public void Save(UserSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_leaveAlone)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            DurableFile.Write(Path, settings.Format());
            if (_failing)
            {
                _log.Log($"settings: saving {Path} works again");
                _failing = false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _log.Warn($"settings: cannot save {Path} ({e.Message}); the settings of this run are kept in memory");
            }
            _failing = true;
        }
    }

    private UserSettings Damaged(string why)
    {
        string aside = DurableFile.FreeName(Path + ".damaged-" + Stamp());
        try
        {
            if (Directory.Exists(Path))
            {
                Directory.Move(Path, aside);
            }
            else
            {
                File.Move(Path, aside);
            }
            Posix.FlushFolder(System.IO.Path.GetDirectoryName(Path)!);
            _log.Warn($"settings: {Path} is damaged ({why}); moved it to {System.IO.Path.GetFileName(aside)} and using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _leaveAlone = true;
            _log.Warn($"settings: {Path} is damaged ({why}) and cannot be moved aside ({e.Message}); using the defaults and leaving it as it is");
        }
        return new UserSettings();
    }

    private void KeepAside(byte[] original)
    {
        string copy = DurableFile.FreeName(Path + ".bad-" + Stamp());
        try
        {
            DurableFile.Write(copy, original);
            _log.Warn($"settings: kept {Path} as it was in {System.IO.Path.GetFileName(copy)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _leaveAlone = true;
            _log.Warn($"settings: cannot keep a copy of {Path} ({e.Message}); leaving it as it is this run");
        }
    }

    private string Stamp() => _time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
}
