namespace Glimvector.Engine.Platform;

/// <summary>
/// Where the game keeps its store and log: the user's data folder of the running system, or the one asked for.
/// Opening it takes the folder's lock, so one copy of the game writes there; a default folder that cannot be
/// used leaves the run with progress in memory rather than no run at all.
/// </summary>
public sealed class DataFolder : IDisposable
{
    private readonly DataFolderLock? _folderLock;
    private readonly string? _memoryOnly;

    private DataFolder(string folder, DataFolderLock folderLock, bool verbose, TextWriter errorOut)
    {
        Folder = folder;
        _folderLock = folderLock;
        Log = new DebugLog(Path.Combine(folder, DebugLog.DefaultFileName), verbose);
        var store = new JsonFileStore(Path.Combine(folder, JsonFileStore.DefaultFileName), Log);
        Store = store;
        FileStore = store;
        if (store.SaveProblem is string problem && !verbose)
        {
            Tell(errorOut, $"{problem}; progress of this run is kept in memory only");
        }
    }

    private DataFolder(string reason, bool verbose, TextWriter errorOut)
    {
        _memoryOnly = reason;
        Log = new DebugLog(null, verbose);
        Store = new MemoryStore();
        string line = $"{reason}; progress of this run is kept in memory only";
        Log.Warn(line);
        // A verbose log has already put it on standard error.
        if (!verbose)
        {
            Tell(errorOut, line);
        }
    }

    /// <summary>The folder, or null when this run keeps everything in memory.</summary>
    public string? Folder { get; }

    public DebugLog Log { get; }

    public IPersistedStore Store { get; }

    /// <summary>The store's file, when there is one.</summary>
    public JsonFileStore? FileStore { get; }

    /// <summary>Null while progress reaches the disk; otherwise why not, as one line for the player.</summary>
    public string? SaveProblem => _memoryOnly ?? FileStore?.SaveProblem;

    /// <summary>
    /// Opens the data folder: <paramref name="overrideDir"/> (<c>--data-dir</c>) when given, else the system's.
    /// </summary>
    /// <param name="refusal">When null is returned: the one line that says why the game must not start (another
    /// copy runs on the folder, or the folder asked for cannot be used).</param>
    /// <param name="errorOut">Where the line about a run kept in memory goes (standard error), unless the
    /// <paramref name="verbose"/> log puts it there already.</param>
    public static DataFolder? Open(string? overrideDir, bool verbose, TextWriter errorOut, out string? refusal) =>
        Open(overrideDir, Environment.GetEnvironmentVariable, CurrentSystem(), verbose, errorOut, out refusal);

    internal static DataFolder? Open(string? overrideDir, Func<string, string?> environment, HostSystem system,
        bool verbose, TextWriter errorOut, out string? refusal)
    {
        refusal = null;
        string folder = overrideDir ?? "of this system";
        try
        {
            folder = Locate(overrideDir, environment, system);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
            or ArgumentException)
        {
            return Unusable(overrideDir, $"cannot use the data folder {folder}: {Explain(folder, e)}", verbose,
                errorOut, out refusal);
        }

        switch (DataFolderLock.TryTake(folder, out DataFolderLock? taken, out string? why))
        {
            case DataFolderLock.Outcome.Taken:
                return new DataFolder(folder, taken!, verbose, errorOut);
            case DataFolderLock.Outcome.Held:
                refusal = $"the game is already running with the data folder {folder}"
                    + (why is null ? string.Empty : $" ({why})")
                    + "; close that copy first, or give this one another folder with --data-dir";
                return null;
            default:
                return Unusable(overrideDir, $"cannot use the data folder {folder}: {why?.TrimEnd('.')}", verbose,
                    errorOut, out refusal);
        }
    }

    public void Dispose() => _folderLock?.Dispose();

    private static DataFolder? Unusable(string? overrideDir, string reason, bool verbose, TextWriter errorOut,
        out string? refusal)
    {
        // A folder the player named is theirs to fix; the default one must not keep the game from running.
        refusal = overrideDir is null ? null : reason;
        return overrideDir is null ? new DataFolder(reason, verbose, errorOut) : null;
    }

    /// <summary>Why a folder cannot be made, in the player's terms where the system's are vague.</summary>
    private static string Explain(string folder, Exception e)
    {
        try
        {
            for (string? up = Path.GetDirectoryName(folder); up is not null; up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up))
                {
                    return $"{up} is a file, not a folder";
                }
            }
        }
        catch (Exception walk) when (walk is IOException or ArgumentException)
        {
            // The system's own words below, then.
        }

        return e.Message.TrimEnd('.');
    }

    private static void Tell(TextWriter errorOut, string line)
    {
        try
        {
            errorOut.WriteLine("Glimvector: " + line);
            errorOut.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The log has it; a closed console is no reason to stop.
        }
    }

    internal enum HostSystem
    {
        Linux,
        Windows,
        MacOS,
    }

    internal static HostSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? HostSystem.Windows
        : OperatingSystem.IsMacOS() ? HostSystem.MacOS
        : HostSystem.Linux;

    internal static string Locate(string? overrideDir, Func<string, string?> environment, HostSystem system)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        switch (system)
        {
            case HostSystem.Windows:
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Glimvector");
            case HostSystem.MacOS:
                return Path.Combine(Home(environment), "Library", "Application Support", "Glimvector");
            default:
                // A relative XDG_DATA_HOME is invalid and is to be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, "glimvector")
                    : Path.Combine(Home(environment), ".local", "share", "glimvector");
        }
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        return !string.IsNullOrEmpty(home) ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
