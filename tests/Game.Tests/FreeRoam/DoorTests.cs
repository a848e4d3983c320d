/*
 * Checks how the diver in free roam gets into vehicles and how a bike ride ends. Most tests place
 * the walker in or out of a trigger, run two frames, and read which enter button is shown.
 * Pressing E then takes the vehicle on offer, which changes the roam mode and the player slot.
 * Others switch on a vehicle's riding parts, or drive through the arch, and check what is hidden,
 * shown or saved.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Player;

namespace Glimvector.Game.Tests.FreeRoam;

/// <summary>The enter buttons at car doors and the bike, the bike's and car's companions, E, and the bike's finish arch.</summary>
public class DoorTests
{
    /// <summary>Puts the walker at <paramref name="at"/>, facing north, and runs two frames so the triggers see it there.</summary>
    private static void Stand(FreeRoamScene s, Vector3 at)
    {
        s.Walker.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        s.Host.RunFrames(2);
    }

    [Fact]
    public void Carenter_shows_the_button_of_the_tag_it_stands_in_and_hides_it_on_leaving()
    {
        var s = FreeRoamScene.Start();
        var gm = s.Gm;
        Assert.False(gm.EnterBike.ActiveSelf);
        Assert.False(gm.EnterCar.ActiveSelf);

        // Standing 0.9 m to the side is inside the bike's trigger; 6 m away is outside it.
        Stand(s, s.Roam.Bike!.Transform.Position + new Vector3(-0.9f, 0, 0));
        Assert.True(gm.EnterBike.ActiveSelf);
        Assert.False(gm.EnterCar.ActiveSelf);
        Stand(s, s.Roam.Bike.Transform.Position + new Vector3(-6f, 0, 0));
        Assert.False(gm.EnterBike.ActiveSelf);

        var door = s.Roam.Cars[0].Door!;
        Stand(s, door.Transform.Position);
        Assert.True(gm.EnterCar.ActiveSelf);
        Assert.False(gm.EnterBike.ActiveSelf);
        Stand(s, door.Transform.Position + new Vector3(-5f, 0, 0));
        Assert.False(gm.EnterCar.ActiveSelf);
    }

    /// <summary>
    /// Pins down that leaving any one door hides the button, with no count kept of the doors still
    /// occupied.
    /// </summary>
    [Fact]
    public void Leaving_one_car_door_hides_the_button_while_another_door_still_holds_the_player()
    {
        var s = FreeRoamScene.Start();
        var gm = s.Gm;
        var at = new Vector3(0, 0.05f, -165);
        // Both boxes share a centre, raised 1 m so that their 2 m height starts at the walker's
        // feet. The near one reaches 1 m to each side and the wide one 6 m, so a step of 3 m north
        // leaves the first and stays in the second.
        foreach (var (name, size) in new[] { ("Near door", 2f), ("Wide door", 12f) })
        {
            var door = s.Walker.Scene.Create(name);
            door.Tag = Tags.CarDoor;
            door.Transform.Position = at + new Vector3(0, 1, 0);
            var box = door.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(size, 2, size);
        }
        Stand(s, at);
        Assert.True(gm.EnterCar.ActiveSelf);
        // Out of the near door, still well inside the wide one.
        Stand(s, at + new Vector3(0, 0, 3f));
        Assert.False(gm.EnterCar.ActiveSelf);
    }

    /// <summary>
    /// The selected vehicle's index also picks the rider: vehicle 1 shows only the second of the
    /// three figures. Nothing changes until the riding parts are activated.
    /// </summary>
    [Fact]
    public void Bikecontroller_seats_the_rider_of_the_selected_vehicle_and_takes_the_arrow_and_collider_away()
    {
        var s = FreeRoamScene.Start(vehicle: 1);
        var bike = s.Roam.Bike!;
        var prepare = bike.Ride!.GetComponent<Bikecontroller>()!;
        Assert.All(bike.Riders, r => Assert.False(r.ActiveSelf));
        Assert.True(prepare.Arrow!.ActiveSelf);
        Assert.True(prepare.Collider!.ActiveSelf);

        // It comes into play with the bike's riding parts.
        bike.Ride.SetActive(true);
        s.Host.Frame();
        // The manager reference is compared after activation, when the component has had its frame
        // to run.
        Assert.Same(s.Gm, prepare.gm);
        Assert.Equal([false, true, false], prepare.Rider.Select(r => r!.ActiveSelf));
        Assert.False(prepare.Arrow.ActiveSelf);
        Assert.False(prepare.Collider.ActiveSelf);
    }

    [Fact]
    public void CarController_takes_the_marker_and_door_away_when_the_car_is_first_driven()
    {
        var s = FreeRoamScene.Start(vehicle: 2);
        var car = s.Roam.Cars[2];
        var prepare = car.Ride!.GetComponent<CarController>()!;
        Assert.True(prepare.Arrow!.ActiveSelf);
        Assert.True(prepare.Collider!.ActiveSelf);
        Stand(s, car.Door!.Transform.Position);
        s.Tap(Key.E);
        // The player slot held the diver until now; entering puts the car in its place, so code
        // reading the slot follows the car.
        Assert.Same(car.GameObject, s.Gm.Player[2]);
        Assert.False(prepare.Arrow.ActiveSelf);
        Assert.False(prepare.Collider.ActiveSelf);
        // The third car gets the bus's camera distance, so the view depends on which car was
        // entered.
        Assert.Equal(Game.Level.GameManager.BusCameraDistance, s.Gm.MainCamera.GetComponent<VehicleCamera>()!.distance);
    }

    /// <summary>
    /// E does nothing unless an enter button is showing, so the first tap, away from any door,
    /// leaves the player on foot.
    /// </summary>
    [Fact]
    public void E_takes_what_the_shown_enter_button_offers_and_nothing_elsewhere()
    {
        var s = FreeRoamScene.Start();
        s.Tap(Key.E);
        Assert.Equal(PlayerMode.OnFoot, s.Roam.Mode);

        Stand(s, s.Roam.Bike!.Transform.Position + new Vector3(-0.9f, 0, 0));
        s.Tap(Key.E);
        Assert.Equal(PlayerMode.Bike, s.Roam.Mode);
        Assert.True(s.Gm.BikeCanvas.Enabled);
        // E again does nothing on the bike; F steps off, and the bike offers itself again.
        s.Tap(Key.E);
        Assert.Equal(PlayerMode.Bike, s.Roam.Mode);
        s.Tap(Key.F);
        Assert.Equal(PlayerMode.OnFoot, s.Roam.Mode);
        // The triggers need these frames to notice the walker, who is back beside the bike after
        // stepping off.
        s.Host.RunFrames(2);
        Assert.True(s.Gm.EnterBike.ActiveSelf);
        s.Tap(Key.E);
        Assert.Equal(PlayerMode.Bike, s.Roam.Mode);
        Assert.Equal([true, false, false], s.Roam.Bike.Riders.Select(r => r.ActiveSelf));
    }

    /// <summary>
    /// CompletionPending stays true until the finish has been reached, so true after the walk means
    /// the arch ignored it. The saved level and total are read beforehand to show that next()
    /// returns to the menu without changing either.
    /// </summary>
    [Fact]
    public void Riding_through_the_finish_arch_ends_free_roam_with_its_own_panel_and_next_leaves_progress_alone()
    {
        var s = FreeRoamScene.Start();
        var gm = s.Gm;
        var store = s.Host.Runtime.Store;
        int level = store.GetInt(SavedKeys.Level);
        int total = store.GetInt(SavedKeys.TotalScore);
        // Walking through it is no finish.
        Stand(s, Glimvector.Game.Scenes.FreeRoamBuilder.ArchPosition + new Vector3(0, 0.05f, -2f));
        // The walker starts 2 m short of the arch facing north; at the walking speed of 1.5 m/s, 2
        // s carry it about 3 m, past the arch's position.
        s.Hold(Key.UpArrow, 2f);
        Assert.True(gm.CompletionPending);

        s.Roam.RideBike();
        s.Input.ReportKey(Key.W, true);
        s.Host.RunSeconds(5f);
        Assert.False(gm.CompletionPending);
        s.Input.ReportKey(Key.W, false);
        // The finish is registered at once but its panel comes later, hence the wait before the
        // popup is checked.
        s.Host.RunSeconds(4f);
        Assert.True(gm.Success_PopUp.GameObject.ActiveSelf);
        Assert.Contains("finish arch", gm.SuccessText.Text, StringComparison.Ordinal);
        Assert.True(s.Roam.Bike!.Body!.Velocity.Length() < 0.5f);

        gm.next();
        s.Host.RunFrames(2);
        Assert.Equal(Glimvector.Game.Scenes.GameScenes.MainMenu, s.Host.Runtime.Scenes.Active!.Name);
        Assert.Equal(level, store.GetInt(SavedKeys.Level));
        Assert.Equal(total, store.GetInt(SavedKeys.TotalScore));
    }
}
