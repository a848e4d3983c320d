/*
 * Plays level 0 headless from a timed input script and judges the flight from the recorded trace,
 * not from live objects. The trace writer and script player are attached to the host before the
 * scene loads, and the run writes JSON lines into memory. After the writer is disposed, lines
 * without an "event" property are taken as state samples, and small local functions look up mode
 * and position by game time.
 */
using System.Text;
using System.Text.Json;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Game.Scenes;
using Glimvector.Game.Tests.Level;

namespace Glimvector.Game.Tests.Flight;

/// <summary>A first flight in level 0, played from a script as a player's hands would and read back from its trace.</summary>
public class FlightPlayTests
{
    /// <summary>START, G, climb for 3 s, forward for 5 s, H, and a few seconds on the wheels.</summary>
    public const string FirstFlight = """
        1.2  click LvlInfoOk_button
        2    hold G 0.2
        4.5  hold Space 3
        7.5  hold W 5
        12.5 hold H 0.2
        19   quit
        """;

    [Fact]
    public void A_scripted_flight_lifts_off_flies_on_and_lands_back_as_a_car()
    {
        var host = GameHost.Create(LevelScene.Seen(0));
        var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream))
        {
            trace.Attach(host.Runtime);
            host.Driver.Trace = trace;
            host.Driver.Script = new PlayScriptPlayer(PlayScript.Parse("flight.play", FirstFlight).Script!, host.Runtime);
            host.Load(GameScenes.MainScene);
            host.Driver.Run(FrameClock.Fixed(), frames: 1500);
        }
        // The last newline is trimmed because Split would otherwise yield an empty entry, which
        // JsonDocument.Parse rejects.
        var lines = Encoding.UTF8.GetString(stream.ToArray()).TrimEnd('\n').Split('\n')
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        Assert.DoesNotContain(lines, l => l.TryGetProperty("event", out var e) && e.GetString() == "script_missed");
        var states = lines.Where(l => !l.TryGetProperty("event", out _)).ToList();
        // The time is compared exactly and Single throws on none or two, so ask only for times the
        // trace samples, such as 1.5 or 18.5.
        JsonElement At(double t) => states.Single(s => s.GetProperty("t").GetDouble() == t);
        string Mode(double t) => At(t).GetProperty("mode").GetString()!;
        double Pos(double t, int axis) => At(t).GetProperty("pos")[axis].GetDouble();

        Assert.Equal("car", Mode(1.5));
        Assert.Equal("switching", Mode(3));
        Assert.Equal("flyer", Mode(4.5));
        Assert.Contains(lines, l => l.TryGetProperty("panel", out var p) && p.GetString() == "firstpnl");
        double spawn = Pos(1.5, 1);
        // Space is held from 4.5 s to 7.5 s, so the climb is the height at 7.5 s less the height
        // on the road at 1.5 s.
        Assert.True(Pos(7.5, 1) - spawn >= 8, $"climbed {Pos(7.5, 1) - spawn:0.0} m");
        // W is held from 7.5 s to 12.5 s; 40 m over those 5 s is an average of 8 m/s, in either
        // direction along Z.
        double flown = Math.Abs(Pos(12.5, 2) - Pos(7.5, 2));
        Assert.True(flown >= 40, $"flew {flown:0.0} m");
        Assert.Equal("switching", Mode(14));

        var end = At(18.5);
        Assert.Equal("car", end.GetProperty("mode").GetString());
        Assert.InRange(Pos(18.5, 1), -0.5, 0.5);
        Assert.True(end.GetProperty("tilt").GetDouble() < 8, $"tilted {end.GetProperty("tilt").GetDouble()} degrees");
        Assert.True(end.GetProperty("speed").GetDouble() < 8);
    }
}
