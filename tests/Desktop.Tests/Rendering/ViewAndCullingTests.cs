/*
 * Checks the camera mathematics and the choices built on it: projection to the screen, frustum
 * culling, draw distances, draw order and the camera path. Most tests build a view and a
 * projection with ViewMath, send known points through them and compare the result with where the
 * points should land. Fixed cameras sit at the origin looking along +Z; turned ones come from
 * CameraAt, which takes its axes from a real engine Transform.
 */
using System.Numerics;
using Glimvector.Desktop.Rendering;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Tests.Rendering;

public class ViewAndCullingTests
{
    private const float Fov = 60f;
    private const float Aspect = 16f / 9f;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(-135f, 20f)]
    [InlineData(30f, -45f)]
    internal void The_camera_right_lands_on_the_right_and_its_up_at_the_top(float yaw, float pitch)
    {
        var (view, projection, t) = CameraAt(new Vector3(5, 2, -3), yaw, pitch);
        // The points are tested 10 ahead of the eye, because ToNdc gives null for a point behind
        // it and the forced Value would then throw.
        Vector3 ahead = t.Position + t.Forward * 10f;

        var right = ViewMath.ToNdc(ahead + t.Right * 2f, view, projection)!.Value;
        var up = ViewMath.ToNdc(ahead + t.Up * 2f, view, projection)!.Value;
        var centre = ViewMath.ToNdc(ahead, view, projection)!.Value;

        Assert.True(right.X > 0.05f && MathF.Abs(right.Y) < 1e-3f, $"right went to {right}");
        Assert.True(up.Y > 0.05f && MathF.Abs(up.X) < 1e-3f, $"up went to {up}");
        Assert.Equal(0f, centre.X, 3);
        Assert.Equal(0f, centre.Y, 3);
        Assert.Null(ViewMath.ToNdc(t.Position - t.Forward * 5f, view, projection));
    }

    [Fact]
    internal void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var view = ViewMath.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = ViewMath.Projection(Fov, Aspect, 0.5f, 200f);
        // Depth follows the OpenGL range of -1 to 1. The near and far planes are 0.5 and 200 here,
        // so points at exactly those distances must hit the two ends.
        Assert.Equal(-1f, ViewMath.ToNdc(new Vector3(0, 0, 0.5f), view, projection)!.Value.Z, 4);
        Assert.Equal(1f, ViewMath.ToNdc(new Vector3(0, 0, 200f), view, projection)!.Value.Z, 4);
        Assert.True(ViewMath.ToNdc(new Vector3(0, 0, 20f), view, projection)!.Value.Z < ViewMath.ToNdc(new Vector3(0, 0, 40f), view, projection)!.Value.Z);
    }

    [Fact]
    internal void A_front_face_winds_counter_clockwise_on_screen_so_back_face_culling_keeps_it()
    {
        // Facing the camera (towards −Z): by the mesh convention it faces along cross(c − a, b − a).
        Vector3 a = new(0, 0, 10), b = new(1, 0, 10), c = new(0, 1, 10);
        // With these corners the cross product is (0, 0, -1), which points back at the camera.
        Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), -Vector3.UnitZ) > 0f);
        var view = ViewMath.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = ViewMath.Projection(Fov, Aspect, 0.3f, 100f);
        var pa = ViewMath.ToNdc(a, view, projection)!.Value;
        var pb = ViewMath.ToNdc(b, view, projection)!.Value;
        var pc = ViewMath.ToNdc(c, view, projection)!.Value;
        // This is twice the triangle's signed area, with Y pointing up. A positive value means
        // counter-clockwise, which OpenGL takes as the front by default.
        float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        Assert.True(signedArea > 0f);
    }

    /// <summary>
    /// A sphere counts as visible if any part of it is inside. At z = -1.5 with radius 2 it reaches
    /// 0.5, past the near plane at 0.3; at 302 with radius 1 it begins at 301, beyond the far plane
    /// at 300.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20, 1, true)]        // ahead
    [InlineData(0, 0, -20, 1, false)]      // behind
    [InlineData(0, 0, -1.5, 2, true)]      // behind, but reaching past the eye
    [InlineData(60, 0, 20, 1, false)]      // far off to the right
    [InlineData(0, 0, 302, 1, false)]      // past the far plane
    [InlineData(0, 0, 299.5, 1, true)]     // touching the far plane
    internal void Spheres_are_culled_against_the_view_volume(float x, float y, float z, float radius, bool visible)
    {
        var view = ViewMath.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        // Vectors are rows, so the view stands first in the product. The frustum is built from
        // CullingProjection, not from the Projection used for drawing.
        var frustum = Frustum.FromViewProjection(view * ViewMath.CullingProjection(Fov, Aspect, 0.3f, 300f));
        Assert.Equal(visible, frustum.Intersects(new BoundingSphere(new Vector3(x, y, z), radius)));
    }

    [Fact]
    internal void The_far_distance_stops_where_the_fog_hides_everything()
    {
        Assert.Equal(420f, ViewMath.VisibleDistance(420f, 0f));
        // At this distance exp(-density * d) has fallen to 1/255, one step of an 8-bit colour. For
        // 0.02 that is about 277; for 0.001 it would be about 5541, so the limit of 420 applies.
        Assert.Equal(MathF.Log(255f) / 0.02f, ViewMath.VisibleDistance(420f, 0.02f), 2);
        Assert.Equal(420f, ViewMath.VisibleDistance(420f, 0.001f));
    }

    [Fact]
    internal void Small_things_are_drawn_less_far_and_less_far_again_in_thicker_fog()
    {
        const float ppr = 600f;
        // Without fog the distance is size times pixels, divided by the smallest size in pixels: 2
        // * 600 / 1 = 1200. The last argument caps it, as the next check shows with 400.
        Assert.Equal(1200f, ViewMath.DetailDistance(2f, ppr, 0f, 1f, 5000f), 1);
        Assert.Equal(400f, ViewMath.DetailDistance(2f, ppr, 0f, 1f, 400f));
        float d = ViewMath.DetailDistance(2f, ppr, 0.0105f, 1f, 5000f);
        // Size on screen times what the fog leaves of it is one pixel there.
        Assert.Equal(1f, 2f * ppr / d * MathF.Exp(-0.0105f * d), 3);
        Assert.True(ViewMath.DetailDistance(1f, ppr, 0.0105f, 1f, 5000f) < d);
        Assert.True(ViewMath.DetailDistance(2f, ppr, 0.02f, 1f, 5000f) < d);
        // A size of zero is not drawn at any distance, and an infinite size is drawn up to the
        // cap, without a NaN from the division.
        Assert.Equal(0f, ViewMath.DetailDistance(0f, ppr, 0.01f, 1f, 5000f));
        Assert.Equal(5000f, ViewMath.DetailDistance(float.PositiveInfinity, ppr, 0.01f, 1f, 5000f));
    }

    [Fact]
    internal void Opaque_draws_go_by_queue_then_floor_last_then_near_to_far_and_transparent_ones_far_to_near()
    {
        // Lower keys are drawn first. The queue outranks the floor flag, and the flag outranks
        // distance, so the floor at distance 0 still comes after the wall at 120. Drawing floors
        // last lets nearer things cover them first.
        ulong near = DrawOrder.Opaque(2000, ground: false, 5f, state: 7);
        ulong far = DrawOrder.Opaque(2000, ground: false, 120f, state: 3);
        ulong nearFloor = DrawOrder.Opaque(2000, ground: true, 0f, state: 1);
        ulong earlyQueue = DrawOrder.Opaque(1000, ground: true, 500f, state: 9);
        Assert.True(earlyQueue < near);
        Assert.True(near < far);
        Assert.True(far < nearFloor);
        // Within one band, draws of one material keep together.
        Assert.True(DrawOrder.Opaque(2000, false, 2f, state: 1) < DrawOrder.Opaque(2000, false, 1f, state: 2));
        // Distance decides only once the state is equal; the check above shows state 1 at distance
        // 2 ahead of state 2 at distance 1.
        Assert.True(DrawOrder.Opaque(2000, false, 1f, state: 1) < DrawOrder.Opaque(2000, false, 2f, state: 1));

        Assert.True(DrawOrder.Transparent(3000, 80f) < DrawOrder.Transparent(3000, 10f));
        Assert.True(DrawOrder.Transparent(2900, 1f) < DrawOrder.Transparent(3000, 80f));
        // A NaN distance is treated as 0, so a bad position cannot spill into the queue part of
        // the key.
        Assert.Equal(DrawOrder.Transparent(3000, 0f), DrawOrder.Transparent(3000, float.NaN));
    }

    [Fact]
    internal void The_camera_path_passes_its_points_and_looks_ahead()
    {
        // Three points over a duration of 4 give each leg 2, so time 2 falls exactly on the middle
        // point. Time 9 is past the end and stays on the last point.
        var path = new CameraPath(4f, new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        Assert.Equal(new Vector3(0, 0, 10), path.PositionAt(2f));
        Assert.Equal(new Vector3(10, 0, 10), path.PositionAt(9f));
        Assert.True(Vector3.Dot(path.ForwardAt(0.5f), Vector3.UnitZ) > 0.9f);
        // At the very end there is no path left to look along, yet the direction must still be
        // that of the last leg.
        Assert.True(Vector3.Dot(path.ForwardAt(4f), Vector3.UnitX) > 0.9f);
        Assert.Equal(1f, path.ForwardAt(1.3f).Length(), 4);
    }

    private static (Matrix4x4 View, Matrix4x4 Projection, Transform Transform) CameraAt(Vector3 position, float yaw, float pitch)
    {
        // The Transform comes from an object made while the scene loads, so Load has to run before
        // t is used. Position and rotation are set before the view is built, because Forward and
        // Up depend on the rotation.
        Transform? t = null;
        var host = new HeadlessHost();
        host.Register("View", s => t = s.Create("camera").Transform);
        host.Load("View");
        t!.Position = position;
        t.Rotation = MathX.Euler(pitch, yaw, 0);
        return (ViewMath.View(t.Position, t.Forward, t.Up), ViewMath.Projection(Fov, Aspect, 0.3f, 500f), t);
    }
}
