using System.Text.Json;
using static Glimvector.Game.Tests.Level.ScriptedPlayTests;

namespace Glimvector.Game.Tests.Level;

/// <summary>Missions won and lost from scripts, as a player's hands would, read back from the trace.</summary>
public class MissionPlayTests
{
    /// <summary>Level 0: START, the wings out (G), a short climb checked at once, and straight on through the rings.</summary>
    private const string FlyTheRings = """
        1.2 click LvlInfoOk_button
        1.5 tap G
        2.7 axis Vertical 1
        3.7 axis up 1
        3.82 axis up -1
        3.96 axis up 0
        14  quit
        """;

    /// <summary>Level 2: START, then straight up the avenue after the getaway car as it turns in ahead.</summary>
    private const string CatchTheGetaway = """
        1.2 click LvlInfoOk_button
        1.5 hold W 6
        12  quit
        """;

    /// <summary>Level 6: START, up the middle road, right at the centre, left up the east avenue onto the plate.</summary>
    private const string ParkFirst = """
        1.2 click LvlInfoOk_button
        1.3 axis Vertical 1
        7.0 axis Vertical -1
        8.4 axis Vertical 0.3
        8.5 axis Horizontal 1
        10.05 axis Horizontal 0
        10.05 axis Vertical 1
        13.3 axis Vertical -1
        14.5 axis Vertical 0.3
        14.75 axis Horizontal -1
        16.38 axis Horizontal 0
        16.38 axis Vertical 1
        24  quit
        """;

    /// <summary>Level 6: START, and the race cars left to reach the plate.</summary>
    private const string Wait = """
        1.2 click LvlInfoOk_button
        60  quit
        """;

    private static List<JsonElement> Events(List<JsonElement> lines, string name) => [.. lines.Where(l => IsEvent(l, name))];

    private static bool Shown(List<JsonElement> lines, string panel) =>
        lines.Any(l => IsEvent(l, "panel_shown") && l.GetProperty("panel").GetString() == panel);

    private static int LastScore(List<JsonElement> lines) =>
        lines.Last(l => !l.TryGetProperty("event", out _)).GetProperty("score").GetInt32();

    [Fact]
    public void Level_0_is_won_by_flying_through_two_rings()
    {
        var lines = Play(FlyTheRings, LevelScene.Seen(0));
        var done = Assert.Single(Events(lines, "level_completed"));
        var states = lines.Where(l => !l.TryGetProperty("event", out _)).ToList();
        // Airborne through both rings: in the flyer, clear of the road, the score rising ring by ring.
        var before = states.Last(s => s.GetProperty("t").GetDouble() < done.GetProperty("t").GetDouble());
        Assert.Equal("flyer", before.GetProperty("mode").GetString());
        Assert.InRange(before.GetProperty("pos")[1].GetDouble(), 1.5, 4.5);
        Assert.Contains(states, s => s.GetProperty("score").GetInt32() == 10 && s.GetProperty("mode").GetString() == "flyer");
        Assert.Equal(20, LastScore(lines));
        Assert.True(Shown(lines, "Success_PopUp"));
        Assert.Empty(Events(lines, "level_failed"));
    }

    [Fact]
    public void Level_2_is_won_by_catching_the_getaway_car()
    {
        var lines = Play(CatchTheGetaway, LevelScene.Seen(2));
        Assert.Empty(Events(lines, "level_failed"));
        var done = Assert.Single(Events(lines, "level_completed"));
        Assert.Equal(2, done.GetProperty("level").GetInt32());
        Assert.Equal(100, LastScore(lines));
        Assert.True(Shown(lines, "RateUs_PopUp"));
    }

    [Fact]
    public void Level_6_is_won_by_parking_first_and_lost_by_waiting_for_the_race_cars()
    {
        var won = Play(ParkFirst, LevelScene.Seen(6));
        Assert.Empty(Events(won, "level_failed"));
        Assert.Single(Events(won, "level_completed"));
        Assert.Equal(60, LastScore(won));

        var lost = Play(Wait, LevelScene.Seen(6));
        var failed = Assert.Single(Events(lost, "level_failed"));
        Assert.Equal("race", failed.GetProperty("cause").GetString());
        Assert.EndsWith("racer", failed.GetProperty("by").GetString());
        Assert.InRange(failed.GetProperty("t").GetDouble(), 20, 55);
        Assert.Empty(Events(lost, "level_completed"));
        Assert.True(Shown(lost, "Failed_PopUp"));
    }
}
