using System.Globalization;

namespace Glimvector.Engine.Platform;

/// <summary>
/// The persisted store as one JSON file (see <see cref="StoreDocument"/>). Every write is saved at once as one
/// small atomic write (<see cref="DurableFile"/>), and the file it replaces stays as <c>NAME.bak</c>, the last
/// good copy. Nothing a player had is thrown away: a bad entry reads as missing while the rest is kept, and the
/// original is copied aside before a rewrite drops it; a file that is no save at all is moved aside and the
/// last good copy read instead; a file that cannot be read at the moment is left alone and this run keeps its
/// progress in memory. Nothing here throws into the game.
/// </summary>
public sealed class JsonFileStore : IPersistedStore
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Far above any save this game writes; a larger file is not read but moved aside.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private const int ReadAttempts = 3;

    private readonly string _path;
    private readonly DebugLog _log;
    private readonly TimeProvider _time;
    private StoreDocument _document = new();

    // Where the bytes live: the file itself, or what its link points at, so a link stays a link.
    private string _target;

    // The file as read when some of it could not be kept; copied aside before the first rewrite.
    private byte[]? _originalToKeep;

    // Why this run does not write the file at all, once decided at start.
    private string? _stopped;

    // Why the last save failed, until one works again.
    private string? _failing;

    public JsonFileStore(string path, DebugLog log, TimeProvider? time = null)
    {
        _path = Path.GetFullPath(path);
        _target = _path;
        _log = log;
        _time = time ?? TimeProvider.System;
        Load();
    }

    public string FilePath => _path;

    /// <summary>The last good copy: the file that the latest save replaced.</summary>
    public string BackupPath => _target + ".bak";

    /// <summary>Null while progress reaches the disk; otherwise why it does not, as one line.</summary>
    public string? SaveProblem => _stopped ?? _failing;

    /// <summary>Called between writing the temporary file and the rename; lets tests crash the save there.</summary>
    internal Action? BeforeReplace { get; set; }

    public int GetInt(string key, int fallback = 0) => _document.Entries.GetInt(key, fallback);

    public void SetInt(string key, int value)
    {
        _document.Entries.SetInt(key, value);
        Save();
    }

    public string GetString(string key, string fallback = "") => _document.Entries.GetString(key, fallback);

    public void SetString(string key, string value)
    {
        _document.Entries.SetString(key, value);
        Save();
    }

    public bool HasKey(string key) => _document.Entries.HasKey(key);

    public void DeleteKey(string key)
    {
        _document.Entries.DeleteKey(key);
        Save();
    }

    /// <summary>The player's reset: every entry goes, members of newer versions too (the last good copy keeps them).</summary>
    public void DeleteAll()
    {
        _document.Entries.Clear();
        _document.Unknown.Clear();
        Save();
    }

    private enum ReadOutcome
    {
        Missing,
        Read,
        NotAFile,
        TooLarge,
        Unavailable,
    }

    private void Load()
    {
        try
        {
            // Through every link to the file at the end, so saves write there and leave the links alone.
            _target = File.ResolveLinkTarget(_path, returnFinalTarget: true)?.FullName ?? _path;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // No file yet: the first save makes it.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop($"cannot follow the link {_path} ({e.Message}); left it as it is");
            return;
        }

        foreach (string failure in DurableFile.RemoveStale(Path.GetDirectoryName(_target)!, Path.GetFileName(_target)))
        {
            _log.Warn("prefs: " + failure);
        }

        ReadOutcome outcome = Read(_target, out byte[]? bytes, out string? why);
        if (outcome == ReadOutcome.Missing)
        {
            return;
        }

        if (outcome == ReadOutcome.Unavailable)
        {
            Stop($"cannot read {_path} right now ({why}); left it as it is");
            return;
        }

        string? damage = outcome == ReadOutcome.Read ? Accept(bytes!) : why;
        if (damage is null)
        {
            LogProblems(_path);
            return;
        }

        // A folder in the file's place is moved by its own name, so a link to one does not move the folder.
        string? aside = MoveAside(outcome == ReadOutcome.NotAFile ? _path : _target, out string? moveFailure);
        if (aside is null)
        {
            Stop($"{_path} is damaged ({damage}) and cannot be moved aside ({moveFailure}); left it as it is");
            return;
        }

        string head = $"prefs: {_path} is damaged ({damage}); moved it to {Path.GetFileName(aside)}";
        string backup = BackupPath;
        ReadOutcome backupOutcome = Read(backup, out bytes, out why);
        if (backupOutcome == ReadOutcome.Missing)
        {
            _log.Warn(head + "; there is no last good copy, so progress starts empty");
            return;
        }

        if (backupOutcome == ReadOutcome.Unavailable)
        {
            _log.Warn(head);
            Stop($"cannot read the last good copy {backup} right now ({why}); left it as it is");
            return;
        }

        if (backupOutcome == ReadOutcome.Read)
        {
            why = Accept(bytes!);
            if (why is null)
            {
                _log.Warn(head + $"; restored the last good copy from {Path.GetFileName(backup)}");
                LogProblems(backup);
                return;
            }
        }

        string? backupAside = MoveAside(backup, out moveFailure);
        if (backupAside is null)
        {
            _log.Warn(head);
            Stop($"the last good copy {backup} is damaged too ({why}) and cannot be moved aside ({moveFailure})");
            return;
        }

        _log.Warn(head + $"; the last good copy is damaged too ({why}), moved it to {Path.GetFileName(backupAside)}; "
            + "progress starts empty");
    }

    /// <summary>Takes the entries of a file that parsed.</summary>
    /// <returns>Null when taken; otherwise why it is no save at all (then nothing was taken).</returns>
    private string? Accept(byte[] bytes)
    {
        StoreDocument read = StoreDocument.Read(bytes, out string? damage);
        if (damage is not null)
        {
            return damage;
        }

        _document = read;
        _originalToKeep = read.Problems.Count > 0 ? bytes : null;
        return null;
    }

    /// <summary>One line for each entry of the file taken that could not be kept as it stands.</summary>
    private void LogProblems(string from)
    {
        foreach (string problem in _document.Problems)
        {
            _log.Warn($"prefs: {from}: {problem}");
        }
    }

    private static ReadOutcome Read(string file, out byte[]? bytes, out string? why)
    {
        bytes = null;
        why = null;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                if (Directory.Exists(file))
                {
                    why = "it is a folder, not a file";
                    return ReadOutcome.NotAFile;
                }

                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read,
                    FileShare.ReadWrite | FileShare.Delete, 1);
                long length = stream.Length;
                if (length > MaxFileBytes)
                {
                    why = $"{length} bytes, more than any save holds";
                    return ReadOutcome.TooLarge;
                }

                bytes = new byte[length];
                stream.ReadExactly(bytes);
                return ReadOutcome.Read;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return ReadOutcome.Missing;
            }
            catch (UnauthorizedAccessException e)
            {
                why = e.Message;
                return ReadOutcome.Unavailable;
            }
            catch (Exception e) when (e is IOException or NotSupportedException)
            {
                // Locked or being replaced by another program: that passes, damage does not.
                why = e.Message;
                if (attempt == ReadAttempts)
                {
                    return ReadOutcome.Unavailable;
                }

                Thread.Sleep(50 * attempt);
            }
        }
    }

    /// <returns>Where the file went, or null when it could not be moved.</returns>
    private string? MoveAside(string file, out string? failure)
    {
        failure = null;
        string aside = DurableFile.FreeName(file + ".damaged-" + Stamp());
        try
        {
            if (Directory.Exists(file))
            {
                Directory.Move(file, aside);
            }
            else
            {
                File.Move(file, aside);
            }

            Posix.FlushFolder(Path.GetDirectoryName(file)!);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    private void Save()
    {
        if (_stopped is not null || !KeepOriginal())
        {
            return;
        }

        try
        {
            // A folder removed while the game runs is made again rather than failing every save.
            Directory.CreateDirectory(Path.GetDirectoryName(_target)!);
            DurableFile.Write(_target, _document.Format(), BackupPath, BeforeReplace);
            if (_failing is not null)
            {
                _log.Log($"prefs: saving {_path} works again");
                _failing = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line when saving stops working, not one per write.
            if (_failing is null)
            {
                _log.Warn($"prefs: cannot save {_path} ({e.Message}); progress is kept in memory until a save works");
            }

            _failing = $"cannot save {_path} ({e.Message})";
        }
    }

    /// <summary>Before the first rewrite of a file whose entries were not all kept: a copy of it as it was.</summary>
    /// <returns>Whether the rewrite may go ahead.</returns>
    private bool KeepOriginal()
    {
        if (_originalToKeep is null)
        {
            return true;
        }

        string copy = DurableFile.FreeName(_target + ".bad-" + Stamp());
        try
        {
            DurableFile.Write(copy, _originalToKeep);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop($"cannot keep a copy of {_path} before rewriting it ({e.Message}); left it as it is");
            return false;
        }

        _log.Warn($"prefs: kept {_path} as it was in {Path.GetFileName(copy)} before rewriting it");
        _originalToKeep = null;
        return true;
    }

    private void Stop(string reason)
    {
        _stopped = reason;
        _log.Warn($"prefs: {reason}; progress of this run is kept in memory only");
    }

    private string Stamp() => _time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
}
