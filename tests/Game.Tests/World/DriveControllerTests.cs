/*
 * Measures how the vehicles drive in the running physics: speed, turning, braking, sliding along
 * walls and landing. `FlatRoad` builds a floor with one car and lets it settle, keys or the
 * virtual axis then drive it, and the tests read position, heading and velocity after a stretch of
 * simulated time. The limits are ranges, not exact values, so handling may be tuned within them.
 * Only the comparison of the three vehicles takes its figures from `GameSetup.HandlingDrive`.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.World;

public class DriveControllerTests
{
    /// <summary>
    /// Returns a car at rest at `startZ`, heading `yaw` degrees from +Z. `extra` adds obstacles to
    /// the scene before the car is built.
    /// </summary>
    private static (HeadlessHost Host, BuiltVehicle Car) FlatRoad(int vehicle = 0, Action<Scene>? extra = null, float startZ = 0, float yaw = 0)
    {
        BuiltVehicle? car = null;
        var host = WorldFixture.Load(scene =>
        {
            // Centred at -1 and 2 high, the slab has its top at 0, the height the resting checks
            // rely on. It reaches 600 to each side, so a long run has to start well back.
            WorldFixture.Wall(scene, new Vector3(0, -1, 0), new Vector3(1200, 2, 1200));
            extra?.Invoke(scene);
            car = VehicleFactory.Build(scene, null, vehicle, engineClip: null);
            car.Root.Transform.Position = new Vector3(0, 0.3f, startZ);
            car.Root.Transform.Rotation = MathX.Euler(0, yaw, 0);
        });
        // The car starts 0.3 above the floor; this lets it drop and its suspension calm down
        // before a test measures anything.
        host.RunSeconds(1.5f);
        return (host, car!);
    }

    /// <summary>
    /// Full throttle until `speed` is reached or 1200 frames have passed, with no failure in the
    /// second case. The axis stays at 1 afterwards, so a caller that wants to coast must set it
    /// back to 0.
    /// </summary>
    private static void Accelerate(HeadlessHost host, BuiltVehicle car, float speed)
    {
        host.Runtime.Input.SetVirtualAxis("Vertical", 1f);
        for (int i = 0; i < 1200 && car.Drive.ForwardSpeed < speed; i++)
        {
            host.Frame();
        }
    }

    private static float Heading(BuiltVehicle car) => car.Root.Transform.EulerAngles.Y;

    /// <summary>
    /// Degrees between the object's up direction and the vertical. The clamp matters because
    /// rounding can push the dot product just past 1, for which `Acos` gives NaN.
    /// </summary>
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
        // Checked apart from the speed, so that wheels or figures that only claim motion do not
        // pass.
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
        // The largest tilt is kept frame by frame, since a car that leans far over and falls back
        // would look fine at the end.
        for (int i = 0; i < 180; i++)
        {
            host.Frame();
            maxTilt = MathF.Max(maxTilt, Tilt(car.Root.Transform));
        }
        Assert.True(maxTilt < 15f, $"rolled {maxTilt:0.0}° in the turn");
        // `DeltaAngle` takes the shorter way round, so passing from 359° to 0° does not count as a
        // huge turn.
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
        // Stops at 0.5 m/s or after 150 frames, which at 60 a second is the 2.5 s named in the
        // message.
        while (car.Drive.ForwardSpeed > 0.5f && frames < 150)
        {
            host.Frame();
            frames++;
        }
        Assert.True(frames < 150, $"braking from speed took over 2.5 s, still at {car.Drive.ForwardSpeed:0.00} m/s");
        host.Runtime.Input.ReportKey(Key.S, false);
        // S is released before this second passes, because the check is that the car comes to rest
        // without any key held.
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
        // W is still down all this time, so the car slows to a stop only if the disabled
        // controller ignores it.
        host.RunSeconds(8f);
        Assert.True(car.Body.Velocity.Length() < 0.5f, $"still at {car.Body.Velocity.Length():0.00} m/s with the controller off");
        var z = car.Root.Transform.Position.Z;
        // A second look at the position catches a slow creep that the speed limit above would let
        // through.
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
        // W has been held since the engine was off, so switching it on again is enough to set the
        // car moving.
        host.RunSeconds(2f);
        Assert.True(car.Drive.ForwardSpeed > 5f);
    }

    [Fact]
    public void On_screen_buttons_drive_through_the_virtual_axis_whatever_the_input_mode()
    {
        var (host, car) = FlatRoad();
        // The steering wheel mode is picked to show that the virtual axis drives the car even when
        // another kind of input is selected.
        car.Drive.UseSteeringWheel();
        Assert.Equal(Packages.DriveInputMode.SteeringWheel, car.Drive.InputMode);
        host.Runtime.Input.SetVirtualAxis("Vertical", 1f);
        host.RunSeconds(2f);
        Assert.True(car.Drive.ForwardSpeed > 5f);
    }

    [Fact]
    public void The_three_vehicles_drive_differently_coupe_quick_racer_grippy_bus_heavy()
    {
        var figures = GameSetup.HandlingDrive();
        var (coupe, racer, bus) = (figures[0], figures[1], figures[2]);
        // Broad limits for each vehicle first; the order among them is checked below.
        foreach (var f in figures)
        {
            Assert.InRange(f.ZeroTo20, 1.5f, 8f);
            Assert.InRange(f.TopSpeed, 20f, 45f);
            Assert.True(f.CircleAt10 < f.CircleAtTop, $"{f.Vehicle}: the circle must widen with speed");
        }
        Assert.True(coupe.ZeroTo20 < racer.ZeroTo20 && racer.ZeroTo20 < bus.ZeroTo20, "the coupe is the quickest off the line, the bus the slowest");
        Assert.True(coupe.TopSpeed > racer.TopSpeed && racer.TopSpeed > bus.TopSpeed);
        Assert.True(racer.CircleAt10 < coupe.CircleAt10 && coupe.CircleAt10 < bus.CircleAt10, "the racer grips hardest, the bus turns widest");
        // Only the racer and the coupe are compared at top speed; nothing is required of the bus
        // there.
        Assert.True(racer.CircleAtTop < coupe.CircleAtTop, "the racer holds the tighter line flat out");
    }

    [Fact]
    public void At_speed_a_tap_is_a_lane_change_and_full_lock_turns_without_spinning()
    {
        // Starting at -500 leaves about 1100 m of floor ahead for reaching 22 m/s and turning.
        var (host, car) = FlatRoad(startZ: -500);
        Accelerate(host, car, 22f);
        float before = Heading(car);
        host.Runtime.Input.ReportKey(Key.D, true);
        // 9 frames are 0.15 s of steering, a short tap; the 1.5 s that follow let the car
        // straighten before its heading is read.
        host.RunFrames(9);
        host.Runtime.Input.ReportKey(Key.D, false);
        host.RunSeconds(1.5f);
        float tapped = MathX.DeltaAngle(before, Heading(car));
        Assert.InRange(tapped, 0.5f, 6f);

        host.Runtime.Input.ReportKey(Key.D, true);
        float slip = 0;
        for (int i = 0; i < 240; i++)
        {
            host.Frame();
            var v = car.Body.Velocity;
            // The angle between where the car moves and where it points: 0 means no slide at all,
            // and a spin would drive it towards 180. The worst frame counts.
            slip = MathF.Max(slip, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), car.Root.Transform.Forward), -1f, 1f)) * MathX.Rad2Deg);
        }
        Assert.True(slip is > 1f and < 15f, $"body slip {slip:0.0}°: the tyres should slide a little and hold");
        Assert.True(car.Drive.ForwardSpeed > 15f, "full lock at speed must not scrub the car to a halt");
    }

    [Fact]
    public void The_handbrake_swings_the_tail_round_for_a_tighter_turn()
    {
        // Makes a quarter turn to the right and returns how far the car moved along X. It starts
        // out along +Z, so this is the width the turn needs. Each call builds its own road, which
        // keeps the two runs independent.
        float Sideways(bool handbrake)
        {
            var (host, car) = FlatRoad(startZ: -400);
            Accelerate(host, car, 15f);
            var input = host.Runtime.Input;
            // Takes the throttle off that `Accelerate` left on, so both turns are made coasting.
            input.SetVirtualAxis("Vertical", 0f);
            input.ReportKey(Key.D, true);
            input.ReportKey(Key.Space, handbrake);
            var start = car.Root.Transform.Position;
            float turned = 0, last = Heading(car);
            for (int i = 0; i < 600 && turned < 90f; i++)
            {
                host.Frame();
                // Adds up the small change of each frame, so the total stays right even where the
                // heading wraps from 360 to 0.
                turned += MathX.DeltaAngle(last, Heading(car));
                last = Heading(car);
            }
            // Fails if 600 frames were not enough; the width of an unfinished turn would say
            // nothing.
            Assert.True(turned >= 90f);
            Assert.Equal(handbrake, car.Drive.IsHandbrakeOn);
            return car.Root.Transform.Position.X - start.X;
        }
        float plain = Sideways(false);
        float pivot = Sideways(true);
        Assert.True(pivot < plain * 0.6f, $"a handbrake turn needs {pivot:0.0} m of width, a plain one {plain:0.0} m");
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, true)]
    [InlineData(85f, false)]
    public void A_car_that_meets_a_wall_at_an_angle_slides_along_it(float angle, bool slides)
    {
        // A long wall along Z at x = 8; the car heads into it at the angle from the wall's line.
        var (host, car) = FlatRoad(extra: s => WorldFixture.Wall(s, new Vector3(8, 3, 0), new Vector3(1, 6, 600)), startZ: -100, yaw: angle);
        // The throttle stays on for the whole 4 s, so the car keeps pressing against the wall
        // instead of bouncing off and rolling away.
        host.Runtime.Input.SetVirtualAxis("Vertical", 1f);
        host.RunSeconds(4f);
        var t = car.Root.Transform;
        // The wall is 1 thick around x = 8, so its near face is at 7.5. The car has to have come
        // up to it without passing through.
        Assert.InRange(t.Position.X, 4f, 7.6f);
        if (slides)
        {
            Assert.True(car.Body.Velocity.Z > 10f, $"only {car.Body.Velocity.Z:0.0} m/s along the wall after {angle}°");
            // A heading of 0 is along the wall, which runs in Z.
            Assert.True(MathF.Abs(MathX.DeltaAngle(0, t.EulerAngles.Y)) < 10f, "the car should swing parallel to the wall");
        }
        else
        {
            Assert.True(car.Body.Velocity.Length() < 3f, "head on, the wall stops the car");
        }
    }

    [Fact]
    public void A_corner_caught_at_speed_is_glanced_off_not_a_dead_stop()
    {
        // A tower whose north-west corner the car clips at 33° and 18 m/s, as on a street corner.
        var (host, car) = FlatRoad(extra: s => WorldFixture.Wall(s, new Vector3(0, 30, 0), new Vector3(12.2f, 60, 13.5f)), yaw: 123f);
        // The tower's corner is at (-6.1, 6.75), so it lies 16.6 ahead in X and 11.05 to the side
        // in Z, about 20 m away. At 18 m/s the car is there in a little over a second, within the
        // 1.5 s below.
        car.Root.Transform.Position = new Vector3(-22.7f, 0, 17.8f);
        host.Frame();
        // The speed is given directly, after one frame at the new place, so the car arrives at a
        // known speed without a run-up.
        car.Body.Velocity = car.Root.Transform.Forward * 18f;
        host.Runtime.Input.SetVirtualAxis("Vertical", 0.3f);
        host.RunSeconds(1.5f);
        // At 33° to the face, 18 m/s has about 15 m/s along X, and most of that must survive the
        // contact.
        Assert.True(car.Body.Velocity.X > 12f, $"{car.Body.Velocity.Length():0.0} m/s after the corner");
        Assert.True(car.Root.Transform.Position.X > -2f, "the car should have gone on along the tower's face");
        // 90° is along +X, the direction of the face the car glances off.
        Assert.True(MathF.Abs(MathX.DeltaAngle(90f, Heading(car))) < 15f, $"heading {Heading(car):0}°, not along the face");
    }

    [Fact]
    public void The_racer_lands_a_ramp_jump_on_its_wheels_and_drives_on()
    {
        var (host, car) = FlatRoad(1, s =>
        {
            // The city's jump ramp: 14 m long, 2.2 m high.
            float slope = MathF.Atan2(2.2f, 14f) * MathX.Rad2Deg;
            // The slope is about 8.9°. The minus sign lifts the far end, so the ramp rises in the
            // direction the car travels.
            var tilt = MathX.Euler(-slope, 0, 0);
            // The box is 0.6 thick, so its centre is moved down by 0.3 along its own tilted axis.
            // That puts the upper surface through (0, 1.1, 7), the middle of a rise of 2.2 over
            // 14.
            var ramp = WorldFixture.Wall(s, new Vector3(0, 1.1f, 7) - Vector3.Transform(Vector3.UnitY, tilt) * 0.3f, new Vector3(7, 0.6f, 14.2f));
            ramp.Transform.Rotation = tilt;
        }, startZ: -120);
        // The throttle stays on after this, through the jump and the landing.
        Accelerate(host, car, 26f);
        float airborne = 0, worst = 0;
        for (int i = 0; i < 300; i++)
        {
            host.Frame();
            if (car.Drive.GroundedWheels == 0)
            {
                // Adds a frame of 1/60 s whenever no wheel touches the ground; separate hops are
                // summed.
                airborne += 1f / 60f;
            }
            else if (airborne > 0.3f)
            {
                // Tilt counts only once the car has been in the air for more than 0.3 s in total
                // and has a wheel down again, so the lean on the ramp itself before take-off is
                // left out.
                worst = MathF.Max(worst, Tilt(car.Root.Transform));
            }
        }
        Assert.True(airborne > 0.5f, $"only {airborne:0.00} s in the air");
        Assert.True(worst < 6f, $"landed tilted {worst:0.0}°");
        Assert.True(car.Drive.ForwardSpeed > 18f);
    }
}
