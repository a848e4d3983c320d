/*
 * Tests four small components that move or turn their own object: a bobbing pointer, an orbit
 * around the player, a follower and a spinner. Each test builds a tiny scene, sets the component's
 * fields inside the load callback, runs the host for some frames and compares the resulting pose
 * with one worked out by hand.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Game.Player;

namespace Glimvector.Game.Tests.World;

public class SmallBehaviourTests
{
    [Fact]
    public void Pointer_swaps_its_goal_every_half_second_of_game_time_and_stalls_when_frozen()
    {
        Pointer? pointer = null;
        var host = WorldFixture.Load(scene =>
        {
            pointer = scene.Create("Arrow").AddComponent<Pointer>();
            pointer.initPosition = Vector3.Zero;
            pointer.finalPosition = new Vector3(0, 1, 0);
        });
        var up = new Vector3(0, 1, 0);
        // Goals over time: final for the first half second, then init, then final again, however close it got.
        (float Until, Vector3 Goal)[] expected = [(0.45f, up), (0.95f, Vector3.Zero), (1.45f, up), (1.95f, Vector3.Zero)];
        float t = 0;
        foreach (var (until, goal) in expected)
        {
            // Runs up to just before the next swap, so the goal is read at about 0.45 s, 0.95 s
            // and so on.
            for (; t < until; t += host.FrameSeconds)
            {
                host.Frame();
            }
            Assert.Equal(goal, pointer!.Goal);
            // Carries the clock across the swap, for example from 0.45 to 0.55 s, so that the next
            // reading falls in the following half second.
            host.RunSeconds(0.1f);
            t += 0.1f;
        }

        host.Runtime.Time.TimeScale = 0;
        var frozen = pointer!.Goal;
        var position = pointer.Transform.LocalPosition;
        // The host still runs frames for two seconds; only game time stands still, so neither goal
        // nor position may change.
        host.RunSeconds(2f);
        Assert.Equal(frozen, pointer.Goal);
        Assert.Equal(position, pointer.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(-0.4f)]
    [InlineData(0f)]
    public void Rotatearound_turns_by_its_angle_every_frame_about_the_player(float angle)
    {
        rotatearound? orbit = null;
        var host = WorldFixture.Load(scene =>
        {
            var player = scene.Create("Player");
            player.Transform.Position = new Vector3(10, 0, 10);
            var cam = scene.Create("Camera");
            cam.Transform.Position = new Vector3(10, 2, 2);
            orbit = cam.AddComponent<rotatearound>();
            orbit.player = player.Transform;
            orbit.axis = Vector3.UnitY;
            orbit.angle = angle;
        });
        var start = orbit!.Transform.Position;
        const int frames = 30;
        host.FrameSeconds = 1f / 30f;
        host.RunFrames(frames);
        // The angle is per frame, not per second: 0.4 over 30 frames is 12 degrees, whatever the
        // frame length.
        var expected = new Vector3(10, 0, 10) + Vector3.Transform(start - new Vector3(10, 0, 10), MathX.AngleAxis(angle * frames, Vector3.UnitY));
        Assert.True(Vector3.Distance(expected, orbit.Transform.Position) < 1e-3f, $"at {orbit.Transform.Position}, expected {expected}");
    }

    /// <summary>
    /// The follower stops at a gap of exactly 10 as well as below it. At 20 it moves 10/60, about
    /// 0.167, in one frame.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(9f, 0f)]
    [InlineData(20f, 10f / 60f)]
    public void FollowObject_closes_in_only_while_farther_than_its_distance(float gap, float expectedStep)
    {
        FollowObject? follower = null;
        var host = WorldFixture.Load(scene =>
        {
            var target = scene.Create("Target");
            target.Transform.Position = new Vector3(0, 0, gap);
            follower = scene.Create("Fish").AddComponent<FollowObject>();
            follower.mTarget = target.Transform;
        });
        host.Frame();
        Assert.Equal(expectedStep, follower!.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(0, 0, 0, 0f)]
    [InlineData(0, 1, 0, 15f)]
    [InlineData(0, 2, 0, 30f)]
    public void Rotate_spins_about_its_own_axes_by_weight_and_speed(int x, int y, int z, float degreesPerSecond)
    {
        rotate? spin = null;
        var host = WorldFixture.Load(scene =>
        {
            spin = scene.Create("Star").AddComponent<rotate>();
            spin.x = x;
            spin.y = y;
            spin.z = z;
        });
        host.RunSeconds(1f);
        // DeltaAngle makes the yaw signed, so a slight turn backwards reads as a small negative
        // number and not as nearly 360.
        float yaw = MathX.DeltaAngle(0, spin!.Transform.EulerAngles.Y);
        Assert.Equal(degreesPerSecond, yaw, 1);
    }
}
