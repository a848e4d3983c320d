using System.Text;
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public sealed class PersistedStoreTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2025, 1, 2, 3, 4, 5, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    private string PrefsPath => _folder.File(JsonFileStore.DefaultFileName);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    private IPersistedStore Open(string kind) =>
        kind == "memory" ? new MemoryStore() : new JsonFileStore(PrefsPath, _log, new ManualTime(Noon));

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

    [Fact]
    public void EntriesRoundTripAcrossInstancesWithTheirKinds()
    {
        var first = new JsonFileStore(PrefsPath, _log);
        first.SetInt("TotalScore", 900);
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        first.SetString("seven", "7");
        first.SetString("odd", "a \"quoted\" line\nwith ünïcode and \\ back");
        first.SetInt("gone", 5);
        first.DeleteKey("gone");

        var second = new JsonFileStore(PrefsPath, _log);
        Assert.Equal(900, second.GetInt("TotalScore"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.Equal("7", second.GetString("seven"));
        Assert.Equal(0, second.GetInt("seven"));
        Assert.Equal("a \"quoted\" line\nwith ünïcode and \\ back", second.GetString("odd"));
        Assert.False(second.HasKey("gone"));
        Assert.Empty(_log.Lines);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void DeleteAllIsPersisted()
    {
        var first = new JsonFileStore(PrefsPath, _log);
        first.SetInt("Level", 4);
        first.DeleteAll();

        Assert.False(new JsonFileStore(PrefsPath, _log).HasKey("Level"));
    }

    [Fact]
    public void MissingFileReadsEmptyWithoutALogLine()
    {
        var store = new JsonFileStore(_folder.File("sub/prefs.json"), _log);
        Assert.False(store.HasKey("Level"));
        Assert.Empty(_log.Lines);

        store.SetInt("Level", 2);
        Assert.Equal(2, new JsonFileStore(_folder.File("sub/prefs.json"), _log).GetInt("Level"));
    }

    [Fact]
    public void CrashBeforeTheRenameLeavesTheOldFileReadable()
    {
        var store = new JsonFileStore(PrefsPath, _log);
        store.SetInt("SavedQuest", 3);
        store.SetString("name", "old");

        // The process dies after the new content is on the disk and before it replaces the old file.
        store.BeforeReplace = () => throw new Crash();
        Assert.Throws<Crash>(() => store.SetInt("SavedQuest", 9));
        Assert.Contains("9", File.ReadAllText(PrefsPath + ".tmp"), StringComparison.Ordinal);

        var reopened = new JsonFileStore(PrefsPath, _log);
        Assert.Equal(3, reopened.GetInt("SavedQuest"));
        Assert.Equal("old", reopened.GetString("name"));
        Assert.Empty(_log.Lines);

        // The next write replaces the stray file and lands whole.
        reopened.SetInt("SavedQuest", 4);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(4, new JsonFileStore(PrefsPath, _log).GetInt("SavedQuest"));
    }

    [Fact]
    public void StrayHalfWrittenTemporaryFileIsIgnored()
    {
        new JsonFileStore(PrefsPath, _log).SetInt("Level", 5);
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"Level\":9");

        Assert.Equal(5, new JsonFileStore(PrefsPath, _log).GetInt("Level"));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("{\"ints\":{\"Level\":3")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":[1]}")]
    [InlineData("{\"ints\":{\"Level\":\"3\"}}")]
    [InlineData("{\"ints\":{\"Level\":1.5}}")]
    [InlineData("{\"ints\":{\"Level\":99999999999}}")]
    [InlineData("{\"strings\":{\"name\":7}}")]
    [InlineData("\u0000\u0001binary")]
    public void DamagedFileIsMovedAsideWithOneLogLine(string content)
    {
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));

        var store = new JsonFileStore(PrefsPath, _log, new ManualTime(Noon));

        Assert.False(store.HasKey("Level"));
        string aside = PrefsPath + ".damaged-20250102-030405";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsPath));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("damaged", line, StringComparison.Ordinal);
        Assert.Contains("prefs.json.damaged-20250102-030405", line, StringComparison.Ordinal);

        store.SetInt("Level", 1);
        Assert.Equal(1, new JsonFileStore(PrefsPath, _log).GetInt("Level"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void TwoDamagedFilesInOneSecondAreBothKept()
    {
        var time = new ManualTime(Noon);
        File.WriteAllText(PrefsPath, "first");
        _ = new JsonFileStore(PrefsPath, _log, time);
        File.WriteAllText(PrefsPath, "second");
        _ = new JsonFileStore(PrefsPath, _log, time);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".damaged-20250102-030405"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".damaged-20250102-030405-2"));
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void FailedWriteLogsOneLineAndKeepsTheValue()
    {
        var store = new JsonFileStore(PrefsPath, _log);
        store.SetInt("Level", 1);

        // A folder where the temporary file must go makes the next save fail.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        store.SetInt("Level", 2);

        Assert.Equal(2, store.GetInt("Level"));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("cannot save", line, StringComparison.Ordinal);
        Assert.Equal(1, new JsonFileStore(PrefsPath, new DebugLog()).GetInt("Level"));

        // Once the disk is usable again, the next write saves everything held.
        Directory.Delete(PrefsPath + ".tmp");
        store.SetString("name", "x");
        var reopened = new JsonFileStore(PrefsPath, _log);
        Assert.Equal(2, reopened.GetInt("Level"));
        Assert.Equal("x", reopened.GetString("name"));
    }

    private sealed class Crash : Exception;
}
