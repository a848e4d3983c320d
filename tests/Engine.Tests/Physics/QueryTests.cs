/*
 * Checks the physics world's ray, sphere-cast and overlap queries against small scenes built
 * through PhysicsStage. Each test builds its own stage, may change an object or advance the
 * simulation, then compares hits with distances worked out from box faces. The boxes are placed by
 * their centres, so a 1 m box at z = 5 is met at 4.5. Several tests use the same three-box
 * corridor, whose two layers and one trigger let the mask and the trigger flag be checked
 * separately.
 */
using System.Numerics;
using Glimvector.Engine.Physics;

namespace Glimvector.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The layer numbers are bit positions in a query mask: layer 8 is selected by 1 &lt;&lt; 8.
    /// Passing the bare number as a mask would select other layers.
    /// </summary>
    private const int Near = 8;
    private const int Far = 9;

    /// <summary>Along +Z from the origin: a trigger at 2 and a box at 5 on layer 8, a box at 10 on layer 9 (all 1 m deep).</summary>
    private static PhysicsStage Corridor() => PhysicsStage.Build(s =>
    {
        PhysicsStage.Box(s, "zone", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true, layer: Near);
        PhysicsStage.Box(s, "near", new Vector3(0f, 0f, 5f), Vector3.One, layer: Near);
        PhysicsStage.Box(s, "far", new Vector3(0f, 0f, 10f), Vector3.One, layer: Far);
    });

    /// <summary>
    /// Each row changes one filter. With triggers off the ray passes the zone at 1.5 and reports
    /// the near box at 4.5; with them on the zone wins. A limit of 4 ends short of the face at 4.5,
    /// so nothing is hit, and neither does a mask of 0 or one naming an empty layer. A null
    /// expected name means a miss, and the distance of that row is then unused.
    /// </summary>
    [Theory]
    [InlineData(1 << Near, false, 100f, "near", 4.5f)]
    [InlineData(1 << Far, false, 100f, "far", 9.5f)]
    [InlineData((1 << Near) | (1 << Far), false, 100f, "near", 4.5f)]
    [InlineData(PhysicsWorld.AllLayers, false, float.PositiveInfinity, "near", 4.5f)]
    [InlineData(1 << Near, true, 100f, "zone", 1.5f)]
    [InlineData(PhysicsWorld.AllLayers, false, 4f, null, 0f)]
    [InlineData(1 << 3, false, 100f, null, 0f)]
    [InlineData(0, true, 100f, null, 0f)]
    public void A_ray_returns_the_first_hit_on_the_mask_layers_only(int mask, bool hitTriggers, float maxDistance, string? expected, float distance)
    {
        var stage = Corridor();

        // A long direction: it is normalised, so distances stay in metres.
        bool hit = stage.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 7f), maxDistance, mask, out var result, hitTriggers);

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, result.GameObject.Name);
            Assert.Equal(distance, result.Distance, 3);
            Assert.True(Vector3.Distance(result.Point, new Vector3(0f, 0f, distance)) < 1e-3f);
            // The normal points back toward the ray's origin, out of the face that was struck.
            Assert.True(Vector3.Distance(result.Normal, -Vector3.UnitZ) < 1e-3f);
        }
    }

    /// <summary>
    /// The start is the centre of the near box, which is on the mask but is not reported. The next
    /// face along +Z is the far box's at 9.5, and 9.5 - 5 gives the distance of 4.5.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        var stage = Corridor();

        Assert.True(stage.Physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var hit));

        Assert.Equal("far", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Neither kind of collider is moved by the simulation, so a new Transform position has to be
    /// carried into the physics world. The test makes one step between the move and the queries.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Static_and_kinematic_colliders_follow_their_transforms(bool kinematic)
    {
        Transform moved = null!;
        var stage = PhysicsStage.Build(s =>
        {
            var box = PhysicsStage.Box(s, "box", new Vector3(0f, 0f, 5f), Vector3.One);
            if (kinematic)
            {
                box.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            }
            moved = box.Transform;
        });
        // Shows that the box is in the first ray's way before the move; otherwise the later miss
        // would prove nothing.
        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out _));

        moved.Position = new Vector3(3f, 0f, 5f);
        stage.Steps(1);

        // At x = 3 the box spans 2.5 to 3.5, so the ray along x = 0 no longer meets it.
        Assert.False(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out _));
        Assert.True(stage.Physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // Compared exactly, without a tolerance: the step must not write a rounded or older pose
        // back into the Transform.
        Assert.Equal(new Vector3(3f, 0f, 5f), moved.Position);
    }

    /// <summary>
    /// No step is taken between the changes and the queries, so a new size or a disabled collider
    /// has to show in the very next ray.
    /// </summary>
    [Fact]
    public void Colliders_take_their_object_scale_and_size_changes_and_leave_the_world_when_disabled()
    {
        BoxCollider box = null!;
        var stage = PhysicsStage.Build(s =>
        {
            box = PhysicsStage.Box(s, "box", new Vector3(0f, 0f, 5f), Vector3.One);
            box.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        });

        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var hit));
        // Depth is size times scale, 1 * 4 = 4, so the front face lies 2 before the centre: 5 - 2
        // = 3. After the resize it is 0.5 * 4 = 2, which puts the face at 4.
        Assert.Equal(3f, hit.Distance, 3);

        // Resized in play: 0.5 deep, scaled to 2.
        box.Size = new Vector3(1f, 1f, 0.5f);
        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out hit));
        Assert.Equal(4f, hit.Distance, 3);

        box.Enabled = false;
        Assert.False(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void Sphere_casts_and_overlaps_keep_to_the_mask()
    {
        var stage = Corridor();
        var found = new List<Collider>();

        Assert.True(stage.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 100f, 1 << Far, out var hit));
        Assert.Equal("far", hit.GameObject.Name);
        // The distance is how far the sphere's centre travels. It stops one radius before the
        // face: 9.5 - 0.5 = 9.
        Assert.Equal(9f, hit.Distance, 2);

        // The sphere covers z from 2.3 to 4.7. It reaches both the zone, which ends at 2.5, and
        // the near box, which starts at 4.5, so the trigger flag alone decides between one and two
        // results. The far box starts at 9.5, out of reach.
        Assert.Equal(1, stage.Physics.OverlapSphere(new Vector3(0f, 0f, 3.5f), 1.2f, PhysicsWorld.AllLayers, found));
        Assert.Equal("near", found[0].GameObject.Name);
        Assert.Equal(2, stage.Physics.OverlapSphere(new Vector3(0f, 0f, 3.5f), 1.2f, PhysicsWorld.AllLayers, found, hitTriggers: true));
        Assert.Equal(0, stage.Physics.OverlapSphere(new Vector3(0f, 0f, 3.5f), 1.2f, 1 << Far, found));
    }

    [Fact]
    public void A_triangle_mesh_stops_a_falling_body_and_answers_rays()
    {
        Rigidbody ball = null!;
        var stage = PhysicsStage.Build(s =>
        {
            // The first two triangles form a 20 m square floor, wound so that their normals point
            // up. The third repeats index 4 and has no area; the mesh must still be accepted with
            // it.
            var city = s.Create("city");
            city.AddComponent<MeshCollider>().SetMesh(
                [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f), new(0f, 0f, 0f)],
                [0, 2, 1, 0, 3, 2, 0, 4, 4]);
            // With x equal to z the ball drops onto the diagonal shared by the two triangles,
            // where a gap between them would let it through.
            ball = PhysicsStage.Ball(s, "ball", new Vector3(1f, 3f, 1f), gravity: true);
        });

        // Straight down the seam between the two triangles, then once through the middle of one.
        foreach (var at in new[] { new Vector3(2f, 5f, 2f), new Vector3(5f, 5f, -3f) })
        {
            Assert.True(stage.Physics.Raycast(at, -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out var hit));
            Assert.Equal("city", hit.GameObject.Name);
            Assert.Equal(5f, hit.Distance, 3);
            Assert.True(hit.Normal.Y > 0.99f);
        }
        // One-sided: from below the floor a ray passes.
        Assert.False(stage.Physics.Raycast(new Vector3(5f, -5f, -3f), Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out _));

        // The steps give the ball time to fall from 3 and settle. Its centre then rests 0.5 above
        // the floor at y = 0, compared to one decimal.
        stage.Steps(150);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_mesh_with_a_bad_index_is_refused_with_a_log_line()
    {
        // Three vertices allow the indices 0 to 2, so 7 is out of range. The refusal reaches the
        // host's log with the index named, and building the stage still completes.
        var stage = PhysicsStage.Build(s => s.Create("city").AddComponent<MeshCollider>().SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 7]));

        Assert.Contains(stage.Host.LogLines, l => l.Contains("index 7", StringComparison.Ordinal));
        Assert.False(stage.Physics.Raycast(new Vector3(0.2f, 1f, 0.2f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out _));
    }
}
