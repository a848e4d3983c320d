/*
 * Covers the key map from two sides: which double bindings count as conflicts, and whether a
 * rebinding reaches the car. The first two tests ask `GameKeys.Conflicts` about a separate
 * `KeyBindings`, and the last drives a vehicle built on a flat floor with keys reported to the
 * host's input.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Game.Common;
using Glimvector.Game.Scenes;
using Glimvector.Game.Tests.World;

namespace Glimvector.Game.Tests.Settings;

public class KeyBindingTests
{
    [Fact]
    public void The_default_key_map_binds_no_key_twice_where_both_actions_are_live()
    {
        Assert.Empty(GameKeys.Conflicts(new KeyBindings()));
        var ids = GameKeys.All.Select(a => a.Action.Id).ToList();
        // Action ids must be unique as well; a repeated one would make the distinct count smaller.
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void A_key_bound_twice_in_one_mode_is_a_conflict_and_not_across_modes()
    {
        var bindings = new KeyBindings();
        // Space is the handbrake and the flyer's climb: never live together.
        Assert.DoesNotContain(GameKeys.Conflicts(bindings), c => c.Key == Key.Space);
        bindings.Bind(GameKeys.Fly, 0, Key.R);
        var clash = Assert.Single(GameKeys.Conflicts(bindings));
        Assert.Equal((GameKeys.Recover, GameKeys.Fly, Key.R), clash);
        // A key of an action live everywhere clashes with every mode.
        bindings.Bind(GameKeys.Fly, 0, Key.G);
        // Moving Fly from R to G has ended the first clash, so the single conflict left is Q,
        // shared by Music and Turn left.
        bindings.Bind(GameKeys.Music, 0, Key.Q);
        Assert.Equal(GameKeys.TurnLeft, Assert.Single(GameKeys.Conflicts(bindings)).First);
    }

    [Fact]
    public void The_car_accelerates_on_its_bound_key_and_no_longer_on_the_old_one()
    {
        BuiltVehicle? car = null;
        var host = WorldFixture.Load(scene =>
        {
            WorldFixture.Wall(scene, new Vector3(0, -1, 0), new Vector3(400, 2, 400));
            car = VehicleFactory.Build(scene, null, 0, engineClip: null);
            car.Root.Transform.Position = new Vector3(0, 0.3f, 0);
        });
        // Gives the car, placed 0.3 above the floor, time to settle before its speed is measured.
        host.RunSeconds(1f);
        var input = host.Runtime.Input;
        input.Bindings.Bind(GameKeys.Accelerate, 0, Key.I);

        input.ReportKey(Key.W, true);
        host.RunSeconds(1f);
        // W is held for a full second here; the small allowance is for leftover movement, not for
        // drive.
        Assert.True(car!.Drive.ForwardSpeed < 0.5f, $"W still drives: {car.Drive.ForwardSpeed:0.0} m/s");
        input.ReportKey(Key.W, false);
        input.ReportKey(Key.I, true);
        host.RunSeconds(2f);
        Assert.True(car.Drive.ForwardSpeed > 5f, $"I drives only {car.Drive.ForwardSpeed:0.0} m/s");
    }
}
