/*
 * Checks the key-value stores that hold the player's progress, mostly the JSON file store and how
 * it survives crashes, damaged content and disk trouble. A save writes a temporary file, keeps the
 * previous file as a .bak copy and then replaces the real one. Opening a store reads the file,
 * clears stale temporary files, and moves damaged content aside before trying the .bak copy. Tests
 * imitate a restart by opening a second store on the same path, then check the values, the log
 * lines and the names left in the folder.
 */
using System.Text;
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public sealed class PersistedStoreTests : IDisposable
{
    /// <summary>
    /// The time below in the form used in the names of files set aside. The two must be changed
    /// together.
    /// </summary>
    private const string Stamp = "20250102-030405";
    private static readonly DateTimeOffset Noon = new(2025, 1, 2, 3, 4, 5, TimeSpan.Zero);

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so folder and log start empty
    /// every time.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    private string PrefsPath => _folder.File(JsonFileStore.DefaultFileName);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    private IPersistedStore Open(string kind) =>
        kind == "memory" ? new MemoryStore() : OpenFile();

    /// <summary>
    /// Every call reads the disk afresh. Stores share the test's log unless another is passed, so
    /// the checks on its lines cover each store opened this way.
    /// </summary>
    private JsonFileStore OpenFile(DebugLog? into = null) => new(PrefsPath, into ?? _log, new ManualTime(Noon));

    /// <summary>
    /// Lists folders as well as files, in ordinal order, so a comparison with it also proves that
    /// no temporary file was left behind.
    /// </summary>
    private string[] FolderNames() =>
        [.. Directory.EnumerateFileSystemEntries(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>
    /// Both stores must behave alike. A key holds one kind of value: reading it as the other kind
    /// gives the fallback instead of a conversion, and HasKey is true even for a stored 0. Keys are
    /// case-sensitive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void MissingKeysReadTheFallbackAndKindsStayApart(string kind)
    {
        IPersistedStore store = Open(kind);
        Assert.Equal(0, store.GetInt("TotalScore"));
        Assert.Equal(7, store.GetInt("TotalScore", 7));
        Assert.Equal("", store.GetString("name"));
        Assert.False(store.HasKey("Tutorial"));

        store.SetInt("Tutorial", 0);
        store.SetString("name", "Ada");
        Assert.True(store.HasKey("Tutorial"));
        Assert.Equal("fb", store.GetString("Tutorial", "fb"));
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.False(store.HasKey("tutorial"));

        // Writing the other kind replaces the entry.
        store.SetString("Tutorial", "seen");
        Assert.Equal(-1, store.GetInt("Tutorial", -1));
        Assert.Equal("seen", store.GetString("Tutorial"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKeyAndDeleteAll(string kind)
    {
        IPersistedStore store = Open(kind);
        store.SetInt("car1", 1);
        store.SetInt("car2", 1);
        store.SetString("UserName", "x");

        store.DeleteKey("car1");
        Assert.False(store.HasKey("car1"));
        Assert.Equal(1, store.GetInt("car2"));

        store.DeleteAll();
        Assert.False(store.HasKey("car2"));
        Assert.False(store.HasKey("UserName"));
        Assert.Equal(0, store.GetInt("car2"));
    }

    /// <summary>
    /// Covers the extremes of int, text that needs escaping, and a string that looks like a number,
    /// which must not come back as an integer.
    /// </summary>
    [Fact]
    public void EntriesRoundTripAndEachSaveLeavesTheLastGoodCopy()
    {
        var first = OpenFile();
        first.SetInt("TotalScore", 900);
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        first.SetString("seven", "7");
        first.SetString("odd", "a \"quoted\" line\nwith ünïcode and \\ back");
        first.SetInt("gone", 5);
        first.DeleteKey("gone");

        var second = OpenFile();
        Assert.Equal(900, second.GetInt("TotalScore"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.Equal("7", second.GetString("seven"));
        Assert.Equal(0, second.GetInt("seven"));
        Assert.Equal("a \"quoted\" line\nwith ünïcode and \\ back", second.GetString("odd"));
        Assert.False(second.HasKey("gone"));
        Assert.Empty(_log.Lines);
        Assert.Null(second.SaveProblem);
        Assert.Equal(["prefs.json", "prefs.json.bak"], FolderNames());

        // The copy is the file as it was before the latest save: it still had "gone".
        var backup = new JsonFileStore(second.BackupPath, _log);
        // Each change is a save of its own, and the last one was the DeleteKey, so the copy holds
        // the state just before it.
        Assert.Equal(5, backup.GetInt("gone"));
        Assert.Equal(900, backup.GetInt("TotalScore"));
    }

    [Fact]
    public void MissingFileAndFolderReadEmptyWithoutALogLine()
    {
        // Opening creates nothing and treats a missing file as an ordinary first start. The first
        // write has to create the folder as well.
        var store = new JsonFileStore(_folder.File("sub/prefs.json"), _log);
        Assert.False(store.HasKey("Level"));
        Assert.Empty(_log.Lines);

        store.SetInt("Level", 2);
        Assert.Equal(2, new JsonFileStore(_folder.File("sub/prefs.json"), _log).GetInt("Level"));
    }

    [Fact]
    public void CrashBeforeTheRenameLeavesTheOldFileAndTheNextStartClearsTheTemporaryFile()
    {
        var store = OpenFile();
        store.SetInt("SavedQuest", 3);
        store.SetString("name", "old");

        // The process dies after the new content is on the disk and before it replaces the old file.
        store.BeforeReplace = () => throw new Crash();
        // The exception passes through SetInt, unlike disk errors, which the store logs and
        // absorbs. This leaves the folder as a dead process would: the old file whole and the new
        // content in a temporary file.
        Assert.Throws<Crash>(() => store.SetInt("SavedQuest", 9));
        string temp = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.*.tmp"));
        Assert.Contains("9", File.ReadAllText(temp), StringComparison.Ordinal);

        var reopened = OpenFile();
        // The old value wins although the temporary file holds the newer one: a save counts only
        // once it has replaced the real file.
        Assert.Equal(3, reopened.GetInt("SavedQuest"));
        Assert.Equal("old", reopened.GetString("name"));
        Assert.Empty(_log.Lines);
        Assert.False(File.Exists(temp));

        reopened.SetInt("SavedQuest", 4);
        Assert.Equal(4, OpenFile().GetInt("SavedQuest"));
    }

    [Fact]
    public void StaleTemporaryFilesGoAtStartWhateverTheyAre()
    {
        OpenFile().SetInt("Level", 5);
        string outside = _folder.File("elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep"), "k");

        // The fixed name of earlier versions, as a folder with files in it: it used to stop every save.
        Directory.CreateDirectory(PrefsPath + ".tmp/inner");
        File.WriteAllText(PrefsPath + ".tmp/inner/x", "x");
        // A half-written save with another level. It must be deleted and never read as progress,
        // so Level stays 5.
        File.WriteAllText(PrefsPath + ".0123abcd.tmp", "{\"ints\":{\"Level\":9");
        // A link to a folder outside the pattern. Only the link may go; deleting through it would
        // destroy the "keep" file.
        Directory.CreateSymbolicLink(PrefsPath + ".link.tmp", outside);

        var store = OpenFile();
        Assert.Equal(5, store.GetInt("Level"));
        Assert.Empty(_log.Lines);
        // There is no .bak yet, because the one save so far had no earlier file to copy.
        Assert.Equal(["elsewhere", "prefs.json"], FolderNames());
        Assert.True(File.Exists(Path.Combine(outside, "keep")));

        store.SetInt("Level", 6);
        Assert.Equal(6, OpenFile().GetInt("Level"));
    }

    /// <summary>
    /// A save with one bad entry: the file as written, the entry read as missing, the log line naming it, and
    /// the other entries kept; a newer version's member rides along.
    /// </summary>
    public static TheoryData<string, string, string?> BadEntries => new()
    {
        { "a fraction", "\"Level\":2.5", "entry \"Level\" is not a 32-bit integer (2.5); it reads as missing" },
        { "a string for an integer", "\"Level\":\"4\"", "entry \"Level\" is a string, not an integer (\"4\"); it reads as missing" },
        { "out of range", "\"Level\":99999999999", "entry \"Level\" is not a 32-bit integer (99999999999); it reads as missing" },
        { "null", "\"Level\":null", "entry \"Level\" is null, not an integer (null); it reads as missing" },
        { "a duplicate key", "\"Level\":3,\"Level\":7", "entry \"Level\" appears more than once; the last one is kept" },
        { "a newer version's member", "\"Level\":7", null },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void BadEntryReadsAsMissingAndTheRestIsKept(string what, string level, string? logged)
    {
        string original = "{\"ints\":{" + level + ",\"TotalScore\":900,\"car1\":1},"
            + "\"strings\":{\"name\":\"Ada\"},\"garage\":{\"paint\":[1,2,{\"x\":\"\\u00e9\"}]}}";
        File.WriteAllText(PrefsPath, original);

        var store = OpenFile();

        // The duplicate row keeps the last value, 7, and so does the row with nothing wrong. The
        // others read as missing, which gives 0.
        Assert.Equal(what == "a duplicate key" || logged is null ? 7 : 0, store.GetInt("Level"));
        Assert.Equal(900, store.GetInt("TotalScore"));
        Assert.Equal(1, store.GetInt("car1"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(logged is null ? [] : [$"prefs: {PrefsPath}: {logged}"], _log.Lines);
        // Opening must not rewrite the file, even when it found something wrong.
        Assert.Equal(original, File.ReadAllText(PrefsPath));

        // Two saves are needed: the first leaves the original in .bak and the second overwrites
        // that copy. From then on only the .bad- file still has the original bytes.
        store.SetInt("SavedQuest", 2);
        store.SetInt("SavedQuest", 3);

        // After the rewrites: every kept entry, the newer member as it was, the bad entry gone.
        string saved = File.ReadAllText(PrefsPath);
        Assert.Contains("\"garage\": {\"paint\":[1,2,{\"x\":\"\\u00e9\"}]}", saved, StringComparison.Ordinal);
        // A log of its own keeps this reader's lines out of the count checked at the end.
        var reread = new JsonFileStore(PrefsPath, new DebugLog());
        Assert.Equal(900, reread.GetInt("TotalScore"));
        Assert.Equal(3, reread.GetInt("SavedQuest"));
        Assert.Equal(logged is null || what == "a duplicate key" ? 7 : 0, reread.GetInt("Level"));

        // Copied aside once, byte for byte, before the first rewrite that dropped something.
        string[] copies = Directory.GetFiles(_folder.Path, "prefs.json.bad-*");
        // Nothing was dropped in this row, since the unknown member is carried along, so there is
        // no copy and no log line.
        if (logged is null)
        {
            Assert.Empty(copies);
            Assert.Empty(_log.Lines);
            return;
        }

        Assert.Equal(PrefsPath + ".bad-" + Stamp, Assert.Single(copies));
        Assert.Equal(original, File.ReadAllText(copies[0]));
        Assert.Equal($"prefs: kept {PrefsPath} as it was in prefs.json.bad-{Stamp} before rewriting it", _log.Lines[^1]);
        // One line for the bad entry and one for the copy; the second save adds neither.
        Assert.Equal(2, _log.Lines.Count);
    }

    /// <summary>
    /// Content that no reader of text expects: each is read or moved aside, never a crash. The large one is
    /// made in the test (null here), so listing the tests does not carry 50 MB around.
    /// </summary>
    public static TheoryData<string, byte[]?, string?> AnyContent => new()
    {
        { "bad UTF-8 in a string", Bytes("{\"ints\":{\"Level\":4},\"strings\":{\"name\":\"", [0xC3, 0x28, 0xFF], "\"}}"), "entry \"name\" holds text that is not valid Unicode" },
        { "bad UTF-8 in a key", Bytes("{\"ints\":{\"Level\":4,\"", [0xFF], "\":1}}"), "an entry of \"ints\" has a name that is not valid text" },
        { "a lone surrogate", Bytes("{\"ints\":{\"Level\":4},\"strings\":{\"name\":\"\\ud800\"}}"), "entry \"name\" holds text that is not valid Unicode" },
        { "a byte-order mark", Bytes("", [0xEF, 0xBB, 0xBF], "{\"ints\":{\"Level\":4}}"), null },
        { "\"ints\" not an object", Bytes("{\"ints\":[4],\"strings\":{\"name\":\"x\"}}"), "\"ints\" is an array, not an object; its entries read as missing" },
        { "truncated", Bytes("{\"ints\":{\"Level\":3"), "damaged (not valid JSON" },
        { "empty", [], "damaged (not valid JSON" },
        { "an array", Bytes("[1,2,3]"), "damaged (not a JSON object but an array)" },
        { "NULs", Bytes("", [0, 0, 0, 1], "binary"), "damaged (not valid JSON" },
        { "UTF-16", Encoding.Unicode.GetBytes("{\"ints\":{}}"), "damaged (not valid JSON" },
        { "50 MB", null, "damaged (52428800 bytes, more than any save holds)" },
    };

    /// <summary>
    /// The logged text selects one of three outcomes. Null means read without a word; text starting
    /// with "damaged" means the whole file was moved aside; anything else means a single part was
    /// skipped and the file left in place.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnyContent))]
    public void AnyContentIsReadOrMovedAside(string what, byte[]? content, string? logged)
    {
        // 50 * 1024 * 1024 is the 52428800 that the log line has to name.
        content ??= new byte[50 * 1024 * 1024];
        File.WriteAllBytes(PrefsPath, content);

        var store = OpenFile();
        bool damaged = logged?.StartsWith("damaged", StringComparison.Ordinal) == true;

        if (logged is null)
        {
            Assert.Empty(_log.Lines);
        }
        else
        {
            Assert.Contains(logged, Assert.Single(_log.Lines), StringComparison.Ordinal);
        }

        string aside = PrefsPath + ".damaged-" + Stamp;
        if (damaged)
        {
            Assert.False(File.Exists(PrefsPath));
            // Moved aside byte for byte, so whatever could still be recovered from it is kept. The
            // row's name is only the message shown on failure.
            Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), what);
            Assert.Contains("moved it to prefs.json.damaged-" + Stamp, _log.Lines[0], StringComparison.Ordinal);
        }
        else
        {
            Assert.False(File.Exists(aside));
            Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(PrefsPath)), what);
            // In each row that is not damaged Level is 4, apart from the one where "ints" itself
            // cannot be used.
            Assert.Equal(what == "\"ints\" not an object" ? 0 : 4, store.GetInt("Level"));
        }

        // Whatever was found, the store must be able to save again afterwards.
        store.SetInt("TotalScore", 10);
        Assert.Equal(10, new JsonFileStore(PrefsPath, new DebugLog()).GetInt("TotalScore"));
    }

    [Fact]
    public void DamagedFileIsRestoredFromTheLastGoodCopy()
    {
        var store = OpenFile();
        store.SetInt("TotalScore", 300);
        // This second save puts the file with 300 into .bak. The damage then costs the 600, and
        // restoring goes back exactly one save.
        store.SetInt("TotalScore", 600);
        File.WriteAllText(PrefsPath, "{\"ints\":{\"TotalSc");

        var restored = OpenFile();

        Assert.Equal(300, restored.GetInt("TotalScore"));
        // The parser's wording belongs to the JSON library, so Line cuts it out of the actual log
        // line and the check pins only the store's own text. The 16 there is the length of "not
        // valid JSON: ".
        Assert.Equal($"prefs: {PrefsPath} is damaged (not valid JSON: {Line(_log.Lines[0])}); moved it to prefs.json.damaged-{Stamp}; "
            + "restored the last good copy from prefs.json.bak", Assert.Single(_log.Lines));
        Assert.Equal("{\"ints\":{\"TotalSc", File.ReadAllText(PrefsPath + ".damaged-" + Stamp));

        // The restored values must be part of the next save, not just readable until then.
        restored.SetInt("Level", 1);
        var reread = new JsonFileStore(PrefsPath, new DebugLog());
        Assert.Equal(300, reread.GetInt("TotalScore"));
        Assert.Equal(1, reread.GetInt("Level"));
    }

    /// <summary>
    /// With no usable copy, both files are moved aside under their own names, and one log line
    /// tells the whole story.
    /// </summary>
    [Fact]
    public void DamagedFileWithADamagedCopyStartsEmptyWithOneLine()
    {
        File.WriteAllText(PrefsPath, "garbage");
        File.WriteAllText(PrefsPath + ".bak", "[]");

        var store = OpenFile();

        Assert.False(store.HasKey("TotalScore"));
        string line = Assert.Single(_log.Lines);
        Assert.EndsWith($"the last good copy is damaged too (not a JSON object but an array), moved it to prefs.json.bak.damaged-{Stamp}; "
            + "progress starts empty", line, StringComparison.Ordinal);
        Assert.Equal(["prefs.json.bak.damaged-" + Stamp, "prefs.json.damaged-" + Stamp], FolderNames());

        store.SetInt("Level", 2);
        Assert.Equal(2, OpenFile(new DebugLog()).GetInt("Level"));
    }

    [Fact]
    public void TwoDamagedFilesInOneSecondAreBothKept()
    {
        // The clock does not move, so both files get the same stamp. The second takes the suffix
        // -2 instead of overwriting the first. Constructing the store is enough to set a file
        // aside.
        var time = new ManualTime(Noon);
        File.WriteAllText(PrefsPath, "first");
        _ = new JsonFileStore(PrefsPath, _log, time);
        File.WriteAllText(PrefsPath, "second");
        _ = new JsonFileStore(PrefsPath, _log, time);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".damaged-" + Stamp));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".damaged-" + Stamp + "-2"));
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void FolderInPlaceOfTheFileIsMovedAside()
    {
        // A folder under the save's name would block every write, so it is moved as a whole with
        // its contents, after which saving works.
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "i");

        var store = OpenFile();
        store.SetInt("Level", 1);

        Assert.Contains("is damaged (it is a folder, not a file)", Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.Equal("i", File.ReadAllText(Path.Combine(PrefsPath + ".damaged-" + Stamp, "inside")));
        Assert.Equal(1, OpenFile().GetInt("Level"));
    }

    /// <summary>
    /// Unreadable for the moment is not the same as damaged. The content may be perfectly good, so
    /// the file is neither moved nor replaced, and this store keeps its changes in memory for the
    /// rest of the run.
    /// </summary>
    [Fact]
    public void FileThatCannotBeReadNowIsLeftAloneAndNotWrittenOver()
    {
        string original = "{\"ints\":{\"TotalScore\":900}}";
        File.WriteAllText(PrefsPath, original);

        // Another program holds it locked, as a copy tool or an editor may.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var store = OpenFile();
            store.SetInt("TotalScore", 0);

            Assert.Equal(0, store.GetInt("TotalScore"));
            Assert.Contains("right now", store.SaveProblem, StringComparison.Ordinal);
            string line = Assert.Single(_log.Lines);
            Assert.StartsWith($"prefs: cannot read {PrefsPath} right now (", line, StringComparison.Ordinal);
            Assert.EndsWith("left it as it is; progress of this run is kept in memory only", line, StringComparison.Ordinal);
        }

        Assert.Equal(original, File.ReadAllText(PrefsPath));
        // No .bak, temporary or damaged file either: the SetInt above did not touch the disk.
        Assert.Equal(["prefs.json"], FolderNames());
    }

    [Fact]
    public void LinkedSaveIsWrittenThroughToItsTarget()
    {
        string real = _folder.File("real/prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"ints\":{\"Level\":4}}");
        File.CreateSymbolicLink(PrefsPath, real);

        var store = OpenFile();
        Assert.Equal(4, store.GetInt("Level"));
        store.SetInt("Level", 5);

        // Replacing the file at the link's own path would turn the link into a plain file and
        // leave the target with the old value. The store therefore works on the target, and the
        // .bak copy lies beside that too.
        Assert.Equal(real, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(5, new JsonFileStore(real, _log).GetInt("Level"));
        Assert.Equal(real + ".bak", store.BackupPath);
        Assert.True(File.Exists(real + ".bak"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void FailedWriteLogsOneLineAndKeepsTheValue()
    {
        var store = OpenFile();
        store.SetInt("Level", 1);

        // A folder where the last good copy must go makes the saves fail.
        Directory.CreateDirectory(PrefsPath + ".bak/x");
        store.SetInt("Level", 2);
        store.SetInt("Level", 3);

        Assert.Equal(3, store.GetInt("Level"));
        // Two saves failed but one line was logged: the problem is reported when it begins and
        // again when it ends, not for each write.
        Assert.Contains("cannot save", Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.NotNull(store.SaveProblem);
        Assert.Equal(1, new JsonFileStore(PrefsPath, new DebugLog()).GetInt("Level"));
        // The .bak here is the folder made above. No temporary file remains from the failed saves.
        Assert.Equal(["prefs.json", "prefs.json.bak"], FolderNames());

        // Once the disk is usable again, the next write saves everything held.
        Directory.Delete(PrefsPath + ".bak", recursive: true);
        // A save writes all entries, so storing the name also brings the Level 3 held since the
        // failure to the disk.
        store.SetString("name", "x");
        Assert.Null(store.SaveProblem);
        Assert.Equal($"prefs: saving {PrefsPath} works again", _log.Lines[^1]);
        var reopened = new JsonFileStore(PrefsPath, _log);
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Equal("x", reopened.GetString("name"));
    }

    /// <summary>
    /// Joins text with raw bytes that no C# string could produce in UTF-8, such as a lone 0xFF.
    /// </summary>
    private static byte[] Bytes(string head, byte[]? middle = null, string tail = "") =>
        [.. Encoding.UTF8.GetBytes(head), .. middle ?? [], .. Encoding.UTF8.GetBytes(tail)];

    // The parser's own words, as the line quotes them.
    private static string Line(string logged) =>
        logged[(logged.IndexOf("not valid JSON: ", StringComparison.Ordinal) + 16)..logged.IndexOf("); moved", StringComparison.Ordinal)];

    /// <summary>
    /// A type of its own, so that Assert.Throws cannot mistake a real disk error for the simulated
    /// crash.
    /// </summary>
    private sealed class Crash : Exception;
}
