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
                WorldFixture.Wall(scene, new Vector3(0, 2, -5), new Vector3(20, 10, 1));
            }
            var car = scene.Create("Car");
            var views = car.AddComponent<camswitch>();
            views.cameraSwitchView = new Transform[viewpoints];
            for (int i = 0; i < viewpoints; i++)
            {
                var v = scene.Create($"View {i}", car.Transform);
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

    private static Vector3 Pivot(Rig rig) => rig.Target.Position + new Vector3(0, Height, 0);

    private static Vector3 BackDirection => Vector3.Transform(new Vector3(0, 0, -1), MathX.Euler(Pitch, 0, 0));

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

    [Fact]
    public void A_wall_behind_the_target_pulls_the_camera_in_to_the_hit_point()
    {
        var rig = Build(wall: true);
        rig.Host.RunFrames(3);
        // The wall's near face is at z = -4.5; the back ray leaves the pivot along BackDirection.
        float along = (-4.5f - Pivot(rig).Z) / BackDirection.Z;
        var expected = Pivot(rig) + BackDirection * along;
        Assert.True(along < Distance);
        Assert.True(Vector3.Distance(expected, rig.Camera.Transform.Position) < 1e-2f, $"camera at {rig.Camera.Transform.Position}, expected {expected}");
    }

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
                var point = rig.Target.GameObject.GetComponent<camswitch>()!.cameraSwitchView[view - 1];
                Assert.Equal(point.Position, rig.Camera.Transform.Position);
            }
            else
            {
                Assert.True(Vector3.Distance(Pivot(rig) + BackDirection * Distance, rig.Camera.Transform.Position) < 1e-3f);
            }
        }
    }

    [Theory]
    [InlineData(170f, 1)]
    [InlineData(190f, -1)]
    public void A_sudden_turn_is_followed_the_shorter_way_round(float turnTo, int expectedSign)
    {
        var rig = Build();
        rig.Host.RunFrames(10);
        rig.Target.Rotation = MathX.Euler(0, turnTo, 0);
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
        var before = rig.Camera.Transform.Position;
        var rotation = rig.Camera.Transform.Rotation;
        rig.Host.RunFrames(30);
        Assert.Equal(before, rig.Camera.Transform.Position);
        Assert.Equal(rotation, rig.Camera.Transform.Rotation);
    }
}
