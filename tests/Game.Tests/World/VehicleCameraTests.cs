/*
 * Tests the chase camera: its resting place behind the target, how blockers pull it in and release
 * it, the viewpoint key, turning and the case of no target. Most tests use a rig with one car and
 * an optional wall, and compare the camera with a position computed from the distance, height and
 * pitch constants. The blocker test builds its own scene, because its walls differ in place and
 * size. Frames must run before the camera is read, since it moves as the host steps.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.World;

public class VehicleCameraTests
{
    private const float Distance = 8f;
    private const float Height = 2.5f;
    private const float Pitch = 12f;

    private sealed record Rig(HeadlessHost Host, VehicleCamera Camera, Transform Target);

    /// <summary>A target at the origin facing +Z, the camera behind it, and optionally a wall behind the target.</summary>
    private static Rig Build(bool wall = false, int mask = WorldLayers.CityMask, int viewpoints = 0, bool withTarget = true)
    {
        VehicleCamera? cam = null;
        Transform? target = null;
        var host = WorldFixture.Load(scene =>
        {
            if (wall)
            {
                // The wall fills z from -5.5 to -4.5, between the car at the origin and the chase
                // position near z = -7.8.
                WorldFixture.Wall(scene, new Vector3(0, 2, -5), new Vector3(20, 10, 1));
            }
            var car = scene.Create("Car");
            var views = car.AddComponent<camswitch>();
            views.cameraSwitchView = new Transform[viewpoints];
            for (int i = 0; i < viewpoints; i++)
            {
                var v = scene.Create($"View {i}", car.Transform);
                // Each viewpoint gets its own x, 1 for the first and 2 for the second, so a mix-up
                // between them shows in the position.
                v.Transform.LocalPosition = new Vector3(i + 1, 1, 0);
                views.cameraSwitchView[i] = v.Transform;
            }
            target = car.Transform;
            var go = scene.Create("Main Camera");
            go.Transform.Position = new Vector3(0, 3, -7);
            cam = go.AddComponent<VehicleCamera>();
            cam.smooth = 0.25f;
            cam.distance = Distance;
            cam.height = Height;
            cam.Angle = Pitch;
            cam.lineOfSightMask = mask;
            cam.target = withTarget ? car.Transform : null;
        });
        return new Rig(host, cam!, target!);
    }

    /// <summary>
    /// The point the follow distance is measured from: straight above the target by the camera
    /// height, whichever way the target faces.
    /// </summary>
    private static Vector3 Pivot(Rig rig) => rig.Target.Position + new Vector3(0, Height, 0);

    /// <summary>
    /// Holds only while the target faces +Z, because no yaw is applied. At 12 degrees and 8 m it
    /// puts the camera about 1.66 m above the pivot and 7.83 m behind it.
    /// </summary>
    private static Vector3 BackDirection => Vector3.Transform(new Vector3(0, 0, -1), MathX.Euler(Pitch, 0, 0));

    /// <summary>
    /// Three ways to have no blocker: no wall at all, a wall with an empty mask, and a wall with a
    /// mask that names only the mission layer.
    /// </summary>
    [Theory]
    [InlineData(false, WorldLayers.CityMask)]
    [InlineData(true, 0)]
    [InlineData(true, 1 << WorldLayers.Mission)]
    public void With_nothing_blocking_on_the_mask_the_camera_sits_at_full_distance(bool wall, int mask)
    {
        var rig = Build(wall, mask);
        rig.Host.RunFrames(3);
        var expected = Pivot(rig) + BackDirection * Distance;
        Assert.True(Vector3.Distance(expected, rig.Camera.Transform.Position) < 1e-3f, $"camera at {rig.Camera.Transform.Position}, expected {expected}");
        Assert.Equal(Pitch, rig.Camera.Transform.EulerAngles.X, 2);
    }

    /// <summary>The corners of the near plane (0.3 m, 60° tall, 16:9) of a camera at this pose.</summary>
    private static IEnumerable<Vector3> NearPlane(Transform cam)
    {
        const float near = 0.3f;
        // Half the height and half the width of the near plane: 0.3 times tan 30° is about 0.173,
        // and 16/9 of that about 0.308.
        float h = near * MathF.Tan(30f * MathX.Deg2Rad);
        float w = h * 16f / 9f;
        var centre = cam.Position + cam.Forward * near;
        foreach (var (x, y) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            yield return centre + cam.Right * (w * x) + cam.Up * (h * y);
        }
    }

    private static float DistanceToBox(Vector3 p, Vector3 centre, Vector3 size)
    {
        // Negative parts mean the point lies within the box on that axis and become zero, so a
        // point inside gives 0. For a box 1 deep, a point 2 in front of its centre is 2 - 0.5 =
        // 1.5 away. The box must be aligned with the axes.
        var d = Vector3.Max(Vector3.Abs(p - centre) - size * 0.5f, Vector3.Zero);
        return d.Length();
    }

    [Theory]
    [InlineData(0f, -5f, 20f, 10f, 1f, true)]        // a wall across the road behind the car
    [InlineData(1.5f, -12f, 1f, 10f, 16f, false)]    // a wall a metre beside the chase position
    [InlineData(0.62f, -12f, 1f, 10f, 16f, true)]    // a wall whose face a ray along the view just misses
    [InlineData(0f, 4.9f, 20f, 1f, 30f, true)]       // a roof just over the chase position
    [InlineData(0f, -2.6f, 20f, 10f, 1f, true)]      // a wall right behind the car: pulled in all the way
    public void A_blocker_near_the_chase_position_pulls_the_camera_in_with_the_lens_clear_and_the_car_in_view(
        float x, float zOrY, float sizeX, float sizeY, float sizeZ, bool pulledIn)
    {
        // A low box is taken as a roof, and zOrY is then its height; for the others it is the z of
        // a wall. The roof at 4.9 has its underside at 4.4, about 0.24 m above the unblocked
        // camera.
        bool roof = sizeY < 2f;
        var centre = roof ? new Vector3(x, zOrY, -8) : new Vector3(x, 2, zOrY);
        var size = new Vector3(sizeX, sizeY, sizeZ);
        VehicleCamera? cam = null;
        Transform? target = null;
        var host = WorldFixture.Load(scene =>
        {
            WorldFixture.Wall(scene, centre, size);
            target = scene.Create("Car").Transform;
            var go = scene.Create("Main Camera");
            cam = go.AddComponent<VehicleCamera>();
            (cam.smooth, cam.distance, cam.height, cam.Angle, cam.lineOfSightMask) = (0.25f, Distance, Height, Pitch, WorldLayers.CityMask);
            cam.target = target;
        });
        host.RunFrames(3);
        var t = cam!.Transform;
        float follow = Vector3.Distance(t.Position, target!.Position + new Vector3(0, Height, 0));
        // Checks both directions: a real blocker must shorten the distance, and the wall a metre
        // to the side must leave it full.
        Assert.Equal(pulledIn, follow < Distance - 0.01f);
        Assert.True(DistanceToBox(t.Position, centre, size) > 0.3f, "the lens itself is against the wall");
        foreach (var corner in NearPlane(t))
        {
            Assert.True(DistanceToBox(corner, centre, size) > 0.02f, $"the near plane cuts into the wall at {corner} (camera at {t.Position})");
        }
        // Aims at a point 0.6 m above the target's origin and measures its angle from the view
        // direction.
        var toCar = Vector3.Normalize(target.Position + new Vector3(0, 0.6f, 0) - t.Position);
        // Rounding can push the dot product just past 1, where Acos would return NaN, hence the
        // clamp.
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(toCar, t.Forward), -1f, 1f)) * MathX.Rad2Deg;
        // The picture is 60° tall, so 30° off the middle is its upper or lower edge; 26° keeps the
        // car inside with some margin.
        Assert.True(off < 26f, $"the car is {off:0}° off the middle of the picture");
    }

    [Fact]
    public void Once_the_blocker_is_gone_the_camera_eases_back_out()
    {
        var rig = Build(wall: true);
        rig.Host.RunFrames(3);
        float pulled = Vector3.Distance(rig.Camera.Transform.Position, Pivot(rig));
        Assert.True(pulled < 4.5f, $"pulled in only to {pulled:0.00} m");
        rig.Host.Runtime.Scenes.FindObjectOfType<Engine.Physics.BoxCollider>()!.GameObject.SetActive(false);
        rig.Host.RunFrames(6);
        float easing = Vector3.Distance(rig.Camera.Transform.Position, Pivot(rig));
        // After six frames the camera must have moved out by at least 0.1 m but still be 0.5 m
        // short of full distance. This rules out both a stuck camera and one that jumps back.
        Assert.InRange(easing, pulled + 0.1f, Distance - 0.5f);
        rig.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(Pivot(rig) + BackDirection * Distance, rig.Camera.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// With two viewpoints the presses give 1, 2, 0 and 1 again, where 0 is the chase view. With
    /// none the value stays 0.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 1, 2, 0, 1 })]
    public void The_C_key_cycles_through_the_viewpoints_and_back_to_the_chase_view(int viewpoints, int[] expected)
    {
        var rig = Build(viewpoints: viewpoints);
        rig.Host.RunFrames(2);
        foreach (int view in expected)
        {
            WorldFixture.Press(rig.Host, Key.C);
            Assert.Equal(view, rig.Camera.Switch);
            if (view > 0)
            {
                // Switch counts from 1 for the viewpoints, so the array index is one less.
                var point = rig.Target.GameObject.GetComponent<camswitch>()!.cameraSwitchView[view - 1];
                // The match is exact, so the camera must be on the viewpoint as soon as the key
                // press has been handled, with no easing.
                Assert.Equal(point.Position, rig.Camera.Transform.Position);
            }
            else
            {
                Assert.True(Vector3.Distance(Pivot(rig) + BackDirection * Distance, rig.Camera.Transform.Position) < 1e-3f);
            }
        }
    }

    /// <summary>
    /// 190 degrees is the same heading as -170, so the shorter way is to the negative side, while
    /// 170 is reached on the positive side.
    /// </summary>
    [Theory]
    [InlineData(170f, 1)]
    [InlineData(190f, -1)]
    public void A_sudden_turn_is_followed_the_shorter_way_round(float turnTo, int expectedSign)
    {
        var rig = Build();
        rig.Host.RunFrames(10);
        rig.Target.Rotation = MathX.Euler(0, turnTo, 0);
        // Three frames leave the camera still on its way, so the sign of its yaw shows which way
        // round it went.
        rig.Host.RunFrames(3);
        float yaw = MathX.DeltaAngle(0, rig.Camera.Transform.EulerAngles.Y);
        Assert.Equal(expectedSign, MathF.Sign(yaw));
        rig.Host.RunSeconds(3f);
        Assert.Equal(0f, MathX.DeltaAngle(turnTo, rig.Camera.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        var rig = Build(withTarget: false);
        // Both values are read before any frame has run, so even a move in the first frame would
        // be noticed.
        var before = rig.Camera.Transform.Position;
        var rotation = rig.Camera.Transform.Rotation;
        rig.Host.RunFrames(30);
        Assert.Equal(before, rig.Camera.Transform.Position);
        Assert.Equal(rotation, rig.Camera.Transform.Rotation);
    }
}
