/*
 * Plays a level, brings something into the trigger of a mission object, door, water or parking
 * spot, and checks what changes at once and what changes about two seconds later. Play, Touch, Obj
 * and Score arrive through the static using of MissionObjectTests, and Centre finds the point to
 * touch. Delays are stepped with Host.RunSeconds, so the checks of a delayed effect sit just
 * before or just after the two-second mark. The order of steps matters: a pause, a score or a
 * rival car is put in after or before the touch to show which one wins.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Player;
using static Glimvector.Game.Tests.Level.MissionObjectTests;

namespace Glimvector.Game.Tests.Level;

public class MissionTriggerTests
{
    /// <summary>
    /// One row is one run of the theory below. A null in the fourth column only skips the check for
    /// a revealed object, while a null panel demands that all four panels stay closed. For example,
    /// the level 3 beacon row expects the beacon hidden, Ring c1 shown, the arrow on the ring tag
    /// and rescueintrc1 open after the delay.
    /// </summary>
    public static TheoryData<int, string, bool, string?, string, string?, string> Touches() => new()
    {
        // level, touched object, hidden at once, next shown, arrow's tag after, panel 2 s later, log line
        { 0, "Ring r1", true, null, Tags.Rings, null, "ring" },
        { 3, "Ring c1", true, "Ring c2", Tags.Rings, null, "ring" },
        { 8, "Star h1", true, null, Tags.Stars, null, "star" },
        { 5, "Star s1", true, "Star s2", Tags.Stars, null, "star" },
        { 0, "Rescue beacon", true, "Ring bonus", Tags.Rings, "rescueintrc", "sfsdf" },
        { 3, "Rescue beacon", true, "Ring c1", Tags.Rings, "rescueintrc1", "sfsdf" },
        { 7, "Rescue beacon", true, "Group course", Tags.Rings, "raceintr", "Start Race" },
        { 1, "Rescue b1", true, "Rescue b2", Tags.Rescue, null, "sfsdf" },
        { 2, "ChaseCar getaway", false, null, Tags.Chase, null, "Car Blast" },
        { 6, "Parking parking", true, null, Tags.Parking, null, "sfsdf" },
        { 5, "InstructionPoint info", true, "Star s7", Tags.Stars, "FlyInstr", "Show panel" },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void Touching_a_mission_object_hides_reveals_retargets_and_opens_what_its_level_says(
        int level, string name, bool hiddenAtOnce, string? next, string arrowTag, string? panel, string log)
    {
        var s = Play(level);
        var gm = s.Gm;
        var touched = Obj(s, name);
        // Activated by hand so that a row can begin in the middle of a chain, such as Ring c1,
        // which the beacon of the same level is expected to reveal.
        touched.SetActive(true);
        var arrow = gm.pl_arrow[gameplay.count].GetComponent<lookAt>()!;
        var panels = new[] { gm.rescueintrc, gm.rescueintrc1, gm.raceintr, gm.FlyInstr };

        Touch(s, Centre(touched));

        Assert.Equal(!hiddenAtOnce, touched.ActiveSelf);
        if (next is not null)
        {
            Assert.True(Obj(s, next).ActiveSelf, $"{next} is shown");
        }
        Assert.Equal(arrowTag, arrow.tagg);
        Assert.Contains(log, s.Host.LogLines);
        // This line is logged on every touch, so the rows that name a different text check two
        // lines and the others check the same one twice.
        Assert.Contains("sfsdf", s.Host.LogLines);
        Assert.All(panels, p => Assert.False(p.ActiveSelf));

        // Steps just past the two-second delay; the panels were checked closed before it, so an
        // early opening would already have failed.
        s.Host.RunSeconds(2.1f);
        foreach (var p in panels)
        {
            // Exactly the named panel may be open. With a null name the comparison is false for
            // all four, so none may be.
            Assert.Equal(p.Name == panel, p.ActiveSelf);
        }
        // An open panel freezes the game at time scale 0; without one, time keeps running at 1.
        Assert.Equal(panel is null ? 1f : 0f, s.TimeScale);
        if (panel is not null)
        {
            Assert.False(gm.othercanvas.Enabled);
        }
        // The flying instruction has a second stage: flying is off and the controls are disabled
        // while it shows, and only Ok brings up the fly object.
        if (panel == "FlyInstr")
        {
            Assert.False(gm.flyon);
            Assert.False(gm.ControlCanvas.Enabled);
            gm.Ok();
            Assert.True(gm.fly.ActiveSelf);
        }
    }

    [Fact]
    public void Leaving_a_car_door_hides_the_enter_car_button_even_inside_another_door()
    {
        var s = Play(8);
        var gm = s.Gm;
        var scene = gm.GameObject.Scene;
        var walker = scene.Create("Walker");
        walker.Tag = Tags.Player;
        var body = walker.AddComponent<Rigidbody>();
        // Kinematic, so the walker stays where MoveTo puts it instead of falling out of the
        // triggers.
        body.IsKinematic = true;
        walker.AddComponent<CapsuleCollider>();
        walker.AddComponent<carenter>();
        var door = Obj(s, "Car door");
        var second = scene.Create("Second door");
        second.Tag = Tags.CarDoor;
        // The second door's box is 2 deep and sits 1.5 further along z, so it reaches from 0.5 to
        // 2.5 beyond the first door's position and the walker can pass from one into the other
        // without a gap.
        second.Transform.Position = door.Transform.Position + new Vector3(0, 0, 1.5f);
        var box = second.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 4f, 2f);
        var bike = Obj(s, "Bike bike");

        void MoveTo(Vector3 at)
        {
            walker.Transform.Position = at;
            // Trigger enters and exits are noticed while frames run, so the checks after a move
            // need these steps.
            s.Host.RunFrames(3);
        }

        MoveTo(door.GetComponent<Collider>()!.Bounds.Center);
        Assert.True(gm.EnterCar.ActiveSelf);
        MoveTo(door.GetComponent<Collider>()!.Bounds.Center + new Vector3(0, 0, 1.5f));
        Assert.True(gm.EnterCar.ActiveSelf);
        // At 0.9 from its middle the walker is still within the second box, whose half depth is 1,
        // yet leaving the first door has hidden the button.
        MoveTo(second.Transform.Position + new Vector3(0, 0, 0.9f));
        Assert.False(gm.EnterCar.ActiveSelf);
        MoveTo(bike.GetComponent<Collider>()!.Bounds.Center);
        Assert.True(gm.EnterBike.ActiveSelf);
        MoveTo(bike.Transform.Position + new Vector3(0, 0, 20));
        Assert.False(gm.EnterBike.ActiveSelf);
    }

    [Fact]
    public void Water_fails_the_level_at_once_whatever_the_time_left()
    {
        var s = Play(0);
        var water = new List<GameObject>();
        s.Host.Runtime.Scenes.FindGameObjectsWithTag(Tags.Water, water);
        Touch(s, water[0].Transform.Position);
        Assert.True(s.Gm.Failed);
        // Level 0 starts with 181 s, so more than 170 left rules out the clock as the cause of the
        // failure.
        Assert.True(s.Gm.timeleft > 170f);
        Assert.True(s.Gm.Failed_PopUp.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_caught_car_blows_up_and_is_hidden_two_seconds_later_when_the_level_completes()
    {
        var s = Play(2);
        var car = s.Gm.carstochse[0];
        Touch(s, Centre(car), frames: 2);
        Assert.True(car.GetComponent<CarBlast>()!.Enabled);
        // The delay is bracketed: at about 1.8 s the car is still visible and nothing is scored,
        // at about 2.1 s it is hidden and the 100 points are in.
        s.Host.RunSeconds(1.8f);
        Assert.True(car.ActiveSelf);
        Assert.Equal(0, Score(s).scoregot);
        s.Host.RunSeconds(0.3f);
        Assert.False(car.ActiveSelf);
        Assert.Equal(100, Score(s).scoregot);
        s.Host.Frame();
        Assert.False(s.Gm.CompletionPending);
    }

    [Fact]
    public void The_race_set_up_puts_the_vehicle_on_its_marker_two_seconds_after_the_touch_and_a_pause_delays_it()
    {
        var s = Play(7);
        var gm = s.Gm;
        var vehicle = gm.Player[gameplay.count];
        var grid = gm.carstochse[5];
        Touch(s, Centre(Obj(s, "Rescue beacon")), frames: 2);

        // The delay counts game time only. One second passes before the pause, the three paused
        // seconds add nothing, 0.8 more makes 1.8 with the marker still hidden, and the last 0.3
        // passes two seconds.
        s.Host.RunSeconds(1f);
        gm.PauseMenu();
        s.Host.RunSeconds(3f);
        Assert.False(grid.ActiveSelf);
        Assert.False(gm.raceintr.ActiveSelf);
        gm.Resume();
        s.Host.RunSeconds(0.8f);
        Assert.False(grid.ActiveSelf);
        s.Host.RunSeconds(0.3f);

        Assert.True(grid.ActiveSelf);
        Assert.True(gm.raceintr.ActiveSelf);
        Assert.Equal(0f, s.TimeScale);
        Assert.True(Vector3.Distance(grid.Transform.Position, vehicle.Transform.Position) < 0.05f);
        // A dot product above 0.9999 means the two rotations differ by less than about 1.6
        // degrees.
        Assert.True(Quaternion.Dot(grid.Transform.Rotation, vehicle.Transform.Rotation) > 0.9999f);
        // The vehicle must also have lost its speed, or it would roll off the marker once time
        // runs again.
        Assert.Equal(Vector3.Zero, vehicle.GetComponent<Rigidbody>()!.Velocity);

        gm.racestart();
        Assert.Equal(1f, s.TimeScale);
        Assert.False(gm.raceintr.ActiveSelf);
        // Reached by car, the race is driven: the car's controls, not the flight panel over them.
        Assert.True(gm.ControlCanvas.Enabled);
        Assert.False(gm.CFPP.ActiveSelf);
    }

    [Fact]
    public void No_instruction_opens_over_a_level_already_won()
    {
        var s = Play(0);
        Touch(s, Centre(Obj(s, "Rescue beacon")), frames: 2);
        // Level 0 is won at 20 points. Setting them just after the touch makes the win fall inside
        // the beacon's two-second wait, so the instruction comes due too late to open.
        Score(s).scoregot = 20;
        s.Host.RunSeconds(2.2f);
        Assert.False(s.Gm.CompletionPending);
        Assert.False(s.Gm.rescueintrc.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void A_parking_race_is_lost_when_a_race_car_parks_first_and_cannot_be_lost_once_the_player_parked()
    {
        var lost = Play(6);
        // Flying at the time: the flight panel goes with the failure.
        var flight = lost.Gm.GetComponent<transformation>()!.flyingcfpp!;
        flight.SetActive(true);
        var racer = lost.Gm.carstochse[3];
        // Placing a race car on the parking spot before the player stands in for a rival arriving
        // first; a few frames are enough for its trigger to report.
        racer.Transform.Position = Obj(lost, "Parking parking").Transform.Position;
        lost.Host.RunFrames(3);
        Assert.True(lost.Gm.Failed);
        Assert.Contains("Failed", lost.Host.LogLines);
        Assert.False(flight.ActiveSelf);

        var won = Play(6);
        var parking = Obj(won, "Parking parking");
        Touch(won, Centre(parking));
        Assert.False(parking.ActiveSelf);
        // The hidden parking object keeps its position, so the race car can still be sent there.
        // Running 2.2 s covers the two-second delay as well as the touch itself.
        won.Gm.carstochse[3].Transform.Position = parking.Transform.Position;
        won.Host.RunSeconds(2.2f);
        Assert.False(won.Gm.Failed);
        Assert.False(won.Gm.CompletionPending);
    }

    /// <summary>Where the object's trigger is.</summary>
    private static Vector3 Centre(GameObject go) => go.GetComponent<Collider>() is { } c ? c.Bounds.Center : go.Transform.Position;
}
