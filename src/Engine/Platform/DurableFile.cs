namespace Glimvector.Engine.Platform;

/// <summary>
/// Whole-file writes that a crash cannot tear: the bytes go to a temporary file of a unique name beside the
/// target, reach the disk, and a rename puts them in place; the folder is flushed so the rename lasts too.
/// </summary>
public static class DurableFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="target"/>. With <paramref name="backup"/>, the file that
    /// was there becomes the backup first (a second name for it, swapped in by a rename), so neither the target
    /// nor an existing backup is ever missing on the way, and a failure leaves the target as it was.
    /// </summary>
    /// <param name="beforeReplace">Runs once the new bytes are on the disk, just before the rename.</param>
    /// <exception cref="IOException">Also <see cref="UnauthorizedAccessException"/>: nothing was replaced.</exception>
    public static void Write(string target, ReadOnlySpan<byte> bytes, string? backup = null, Action? beforeReplace = null)
    {
        string folder = Path.GetDirectoryName(target)!;
        string temp = TempBeside(target);
        string? backupTemp = null;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke();
            if (backup is not null && File.Exists(target))
            {
                backupTemp = TempBeside(backup);
                if (!Posix.TryLink(target, backupTemp))
                {
                    File.Copy(target, backupTemp);
                }

                File.Move(backupTemp, backup, overwrite: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch (IOException e)
        {
            TryRemove(temp);
            TryRemove(backupTemp);
            throw new IOException(AboutTarget(e, temp, target), e);
        }
        catch (UnauthorizedAccessException e)
        {
            TryRemove(temp);
            TryRemove(backupTemp);
            throw new UnauthorizedAccessException(AboutTarget(e, temp, target), e);
        }

        Posix.FlushFolder(folder);
    }

    /// <summary>
    /// Removes what earlier runs left of their temporary files for <paramref name="fileName"/> in
    /// <paramref name="folder"/>, whatever each has become (a file, a folder, a link). Only safe while no one
    /// else writes there: the data folder's lock sees to that.
    /// </summary>
    /// <returns>A line for each one that could not be removed.</returns>
    internal static List<string> RemoveStale(string folder, string fileName)
    {
        var failures = new List<string>();
        IEnumerable<string> entries;
        try
        {
            // The fixed name earlier versions used ("prefs.json.tmp") is one of them.
            entries = Directory.EnumerateFileSystemEntries(folder, fileName + ".*")
                .Where(e => e.EndsWith(TempSuffix, StringComparison.Ordinal))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return failures;
        }

        foreach (string entry in entries)
        {
            if (!TryRemove(entry, out string? why))
            {
                failures.Add($"cannot remove the stale temporary file {entry} ({why})");
            }
        }

        return failures;
    }

    /// <summary><paramref name="wanted"/>, or it with "-2", "-3" ... after it when that name is taken (for a copy kept aside).</summary>
    internal static string FreeName(string wanted)
    {
        string name = wanted;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++)
        {
            name = wanted + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return name;
    }

    private static string TempBeside(string file) =>
        Path.Combine(Path.GetDirectoryName(file)!, $"{Path.GetFileName(file)}.{Guid.NewGuid():N}{TempSuffix}");

    // The temporary name means nothing to whoever reads the message.
    private static string AboutTarget(Exception e, string temp, string target) =>
        e.Message.Replace(temp, target, StringComparison.Ordinal);

    private static void TryRemove(string? path)
    {
        if (path is not null && (File.Exists(path) || Directory.Exists(path)))
        {
            _ = TryRemove(path, out _);
        }
    }

    private static bool TryRemove(string path, out string? why)
    {
        why = null;
        try
        {
            // A link to a folder goes by itself: the recursive delete does not follow it.
            if (File.GetAttributes(path).HasFlag(FileAttributes.Directory))
            {
                Directory.Delete(path, recursive: true);
            }
            else
            {
                File.Delete(path);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }
}
