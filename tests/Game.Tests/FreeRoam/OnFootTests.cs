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
}
