/*
 * Builds a vehicle in a headless scene and checks how it recovers: righting itself after resting
 * overturned, or returning to where it last stood when asked. Place supplies the host and vehicle;
 * the tests then run simulated seconds, report keys or pad buttons, and read the resulting
 * transform. Order matters within a test, because each step starts from the state the one before
 * it left.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.World;

public class VehicleRecoveryTests
{
    /// <summary>
    /// Degrees between the vehicle's up axis and the world's: 0 upright, 90 on its side, 180 on its
    /// roof. The clamp is needed because rounding can push the dot product past 1, where Acos gives
    /// NaN.
    /// </summary>
    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1f, 1f)) * MathX.Rad2Deg;

    private static (HeadlessHost Host, BuiltVehicle Car) Place(int vehicle, Vector3 at, Quaternion rotation, Action<Scene>? extra = null)
    {
        BuiltVehicle? car = null;
        var host = WorldFixture.Load(scene =>
        {
            // Centred at y = -1 and 2 high, so the ground's top is at y = 0 and start heights
            // count from there.
            WorldFixture.Wall(scene, new Vector3(0, -1, 0), new Vector3(400, 2, 400));
            extra?.Invoke(scene);
            car = VehicleFactory.Build(scene, null, vehicle, engineClip: null);
            car.Root.Transform.Position = at;
            car.Root.Transform.Rotation = rotation;
        });
        return (host, car!);
    }

    [Theory]
    [InlineData(0, 180f, 1.3f)]
    [InlineData(0, 90f, 1f)]
    [InlineData(2, 180f, 3.3f)]
    public void An_overturned_vehicle_at_rest_rolls_back_onto_its_wheels_after_two_seconds(int vehicle, float roll, float height)
    {
        // Laid down just above the ground on its roof or side: two seconds later it has only just come to rest.
        var (host, car) = Place(vehicle, new Vector3(0, height, 0), MathX.Euler(0, 30f, roll));
        host.RunSeconds(VehicleRecovery.RestSeconds);
        Assert.True(Tilt(car.Root.Transform) > 60f, $"tilted only {Tilt(car.Root.Transform):0}°: it must lie overturned until it has rested");
        Assert.False(car.Recovery.IsRighting);

        host.RunSeconds(1f + VehicleRecovery.RightingSeconds + 0.5f);
        Assert.True(Tilt(car.Root.Transform) < 4f, $"still tilted {Tilt(car.Root.Transform):0}°");
        Assert.Equal(4, car.Drive.GroundedWheels);
        // Righting must keep the heading of 30° given at the start; both angles are compared
        // rounded to whole degrees.
        Assert.Equal(30f, MathX.DeltaAngle(0, car.Root.Transform.EulerAngles.Y), 0);
        Assert.InRange(car.Root.Transform.Position.X, -3f, 3f);

        host.Runtime.Input.ReportKey(Key.W, true);
        host.RunSeconds(2f);
        Assert.True(car.Drive.ForwardSpeed > 5f, "righted, it drives on");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void R_or_the_pads_back_button_puts_it_back_upright_on_the_road_it_fell_from(bool pad)
    {
        // A raised road 6 m up, ending at z = 20 over open ground that is not road.
        var (host, car) = Place(0, new Vector3(0, 6.3f, -30), Quaternion.Identity,
            s => WorldFixture.Wall(s, new Vector3(0, 5, -20), new Vector3(10, 2, 80)));
        // The raised box spans y 4 to 6, so points on its top pass and points on the ground at 0
        // do not; the fall must not replace the place to return to.
        car.Recovery.IsRoad = p => p.Y > 5f;
        host.RunSeconds(1f);
        host.Runtime.Input.ReportKey(Key.W, true);
        host.RunSeconds(4f);
        host.Runtime.Input.ReportKey(Key.W, false);
        host.Runtime.Input.ReportKey(Key.S, true);
        host.RunSeconds(3f);
        host.Runtime.Input.ReportKey(Key.S, false);
        Assert.True(car.Root.Transform.Position.Y < 1f, "the car should have fallen off the end");
        // Taken before the reset, since the car may stand somewhere new afterwards.
        var stood = car.Recovery.LastStood!.Value;
        Assert.InRange(stood.Z, 10f, 20f);
        Assert.True(stood.Y > 5f);

        if (pad)
        {
            host.Runtime.Input.ReportPadButton(PadButton.Select, true);
            host.Frame();
            host.Runtime.Input.ReportPadButton(PadButton.Select, false);
            host.Frame();
        }
        else
        {
            WorldFixture.Press(host, Key.R);
        }
        host.RunSeconds(1f);
        var t = car.Root.Transform;
        // Compares the ground plane only; height is checked on its own against the road top at y =
        // 6.
        Assert.True(Vector3.Distance(new Vector3(stood.X, 0, stood.Z), new Vector3(t.Position.X, 0, t.Position.Z)) < 0.5f, $"put back at {t.Position}, last stood at {stood}");
        Assert.InRange(t.Position.Y, 5.8f, 6.6f);
        Assert.True(Tilt(t) < 3f);
        Assert.Equal(0f, MathX.DeltaAngle(0, t.EulerAngles.Y), 0);
        Assert.True(car.Body.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void R_does_nothing_while_the_game_is_frozen_or_the_car_is_not_being_driven()
    {
        var (host, car) = Place(0, new Vector3(0, 0.3f, 0), Quaternion.Identity);
        host.RunSeconds(1f);
        // Shows there is a place to return to, so R doing nothing below can't be put down to
        // having none.
        Assert.NotNull(car.Recovery.LastStood);
        var moved = new Vector3(40, 0.3f, 40);

        host.Runtime.Time.TimeScale = 0f;
        car.Root.Transform.Position = moved;
        WorldFixture.Press(host, Key.R);
        Assert.Equal(moved, car.Root.Transform.Position);

        host.Runtime.Time.TimeScale = 1f;
        car.Drive.Enabled = false;
        WorldFixture.Press(host, Key.R);
        // Time runs again here, so the car may settle a little, hence a tolerance; its start is
        // about 57 m away.
        Assert.True(Vector3.Distance(moved, car.Root.Transform.Position) < 0.5f, "with the driving controller off (flying), R is not the car's");
    }
}
