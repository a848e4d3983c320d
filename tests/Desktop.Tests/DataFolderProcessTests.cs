/*
 * Starts the built game as child processes and checks its exit code, output and error lines when a
 * data folder is already in use or cannot be created. Start launches a process and Run adds
 * waiting and collecting the streams; the first test uses Start directly because its first copy
 * must stay alive while others run. Every folder lies below a fresh temporary root that is deleted
 * after the test.
 */
using System.Diagnostics;

namespace Glimvector.Desktop.Tests;

/// <summary>The game itself, as separate processes, on data folders it must share or cannot use.</summary>
public sealed class DataFolderProcessTests : IDisposable
{
    /// <summary>
    /// Upper limit for a start or a run; the waits end sooner when the process is ready or gone.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "glimvector-desktop-tests-" + Guid.NewGuid().ToString("N"));

    public DataFolderProcessTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// The delete needs every child to be finished with the folder, which is why the test below
    /// waits for its killed process.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void SecondCopyOnTheSameFolderIsRefusedAndTheFirstIsUnharmed()
    {
        string data = Path.Combine(_root, "data");
        // The appearance of this file is the signal that the first copy is running and holds the
        // folder.
        string prefs = Path.Combine(data, "prefs.json");
        using Process first = Start(["--headless", "--data-dir", data, "--level", "3", "--frames", "1000000000"]);
        try
        {
            // Started once it has saved the level it was given.
            var clock = Stopwatch.StartNew();
            // Leaving the loop when the process has exited reports a failed start at once instead
            // of after the full minute.
            while (!File.Exists(prefs) && clock.Elapsed < Patience && !first.HasExited)
            {
                Thread.Sleep(20);
            }
            Assert.True(File.Exists(prefs), "the first copy did not start");

            // Level 7 differs from the first copy's 3, so a write by the refused copy would show
            // in the preferences.
            var (code, output, errors) = Run(["--headless", "--data-dir", data, "--level", "7", "--frames", "5"]);

            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Equal([$"Glimvector: the game is already running with the data folder {data} (process {first.Id}); "
                + "close that copy first, or give this one another folder with --data-dir"], errors);
            Assert.False(first.HasExited);
            // The first copy goes on writing its own entries (consent, tutorial) while it runs, so the file is
            // not frozen; what the refused copy must not have done is write the level it was given.
            Assert.Contains("\"Level\": 3", File.ReadAllText(prefs), StringComparison.Ordinal);
        }
        finally
        {
            // The huge frame count means the copy will not end by itself in the test's time, so it
            // is killed even when an assertion fails.
            first.Kill();
            first.WaitForExit();
        }

        // The system let go of the lock with the process: the next copy starts.
        Assert.Equal(0, Run(["--headless", "--data-dir", data, "--frames", "5"]).Code);
    }

    [Fact]
    public void FolderThatCannotBeMadeStopsTheOneAskedForAndNotTheDefault()
    {
        string file = Path.Combine(_root, "file");
        File.WriteAllText(file, "x");

        // The parent of the requested folder is a plain file, so creating it must fail. A folder
        // named by the user is then a refusal with code 2.
        var asked = Run(["--headless", "--data-dir", Path.Combine(file, "data"), "--frames", "5"]);
        Assert.Equal(2, asked.Code);
        Assert.Equal([$"Glimvector: cannot use the data folder {Path.Combine(file, "data")}: {file} is a file, not a folder"], asked.Errors);

        // With HOME pointing at the same file the default folder fails too, but nobody asked for
        // it, so the run goes on and exits with 0.
        var fallback = Run(["--headless", "--frames", "5"], home: file);
        Assert.Equal(0, fallback.Code);
        string line = Assert.Single(fallback.Errors);
        Assert.StartsWith($"Glimvector: cannot use the data folder {file}/.local/share/glimvector", line, StringComparison.Ordinal);
        Assert.EndsWith("; progress of this run is kept in memory only", line, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string[] Errors) Run(string[] arguments, string? home = null)
    {
        using Process process = Start(arguments, home);
        // Both streams are read while the process runs; a child that filled an unread pipe would
        // block and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Patience), "the game did not end");
        process.WaitForExit();
        // Lines of the sound library are not ours.
        string[] ours = [.. errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal))];
        return (process.ExitCode, output.Result, ours);
    }

    private static Process Start(string[] arguments, string? home = null)
    {
        string? self = Environment.ProcessPath;
        // Reuses the dotnet host running the tests if there is one, otherwise takes dotnet from
        // the path. Dropping the extension lets dotnet.exe match too.
        var info = new ProcessStartInfo(self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Glimvector.dll"));
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        if (home is not null)
        {
            // XDG_DATA_HOME takes precedence over HOME for the data folder, so it must go or the
            // changed home would have no effect.
            info.Environment["HOME"] = home;
            info.Environment.Remove("XDG_DATA_HOME");
        }
        return Process.Start(info)!;
    }
}
