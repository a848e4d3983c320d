/*
 * Runs the settings store through a headless host and checks both ends: the values the runtime
 * holds and the JSON left on disk. Most tests put a settings file in a temporary folder or let a
 * first host save one, start a host on that folder, then compare the runtime, the log and the
 * files. The folder is the only thing two hosts share, so a second host on it stands for the next
 * start of the game. The last test skips host and disk and takes UserSettings through its own
 * bytes, while the sound test uses no settings file.
 */
using System.Text;
using System.Text.Json.Nodes;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public class SettingsTests
{
    private static readonly InputAction Jump = new("jump", "Jump", Key.Space);
    /// <summary>
    /// A fixed clock makes the names of set-aside files predictable: this moment becomes the suffix
    /// 20250304-120000 that the tests below look for.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 3, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The settings come as a factory because the host supplies the log they write to. Calling this
    /// twice with one folder acts as a restart.
    /// </summary>
    private static HeadlessHost Host(TempFolder folder) =>
        new(settings: log => new SettingsFile(folder.File(SettingsFile.DefaultFileName), log, new ManualTime(Noon)));

    private static void Write(TempFolder folder, string text) => File.WriteAllText(folder.File(SettingsFile.DefaultFileName), text);

    private static JsonObject Read(TempFolder folder) => JsonNode.Parse(File.ReadAllText(folder.File(SettingsFile.DefaultFileName)))!.AsObject();

    [Fact]
    public void Every_setting_goes_through_the_file_and_comes_back_at_the_next_start()
    {
        using var folder = new TempFolder();
        var first = Host(folder);
        var runtime = first.Runtime;
        runtime.Audio.MasterVolume = 0.5f;
        runtime.Audio.MusicVolume = 0.3f;
        runtime.Audio.EffectsVolume = 0.8f;
        runtime.Audio.MusicMuted = true;
        runtime.App.VSync = false;
        runtime.App.ShowFrameRate = true;
        // The order matters: the window size is set first and full screen second, and the next
        // start must still report 1600 by 900 as its window size, so 1920 by 1080 must not replace
        // it.
        runtime.App.SetResolution(1600, 900, fullScreen: false);
        runtime.App.SetResolution(1920, 1080, fullScreen: true);
        // Slot 1 is the second key, so the default Space in slot 0 has to survive next to J.
        runtime.Input.Bindings.Bind(Jump, 1, Key.J);
        // Nothing is written until the change has stood a while.
        first.Frame();
        Assert.False(File.Exists(folder.File(SettingsFile.DefaultFileName)));
        first.RunSeconds(0.5f);
        Assert.True(File.Exists(folder.File(SettingsFile.DefaultFileName)));

        var next = Host(folder).Runtime;
        Assert.Equal((0.5f, 0.3f, 0.8f, true), (next.Audio.MasterVolume, next.Audio.MusicVolume, next.Audio.EffectsVolume, next.Audio.MusicMuted));
        Assert.Equal((false, true, true), (next.App.VSync, next.App.ShowFrameRate, next.App.FullScreen));
        Assert.Equal((1600, 900), next.App.WindowSize);
        Assert.Equal([Key.Space, Key.J], next.Input.Bindings.KeysOf(Jump).ToArray());
        // A file the engine wrote itself must read back without any complaint in the log.
        Assert.DoesNotContain(next.Log.Lines, l => l.Contains("settings", StringComparison.Ordinal));
    }

    [Fact]
    public void Members_this_version_does_not_know_are_kept_when_the_file_is_written_again()
    {
        using var folder = new TempFolder();
        // Holds unknown data at three depths: a whole top-level member, an extra member inside
        // window, and keys for an action that is not registered here, one of them null.
        Write(folder, """
            { "masterVolume": 0.9, "futureThing": { "a": [1, 2] }, "window": { "width": 1000, "height": 700, "x": 5 },
              "keys": { "hover_bike": ["B", null] }, "promoFeed": "https://feed.example/promo.json" }
            """);
        var host = Host(folder);
        Assert.Equal("https://feed.example/promo.json", host.Runtime.Settings.PromoFeed);
        host.Runtime.Audio.EffectsVolume = 0.25f;
        // Flush saves at once, so this test need not run frames until the delay has passed.
        host.Runtime.Settings.Flush(host.Runtime);

        var saved = Read(folder);
        Assert.Equal(0.25, saved["effectsVolume"]!.GetValue<double>());
        // The exact comparison as a double matters: 0.9f widened to double is about 0.89999998, so
        // the volume nobody changed must still be written as 0.9.
        Assert.Equal(0.9, saved["masterVolume"]!.GetValue<double>());
        Assert.Equal("""{"a":[1,2]}""", saved["futureThing"]!.ToJsonString());
        Assert.Equal(5, saved["window"]!["x"]!.GetValue<int>());
        Assert.Equal("""["B",null]""", saved["keys"]!["hover_bike"]!.ToJsonString());
        Assert.Equal("https://feed.example/promo.json", saved["promoFeed"]!.GetValue<string>());
    }

    /// <summary>
    /// Pairs each file text with words its log line must contain. The last two texts are valid
    /// JSON, so they are refused for the kind of their root and not for their syntax.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "", "it is empty" },
        { "{ \"masterVolume\": 0.5", "not JSON" },
        { "[1, 2, 3]", "a JSON array, not an object" },
        { "null", "null, not settings" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_is_no_settings_is_moved_aside_with_one_line_and_the_defaults_are_used(string text, string why)
    {
        using var folder = new TempFolder();
        Write(folder, text);
        var host = Host(folder);
        var lines = host.Log.Lines.Where(l => l.Contains("settings:", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.Contains("settings.json.damaged-20250304-120000", line, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(folder.File("settings.json.damaged-20250304-120000")));
        // Together with the check above this proves a move and not a copy: the text lives on under
        // the new name only.
        Assert.False(File.Exists(folder.File(SettingsFile.DefaultFileName)));
        Assert.Equal((1f, 0.6f, false), (host.Runtime.Audio.MasterVolume, host.Runtime.Audio.MusicVolume, host.Runtime.App.FullScreen));
    }

    [Fact]
    public void Wrong_types_read_as_defaults_and_out_of_range_values_are_clamped_each_with_a_line_and_the_original_kept()
    {
        using var folder = new TempFolder();
        const string text = """
            { "masterVolume": "loud", "musicVolume": 1.7, "effectsVolume": -2, "vsync": "yes", "fullScreen": 1,
              "window": { "width": 100, "height": 99999 }, "keys": { "jump": ["NoSuchKey"], "duck": "C" },
              "promoFeed": "file:///etc/passwd" }
            """;
        Write(folder, text);
        var host = Host(folder);
        var runtime = host.Runtime;
        // A wrong type gives the default, while a number out of range goes to the nearest limit:
        // "loud" reads as 1, 1.7 as 1 and -2 as 0.
        Assert.Equal((1f, 1f, 0f), (runtime.Audio.MasterVolume, runtime.Audio.MusicVolume, runtime.Audio.EffectsVolume));
        Assert.Equal((true, false), (runtime.App.VSync, runtime.App.FullScreen));
        // Each side is clamped on its own: 100 rises to the minimum width and 99999 falls to the
        // maximum side.
        Assert.Equal((UserSettings.MinWindowWidth, UserSettings.MaxWindowSide), runtime.App.WindowSize);
        // An unknown key name leaves the action on its default keys, with the second slot empty.
        Assert.Equal([Key.Space, Key.None], runtime.Input.Bindings.KeysOf(Jump).ToArray());
        Assert.Null(runtime.Settings.PromoFeed);

        var lines = host.Log.Lines.Where(l => l.Contains("settings:", StringComparison.Ordinal)).ToList();
        foreach (string part in new[] { "masterVolume is a string", "musicVolume 1.7 is out of range", "effectsVolume -2 is out of range",
            "vsync is a string", "fullScreen is a number", "window width 100", "window height 99999", "keys jump", "keys duck", "promoFeed" })
        {
            Assert.Contains(lines, l => l.Contains(part, StringComparison.Ordinal));
        }
        Assert.Contains(lines, l => l.Contains("kept", StringComparison.Ordinal) && l.Contains("settings.json.bad-20250304-120000", StringComparison.Ordinal));
        // Unlike a damaged file, this one is copied, since most of it can still be used; the same
        // text must be found under both names.
        Assert.Equal(text, File.ReadAllText(folder.File("settings.json.bad-20250304-120000")));
        // The file itself stays until a setting changes.
        Assert.Equal(text, File.ReadAllText(folder.File(SettingsFile.DefaultFileName)));
    }

    [Fact]
    public void The_heard_record_shows_each_sound_at_its_channel_and_master_volume()
    {
        var host = new HeadlessHost();
        var audio = host.Runtime.Audio;
        var clip = new AudioClip("beep", new float[100], 22050);
        AudioSource? effect = null, music = null;
        host.Register("T", s =>
        {
            effect = s.Create("effect").AddComponent<AudioSource>();
            music = s.Create("music").AddComponent<AudioSource>();
            music.IsMusic = true;
            music.Clip = clip;
            // Loading the scene must not start the music, so that the two plays below are the last
            // entries in the heard record, effect first.
            music.PlayOnAwake = false;
        });
        host.Load("T");
        audio.MasterVolume = 0.5f;
        audio.EffectsVolume = 0.8f;
        audio.MusicVolume = 0.4f;
        effect!.PlayOneShot(clip, 0.7f);
        music!.Volume = 1f;
        music.Play();
        // Gain is source volume times channel times master, here 0.7 * 0.8 * 0.5 = 0.28, while
        // Volume stays the 0.7 passed to the call.
        Assert.Equal(0.7f * 0.8f * 0.5f, host.Heard[^2].Gain, 5);
        Assert.Equal(0.7f, host.Heard[^2].Volume, 5);
        Assert.Equal(0.4f * 0.5f, host.Heard[^1].Gain, 5);
        // What the output plays follows a change at once.
        audio.MusicVolume = 0.1f;
        // The clip is not played again: the gain of the running source is worked out anew as 1 *
        // 0.1 * 0.5 = 0.05.
        Assert.Equal(0.05f, music.GetPlayback().Gain, 5);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_is_logged_once_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        // A folder where the file's folder should be: every save fails.
        string blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "a file, not a folder");
        var host = new HeadlessHost(settings: log => new SettingsFile(Path.Combine(blocked, SettingsFile.DefaultFileName), log));
        for (int i = 0; i < 3; i++)
        {
            // Each pass sets a new value (0.1, 0.2, 0.3), so each flush has a change to save;
            // three failures may still leave only one log line.
            host.Runtime.Audio.MasterVolume = 0.1f * (i + 1);
            host.Runtime.Settings.Flush(host.Runtime);
        }
        Assert.Single(host.Log.Lines, l => l.Contains("cannot save", StringComparison.Ordinal));
        Assert.Equal(0.3f, host.Runtime.Audio.MasterVolume, 5);
    }

    [Fact]
    public void The_files_bytes_read_back_as_they_were_written()
    {
        var settings = new UserSettings { MasterVolume = 0.35f, Music = false, WindowWidth = 800, PromoFeed = "http://a.example/f" };
        // An empty first slot before a used second one must keep its place, or UpArrow would come
        // back as the first key.
        settings.Keys["jump"] = [Key.None, Key.UpArrow];
        var again = UserSettings.Read(settings.Format(), out string? damage);
        Assert.Null(damage);
        Assert.Empty(again.Problems);
        Assert.True(again.SameAs(settings), Encoding.UTF8.GetString(settings.Format()));
    }
}
