namespace Glimvector.Engine.Platform;

/// <summary>Where the game keeps its store and log: the user's data folder of the running system.</summary>
public static class DataFolder
{
    /// <summary>Resolves the data folder (an override such as <c>--data-dir</c> wins) and creates it.</summary>
    /// <exception cref="IOException">The folder cannot be created; the message names it.</exception>
    public static string Resolve(string? overrideDir) =>
        Create(Locate(overrideDir, Environment.GetEnvironmentVariable, CurrentSystem()));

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

    private static string Create(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"cannot create the data folder {folder}: {e.Message}", e);
        }
    }
}
