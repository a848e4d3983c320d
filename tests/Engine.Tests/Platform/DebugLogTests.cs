/*
 * Checks the debug log, which sends each line to an in-memory list, optionally to a file, and to
 * an error writer when verbose. Only the file carries time stamps. Lines repeated within a recent
 * window are folded into one count, and the file is rotated at a size limit. Tests that need exact
 * stamps use a clock that stands still; a stamp with its trailing space takes 24 characters, which
 * is why file lines are cut with l[24..].
 */
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public sealed class DebugLogTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualTime _time = new(new DateTimeOffset(2025, 6, 7, 8, 9, 10, 11, TimeSpan.Zero));

    private string LogPath => _folder.File(DebugLog.DefaultFileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void LinesAreKeptAsWrittenAndStampedOnlyInTheFile()
    {
        var errors = new StringWriter();
        var log = new DebugLog(LogPath, verbose: true, errorOut: errors, time: _time);

        log.Log("Proceed to level : 3");
        log.Log("");
        log.Log("Level locked");

        // An empty line is an entry like any other: kept in memory, and stamped in the file with
        // only the space after the stamp.
        Assert.Equal(["Proceed to level : 3", "", "Level locked"], log.Lines);
        Assert.Equal(
            ["2025-06-07 08:09:10.011 Proceed to level : 3", "2025-06-07 08:09:10.011 ", "2025-06-07 08:09:10.011 Level locked"],
            File.ReadAllLines(LogPath));
        Assert.Equal("Proceed to level : 3\n\nLevel locked\n", errors.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void LinesRepeatedAmongTheLastFewFoldIntoOneCountEach()
    {
        var log = new DebugLog(LogPath, time: _time);
        var warned = new List<string>();
        log.Warned += warned.Add;
        // A frame loop's interleaved lines: one each physics step, one (sometimes two) each frame.
        for (int i = 0; i < 300; i++)
        {
            log.Log("move");
            log.Log("=");
            if (i % 3 == 0)
            {
                log.Log("=");
            }
        }
        log.Warn("hot");
        log.Warn("hot");
        // Repeats are counted without writing anything, so only the first of each line shows until
        // the counts are flushed. Warned also fires for the first warning only.
        Assert.Equal(["move", "=", "hot"], log.Lines);
        Assert.Equal(["hot"], warned);

        log.Flush();
        // The first occurrence is written in full and the count covers the rest. "=" was logged
        // 300 + 100 = 400 times, so it reads 399. Counts come out in the order the lines were
        // first seen.
        string[] folded = ["move", "=", "hot", "move … repeated 299 times", "= … repeated 399 times", "hot … repeated 1 time"];
        Assert.Equal(folded, log.Lines);
        Assert.Equal(folded, File.ReadAllLines(LogPath).Select(l => l[24..]));

        // A line seen longest ago leaves the window with its count when a new one needs the room.
        log.Log("a");
        log.Log("a");
        for (int i = 0; i < DebugLog.FoldWindow; i++)
        {
            log.Log($"line {i}");
        }
        // With "a" holding one place, FoldWindow - 1 new lines fill the window and the last one
        // pushes "a" out, so its count stands just before that line. This final "a" is then new
        // again and written in full. The line it pushes out was never repeated and leaves no
        // count.
        log.Log("a");
        Assert.Equal(
            [.. Enumerable.Range(0, DebugLog.FoldWindow - 1).Select(i => $"line {i}"), "a … repeated 1 time", $"line {DebugLog.FoldWindow - 1}", "a"],
            log.Lines.Skip(folded.Length + 1));
    }

    [Fact]
    public void QuietLogWritesNothingToStandardError()
    {
        var errors = new StringWriter();
        var log = new DebugLog(verbose: false, errorOut: errors);
        log.Log("clicked");

        Assert.Equal(["clicked"], log.Lines);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void FileIsBoundedWithOneOldFileKept()
    {
        // Each stamped line is 24 + 10 + 1 = 35 bytes; three fit in 120.
        var log = new DebugLog(LogPath, maxFileBytes: 120, time: _time);
        for (int i = 0; i < 10; i++)
        {
            log.Log($"line {i:D5}");
        }

        Assert.Equal(10, log.Lines.Count);
        string[] current = File.ReadAllLines(LogPath);
        string[] old = File.ReadAllLines(LogPath + ".1");
        Assert.Equal(["line 00009"], current.Select(l => l[24..]));
        Assert.Equal(["line 00006", "line 00007", "line 00008"], old.Select(l => l[24..]));
        Assert.False(File.Exists(LogPath + ".2"));
        Assert.True(new FileInfo(LogPath).Length <= 120);
    }

    [Fact]
    public void AnOverfullFileFromAnEarlierRunIsRotatedOnTheFirstLine()
    {
        // These 201 bytes are already over the limit, so the log must take account of what is on
        // the disk and not just what it wrote itself.
        File.WriteAllText(LogPath, new string('x', 200) + "\n");
        var log = new DebugLog(LogPath, maxFileBytes: 120, time: _time);
        log.Log("fresh");

        Assert.Equal(["2025-06-07 08:09:10.011 fresh"], File.ReadAllLines(LogPath));
        Assert.StartsWith("xxx", File.ReadAllText(LogPath + ".1"), StringComparison.Ordinal);
    }

    [Fact]
    public void UnwritableFileNeverThrowsAndSaysSoOnce()
    {
        Directory.CreateDirectory(LogPath); // a folder where the file should be
        var errors = new StringWriter();
        var log = new DebugLog(LogPath, verbose: true, errorOut: errors);

        log.Log("one");
        log.Log("two");

        // The notice follows the first line that could not be written and is not repeated for the
        // second. Both lines stay in memory.
        Assert.Equal(3, log.Lines.Count);
        Assert.Equal("one", log.Lines[0]);
        Assert.Contains("cannot write the log file", log.Lines[1], StringComparison.Ordinal);
        Assert.Equal("two", log.Lines[2]);
        Assert.Contains("cannot write the log file", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void LinesFromManyThreadsAreAllKept()
    {
        // The lines all differ, so none is folded and 8 * 250 = 2000 must arrive in the list and
        // in the file. Each worker also reads Lines while the others write, which must neither
        // fail nor lose a line.
        var log = new DebugLog(LogPath);
        Parallel.For(0, 8, worker =>
        {
            for (int i = 0; i < 250; i++)
            {
                log.Log($"w{worker} {i}");
                _ = log.Lines.Count;
            }
        });

        Assert.Equal(2000, log.Lines.Count);
        Assert.Equal(2000, log.Lines.Distinct().Count());
        Assert.Equal(2000, File.ReadAllLines(LogPath).Length);
    }
}
