/*
 * Checks the maths of poses and angles: Euler conversion, axis directions, parenting, orbiting and
 * smooth damping. Transforms need a live scene, so Make loads an empty one and adds a single
 * object to it; the MathX tests call the functions directly. Results are compared within a
 * tolerance because rotations go through floating-point trigonometry.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;

namespace Glimvector.Engine.Tests.Core;

public class TransformTests
{
    private static GameObject Make(out Scene scene)
    {
        var host = new HeadlessHost();
        Scene? made = null;
        // The build callback is the place where the scene object is handed over, so it is captured
        // here and used after the load.
        host.Register("T", s => made = s);
        host.Load("T");
        scene = made!;
        return scene.Create("a");
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 200, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        var back = MathX.Euler(e);
        // Compares rotations and not angles, since different angle triples can describe the same
        // turn. A quaternion and its negative are also the same rotation, hence the absolute
        // value.
        Assert.True(MathF.Abs(Quaternion.Dot(back, MathX.Euler(x, y, z))) > 0.99999f, $"{e}");
    }

    [Fact]
    public void Yaw_turns_forward_towards_right_and_positive_pitch_looks_down()
    {
        var go = Make(out _);
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, go.Transform.Forward);
        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, go.Transform.Forward);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        var parent = Make(out var scene);
        var child = scene.Create("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // At zero rotation forward is +Z, and a yaw of 90 turns it to +X. The child's local offset
        // (0, 0, 2) becomes (2, 0, 0), and adding the parent's (1, 0, 0) gives (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        child.Transform.SetParent(null);
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        Assert.Contains(child, scene.Roots);
    }

    [Fact]
    public void Rotate_around_orbits_a_point_and_look_at_faces_it()
    {
        var go = Make(out _);
        go.Transform.Position = new Vector3(0, 0, -5);
        go.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // The same quarter turn takes -Z to -X, so the point stays five units from the centre, and
        // facing the centre from there means looking along +X.
        Near(new Vector3(-5, 0, 0), go.Transform.Position);
        go.Transform.LookAt(Vector3.Zero);
        Near(Vector3.UnitX, go.Transform.Forward);
    }

    /// <summary>
    /// The sign is that of the shorter difference: 10 to 350 is -20, 350 to 10 is +20, and 0 to
    /// 180.5 is -179.5, just past the half turn where the direction flips.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -1)]
    [InlineData(350, 10, 1)]
    [InlineData(0, 180.5f, -1)]
    public void Smooth_damp_of_an_angle_takes_the_shorter_way(float from, float to, int sign)
    {
        float v = 0;
        float next = MathX.SmoothDampAngle(from, to, ref v, 0.3f, 1f / 60f);
        Assert.Equal(sign, MathF.Sign(next - from));
    }

    [Fact]
    public void Smooth_damp_never_passes_its_target()
    {
        float v = 0;
        float x = 0;
        for (int i = 0; i < 600; i++)
        {
            // The step is half the smoothing time, coarse enough for a careless integration to
            // overshoot. v carries the velocity from one call to the next and must not be reset
            // inside the loop.
            x = MathX.SmoothDamp(x, 10, ref v, 0.1f, 0.05f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 3);
    }
}
