using System.Globalization;
using System.Text;

namespace Glimvector.Engine.Platform;

/// <summary>
/// One writer per data folder: an exclusive OS lock on a lock file in it, held while the game runs and released
/// by the system when the process ends, however it ends. The file holds the holder's process id, for the
/// message a second copy prints.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "glimvector.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    public enum Outcome
    {
        Taken,
        /// <summary>Another process holds it: another copy of the game runs on this folder.</summary>
        Held,
        /// <summary>The lock file cannot be made: the folder is not usable.</summary>
        Failed,
    }

    /// <param name="why">When held, the holder ("process 1234") if known; when failed, the reason.</param>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string? why)
    {
        taken = null;
        why = null;
        string file = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // The runtime locks a file opened unshared; the explicit lock below keeps that true where the
            // runtime's emulation of sharing is switched off.
            stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            why = Holder(file);
            return Outcome.Held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = e.Message;
            return Outcome.Failed;
        }

        int error = Posix.TryLockExclusive(stream.SafeFileHandle);
        if (error != 0)
        {
            stream.Dispose();
            if (Posix.IsWouldBlock(error))
            {
                why = Holder(file);
                return Outcome.Held;
            }

            why = $"the lock file cannot be locked (error {error})";
            return Outcome.Failed;
        }

        try
        {
            byte[] id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(id);
            stream.Flush();
        }
        catch (IOException)
        {
            // The id is only for a message; the lock is what counts.
        }

        taken = new DataFolderLock(stream);
        return Outcome.Taken;
    }

    public void Dispose() => _stream.Dispose();

    // Sharing and lock violations on Windows; a lock that would block elsewhere (the error number in the result).
    private static bool IsHeldElsewhere(IOException e) =>
        (e.HResult & 0xFFFF) is 32 or 33 || (Posix.Available && Posix.IsWouldBlock(e.HResult));

    private static string? Holder(string file)
    {
        byte[]? start = Posix.ReadStart(file, 16);
        string line = start is null ? string.Empty : Encoding.ASCII.GetString(start).Trim();
        return int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $"process {pid}" : null;
    }
}
