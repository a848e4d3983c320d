/*
 * Plays timed scripts from the launch scene into the first level and judges each run by its trace.
 * Play runs the host over the given store and returns every trace line as JSON, and Values picks
 * one field out of the lines of one event. Lines without an "event" property are snapshots of the
 * game's state, and the last of them tells where the run ended.
 */
using System.Text;
using System.Text.Json;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Platform;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Frontend;

/// <summary>The way from the launch into a level, played from a script as a player would, and read back from its trace.</summary>
public class FrontScriptTests
{
    /// <summary>A fresh installation: consent, PLAY, PLAY in the garage, the first level, its tutorial.</summary>
    public const string FirstLaunch = """
        3.0 click Accept
        6.0 click Play
        7.5 click Play
        9.0 click Level1
        12  quit
        """;

    /// <summary>With 350 of score: the off-road racer bought in the garage, then the first level with it.</summary>
    public const string BuyTheRacer = """
        6.0 click Play
        7.0 tap D
        7.5 click Buy
        8.0 click BuyYes
        8.5 click Play
        10  click Level1
        12  quit
        """;

    /// <summary>
    /// Writes into the caller's store, so a test can also read purchases back from it afterwards.
    /// The frame count bounds the run, while the scripts themselves quit at 12 seconds.
    /// </summary>
    private static List<JsonElement> Play(string script, IPersistedStore store)
    {
        var host = GameHost.Create(store);
        var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream))
        {
            trace.Attach(host.Runtime);
            host.Driver.Trace = trace;
            host.Driver.Script = new PlayScriptPlayer(PlayScript.Parse("front.play", script).Script!, host.Runtime);
            host.Load(GameScenes.LaunchScene);
            host.Driver.Run(FrameClock.Fixed(), frames: 2000);
        }
        // Read only after the using block has disposed the writer, so no line is left unwritten;
        // MemoryStream.ToArray works even on a closed stream.
        string text = Encoding.UTF8.GetString(stream.ToArray());
        // The final newline is trimmed because an empty last entry would make Parse throw. Clone
        // frees each element from its document's lifetime.
        return [.. text.TrimEnd('\n').Split('\n').Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    /// <summary>
    /// Snapshots have no event, hence TryGetProperty; a matching event without the field throws
    /// instead of being skipped.
    /// </summary>
    private static IEnumerable<string> Values(List<JsonElement> lines, string evt, string field) =>
        lines.Where(l => l.TryGetProperty("event", out var e) && e.GetString() == evt).Select(l => l.GetProperty(field).ToString());

    [Fact]
    public void A_first_launch_plays_through_consent_menu_garage_and_level_select_into_the_first_levels_tutorial()
    {
        var lines = Play(FirstLaunch, new MemoryStore());
        // Checked first, since a scripted action that missed would upset everything after it.
        Assert.Empty(Values(lines, "script_missed", "action"));
        Assert.Equal([GameScenes.Intro, GameScenes.MainMenu, GameScenes.Garage, GameScenes.LevelSelect, GameScenes.Loading, GameScenes.MainScene],
            Values(lines, "scene_loaded", "scene"));
        var shown = Values(lines, "panel_shown", "panel").ToList();
        Assert.Equal(["IntroTitle", "MainCanvas", "PrivacyPolicy", "LoadingOverlay", "MainCanvas", "GarageCanvas", "crazylevelscene", "LoadingScreen", "tutorialPanel"],
            shown);
        Assert.Contains("PrivacyPolicy=1", lines.Where(l => l.TryGetProperty("event", out var e) && e.GetString() == "store")
            .Select(l => $"{l.GetProperty("key")}={l.GetProperty("value")}"));
        var last = lines.Last(l => !l.TryGetProperty("event", out _));
        Assert.Equal(0, last.GetProperty("level").GetInt32());
        Assert.Equal(0, last.GetProperty("vehicle").GetInt32());
        Assert.Equal(["tutorialPanel"], last.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        // The loading scene is still loaded beside the main scene at this point.
        Assert.Equal([GameScenes.Loading, GameScenes.MainScene], last.GetProperty("scenes").EnumerateArray().Select(p => p.GetString()));
    }

    [Fact]
    public void The_racer_bought_with_350_is_the_vehicle_of_the_level_started_after()
    {
        // Consent is already stored, so this script needs no Accept click. The racer costs 300,
        // which leaves 50 of the 350.
        var store = Front.Consented((SavedKeys.TotalScore, 350));
        var lines = Play(BuyTheRacer, store);
        Assert.Empty(Values(lines, "script_missed", "action"));
        Assert.Equal((50, 1), (store.GetInt(SavedKeys.TotalScore), store.GetInt(SavedKeys.Car1)));
        var state = lines.Last(l => !l.TryGetProperty("event", out _));
        Assert.Equal(1, state.GetProperty("vehicle").GetInt32());
        Assert.Equal(0, state.GetProperty("level").GetInt32());
    }
}
