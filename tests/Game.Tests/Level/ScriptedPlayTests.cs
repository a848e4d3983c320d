using System.Text;
using System.Text.Json;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Platform;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Level;

/// <summary>The level played from a script, as a player's hands would, and read back from its trace.</summary>
public class ScriptedPlayTests
{
    /// <summary>Level 0 for a returning player: START once it lights up, then W held for 2 s.</summary>
    private const string DriveForward = """
        1.2 click LvlInfoOk_button
        1.5 hold W 2
        4   quit
        """;

    /// <param name="choose">Process-wide choices made before the scene loads (the vehicle, free roam).</param>
    /// <param name="after">Looks at the host once the script has quit.</param>
    internal static List<JsonElement> Play(string script, IPersistedStore store, string scene = GameScenes.MainScene,
        Action? choose = null, Action<HeadlessHost>? after = null)
    {
        var host = GameHost.Create(store);
        choose?.Invoke();
        var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream))
        {
            trace.Attach(host.Runtime);
            host.Driver.Trace = trace;
            host.Driver.Script = new PlayScriptPlayer(PlayScript.Parse("level.play", script).Script!, host.Runtime);
            host.Load(scene);
            host.Driver.Run(FrameClock.Fixed(), frames: 20_000);
        }
        after?.Invoke(host);
        string text = Encoding.UTF8.GetString(stream.ToArray());
        return [.. text.TrimEnd('\n').Split('\n').Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    internal static bool IsEvent(JsonElement line, string name) =>
        line.TryGetProperty("event", out var e) && e.GetString() == name;

    [Fact]
    public void Holding_W_after_START_drives_the_car_forward_and_the_trace_repeats()
    {
        var lines = Play(DriveForward, LevelScene.Seen(0));
        var states = lines.Where(l => !l.TryGetProperty("event", out _)).ToList();
        Assert.All(states, s => Assert.Equal("car", s.GetProperty("mode").GetString()));
        Assert.Equal(0, states[0].GetProperty("vehicle").GetInt32());
        Assert.Equal(0, states[0].GetProperty("level").GetInt32());

        var done = lines.Where(l => IsEvent(l, "script_done")).Select(l => l.GetProperty("action").GetString()).ToList();
        Assert.Equal(["click LvlInfoOk_button", "hold W 2", "quit"], done);

        double Z(double t) => states.Single(s => s.GetProperty("t").GetDouble() == t).GetProperty("pos")[2].GetDouble();
        // Still at the spawn until W goes down; well up the road 2 s later, and faster than a walk.
        Assert.Equal(Z(0), Z(1.5), 2);
        Assert.True(Z(3.5) - Z(1.5) > 10, $"moved {Z(3.5) - Z(1.5):0.0} m");
        Assert.True(states.Single(s => s.GetProperty("t").GetDouble() == 3.5).GetProperty("speed").GetDouble() > 5);

        // Headless on the manual clock, the same script gives the same lines: same frames, same values.
        var again = Play(DriveForward, LevelScene.Seen(0));
        Assert.Equal(lines.Select(l => l.GetRawText()), again.Select(l => l.GetRawText()));
    }

    /// <summary>
    /// Level 0 on a first visit, by the keys alone: the tutorial, START, a drive that stops short of the first
    /// ring, a pause, the window losing its focus for a second, and the clock left to run out.
    /// </summary>
    private const string RunOutTheClock = """
        0.5 tap Enter
        1.0 tap Enter
        1.5 tap Enter
        2.0 tap Enter
        2.5 tap Enter
        3.0 tap Enter
        4.2 tap Enter
        4.5 hold W 1.8
        6.3 hold S 1.1
        10  tap P
        12  tap Enter
        20  focus off
        21  focus on
        23  tap Escape
        200 tap Enter
        202 quit
        """;

    [Fact]
    public void Level_0_played_by_keys_pauses_frozen_then_fails_once_when_the_clock_runs_out_and_Enter_restarts_it()
    {
        var lines = Play(RunOutTheClock, new MemoryStore());
        Assert.DoesNotContain(lines, l => IsEvent(l, "script_missed"));
        var states = lines.Where(l => !l.TryGetProperty("event", out _)).ToList();
        JsonElement At(double t) => states.Single(s => s.GetProperty("t").GetDouble() == t);
        string[] Panels(double t) => [.. At(t).GetProperty("panels").EnumerateArray().Select(p => p.GetString()!)];
        double Left(double t) => At(t).GetProperty("timeleft").GetDouble();

        // START at 4.2 s runs the clock; the drive moves the car.
        Assert.Equal(181, Left(4), 1);
        Assert.True(Left(9.5) < Left(5));
        Assert.True(At(6).GetProperty("speed").GetDouble() > 5);
        Assert.Equal(0, At(9.5).GetProperty("score").GetInt32());
        // P at 10 s: paused, frozen, the clock standing; Enter at 12 s resumes.
        Assert.Equal(["Pause_PopUp"], Panels(11));
        Assert.Equal(0, At(11).GetProperty("timescale").GetDouble());
        Assert.Equal(Left(10.5), Left(11.5));
        Assert.Empty(Panels(12.5));
        Assert.True(Left(12.5) < Left(11.5));
        // The focus lost at 20 s pauses without an interstitial and the game stays paused when it comes back.
        Assert.Equal(["Pause_PopUp"], Panels(22.5));
        Assert.Equal(Left(20.5), Left(22.5));
        Assert.Empty(Panels(23.5));
        Assert.Equal(["Admob", "Facebook"], lines.Where(l => IsEvent(l, "ad") && l.GetProperty("request").GetString() == "interstitial" && l.GetProperty("t").GetDouble() < 100)
            .Select(l => l.GetProperty("network").GetString()));

        // The clock runs out into the failure panel, once; Enter restarts the level into a new briefing.
        var failed = Assert.Single(lines, l => IsEvent(l, "level_failed"));
        Assert.Equal(("time", 0), (failed.GetProperty("cause").GetString(), failed.GetProperty("level").GetInt32()));
        Assert.InRange(failed.GetProperty("t").GetDouble(), 189.5, 190.5);
        Assert.Equal(["Failed_PopUp"], Panels(199));
        Assert.Single(lines, l => IsEvent(l, "panel_shown") && l.GetProperty("panel").GetString() == "Failed_PopUp");
        Assert.Equal(2, lines.Count(l => IsEvent(l, "scene_loaded")));
        Assert.Equal(["LvlInfo_PopUp"], Panels(201));
        Assert.Equal(181, Left(201), 1);
    }

    [Fact]
    public void The_trace_of_a_default_start_names_the_scenes_the_panels_and_the_store_writes()
    {
        var lines = Play("2 quit", new MemoryStore(), GameScenes.LaunchScene);
        string[] said = [.. lines.Where(l => l.TryGetProperty("event", out _))
            .Select(l => string.Join(" ", l.EnumerateObject().Where(p => p.Name is not ("t" or "frame")).Select(p => $"{p.Name}={p.Value}")))];
        Assert.Contains($"event=scene_loaded scene={GameScenes.LaunchScene}", said);
        // The title over the city, and the ad facade's launch writing its consent record.
        Assert.Contains("event=panel_shown panel=IntroTitle", said);
        Assert.Contains("event=store key=UserConsent value=1", said);
        var state = lines.First(l => !l.TryGetProperty("event", out _));
        Assert.Equal(GameScenes.LaunchScene, state.GetProperty("scene").GetString());
        Assert.Contains("IntroTitle", state.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(1, state.GetProperty("timescale").GetDouble());
    }
}
