/*
 * Checks the geometry MeshBuilder makes against numbers worked out by hand: volumes, bounds,
 * vertex and triangle counts, normals, colours and texture coordinates. A builder collects
 * primitives under its current colour, transform and texture settings, and ToMesh or ToMeshes
 * turns them into meshes. MeshChecks then tests that a mesh is well formed and measures its signed
 * volume, which also reveals faces that point inwards.
 */
using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// An outline of area 3 × 1 + 1 × 1 = 4. Extrude lays its second coordinate along Z and builds
    /// upwards in Y, as the expected bounds show.
    /// </summary>
    private static readonly Vector2[] LShape = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 2), new(0, 2)];

    /// <summary>
    /// Flat-sided solids must match almost exactly. Curved ones get one or two per cent, because
    /// their flat facets cut slightly inside the true surface. The capsule's height of 3 includes
    /// both caps, which leaves a straight part of 2 between half-spheres of radius 0.5.
    /// </summary>
    public static TheoryData<string, Action<MeshBuilder>, double, double, Vector3, Vector3> Solids() => new()
    {
        // name, build, expected volume, relative tolerance, bounds min, bounds max
        { "box", b => b.Box(new Vector3(1, 2, 3), new Vector3(2, 4, 6)), 48, 1e-5, new(0, 0, 0), new(2, 4, 6) },
        // A cube of side 2 chamfered by b loses 12 b² − 16/3 b³.
        { "bevelled box", b => b.BevelledBox(Vector3.Zero, new Vector3(2, 2, 2), 0.2f), 8 - 12 * 0.04 + 16.0 / 3 * 0.008, 1e-5, new(-1, -1, -1), new(1, 1, 1) },
        { "cylinder", b => b.Cylinder(Vector3.Zero, 1, 1, 2, 64), Math.PI * 2, 0.01, new(-1, 0, -1), new(1, 2, 1) },
        { "flat cone", b => b.Cone(Vector3.Zero, 1, 3, 64, smooth: false), Math.PI, 0.01, new(-1, 0, -1), new(1, 3, 1) },
        { "uv sphere", b => b.Sphere(Vector3.Zero, 2, 48, 24), 4.0 / 3 * Math.PI * 8, 0.02, new(-2, -2, -2), new(2, 2, 2) },
        { "icosphere", b => b.Icosphere(new Vector3(0, 5, 0), 1, 3, smooth: false), 4.0 / 3 * Math.PI, 0.02, new(-1, 4, -1), new(1, 6, 1) },
        { "capsule", b => b.Capsule(Vector3.Zero, 0.5f, 3, 48, 12), Math.PI * 0.25 * 2 + 4.0 / 3 * Math.PI * 0.125, 0.02, new(-0.5f, -1.5f, -0.5f), new(0.5f, 1.5f, 0.5f) },
        { "closed dome", b => b.Dome(Vector3.Zero, 1, 48, 16, capBottom: true), 2.0 / 3 * Math.PI, 0.02, new(-1, 0, -1), new(1, 1, 1) },
        { "torus", b => b.Torus(Vector3.Zero, 2, 0.5f, 64, 24), 2 * Math.PI * Math.PI * 2 * 0.25, 0.02, new(-2.5f, -0.5f, -2.5f), new(2.5f, 0.5f, 2.5f) },
        { "extruded L", b => b.Extrude(LShape, 1, 3), 4 * 2, 1e-4, new(0, 1, 0), new(3, 3, 2) },
        { "extruded L, other winding", b => b.Extrude(LShape.Reverse().ToArray(), 0, 1), 4, 1e-4, new(0, 0, 0), new(3, 1, 2) },
        // Two legs 2 tall and a half-ring of radius 2 (centreline), a band 0.5 wide and 1 deep.
        { "arch", b => b.Arch(Vector3.Zero, 4, 2, 0.5f, 1, 64), (2 * 2 * 0.5) + Math.PI * 2 * 0.5, 0.01, new(-2.25f, 0, -0.5f), new(2.25f, 4.25f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Closed_primitives_face_outwards_and_enclose_their_volume(string name, Action<MeshBuilder> build, double volume, double tolerance, Vector3 min, Vector3 max)
    {
        var b = new MeshBuilder(name);
        build(b);
        var mesh = b.ToMesh();

        MeshChecks.AssertWellFormed(mesh);
        double v = MeshChecks.SignedVolume(mesh);
        // A solid wound inside out has a negative volume, so this fails for wrong facing as well
        // as for wrong size.
        Assert.True(Math.Abs(v - volume) <= volume * tolerance, $"{name}: volume {v}, expected {volume}");
        Assert.True(Vector3.Distance(mesh.Bounds.Min, min) < 1e-3f, $"{name}: min {mesh.Bounds.Min}");
        Assert.True(Vector3.Distance(mesh.Bounds.Max, max) < 1e-3f, $"{name}: max {mesh.Bounds.Max}");
    }

    [Fact]
    public void A_bevelled_box_has_faces_chamfers_and_corner_facets()
    {
        var mesh = new MeshBuilder().BevelledBox(Vector3.Zero, new Vector3(2, 1, 3), 0.1f).ToMesh();

        // 6 faces and 12 chamfers as quads, 8 corner triangles, each with its own flat normal.
        Assert.Equal(6 * 2 + 12 * 2 + 8, mesh.TriangleCount);
        // Flat shading shares no vertices between triangles: 44 triangles give 132 vertices.
        Assert.Equal(mesh.TriangleCount * 3, mesh.VertexCount);
        // Rounding to three decimals merges normals that differ only by float error, leaving 6 +
        // 12 + 8 = 26 directions.
        var normals = mesh.Normals.ToArray().Select(n => (MathF.Round(n.X, 3), MathF.Round(n.Y, 3), MathF.Round(n.Z, 3))).Distinct().Count();
        Assert.Equal(26, normals);
        // A bevel larger than the box allows is clamped rather than turning the box inside out.
        var clamped = new MeshBuilder().BevelledBox(Vector3.Zero, Vector3.One, 5f).ToMesh();
        MeshChecks.AssertWellFormed(clamped);
        // Chamfering a unit cube by b removes 6 b² − 16/3 b³, so keeping at least half the volume
        // means that the bevel of 5 was cut to about 0.35 or less.
        Assert.InRange(MeshChecks.SignedVolume(clamped), 0.5, 1.0);
    }

    [Fact]
    public void The_star_is_a_five_pointed_prism_standing_up()
    {
        var mesh = new MeshBuilder().StarPrism(Vector3.Zero, 1f, 0.45f, 0.3f, bulge: 0.1f).ToMesh();

        MeshChecks.AssertWellFormed(mesh);
        Assert.True(MeshChecks.SignedVolume(mesh) > 0);
        // 10 outline points: a fan of 10 on each face and 10 side quads.
        Assert.Equal(10 + 10 + 20, mesh.TriangleCount);
        // Its top point is straight up; the lower points reach below the middle.
        Assert.Equal(1f, mesh.Bounds.Max.Y, 4);
        // The two lowest points sit 36 degrees either side of straight down, at −cos 36° ≈ −0.81.
        Assert.True(mesh.Bounds.Min.Y < -0.7f);
        // Half the depth, 0.15, plus the bulge of 0.1.
        Assert.Equal(0.25f, mesh.Bounds.Max.Z, 4);
        // The faces point along −Z and +Z.
        var normals = mesh.Normals.ToArray();
        Assert.Contains(normals, n => n.Z < -0.8f);
        Assert.Contains(normals, n => n.Z > 0.8f);
    }

    /// <summary>
    /// The plane and the ring's top face up in both cases. Only a two-sided ring adds normals that
    /// point down, which is what the second case looks for.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Flat_surfaces_face_the_way_asked(bool underside, float expectedNormalY)
    {
        var b = new MeshBuilder();
        b.Plane(Vector3.Zero, 4, 2, 4, 2);
        b.Ring(new Vector3(0, 1, 0), 0.5f, 1, 24, bothSides: underside);
        var mesh = b.ToMesh();

        MeshChecks.AssertWellFormed(mesh);
        // The plane's 4 × 2 cells need 5 × 3 = 15 vertices. A ring side has 24 segments but 25
        // pairs, since the seam is repeated, so the totals are 65 and 115.
        Assert.Equal(15 + 25 * 2 * (underside ? 2 : 1), mesh.VertexCount);
        Assert.Contains(mesh.Normals.ToArray(), n => MathF.Abs(n.Y - expectedNormalY) < 1e-5f);
        Assert.All(mesh.Normals.ToArray(), n => Assert.True(MathF.Abs(MathF.Abs(n.Y) - 1) < 1e-5f));
    }

    [Fact]
    public void Smooth_and_flat_shading_differ_only_in_normals_and_vertex_sharing()
    {
        var smooth = new MeshBuilder().Sphere(Vector3.Zero, 1, 16, 8, smooth: true).ToMesh();
        var flat = new MeshBuilder().Sphere(Vector3.Zero, 1, 16, 8, smooth: false).ToMesh();

        Assert.Equal(smooth.TriangleCount, flat.TriangleCount);
        Assert.Equal(flat.TriangleCount * 3, flat.VertexCount);
        Assert.True(smooth.VertexCount < flat.VertexCount);
        // Smooth normals point straight out of a sphere.
        for (int i = 0; i < smooth.VertexCount; i++)
        {
            // The sphere is centred on the origin, so a normalised position is the outward
            // direction at that vertex.
            Assert.True(Vector3.Dot(smooth.Normals[i], Vector3.Normalize(smooth.Positions[i])) > 0.999f);
        }
        // Equal volumes show that both forms trace the same surface.
        Assert.Equal(MeshChecks.SignedVolume(smooth), MeshChecks.SignedVolume(flat), 4);
    }

    [Fact]
    public void Colour_and_transform_apply_to_the_primitives_that_follow()
    {
        var b = new MeshBuilder { Color = Color.Red };
        b.Box(Vector3.Zero, Vector3.One);
        b.Color = Color.Blue;
        // System.Numerics applies the leftmost matrix first: scale, then turn, then move. In
        // another order the move itself would be scaled or turned.
        b.Transform = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        b.Box(Vector3.Zero, new Vector3(1, 1, 2));
        var mesh = b.ToMesh();

        Assert.Equal(48, mesh.VertexCount);
        // A box has 24 vertices, four for each of six faces, so the first 24 belong to the red
        // box, which the later settings must not touch.
        Assert.All(mesh.Colors[..24].ToArray(), c => Assert.Equal(new Color32(255, 0, 0), c));
        Assert.All(mesh.Colors[24..].ToArray(), c => Assert.Equal(new Color32(0, 0, 255), c));
        // The second box: 2 × (1, 1, 2) turned a quarter about Y, at x = 10.
        var second = mesh.Positions[24..].ToArray();
        Assert.Equal(8f, second.Min(p => p.X), 4);
        Assert.Equal(12f, second.Max(p => p.X), 4);
        Assert.Equal(-1f, second.Min(p => p.Z), 4);
        // The unit box adds 1 and the doubled one 2 × 2 × 4 = 16.
        Assert.Equal(1 + 16, MeshChecks.SignedVolume(mesh), 3);
    }

    [Fact]
    public void A_top_colour_grades_each_primitive_upwards_and_an_offset_shifts_its_texture()
    {
        var b = new MeshBuilder { Color = Color.Black, TopColor = Color.White, UvOffset = new Vector2(0.25f, 0.5f) };
        b.Cylinder(new Vector3(0, 10, 0), 1, 1, 4, 8, capBottom: false, capTop: false);
        // Both settings stay in force until changed, so they are reset here to show that the box
        // no longer gets them.
        b.TopColor = null;
        b.UvOffset = Vector2.Zero;
        b.Box(Vector3.Zero, Vector3.One);
        var mesh = b.ToMesh();

        // Eight segments with the seam repeated make 9 columns of 2 vertices; with both caps off,
        // these 18 are the whole cylinder.
        int side = 9 * 2;
        for (int i = 0; i < side; i++)
        {
            // The cylinder runs from y = 10 to 14, so 12 separates the white top ring from the
            // black bottom one. The grade follows the primitive's own height, not the world's.
            byte expected = mesh.Positions[i].Y > 12 ? (byte)255 : (byte)0;
            Assert.Equal(new Color32(expected, expected, expected), mesh.Colors[i]);
            Assert.InRange(mesh.Uvs[i].X, 0.25f, 1.25f);
            Assert.InRange(mesh.Uvs[i].Y, 0.5f, 1.5f);
        }
        Assert.All(mesh.Colors[side..].ToArray(), c => Assert.Equal(new Color32(0, 0, 0), c));
        Assert.All(mesh.Uvs[side..].ToArray(), u => Assert.InRange(u.X, 0f, 1f));
    }

    [Fact]
    public void Append_merges_transformed_tinted_copies_and_keeps_them_facing_out_when_mirrored()
    {
        var unit = new MeshBuilder { Color = new Color(1, 1, 1, 1) }.Cylinder(Vector3.Zero, 0.5f, 0.5f, 1, 12).ToMesh();
        var b = new MeshBuilder("merged");
        b.Append(unit, Matrix4x4.CreateTranslation(5, 0, 0), new Color(0.5f, 1, 0, 1));
        // The negative X scale mirrors the copy, which reverses its triangle winding unless Append
        // turns it back.
        b.Append(unit, Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateTranslation(-5, 0, 0), Color.White);
        var merged = b.ToMesh();

        Assert.Equal(unit.VertexCount * 2, merged.VertexCount);
        Assert.Equal(unit.IndexCount * 2, merged.IndexCount);
        MeshChecks.AssertWellFormed(merged);
        // The tint multiplies the white source colour: 0.5 × 255 = 127.5, rounded up to 128.
        Assert.Equal(new Color32(128, 255, 0), merged.Colors[0]);
        Assert.Equal(Color32.White, merged.Colors[unit.VertexCount]);
        Assert.Equal(-5.5f, merged.Bounds.Min.X, 4);
        Assert.Equal(5.5f, merged.Bounds.Max.X, 4);
        Assert.Equal(2f, merged.Bounds.Max.Y, 4);
        // The mirrored copy still encloses positive volume: its winding was flipped with it.
        Assert.Equal(MeshChecks.SignedVolume(unit) * 3, MeshChecks.SignedVolume(merged), 4);
    }

    [Fact]
    public void Geometry_over_the_16_bit_limit_splits_between_whole_primitives()
    {
        var b = new MeshBuilder("city");
        for (int i = 0; i < 3000; i++)
        {
            b.Box(new Vector3(i % 60, 0, i / 60), Vector3.One * 0.5f);
        }
        // 3000 boxes of 24 vertices. A 16-bit index reaches 65,536 vertices, so at least two
        // meshes are needed.
        Assert.Equal(72000, b.TotalVertexCount);
        Assert.Equal(2, b.MeshCount);
        // ToMesh returns a single mesh, so it throws when the geometry has split. The builder
        // keeps its contents, and ToMeshes can still be called.
        Assert.Throws<InvalidOperationException>(() => b.ToMesh());

        var meshes = b.ToMeshes();
        Assert.Equal(2, meshes.Count);
        Assert.All(meshes, m =>
        {
            MeshChecks.AssertWellFormed(m);
            // A remainder would mean that a box was divided between two meshes.
            Assert.Equal(0, m.VertexCount % 24);
        });
        Assert.Equal(72000, meshes.Sum(m => m.VertexCount));
        Assert.Equal(3000 * 0.125, MeshChecks.SignedVolume(meshes), 3);
        Assert.NotEqual(meshes[0].Id, meshes[1].Id);
        // Taking the meshes empties the builder.
        Assert.Equal(0, b.MeshCount);
    }

    [Fact]
    public void A_single_primitive_too_big_for_one_mesh_is_refused_and_leaves_the_builder_usable()
    {
        var b = new MeshBuilder();
        // 300 × 300 cells need 301 × 301 = 90,601 vertices. One primitive is never split, so it
        // cannot fit.
        Assert.Throws<ArgumentException>(() => b.Plane(Vector3.Zero, 10, 10, 300, 300));
        Assert.Throws<ArgumentException>(() => b.Sphere(Vector3.Zero, 1, 400, 200, smooth: false));
        b.Box(Vector3.Zero, Vector3.One);
        // Exactly one box's worth of vertices, so the refused primitives left nothing behind.
        Assert.Equal(24, b.ToMesh().VertexCount);
    }

    [Fact]
    public void World_scaled_texture_coordinates_follow_the_size_of_each_face()
    {
        var b = new MeshBuilder { UvPerUnit = 0.5f };
        b.Box(Vector3.Zero, new Vector3(4, 8, 2));
        var mesh = b.ToMesh();

        // The +X face spans 2 (Z) by 8 (Y): one and four repeats.
        var uvs = mesh.Uvs[..4].ToArray();
        Assert.Equal(1f, uvs.Max(u => u.X), 4);
        Assert.Equal(4f, uvs.Max(u => u.Y), 4);
        var unscaled = new MeshBuilder().Box(Vector3.Zero, new Vector3(4, 8, 2)).ToMesh();
        // With UvPerUnit left unset, coordinates stay within 0 to 1 whatever the size of the box.
        Assert.All(unscaled.Uvs.ToArray(), u => Assert.True(u.X is >= 0 and <= 1 && u.Y is >= 0 and <= 1));
    }
}
