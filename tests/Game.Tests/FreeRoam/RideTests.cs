/*
 * Plays free roam headlessly: getting on the bike or into the car, riding, driving, flying,
 * pausing, stepping out and running into deep water. Each test starts its own FreeRoamScene, acts
 * through s.Roam or through reported keys, lets the host run frames or simulated seconds, and then
 * reads s.Gm, the walker and the vehicles. What the player controls sits in gm.Player at the
 * static index gameplay.count, and mounting or stepping out swaps the object in that slot. Nothing
 * moves between calls that run the host, so the order of input, running and checking matters.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Engine.Physics;
using Glimvector.Engine.UI;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Player;

namespace Glimvector.Game.Tests.FreeRoam;

/// <summary>Getting on the bike and into the car in free roam, riding, driving, flying, pausing and stepping out.</summary>
public class RideTests
{
    /// <summary>
    /// Looks up the slot afresh on every call instead of keeping an object, so the same call
    /// reports OnFoot, Bike, Car or Flyer as the slot's content changes during a test.
    /// </summary>
    private static PlayerMode Mode(FreeRoamScene s) =>
        LevelTraceState.Controlled(s.Gm, s.Gm.Player[gameplay.count]).Mode;

    [Fact]
    public void Free_roam_starts_on_foot_with_no_clock_no_target_and_no_briefing()
    {
        // Vehicle 1 is the middle of three cars, so the check on the cars below tells the selected
        // one from both the first and the last.
        var s = FreeRoamScene.Start(vehicle: 1);
        var gm = s.Gm;
        Assert.Equal(1f, s.Host.Runtime.Time.TimeScale);
        Assert.Equal(PlayerMode.OnFoot, Mode(s));
        Assert.Equal("Diver_Racer", s.Walker.Name);
        Assert.True(s.Walker.ActiveSelf);
        Assert.False(gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        Assert.False(gm.Info_button.GameObject.ActiveSelf);
        Assert.True(gm.Pause_button.GameObject.ActiveSelf);
        Assert.True(gm.fastrunbutton.ActiveInHierarchy);
        Assert.False(gm.ControlCanvas.Enabled);
        Assert.False(gm.BikeCanvas.Enabled);
        Assert.False(s.Roam.ScorePanel!.ActiveSelf);
        Assert.Empty(gm.Levels);
        // Only the selected car is out, parked at its spot; the bike waits beside the road.
        Assert.Equal([false, true, false], s.Roam.Cars.Select(c => c.GameObject.ActiveSelf));
        Assert.Equal(Glimvector.Game.Scenes.FreeRoamBuilder.CarSpot.Z, s.Roam.Cars[1].Transform.Position.Z, 2);
        // 200 simulated seconds with no input: a running time limit would have the chance to fail
        // the run here, and CompletionPending must still be true because no level was ever
        // completed.
        s.Host.RunSeconds(200f);
        Assert.False(gm.Failed);
        Assert.True(gm.CompletionPending);
    }

    [Fact]
    public void Getting_on_the_bike_runs_bikecontrol_shows_the_selected_rider_and_rides_under_the_bike_controls()
    {
        // Vehicle 2 decides two later checks: the third rider is the one shown, and the bike is
        // put into gm.Player[2].
        var s = FreeRoamScene.Start(vehicle: 2);
        var gm = s.Gm;
        var bike = s.Roam.Bike!;
        // Switched on by hand, so that finding it off after RideBike shows that mounting hides it.
        gm.EnterBike.SetActive(true);
        s.Host.Frame();
        s.Roam.RideBike();

        // bikecontrol: the bike controls up, the walker and the enter and sprint buttons gone.
        Assert.True(gm.BikeCanvas.Enabled);
        Assert.False(s.Walker.ActiveSelf);
        Assert.False(gm.EnterBike.ActiveSelf);
        Assert.False(gm.fastrunbutton.ActiveSelf);
        Assert.True(gm.enteredbike);
        Assert.False(gm.enteredcar);
        // The bus's diver rides; the marker and the trigger that offered the bike are gone.
        Assert.Equal([false, false, true], bike.Riders.Select(r => r.ActiveSelf));
        Assert.False(bike.Arrow!.ActiveSelf);
        Assert.False(bike.Door!.ActiveSelf);
        Assert.Same(bike.GameObject, gm.Player[2]);
        Assert.Same(bike.Transform, gm.MainCamera.GetComponent<VehicleCamera>()!.target);
        Assert.Equal(PlayerMode.Bike, Mode(s));

        var from = bike.Transform.Position;
        s.Hold(Key.W, 2f);
        var moved = bike.Transform.Position - from;
        // More than 8 m in 2 seconds asks for an average above 4 m/s along +Z, which is forward
        // for the bike at its starting heading.
        Assert.True(moved.Z > 8f, $"rode {moved}");
        // Upright whatever it does.
        Assert.True(bike.Transform.Up.Y > 0.999f);
        s.Input.ReportKey(Key.D, true);
        s.Input.ReportKey(Key.W, true);
        s.Host.RunSeconds(1f);
        // Both bounds matter: a left turn gives either a negative angle, which fails the lower
        // one, or an angle wrapped to just under 360, which fails the upper one.
        Assert.True(bike.Transform.EulerAngles.Y is > 20f and < 180f, $"heading {bike.Transform.EulerAngles.Y}");
        // Its look leans into the right turn.
        Assert.True(bike.GetComponent<Packages.BikeLean>()!.Lean < -8f, $"lean {bike.GetComponent<Packages.BikeLean>()!.Lean}");
    }

    [Fact]
    public void A_fast_run_left_on_does_not_ride_along_onto_the_bike()
    {
        var s = FreeRoamScene.Start();
        s.Character.Run();
        // The order of presses and releases sets up the case: forward and S are held together,
        // then forward is let go before S. That leaves the fast run on with no key down, which the
        // blur and the stick speed of 30 confirm before the bike is mounted.
        s.Input.ReportKey(Key.UpArrow, true);
        s.Host.Frame();
        s.Input.ReportKey(Key.S, true);
        s.Host.RunSeconds(0.5f);
        // The stick let go first: the fast run stays on, as the character's rules have it.
        s.Input.ReportKey(Key.UpArrow, false);
        s.Host.Frame();
        s.Input.ReportKey(Key.S, false);
        s.Host.Frame();
        Assert.True(s.Blurred);
        Assert.Equal(30f, s.Stick.Speed.Y);

        s.Roam.RideBike();
        s.Host.Frame();
        Assert.False(s.Blurred);
        Assert.False(s.Character.fastrun);
        Assert.False(s.Walker.GetComponent<carenter>()!.Trail!.ActiveSelf);
        // Back from 30 to 15, so the walker does not return from the ride with the sprint speed
        // still on its stick.
        Assert.Equal(15f, s.Stick.Speed.Y);
    }

    /// <summary>Pause hides and resume restores the controls of what the player is in now: on foot, on the bike or in the car.</summary>
    [Theory]
    [InlineData("foot", false, false, true, false)]
    [InlineData("bike", false, true, false, false)]
    [InlineData("car", true, false, false, true)]
    [InlineData("bike, off", false, false, true, false)]
    [InlineData("car, out", false, false, true, false)]
    public void Pause_and_resume_bring_back_the_controls_of_what_the_player_is_in(string path, bool car, bool bike, bool foot, bool controlType)
    {
        var s = FreeRoamScene.Start();
        var gm = s.Gm;
        // The path reads as vehicle, then an optional comma for getting out again. "bike, off"
        // mounts here, meets the comma below and taps F, so it expects the same controls as
        // "foot", which matches neither branch.
        if (path.StartsWith("bike", StringComparison.Ordinal))
        {
            s.Roam.RideBike();
        }
        else if (path.StartsWith("car", StringComparison.Ordinal))
        {
            s.Roam.GetInCar();
        }
        s.Host.RunSeconds(0.5f);
        if (path.Contains(',', StringComparison.Ordinal))
        {
            s.Tap(Key.F);
        }

        s.Tap(Key.P);
        Assert.True(gm.Pause_PopUp.GameObject.ActiveSelf);
        Assert.Equal(0f, s.Host.Runtime.Time.TimeScale);
        Assert.False(gm.ControlCanvas.Enabled);
        Assert.False(gm.BikeCanvas.Enabled);
        Assert.False(gm.fastrunbutton.ActiveSelf);

        // The same key resumes, and it has to be noticed while TimeScale is 0, so pause input
        // cannot depend on scaled time passing.
        s.Tap(Key.P);
        Assert.False(gm.Pause_PopUp.GameObject.ActiveSelf);
        Assert.Equal(1f, s.Host.Runtime.Time.TimeScale);
        Assert.Equal(car, gm.ControlCanvas.Enabled);
        Assert.Equal(bike, gm.BikeCanvas.Enabled);
        Assert.Equal(foot, gm.fastrunbutton.ActiveSelf);
        Assert.Equal(controlType, gm.CarControlType_button.GameObject.ActiveSelf);
        Assert.False(gm.Info_button.GameObject.ActiveSelf);
    }

    [Fact]
    public void F_steps_off_the_bike_beside_it_and_the_bike_parks_where_it_stopped()
    {
        var s = FreeRoamScene.Start();
        var gm = s.Gm;
        var bike = s.Roam.Bike!;
        s.Roam.RideBike();
        // Riding for 1.5 seconds first means F is pressed while the bike still has speed, so it
        // has to come to rest without its rider.
        s.Input.ReportKey(Key.W, true);
        s.Host.RunSeconds(1.5f);
        Assert.True(s.Roam.StepOutButton!.ActiveSelf);
        s.Input.ReportKey(Key.W, false);
        s.Tap(Key.F);

        Assert.Equal(PlayerMode.OnFoot, Mode(s));
        Assert.Same(s.Walker, gm.Player[gameplay.count]);
        Assert.True(s.Walker.ActiveSelf);
        Assert.False(s.Roam.StepOutButton.ActiveSelf);
        Assert.True(gm.fastrunbutton.ActiveSelf);
        Assert.False(gm.BikeCanvas.Enabled);
        Assert.False(gm.enteredbike);
        Assert.All(bike.Riders, r => Assert.False(r.ActiveSelf));
        Assert.True(bike.Arrow!.ActiveSelf);
        Assert.True(bike.Door!.ActiveSelf);
        Assert.Same(s.Walker.Transform, gm.MainCamera.GetComponent<VehicleCamera>()!.target);
        // Measured on the ground plane only, so a difference in height between walker and bike
        // does not count. The range keeps the walker clear of the bike but still next to it.
        float beside = Vector2.Distance(new Vector2(s.Walker.Transform.Position.X, s.Walker.Transform.Position.Z),
            new Vector2(bike.Transform.Position.X, bike.Transform.Position.Z));
        Assert.InRange(beside, 0.8f, 2.5f);

        // Gives the riderless bike time to roll out; only then is it parked and its body made
        // kinematic.
        s.Host.RunSeconds(3f);
        Assert.True(bike.IsParked);
        Assert.True(bike.Body!.IsKinematic);
        var parked = bike.Transform.Position;
        // Walking into it does not shove it.
        s.Walker.Transform.Rotation = MathX.LookRotation(parked - s.Walker.Transform.Position with { Y = 0 }, Vector3.UnitY);
        s.Hold(Key.UpArrow, 2f);
        // Compared exactly, without a tolerance, because a kinematic body is not moved by contacts
        // at all.
        Assert.Equal(parked, bike.Transform.Position);
    }

    [Fact]
    public void In_the_car_the_player_drives_and_flies_as_in_a_level_and_steps_out_only_on_the_ground()
    {
        var s = FreeRoamScene.Start();
        var gm = s.Gm;
        var car = s.Roam.Cars[0];
        s.Roam.GetInCar();
        Assert.False(s.Walker.ActiveSelf);
        Assert.True(gm.ControlCanvas.Enabled);
        Assert.True(gm.fly.ActiveSelf);
        Assert.True(gm.enteredcar);
        Assert.False(car.Door!.ActiveSelf);
        Assert.Equal(PlayerMode.Car, Mode(s));

        var from = car.Transform.Position;
        s.Hold(Key.W, 2f);
        Assert.True(car.Transform.Position.Z - from.Z > 8f);

        // A short press of G starts the flight, and the 2.5 seconds after it let the change to
        // Flyer finish before the mode is read.
        s.Hold(Key.G, 0.1f);
        s.Host.RunSeconds(2.5f);
        Assert.Equal(PlayerMode.Flyer, Mode(s));
        Assert.False(s.Roam.StepOutButton!.ActiveSelf);
        // In the air the button is hidden and F must be ignored too; otherwise the player would be
        // put on foot in mid-flight.
        s.Tap(Key.F);
        Assert.Equal(PlayerMode.Flyer, Mode(s));

        // H brings the car down, and stepping out is offered again once the mode is back to Car.
        s.Hold(Key.H, 0.1f);
        s.Host.RunSeconds(4f);
        Assert.Equal(PlayerMode.Car, Mode(s));
        Assert.True(s.Roam.StepOutButton.ActiveSelf);
        s.Tap(Key.F);
        Assert.Equal(PlayerMode.OnFoot, Mode(s));
        Assert.False(gm.ControlCanvas.Enabled);
        Assert.False(gm.fly.ActiveSelf);
        Assert.True(car.Door.ActiveSelf);
    }

    [Fact]
    public void Walking_into_the_deep_water_fails_the_run_as_in_a_level()
    {
        var s = FreeRoamScene.Start();
        // The walk starts 46 m from the city's southern edge; face it and sprint over.
        s.Walker.Transform.Rotation = MathX.Euler(0, 180, 0);
        // Sets the sprint speed straight on the stick, 30 as in a fast run, and keeps X as it was.
        // Covering 46 m within the 12 seconds below needs an average of about 3.8 m/s.
        s.Stick.Speed = new Vector2(s.Stick.Speed.X, 30f);
        s.Input.ReportKey(Key.UpArrow, true);
        s.Host.RunSeconds(12f);
        Assert.True(s.Gm.Failed);
        Assert.True(s.Gm.Failed_PopUp.GameObject.ActiveSelf);
        // Free roam has no arrow to follow.
        Assert.Contains("TRENCH", s.Gm.FailedText.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("arrow", s.Gm.FailedText.Text, StringComparison.Ordinal);
    }
}
