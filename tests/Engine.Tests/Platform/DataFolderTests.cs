/*
 * Checks where the game keeps its data and what happens when that place cannot be used.
 * DataFolder.Locate picks the folder from the system kind and an environment lookup passed as a
 * function, so the real environment variables are not touched. DataFolder.Open creates and locks
 * the folder and hands out its store. An unusable folder that was asked for explicitly is refused,
 * while an unusable default falls back to memory.
 */
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// On Linux XDG_DATA_HOME counts only when it is an absolute path; null, empty and relative
    /// values fall back to .local/share under HOME. macOS ignores the variable and uses a
    /// capitalised folder name.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/xdg", "/home/ada", "/xdg/glimvector")]
    [InlineData("Linux", null, "/home/ada", "/home/ada/.local/share/glimvector")]
    [InlineData("Linux", "", "/home/ada", "/home/ada/.local/share/glimvector")]
    [InlineData("Linux", "relative/xdg", "/home/ada", "/home/ada/.local/share/glimvector")]
    [InlineData("MacOS", "/xdg", "/Users/ada", "/Users/ada/Library/Application Support/Glimvector")]
    public void FolderFollowsTheSystemsConvention(string system, string? xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        string folder = DataFolder.Locate(null, name => environment.GetValueOrDefault(name), Enum.Parse<DataFolder.HostSystem>(system));

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void WindowsUsesTheRoamingApplicationData()
    {
        string folder = DataFolder.Locate(null, _ => null, DataFolder.HostSystem.Windows);

        // The lookup answers null to everything, so the path must come from the system's special
        // folder. The expected value is built from the same call, which lets the test run on any
        // system.
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Glimvector"), folder);
    }

    [Fact]
    public void OverrideIsCreatedAndLockedAgainstASecondCopy()
    {
        using var temp = new TempFolder();
        // Neither "a" nor "b" exists yet, so opening has to create the whole path.
        string wanted = temp.File("a/b");
        var errors = new StringWriter();

        using (DataFolder? first = DataFolder.Open(wanted, false, errors, out string? refusal))
        {
            Assert.NotNull(first);
            Assert.Null(refusal);
            Assert.Equal(Path.GetFullPath(wanted), first.Folder);
            Assert.IsType<JsonFileStore>(first.Store);
            Assert.Null(first.SaveProblem);
            first.Store.SetInt("Level", 3);

            // The lock holds even within one process, which is why the message names this
            // process's own id. The refusal comes back through the out parameter, and the first
            // copy keeps working.
            Assert.Null(DataFolder.Open(wanted, false, errors, out refusal));
            Assert.Equal($"the game is already running with the data folder {first.Folder} (process {Environment.ProcessId}); "
                + "close that copy first, or give this one another folder with --data-dir", refusal);
            Assert.Equal(3, first.Store.GetInt("Level"));
        }

        // The lock goes with the copy that held it.
        using DataFolder? again = DataFolder.Open(wanted, false, errors, out _);
        Assert.Equal(3, again!.Store.GetInt("Level"));
        Assert.Empty(errors.ToString());
    }

    public static TheoryData<string, string> UnusableFolders()
    {
        var rows = new TheoryData<string, string>
        {
            { "under a file", "is a file, not a folder" },
            { "too long", "cannot use the data folder" },
        };
        if (OperatingSystem.IsLinux())
        {
            // Exists, but no one may write there, root included.
            rows.Add("not writable", "cannot use the data folder /proc/self");
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void UnusableFolderRefusesTheOneAskedForAndKeepsTheDefaultInMemory(string how, string expected)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "x");
        // The long path has 20 names of 250 characters, 5019 with the slashes. Each name fits the
        // usual limit of 255, but the whole exceeds the 4096 that Linux allows.
        string folder = how switch
        {
            "under a file" => temp.File("file/glimvector"),
            "too long" => temp.File(string.Join('/', Enumerable.Repeat(new string('d', 250), 20))),
            _ => "/proc/self",
        };

        var errors = new StringWriter();
        // A folder the player named must not be swapped silently for another, so the result is
        // null with a one-line refusal, and nothing goes to the error writer.
        Assert.Null(DataFolder.Open(folder, false, errors, out string? refusal));
        Assert.Contains(expected, refusal, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refusal!);
        Assert.Empty(errors.ToString());

        // The same folder as the system's default: the game runs, progress in memory, said once.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.GetDirectoryName(folder) };
        using DataFolder? memory = DataFolder.Open(null, name => environment.GetValueOrDefault(name),
            DataFolder.HostSystem.Linux, false, errors, out refusal);
        // On Linux the default adds "glimvector" to XDG_DATA_HOME, so the parent was passed. The
        // file row gives the same path again; /proc/self becomes /proc/glimvector, which is just
        // as unusable.
        Assert.NotNull(memory);
        Assert.Null(refusal);
        // A null Folder marks a run that is kept in memory. The store still works, and SaveProblem
        // holds the reason.
        Assert.Null(memory.Folder);
        memory.Store.SetInt("TotalScore", 300);
        Assert.Equal(300, memory.Store.GetInt("TotalScore"));
        Assert.Contains("cannot use the data folder", memory.SaveProblem, StringComparison.Ordinal);
        string line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Glimvector: cannot use the data folder ", line, StringComparison.Ordinal);
        Assert.EndsWith("progress of this run is kept in memory only", line, StringComparison.Ordinal);
        Assert.Single(memory.Log.Lines);
    }
}
