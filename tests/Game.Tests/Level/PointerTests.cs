/*
 * Builds a small scene with tagged targets and one arrow at the origin, runs single frames and
 * reads where the arrow faces. Build registers and loads the scene and returns the pieces in a
 * Fixture, so a test can change the tag or hide a target between frames. The pointer reacts only
 * when a frame runs, which is why each change is followed by one.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Common;
using Glimvector.Game.Player;

namespace Glimvector.Game.Tests.Level;

/// <summary>The arrow the level start tags: it points at the nearest active object of its tag.</summary>
public class PointerTests
{
    private sealed record Fixture(HeadlessHost Host, lookAt Pointer, MeshRenderer Mesh, Dictionary<string, GameObject> Targets);

    /// <param name="targets">Name, tag and position of each target, in hierarchy order.</param>
    private static Fixture Build(params (string Name, string Tag, Vector3 At)[] targets)
    {
        var host = GameHost.Create();
        var made = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        // Filled in by the scene builder below, which runs during Load; they are null until then,
        // so the Fixture has to be made afterwards.
        lookAt? pointer = null;
        MeshRenderer? mesh = null;
        host.Register("Pointer", s =>
        {
            foreach (var (name, tag, at) in targets)
            {
                var t = s.Create(name);
                t.Tag = tag;
                t.Transform.Position = at;
                made[name] = t;
            }
            var holder = s.Create("pl_arrow");
            pointer = holder.AddComponent<lookAt>();
            var arrow = s.Create("ArrowMesh", holder.Transform);
            mesh = arrow.AddComponent<MeshRenderer>();
            pointer.arrow = arrow;
        });
        host.Load("Pointer");
        return new Fixture(host, pointer!, mesh!, made);
    }

    private static Vector3 Facing(lookAt pointer) => pointer.Transform.Forward;

    [Fact]
    public void It_turns_to_the_nearest_target_and_on_to_the_next_when_that_one_is_hidden()
    {
        // The star is closest at 2 but has another tag, so the ring at 5 wins over the ring at 20.
        var f = Build(("far", Tags.Rings, new Vector3(0, 0, 20)), ("near", Tags.Rings, new Vector3(5, 0, 0)), ("star", Tags.Stars, new Vector3(-2, 0, 0)));
        f.Pointer.tagg = Tags.Rings;
        f.Host.Frame();
        Assert.False(f.Pointer.tago);
        Assert.True(f.Mesh.Enabled);
        Assert.True(Vector3.Distance(Vector3.UnitX, Facing(f.Pointer)) < 1e-3f);

        // Hiding the near ring leaves only the one at 20 on the z axis, since inactive objects do
        // not count.
        f.Targets["near"].SetActive(false);
        f.Host.Frame();
        Assert.True(Vector3.Distance(Vector3.UnitZ, Facing(f.Pointer)) < 1e-3f);

        f.Pointer.tagg = Tags.Stars;
        f.Host.Frame();
        Assert.True(Vector3.Distance(-Vector3.UnitX, Facing(f.Pointer)) < 1e-3f);
    }

    [Fact]
    public void Of_two_targets_at_the_same_distance_the_first_found_wins()
    {
        // Both are 7 away, so only the search order decides; a later target must be strictly
        // nearer to replace an earlier one.
        var f = Build(("first", Tags.Chase, new Vector3(0, 0, 7)), ("second", Tags.Chase, new Vector3(7, 0, 0)));
        f.Pointer.tagg = Tags.Chase;
        f.Host.Frame();
        Assert.True(Vector3.Distance(Vector3.UnitZ, Facing(f.Pointer)) < 1e-3f);
    }

    [Theory]
    [InlineData(Tags.Parking, 0)]
    [InlineData("Enemy", 1)]
    public void Without_a_target_the_arrow_hides_and_keeps_its_turn(string tag, int redLinesPerFrame)
    {
        var f = Build(("ring", Tags.Rings, new Vector3(3, 0, 0)));
        f.Pointer.tagg = Tags.Rings;
        // Turning to a ring on the x axis first gives the arrow a rotation that differs from its
        // starting one, so keeping it can be told from resetting it.
        f.Host.Frame();
        var turned = f.Pointer.Transform.Rotation;

        f.Pointer.tagg = tag;
        f.Host.RunFrames(3);

        Assert.False(f.Mesh.Enabled);
        Assert.Equal(turned, f.Pointer.Transform.Rotation);
        // A missing parking target is silent, while the Enemy tag logs one line a frame: 3 frames
        // give 0 and 3 lines.
        Assert.Equal(3 * redLinesPerFrame, f.Host.Logged("<color=red>No Enemy Found</color>"));
    }
}
