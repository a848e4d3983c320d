/*
 * Checks the data rules of meshes, bounds, textures and materials without a renderer. The mesh
 * tests feed small triangles through SetData and watch the version counter, which tells accepted
 * data from refused data. The other tests compare results with values worked out by hand, for
 * transformed bounds, pixel bytes and render queues. The tests share nothing but two constant
 * arrays.
 */
using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Engine.Tests.Rendering;

public class MeshDataTests
{
    /// <summary>
    /// With these corners, index order 0, 2, 1 gives cross(X, Y) = +Z and so agrees with the
    /// normals in Up; 0, 1, 2 would face -Z.
    /// </summary>
    private static readonly Vector3[] Tri = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
    private static readonly Vector3[] Up = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];

    /// <summary>
    /// Empty colour and UV arrays are accepted, so a row breaks only what its name says. The last
    /// row keeps positions and normals equal in number so that size alone is at fault.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadData() => new()
    {
        { "normals missing", m => m.SetData(Tri, Up[..2], [], [], [0, 1, 2]) },
        { "colour count", m => m.SetData(Tri, Up, [Color32.White], [], [0, 1, 2]) },
        { "uv count", m => m.SetData(Tri, Up, [], [Vector2.Zero], [0, 1, 2]) },
        { "partial triangle", m => m.SetData(Tri, Up, [], [], [0, 1]) },
        { "index past the end", m => m.SetData(Tri, Up, [], [], [0, 1, 3]) },
        { "over 65,535 vertices", m => m.SetData(new Vector3[Mesh.MaxVertices + 1], new Vector3[Mesh.MaxVertices + 1], [], [], []) },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Inconsistent_data_is_refused_and_the_mesh_keeps_what_it_had(string name, Action<Mesh> set)
    {
        var mesh = new Mesh(name);
        mesh.SetData(Tri, Up, [], [], [0, 2, 1]);
        // Assert.Throws wants exactly ArgumentException; a derived type would fail. Version stays
        // at 1, the count from the good call before it.
        Assert.Throws<ArgumentException>(() => set(mesh));
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(1, mesh.Version);
    }

    [Fact]
    public void Data_sets_bounds_defaults_and_version_and_release_ends_readability()
    {
        var a = new Mesh("a");
        var b = new Mesh("b");
        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal(0, a.Version);

        // The corners span (-1, 0, 0) to (3, 2, 4), and the sphere is centred on that box's
        // middle, (1, 1, 2).
        a.SetData([new(-1, 0, 0), new(3, 2, 0), new(1, 0, 4)], Up, [], [], [0, 2, 1]);
        Assert.Equal(1, a.Version);
        Assert.Equal(new Bounds(new(-1, 0, 0), new(3, 2, 4)), a.Bounds);
        Assert.Equal(new Vector3(1, 1, 2), a.BoundingSphere.Center);
        Assert.All(a.Colors.ToArray(), c => Assert.Equal(Color32.White, c));
        Assert.Equal(3, a.Uvs.Length);

        a.SetData(Tri, Up, [], [], [0, 2, 1]);
        Assert.Equal(2, a.Version);

        a.ReleaseData();
        Assert.False(a.IsReadable);
        Assert.Equal(3, a.VertexCount);
        Assert.Throws<InvalidOperationException>(() => a.Positions.Length);
        Assert.Throws<InvalidOperationException>(() => new MeshBuilder().Append(a, Matrix4x4.Identity));
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        var box = new Bounds(new(-1, -1, -1), new(1, 1, 1));
        // Row vectors apply the leftmost matrix first: scale, turn, then move. The half sizes
        // become 2 and 1 in X and Z, and a 45 degree turn reaches (2 + 1) / √2 on both axes.
        var m = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 5, 0);
        var world = box.Transform(m);

        float reach = 3f / MathF.Sqrt(2f);
        Assert.Equal(reach, world.Max.X, 4);
        Assert.Equal(reach, world.Max.Z, 4);
        Assert.Equal(4f, world.Min.Y, 4);
        var sphere = new BoundingSphere(Vector3.Zero, 1).Transform(m);
        // The sphere grows by the largest axis scale, 2, so it still encloses the stretched shape.
        Assert.Equal(2f, sphere.Radius, 4);
        Assert.Equal(new Vector3(0, 5, 0), sphere.Center);
    }

    [Fact]
    public void Textures_hold_rgba_rows_and_count_their_changes()
    {
        var t = new Texture2D(4, 2, "t");
        Assert.Equal(4 * 2 * 4, t.Pixels.Length);
        // Pixel (3, 1) starts at byte (1 * 4 + 3) * 4 = 28 of 32, hence the last four bytes.
        t.SetPixel(3, 1, new Color32(1, 2, 3, 4));
        Assert.Equal([1, 2, 3, 4], t.Pixels[^4..].ToArray());
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel(3, 1));
        Assert.Equal(0, t.Version);
        t.Apply();
        Assert.Equal(1, t.Version);

        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(4, 0, Color32.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 3));
        Assert.Throws<ArgumentException>(() => new Texture2D(2, 2, new byte[15]));
    }

    [Theory]
    [InlineData(BlendMode.Opaque, Material.OpaqueQueue)]
    [InlineData(BlendMode.Alpha, Material.TransparentQueue)]
    [InlineData(BlendMode.Additive, Material.TransparentQueue)]
    public void Materials_queue_by_blend_unless_told_and_clone_everything(BlendMode blend, int queue)
    {
        var tex = new Texture2D(1, 1);
        var m = new Material("m", Color.Red) { Blend = blend, Texture = tex, EmissionColor = Color.Yellow, EmissionStrength = 2, CausticsStrength = 0 };
        Assert.Equal(queue, m.RenderQueue);
        Assert.True(m.IsEmissive);

        var c = m.Clone("c");
        Assert.NotEqual(m.Id, c.Id);
        Assert.Equal((m.Color, m.Blend, m.Texture, m.EmissionColor, m.EmissionStrength, m.CausticsStrength, m.RenderQueue),
            (c.Color, c.Blend, c.Texture, c.EmissionColor, c.EmissionStrength, c.CausticsStrength, c.RenderQueue));
        // An assigned queue replaces the one derived from Blend and is carried into later clones;
        // c, cloned earlier, keeps its own.
        m.RenderQueue = 2500;
        Assert.Equal(2500, m.RenderQueue);
        Assert.Equal(2500, m.Clone().RenderQueue);
        Assert.Equal(queue, c.RenderQueue);
    }
}
