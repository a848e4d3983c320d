using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.World;

public class DriveControllerTests
{
    private static (HeadlessHost Host, BuiltVehicle Car) FlatRoad(int vehicle = 0)
    {
        BuiltVehicle? car = null;
        var host = WorldFixture.Load(scene =>
        {
            WorldFixture.Wall(scene, new Vector3(0, -1, 0), new Vector3(400, 2, 400));
            car = VehicleFactory.Build(scene, null, vehicle, engineClip: null);
            car.Root.Transform.Position = new Vector3(0, 0.3f, 0);
        });
        host.RunSeconds(1.5f);
        return (host, car!);
    }

    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1f, 1f)) * MathX.Rad2Deg;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Rests_level_on_its_wheels_and_drives_forward_briskly(int vehicle)
    {
        var (host, car) = FlatRoad(vehicle);
        var t = car.Root.Transform;
        Assert.InRange(t.Position.Y, -0.15f, 0.15f);
        Assert.True(Tilt(t) < 2f, $"tilted {Tilt(t):0.0}° at rest");
        float startZ = t.Position.Z;

        host.Runtime.Input.ReportKey(Key.W, true);
        host.RunSeconds(4f);
        Assert.True(car.Drive.ForwardSpeed > 15f, $"only {car.Drive.ForwardSpeed:0.0} m/s after 4 s");
        Assert.True(t.Position.Z - startZ > 30f, $"moved {t.Position.Z - startZ:0.0} m");
        Assert.True(MathF.Abs(t.Position.X) < 1f, "drifted sideways on a straight");
        Assert.True(Tilt(t) < 5f, $"tilted {Tilt(t):0.0}° at speed");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Turns_at_speed_without_rolling_over(int vehicle)
    {
        var (host, car) = FlatRoad(vehicle);
        host.Runtime.Input.ReportKey(Key.W, true);
        host.RunSeconds(4f);
        host.Runtime.Input.ReportKey(Key.D, true);
        float maxTilt = 0;
        float startYaw = car.Root.Transform.EulerAngles.Y;
        for (int i = 0; i < 180; i++)
        {
            host.Frame();
            maxTilt = MathF.Max(maxTilt, Tilt(car.Root.Transform));
        }
        Assert.True(maxTilt < 15f, $"rolled {maxTilt:0.0}° in the turn");
        Assert.True(MathF.Abs(MathX.DeltaAngle(startYaw, car.Root.Transform.EulerAngles.Y)) > 45f, "hardly turned");
    }

    [Fact]
    public void Braking_and_letting_go_stop_the_car()
    {
        var (host, car) = FlatRoad();
        host.Runtime.Input.ReportKey(Key.W, true);
        host.RunSeconds(3f);
        host.Runtime.Input.ReportKey(Key.W, false);
        host.Runtime.Input.ReportKey(Key.S, true);
        int frames = 0;
        while (car.Drive.ForwardSpeed > 0.5f && frames < 150)
        {
            host.Frame();
            frames++;
        }
        Assert.True(frames < 150, $"braking from speed took over 2.5 s, still at {car.Drive.ForwardSpeed:0.00} m/s");
        host.Runtime.Input.ReportKey(Key.S, false);
        host.RunSeconds(1f);
        Assert.True(MathF.Abs(car.Drive.ForwardSpeed) < 0.3f, $"still at {car.Drive.ForwardSpeed:0.00} m/s after letting go");
    }

    [Fact]
    public void A_disabled_controller_lets_the_car_roll_to_a_stop_and_ignores_the_throttle()
    {
        var (host, car) = FlatRoad();
        host.Runtime.Input.ReportKey(Key.W, true);
        host.RunSeconds(2f);
        car.Drive.Enabled = false;
        host.RunSeconds(8f);
        Assert.True(car.Body.Velocity.Length() < 0.5f, $"still at {car.Body.Velocity.Length():0.00} m/s with the controller off");
        var z = car.Root.Transform.Position.Z;
        host.RunSeconds(1f);
        Assert.True(MathF.Abs(car.Root.Transform.Position.Z - z) < 0.2f);
    }

    [Fact]
    public void Engine_toggle_stops_the_drive_and_the_sound_and_starts_them_again()
    {
        var (host, car) = FlatRoad();
        Assert.True(car.Drive.IsEngineOn);
        car.Drive.EngineToggle();
        Assert.False(car.Drive.IsEngineOn);
        Assert.False(car.Engine.IsPlaying);
        host.Runtime.Input.ReportKey(Key.W, true);
        host.RunSeconds(2f);
        Assert.True(MathF.Abs(car.Drive.ForwardSpeed) < 0.3f, "a stopped engine must not drive");

        car.Drive.EngineToggle();
        Assert.True(car.Drive.IsEngineOn);
        host.RunSeconds(2f);
        Assert.True(car.Drive.ForwardSpeed > 5f);
    }

    [Fact]
    public void On_screen_buttons_drive_through_the_virtual_axis_whatever_the_input_mode()
    {
        var (host, car) = FlatRoad();
        car.Drive.UseSteeringWheel();
        Assert.Equal(Packages.DriveInputMode.SteeringWheel, car.Drive.InputMode);
        host.Runtime.Input.SetVirtualAxis("Vertical", 1f);
        host.RunSeconds(2f);
        Assert.True(car.Drive.ForwardSpeed > 5f);
    }
}
