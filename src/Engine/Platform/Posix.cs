using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Glimvector.Engine.Platform;

/// <summary>
/// The system calls the base library does not offer: flushing a folder (so a rename reaches the disk), hard
/// links, an explicit exclusive lock, and reading a file another process holds locked. Linux and macOS share these numbers; other systems never call here.
/// </summary>
internal static partial class Posix
{
    private const int ReadOnly = 0;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Flushes a folder's entries to the disk; quietly does nothing where a folder cannot be flushed.</summary>
    public static void FlushFolder(string folder)
    {
        if (!Available)
        {
            return;
        }

        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0)
            {
                return;
            }

            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library the rename is still atomic; only its durability on power loss is weaker.
        }
    }

    /// <summary>Takes an exclusive lock on an open file without waiting.</summary>
    /// <returns>0 when taken (or where there is no such call), else the system's error number.</returns>
    public static int TryLockExclusive(SafeFileHandle file)
    {
        if (!Available)
        {
            return 0;
        }

        try
        {
            return Flock(file, LockExclusive | LockNonBlocking) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The first bytes of a file, read past the runtime, whose own open would fail on a file another process
    /// holds locked. Null where that cannot be done.
    /// </summary>
    public static unsafe byte[]? ReadStart(string file, int count)
    {
        if (!Available)
        {
            return null;
        }

        try
        {
            int fd = Open(file, ReadOnly);
            if (fd < 0)
            {
                return null;
            }

            var buffer = new byte[count];
            nint read;
            fixed (byte* start = buffer)
            {
                read = Read(fd, start, count);
            }

            _ = Close(fd);
            return read < 0 ? null : buffer[..(int)read];
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A second name for a file (a hard link), so it can be kept without copying it.</summary>
    /// <returns>False where links cannot be made here (then the caller copies).</returns>
    public static bool TryLink(string existing, string newName)
    {
        if (!Available)
        {
            return false;
        }

        try
        {
            return Link(existing, newName) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Whether an error number means "someone else holds the lock".</summary>
    public static bool IsWouldBlock(int errno) => errno == (OperatingSystem.IsLinux() ? 11 : 35);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static unsafe partial nint Read(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string newName);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);
}
