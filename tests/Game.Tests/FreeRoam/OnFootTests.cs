using System.Numerics;
using Glimvector.Engine.Input;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.FreeRoam;

/// <summary>Walking, running and the fast run of the diver in free roam.</summary>
public class OnFootTests
{
    /// <summary>
    /// Steps, one frame each: "move" pushes the stick up (arrow Up, held on), "stop" lets it go, "Run" calls
    /// the walk/run toggle, "press"/"release" the fast-run control (S down/up). Then "run", the joystick's speed,
    /// the camera's blur, the character's fast-run flag and the trail.
    /// </summary>
    [Theory]
    [InlineData("move", true, 5f, false, false, false)]
    [InlineData("move stop", false, 5f, false, false, false)]
    [InlineData("Run", true, 15f, false, false, false)]
    [InlineData("Run Run", false, 5f, false, false, false)]
    [InlineData("move Run", true, 5f, false, false, false)]
    [InlineData("Run move stop", false, 15f, false, false, false)]
    [InlineData("Run move press", true, 30f, true, true, true)]
    [InlineData("move press release", true, 15f, false, false, false)]
    [InlineData("press", false, 5f, false, false, false)]
    [InlineData("release", false, 5f, false, false, false)]
    [InlineData("Run move press stop release", false, 30f, true, true, true)]
    [InlineData("Run move press stop release move press release", true, 15f, false, false, false)]
    public void JoystickEvent_follows_the_stick_the_toggle_and_the_fast_run_control(string steps, bool run, float speed, bool blur, bool fast, bool trail)
    {
        var s = FreeRoamScene.Start();
        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "move": s.Input.ReportKey(Key.UpArrow, true); break;
                case "stop": s.Input.ReportKey(Key.UpArrow, false); break;
                case "Run": s.Character.Run(); break;
                case "press": s.Input.ReportKey(Key.S, true); break;
                case "release": s.Input.ReportKey(Key.S, false); break;
                default: throw new ArgumentException(step);
            }
            s.Host.Frame();
        }
        Assert.Equal(run, s.Animator.GetBool("run"));
        Assert.Equal(speed, s.Stick.Speed.Y);
        Assert.Equal(blur, s.Blurred);
        Assert.Equal(fast, s.Character.fastrun);
        Assert.Equal(trail, s.Walker.Transform.Find(FreeRoamBuilder.TrailName)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Holding_A_toggles_walk_and_run_every_frame_and_the_toggle_clears_the_move_floats()
    {
        var s = FreeRoamScene.Start();
        s.Input.ReportKey(Key.A, true);
        var runs = new List<bool>();
        var speeds = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            s.Host.Frame();
            runs.Add(s.Animator.GetBool("run"));
            speeds.Add(s.Stick.Speed.Y);
        }
        Assert.Equal([true, false, true, false, true, false], runs);
        Assert.Equal([15f, 5f, 15f, 5f, 15f, 5f], speeds);
        Assert.Contains("a", s.Host.LogLines);

        s.Animator.SetFloat("Vertical", 12f);
        s.Animator.SetFloat("Horizontal", 0.5f);
        s.Character.Run();
        Assert.Equal(0f, s.Animator.GetFloat("Vertical"));
        Assert.Equal(0f, s.Animator.GetFloat("Horizontal"));
    }

    /// <summary>One joystick unit is 0.3 m/s: walk 5 is 1.5 m/s, run 15 is 4.5 m/s, the fast run 30 is 9 m/s.</summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(15f)]
    [InlineData(30f)]
    public void The_speed_setting_moves_the_character_at_that_speed_in_joystick_units(float speed)
    {
        var s = FreeRoamScene.Start();
        s.Stick.Speed = new Vector2(s.Stick.Speed.X, speed);
        s.Input.ReportKey(Key.UpArrow, true);
        s.Host.RunSeconds(0.5f);
        var from = s.Walker.Transform.Position;
        s.Host.RunSeconds(2f);
        var moved = s.Walker.Transform.Position - from;
        Assert.Equal(speed * VirtualJoystick.UnitMetresPerSecond, moved.Length() / 2f, 2);
        // Straight up the road it faces, on the ground.
        Assert.True(moved.Z > 0 && MathF.Abs(moved.X) < 0.01f && MathF.Abs(moved.Y) < 0.01f, $"moved {moved}");
    }

    [Fact]
    public void A_joystick_of_another_name_moves_the_character_but_leaves_its_animation_alone()
    {
        var s = FreeRoamScene.Start();
        // The game's stick rests out of sight; another one takes the arrow keys.
        s.Stick.GameObject.SetActive(false);
        var other = s.Stick.Transform.Parent!.GameObject.Scene.Create("other stick").AddComponent<VirtualJoystick>();
        other.Target = s.Walker;
        other.Speed = new Vector2(0f, 10f);
        var from = s.Walker.Transform.Position;
        s.Input.ReportKey(Key.UpArrow, true);
        s.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(from, s.Walker.Transform.Position) > 2.5f);
        Assert.False(s.Animator.GetBool("run"));
        Assert.Equal(Glimvector.Game.Content.FigureModel.Idle, s.Animator.CurrentState);

        s.Stick.GameObject.SetActive(true);
        s.Host.Frame();
        Assert.True(s.Animator.GetBool("run"));
        s.Input.ReportKey(Key.UpArrow, false);
        s.Host.Frame();
        Assert.False(s.Animator.GetBool("run"));
    }

    /// <summary>The stick answers the mouse dragged from its ring (past the ring too), the arrow keys and the pad's left stick.</summary>
    [Theory]
    [InlineData("mouse")]
    [InlineData("keys")]
    [InlineData("pad")]
    public void The_stick_is_pushed_by_the_mouse_the_arrow_keys_or_the_pad(string by)
    {
        var s = FreeRoamScene.Start();
        s.Host.Frame();
        var ring = Engine.UI.UiRect.Of(s.Stick.GameObject).ScreenRect;
        Assert.True(ring.Width > 100, $"ring {ring}");
        var from = s.Walker.Transform.Position;
        switch (by)
        {
            case "mouse":
                s.Input.ReportPointer(ring.Center, true);
                s.Host.Frame();
                // Dragged well above the ring: full forward, the knob at the rim.
                s.Input.ReportPointer(ring.Center - new Vector2(0, ring.Height * 1.5f), true);
                break;
            case "keys":
                s.Input.ReportKey(Key.UpArrow, true);
                break;
            default:
                s.Input.ReportGamepad(new Vector2(0, 1), 0, 0);
                break;
        }
        s.Host.RunSeconds(1f);
        Assert.Equal(1f, s.Stick.Axis.Y, 3);
        Assert.True(s.Animator.GetBool("run"));
        Assert.Equal(Glimvector.Game.Content.FigureModel.Walk, s.Animator.CurrentState);
        Assert.True(s.Walker.Transform.Position.Z - from.Z > 1.2f);
        if (by == "mouse")
        {
            Assert.Equal(-s.Stick.KnobTravel, s.Stick.Knob!.AnchoredPosition.Y, 2);
            s.Input.ReportPointer(ring.Center, false);
        }
        s.Input.ReportKey(Key.UpArrow, false);
        s.Input.ReportGamepad(Vector2.Zero, 0, 0);
        s.Host.Frame();
        Assert.Equal(Vector2.Zero, s.Stick.Axis);
        Assert.False(s.Animator.GetBool("run"));
    }

    [Fact]
    public void The_trail_lies_behind_the_sprinting_diver_and_dies_away_when_it_stops()
    {
        var s = FreeRoamScene.Start();
        s.Character.Run();
        s.Input.ReportKey(Key.UpArrow, true);
        s.Host.Frame();
        s.Input.ReportKey(Key.Return, true);
        s.Host.RunSeconds(1f);
        var trail = s.Walker.Transform.Find(FreeRoamBuilder.TrailName)!.GameObject.GetComponent<TrailEffect>()!;
        Assert.True(trail.IsEffective);
        Assert.True(trail.Visible >= 8, $"{trail.Visible} points show");
        // Every point laid lies behind the diver, along the road it came up.
        var glows = new List<Engine.Rendering.Billboard>();
        trail.GameObject.GetComponentsInChildren(glows);
        Assert.All(glows, g => Assert.True(g.Transform.Position.Z <= s.Walker.Transform.Position.Z + 0.01f));

        // Let go of the stick and the sprint stays on (as the fast run does), but a trail that stops laying points fades out.
        s.Input.ReportKey(Key.UpArrow, false);
        s.Host.RunSeconds(1f);
        Assert.True(trail.IsEffective);
        Assert.Equal(0, trail.Visible);
    }
}
