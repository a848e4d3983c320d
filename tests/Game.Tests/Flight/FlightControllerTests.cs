/*
 * Flies the vehicle in a headless host and checks force, lift, tilt, turning, rotor speeds and
 * input mapping. Flyer.Build loads the scene, switches the vehicle from driving to flight and runs
 * one frame. Each test then sets axes, keys or state, advances time with Host.Frame or Run, and
 * reads the result. Two clocks matter: the climb axis is specified per 60 Hz frame, while the
 * speed keys step once per physics step.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;
using Glimvector.Game.Tests.World;

namespace Glimvector.Game.Tests.Flight;

/// <summary>The coupe on a flat floor with its flight controller switched on, as the transformation leaves it in flight.</summary>
internal sealed class Flyer
{
    /// <summary>
    /// Private, so a Flyer comes only from Build, with the switch to flight already done. The
    /// vehicle's root must carry a HelicopterController, because the tests use Heli without a null
    /// check.
    /// </summary>
    private Flyer(HeadlessHost host, BuiltVehicle vehicle)
    {
        Host = host;
        Vehicle = vehicle;
        Heli = vehicle.Root.GetComponent<HelicopterController>()!;
    }

    public HeadlessHost Host { get; }

    public BuiltVehicle Vehicle { get; }

    public HelicopterController Heli { get; }

    public Rigidbody Body => Vehicle.Body;

    public InputState Input => Host.Runtime.Input;

    public float Height => Vehicle.Root.Transform.Position.Y;

    public static Flyer Build(float height = 0.6f, float frameSeconds = 1f / 60f)
    {
        // The scene callback fills this in, and Load has to run the callback before returning
        // because the vehicle is used straight afterwards.
        BuiltVehicle? built = null;
        var host = WorldFixture.Load(scene =>
        {
            WorldFixture.Wall(scene, new Vector3(0, -1, 0), new Vector3(400, 2, 400));
            built = VehicleFactory.Build(scene, null, 0, Sounds.EngineLoop);
            built.Root.Transform.Position = new Vector3(0, height, 0);
        });
        host.FrameSeconds = frameSeconds;
        var flyer = new Flyer(host, built!);
        // No frame runs until every switch below is set, so the drive and flight controllers do
        // not both act on the body in the frame that follows.
        flyer.Vehicle.Drive.Enabled = false;
        flyer.Vehicle.Wings.SetActive(true);
        flyer.Heli.Enabled = true;
        flyer.Body.Drag = 0.5f;
        // The assignment replaces any earlier constraints: rotation about Z is locked, while pitch
        // and yaw stay free for the tilt and turn tests.
        flyer.Body.Constraints = RigidbodyConstraints.FreezeRotationZ;
        // The climb tests count on a force of 5 once this call and the frame after it are done.
        flyer.Heli.setforce();
        host.Frame();
        return flyer;
    }

    public void Axis(string name, float value) => Input.SetVirtualAxis(name, value);

    /// <summary>Runs frames until <paramref name="seconds"/> more of game time have passed.</summary>
    public void Run(double seconds)
    {
        // The small allowance stops rounding in the summed frame times from costing an extra
        // frame: at 60 Hz, half a second is 30 frames. The loop waits on game time, so it would
        // not end if that time stood still.
        double until = Host.Runtime.Time.GameTime + seconds - 1e-6;
        while (Host.Runtime.Time.GameTime < until)
        {
            Host.Frame();
        }
    }
}

public class FlightControllerTests
{
    /// <summary>
    /// The rows fix the step of a single frame. Full stick adds 0.9 and half stick 0.4, but at 51.5
    /// full stick takes 0.9 off. A dive in the air takes 0.3 off at force 20 and 1.3 at force 5,
    /// and on the ground it changes nothing.
    /// </summary>
    public static TheoryData<string, float, bool, float, float, string?> ClimbRows() => new()
    {
        // case, "up", on the ground, force before, force after one 60 Hz frame, log line
        { "climbing", 1f, false, 5f, 5.9f, "<50" },
        { "climbing, slow stick", 0.5f, false, 20f, 20.4f, "<50" },
        { "over the top", 1f, false, 51.5f, 50.6f, ">50" },
        { "stick at rest", 0f, false, 20f, 20f, "=" },
        { "diving on the ground", -1f, true, 20f, 20f, null },
        { "diving in the air", -1f, false, 20f, 19.7f, "sdsd  in" },
        { "diving in the air, weak", -1f, false, 5f, 3.7f, null },
    };

    [Theory]
    [MemberData(nameof(ClimbRows))]
    public void The_climb_control_steps_the_force_once_a_60_Hz_frame(string row, float up, bool onGround, float before, float after, string? line)
    {
        var f = Flyer.Build(height: 20f);
        f.Axis(FlightInput.Up, up);
        // Force and ground flag are set after Build has run its own frame, so the measured frame
        // starts from exactly these values.
        f.Heli.EngineForce = before;
        f.Heli.IsOnGround = onGround;
        string[] climbLines = ["=", "<50", ">50", "sdsd  in"];
        // Logged returns a running count, so the counts are kept beforehand and a line was said in
        // this frame only if its count rose. Lines logged during Build are left out this way.
        long[] counts = [.. climbLines.Select(f.Host.Logged)];
        f.Host.Frame();

        Assert.True(MathF.Abs(f.Heli.EngineForce - after) < 1e-3f, $"{row}: force {f.Heli.EngineForce}, expected {after}");
        var said = climbLines.Where((l, i) => f.Host.Logged(l) > counts[i]).ToList();
        // All four lines are compared, so an unexpected one fails as surely as a missing one; a
        // null row demands that none appears.
        Assert.Equal(line is null ? [] : [line], said);
    }

    [Fact]
    public void Full_up_climbs_the_force_to_about_50_9_and_holds_it_there()
    {
        var f = Flyer.Build(height: 20f);
        f.Axis(FlightInput.Up, 1f);
        var seen = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            f.Host.Frame();
            seen.Add(f.Heli.EngineForce);
        }
        // 5 + 0.9 a frame reaches 50.9 after 51 frames, then hovers round it.
        Assert.Equal(5f + 0.9f * 10, seen[9], 3);
        // Sixty frames are skipped because the climb from 5 takes 51 of them.
        Assert.All(seen.Skip(60), v => Assert.InRange(v, 50f, 51.9f));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_climb_reaches_the_same_height_at_any_frame_rate(float frame)
    {
        // Full stick for 0.4 s is 24 frames at 60 Hz and lifts the force from 5 to 26.6; the
        // centred stick then keeps it. The same time is 12 frames at 30 Hz and 58 at 144 Hz, so a
        // fixed step per rendered frame would give very different heights.
        static float Climb(float frameSeconds)
        {
            var f = Flyer.Build(frameSeconds: frameSeconds);
            f.Axis(FlightInput.Up, 1f);
            f.Run(0.4);
            f.Axis(FlightInput.Up, 0f);
            f.Run(3.6);
            return f.Height;
        }
        float atSixty = Climb(1f / 60f);
        float other = Climb(frame);
        // Without a minimum height, two vehicles that never left the floor would pass as equal.
        Assert.True(atSixty > 5f, $"climbed only {atSixty:0.00} m");
        Assert.True(MathF.Abs(other - atSixty) <= 0.05f * atSixty, $"{1 / frame:0} Hz: {other:0.00} m, 60 Hz: {atSixty:0.00} m");
    }

    [Fact]
    public void Lift_fades_to_nothing_at_the_effective_height()
    {
        var f = Flyer.Build();
        float ceiling = f.Heli.EffectiveHeight;
        f.Axis(FlightInput.Up, 1f);
        f.Run(12);
        // Full force levels off where the faded lift meets the weight, below the ceiling.
        float level = ceiling * (1f - 9.81f / HelicopterController.ClimbCeiling);
        // The level follows from lift that fades evenly with height: force * (1 - height /
        // ceiling) equals 9.81 there. A force of 50, for example, would level off at about 80
        // percent of the ceiling.
        Assert.InRange(f.Height, level - 3f, MathF.Min(level + 3f, ceiling));
        Assert.True(MathF.Abs(f.Body.Velocity.Y) < 1.5f, $"still moving at {f.Body.Velocity.Y:0.0} m/s");

        // Above it the body falls as if nothing held it.
        f.Axis(FlightInput.Up, 0f);
        // The centred stick leaves the force where the climb put it, so the fall can come only
        // from the height.
        f.Body.Position = new Vector3(0, ceiling + 20f, 0);
        f.Body.Velocity = Vector3.Zero;
        f.Run(0.5);
        // Half a second of free fall gives 4.905 m/s. The lower limit of 80 percent, about 3.92,
        // leaves room for the drag set in Build.
        Assert.InRange(-f.Body.Velocity.Y, 0.8f * 9.81f * 0.5f, 9.81f * 0.5f);
    }

    [Fact]
    public void Vertical_thrusts_only_forward_but_tilts_both_ways()
    {
        var f = Flyer.Build(height: 20f);
        // With gravity off and no engine force, movement along the nose can come only from the
        // Vertical axis.
        f.Body.UseGravity = false;
        f.Heli.EngineForce = 0f;
        f.Axis(FlightInput.Up, 0f);
        f.Axis(FlightInput.Vertical, -1f);
        f.Run(1);
        var forward = f.Vehicle.Root.Transform.Forward;
        Assert.True(MathF.Abs(Vector3.Dot(f.Body.Velocity, forward)) < 0.05f, $"moved at {f.Body.Velocity}");
        Assert.True(f.Heli.Tilt.Y < -1f, $"pitch {f.Heli.Tilt.Y}");
        // Nose up: the vehicle's forward points above the horizon.
        Assert.True(forward.Y > 0.02f, $"forward {forward}");

        f.Axis(FlightInput.Vertical, 1f);
        // The same flyer carries on from its nose-up tilt, so one second must be enough to swing
        // through level to nose down as well as to gain speed.
        f.Run(1);
        Assert.True(Vector3.Dot(f.Body.Velocity, f.Vehicle.Root.Transform.Forward) > 2f);
        Assert.True(f.Vehicle.Root.Transform.Forward.Y < -0.02f, "nose down");
    }

    /// <summary>
    /// The rows fit a pitch of force / 40 capped at 1.2, a main rotor at 80 times the force capped
    /// at 3000, and a tail rotor at 40 times the force, all held at zero for a negative force. The
    /// main rotor meets its cap at 37.5 and the pitch at 48; at 60 the tail still follows the
    /// force.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.25f, 800f, 400f)]
    [InlineData(37.5f, 0.9375f, 3000f, 1500f)]
    [InlineData(48f, 1.2f, 3000f, 1920f)]
    [InlineData(60f, 1.2f, 3000f, 2400f)]
    [InlineData(-5f, 0f, 0f, 0f)]
    public void The_engine_force_sets_the_rotors_and_the_engine_pitch(float force, float pitch, float main, float tail)
    {
        var f = Flyer.Build();
        var sound = f.Vehicle.Engine;
        f.Heli.HelicopterSound = sound;
        // No frame runs before the checks, so setting the force must itself update sound and
        // rotors. The sound therefore has to be attached first.
        f.Heli.EngineForce = force;
        // The force reads back unchanged even at -5; only the values derived from it are limited.
        Assert.Equal(force, f.Heli.EngineForce);
        Assert.Equal(pitch, sound.Pitch, 4);
        Assert.Equal(main, f.Heli.MainRotorController!.RotarSpeed, 3);
        Assert.Equal(tail, f.Heli.SubRotorController!.RotarSpeed, 3);
    }

    [Theory]
    [InlineData(Key.Q, -1)]
    [InlineData(Key.E, 1)]
    public void The_turn_keys_turn_the_airborne_flyer_their_way(Key key, int side)
    {
        var f = Flyer.Build(height: 20f);
        f.Body.UseGravity = false;
        f.Input.ReportKey(key, true);
        f.Run(1);
        // Seen from above, a right turn swings the nose from +Z towards +X.
        Assert.True(side * f.Vehicle.Root.Transform.Forward.X > 0.1f, $"{key}: forward {f.Vehicle.Root.Transform.Forward}");

        f.Input.ReportKey(key, false);
        f.Heli.IsOnGround = true;
        // The spin left after the key is released is the yardstick: with the key held again on the
        // ground, it must still shrink.
        var turning = f.Body.AngularVelocity.Y;
        f.Input.ReportKey(key, true);
        f.Run(0.5);
        Assert.True(MathF.Abs(f.Body.AngularVelocity.Y) < MathF.Abs(turning), "the turn keys act only in the air");
    }

    [Fact]
    public void The_speed_keys_step_the_force_each_physics_step_and_never_below_zero()
    {
        var f = Flyer.Build(height: 20f);
        // Speed keys that feed no axis, so only the key commands act.
        var keys = f.Heli.ControlPanel!.keyCodes;
        // Key.None binds no physical key, so only the virtual keys set below can raise these
        // commands.
        keys[(int)PressedKeyCode.SpeedUpPressed] = new InputAction("test_speed_up", "Speed up", Key.None);
        keys[(int)PressedKeyCode.SpeedDownPressed] = new InputAction("test_speed_down", "Speed down", Key.None);
        f.Heli.EngineForce = 10f;
        f.Input.SetVirtualKey("test_speed_up", true);
        f.Run(0.5);
        // Half a second holds 25 physics steps, not the 30 rendered frames, so 0.1 a step takes
        // the force from 10 to 12.5.
        Assert.Equal(10f + 0.1f * 25, f.Heli.EngineForce, 2);
        f.Input.SetVirtualKey("test_speed_up", false);
        f.Input.SetVirtualKey("test_speed_down", true);
        // At the same rate 12.5 is used up after 125 of the 150 steps in three seconds, so the
        // remaining steps push against the lower limit of zero.
        f.Run(3);
        Assert.Equal(0f, f.Heli.EngineForce);
    }

    [Fact]
    public void The_flight_input_layer_reads_keys_pad_and_panel_at_once()
    {
        var f = Flyer.Build();
        var input = f.Input;
        Assert.Equal(0f, FlightInput.GetAxis(input, FlightInput.Up));
        input.ReportGamepad(Vector2.Zero, 0, 0, rightStick: new Vector2(0, 0.8f));
        // Each change of input is followed by a frame before it is read, so the checks see input
        // as it stands after a frame.
        f.Host.Frame();
        Assert.Equal(0.8f, FlightInput.GetAxis(input, FlightInput.Up), 4);
        Assert.True(FlightInput.GetKey(input, GameKeys.Climb));
        // The left stick at -0.9 must count as the BankLeft key, while the bumper drives the Up
        // axis fully to -1.
        input.ReportGamepad(new Vector2(-0.9f, 0), 0, 0);
        input.ReportPadButton(PadButton.LeftBumper, true);
        f.Host.Frame();
        Assert.Equal(-1f, FlightInput.GetAxis(input, FlightInput.Up));
        Assert.True(FlightInput.GetKey(input, GameKeys.Descend) && FlightInput.GetKey(input, GameKeys.BankLeft));
        Assert.False(FlightInput.GetKey(input, GameKeys.BankRight));
        input.ReportPadButton(PadButton.LeftBumper, false);
        // The pad is released first, so the last checks answer only to the panel's virtual key and
        // the keyboard, both pressed in the same frame.
        input.ReportGamepad(Vector2.Zero, 0, 0);
        input.SetVirtualKey(GameKeys.TurnRight.Id, true);
        input.ReportKey(Key.W, true);
        f.Host.Frame();
        Assert.True(FlightInput.GetKey(input, GameKeys.TurnRight) && FlightInput.GetKey(input, GameKeys.PitchForward));
        Assert.Equal(1f, FlightInput.GetAxis(input, FlightInput.Vertical));
    }
}
