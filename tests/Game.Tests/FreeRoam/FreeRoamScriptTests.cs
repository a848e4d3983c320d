using System.Text.Json;
using Glimvector.Engine.Hosting;
using Glimvector.Game.Level;
using Glimvector.Game.Tests.Level;

namespace Glimvector.Game.Tests.FreeRoam;

/// <summary>Free roam played from a script and read back from its trace.</summary>
public class FreeRoamScriptTests
{
    /// <summary>Walk 3 s, sprint 2 s, turn round and run back to the bike, get on, ride 5 s turning off east at the crossing, pause and resume.</summary>
    internal const string WalkSprintRide = """
        0.5  down Up
        3.5  down S
        5.5  up S
        5.5  up Up
        6.0  hold Left 1.1
        7.2  down Up
        9.5  up Up
        9.7  tap E
        10   down W
        11.0 down D
        12.2 up D
        15   up W
        15.5 tap P
        16.5 tap P
        17.5 quit
        """;

    [Fact]
    public void Walking_sprinting_and_riding_the_bike_read_back_from_the_trace_with_the_bike_controls_back_after_a_pause()
    {
        GameManager? gm = null;
        var lines = ScriptedPlayTests.Play(WalkSprintRide, LevelScene.Seen(2), choose: GameOptions.ChooseFreeRoam,
            after: host => gm = host.Runtime.Scenes.FindObjectOfType<GameManager>());
        Assert.DoesNotContain(lines, l => ScriptedPlayTests.IsEvent(l, "script_missed"));
        var states = lines.Where(l => !l.TryGetProperty("event", out _)).ToList();
        JsonElement At(double t) => states.Single(s => s.GetProperty("t").GetDouble() == t);
        string Mode(double t) => At(t).GetProperty("mode").GetString()!;
        double Z(double t) => At(t).GetProperty("pos")[2].GetDouble();
        double Speed(double t) => At(t).GetProperty("speed").GetDouble();

        // Free roam: no level, no target, no clock.
        Assert.All(states, s => Assert.Equal(JsonValueKind.Null, s.GetProperty("level").ValueKind));
        Assert.All(states, s => Assert.Equal(JsonValueKind.Null, s.GetProperty("timeleft").ValueKind));

        // Walking 3 s: on foot, moving, "run" on, at 1.5 m/s.
        foreach (double t in new[] { 1.0, 2.0, 3.0 })
        {
            Assert.Equal("on foot", Mode(t));
            Assert.True(At(t).GetProperty("run").GetBoolean());
            Assert.Equal("walk", At(t).GetProperty("gait").GetString());
            Assert.Equal(1.5, Speed(t), 2);
        }
        Assert.True(Z(3.0) - Z(0.5) > 3.5);
        // Sprinting 2 s: six times the walk.
        Assert.Equal(9, Speed(4.5), 2);
        Assert.Equal("sprint", At(4.5).GetProperty("gait").GetString());
        Assert.True(Z(5.5) - Z(3.5) > 16);

        // On the bike for the rest, riding off east along the crossing road.
        foreach (double t in new[] { 10.0, 12.0, 14.0, 15.0, 16.0, 17.0 })
        {
            Assert.Equal("bike", Mode(t));
        }
        Assert.True(At(15).GetProperty("pos")[0].GetDouble() > 40, "rode east");
        // Paused the bike stands still; resumed it rolls on.
        Assert.Equal(At(15.5).GetProperty("pos")[0].GetDouble(), At(16).GetProperty("pos")[0].GetDouble());
        Assert.True(At(17.5).GetProperty("pos")[0].GetDouble() > At(16.5).GetProperty("pos")[0].GetDouble() + 5);
        Assert.Contains(lines, l => ScriptedPlayTests.IsEvent(l, "panel_shown") && l.GetProperty("panel").GetString() == "Pause_PopUp");
        Assert.Contains(lines, l => ScriptedPlayTests.IsEvent(l, "panel_hidden") && l.GetProperty("panel").GetString() == "Pause_PopUp");

        // The bike's controls are back, the on-foot and car controls stay away.
        Assert.True(gm!.BikeCanvas.Enabled);
        Assert.False(gm.ControlCanvas.Enabled);
        Assert.False(gm.fastrunbutton.ActiveSelf);
        Assert.False(gm.Pause_PopUp.GameObject.ActiveSelf);
    }
}
