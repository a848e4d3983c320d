/*
 * Checks the geometry the game draws and how vehicle parts fit together. AllMeshes joins the
 * shared meshes with each vehicle's own and feeds both the per-mesh theory and the uniqueness
 * check. AssertDrawable holds the rules for vertices and triangles, and also serves the towers,
 * which are built inside their test. The per-mesh theory passes names and looks each mesh up
 * again, so it depends on names being unique.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;

namespace Glimvector.Game.Tests.Content;

public class ContentMeshTests
{
    public static TheoryData<string> MeshNames()
    {
        var names = new TheoryData<string>();
        foreach (var m in AllMeshes())
        {
            names.Add(m.Name);
        }
        return names;
    }

    private static IEnumerable<Mesh> AllMeshes() => Meshes.All.Concat(VehicleModels.All.SelectMany(v => v.AllMeshes));

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Every_mesh_is_valid_for_the_renderer(string name)
    {
        // Single throws when two meshes share the name, so a duplicate fails here as well as in
        // the uniqueness test.
        var mesh = AllMeshes().Single(m => m.Name == name);
        AssertDrawable(mesh);
        // Nothing is bigger than a dome or a light shaft.
        Assert.True(mesh.BoundingSphere.Radius is > 0.01f and < 40f, $"{name}: radius {mesh.BoundingSphere.Radius}");
    }

    [Fact]
    public void Mesh_names_are_unique_so_logs_and_caches_tell_them_apart()
    {
        var names = AllMeshes().Select(m => m.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    /// <summary>
    /// The indices are written out, so a vehicle at a higher index gets no fit check until it is
    /// listed here.
    /// </summary>
    public static TheoryData<int> Vehicles() => [0, 1, 2];

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Vehicle_parts_fit_the_body(int index)
    {
        var v = VehicleModels.All[index];
        var body = v.Body.Bounds;

        Assert.Equal(4, v.WheelPositions.Count);
        foreach (var w in v.WheelPositions)
        {
            // Each wheel stands on the ground and sits within the body's length and near its sides.
            Assert.Equal(v.WheelRadius, w.Y, 3);
            Assert.InRange(w.Z, body.Min.Z, body.Max.Z);
            // The absolute value lets one range serve both sides of a body centred on X. With
            // Max.X at 1, a wheel may sit from 0.7 to 1.2 out.
            Assert.InRange(MathF.Abs(w.X), body.Max.X * 0.7f, body.Max.X * 1.2f);
        }
        // The wheel mesh is modelled around its axle, so its top lies one radius above its own
        // origin.
        Assert.Equal(v.WheelRadius, v.Wheel.Bounds.Max.Y, 2);
        // Across the disc a wheel measures about two radii, so a size below 1.5 radii along X
        // marks X as the thin direction.
        Assert.True(v.Wheel.Bounds.Size.X < v.WheelRadius * 1.5f, "the wheel's axle runs along X");

        // The wings fold out to their own sides from pivots on the body.
        Assert.True(v.WingLeft.Bounds.Max.X <= 0.01f && v.WingLeft.Bounds.Min.X < -1f);
        Assert.True(v.WingRight.Bounds.Min.X >= -0.01f && v.WingRight.Bounds.Max.X > 1f);
        Assert.Equal(-v.WingLeft.Bounds.Min.X, v.WingRight.Bounds.Max.X, 3);
        Assert.True(v.WingLeftPivot.X < 0 && v.WingRightPivot.X > 0);

        // Arrow above, propeller behind, rotor over the roof, view points behind and above.
        Assert.True(v.ArrowPosition.Y > body.Max.Y + 0.5f);
        Assert.True(v.TailRotorPosition.Z < body.Min.Z + 0.2f);
        // The mount height plus the mesh's own lowest point gives the rotor's lowest height in the
        // body's space; it may dip 0.05 into the roof.
        Assert.True(v.MainRotorPosition.Y + v.MainRotor.Bounds.Min.Y >= body.Max.Y - 0.05f);
        Assert.Equal(2, v.ViewPoints.Count);
        Assert.All(v.ViewPoints, p => Assert.True(p.Z < body.Min.Z && p.Y > body.Max.Y * 0.5f));

        // The collider covers the body above the wheels' reach.
        var collider = Bounds.FromCenterSize(v.ColliderCenter, v.ColliderSize);
        Assert.True(collider.Min.Y > 0.1f);
        Assert.InRange(collider.Size.Z, body.Size.Z * 0.9f, body.Size.Z * 1.1f);
    }

    [Theory]
    [InlineData(Meshes.TowerStyle.Slab)]
    [InlineData(Meshes.TowerStyle.Setback)]
    [InlineData(Meshes.TowerStyle.Round)]
    [InlineData(Meshes.TowerStyle.Finned)]
    public void Towers_fill_their_footprint_and_leave_the_builders_as_they_were(Meshes.TowerStyle style)
    {
        // Each builder starts with settings of its own, a colour and a transform on the glass and
        // a UV scale on the steel, so a setting that AddTower changes and does not restore shows
        // up afterwards.
        var glass = new MeshBuilder("glass") { Color = Color.Red };
        var steel = new MeshBuilder("steel") { UvPerUnit = 0.5f };
        var place = Matrix4x4.CreateTranslation(100, 0, 0);
        glass.Transform = place;

        // Z 50 comes from this argument and X 100 only from the glass builder's transform. Glass
        // centred near X 100 therefore shows that the tower is placed through the caller's
        // transform, not instead of it.
        Meshes.AddTower(glass, steel, new Vector3(0, 0, 50), 12, 10, 60, style, variant: 3, leanDegrees: 2);

        Assert.Equal(place, glass.Transform);
        Assert.Equal(Color.Red, glass.Color);
        Assert.Equal(0f, glass.UvPerUnit);
        Assert.Equal(Vector2.Zero, glass.UvOffset);
        Assert.Equal(Matrix4x4.Identity, steel.Transform);
        Assert.Equal(0.5f, steel.UvPerUnit);
        var g = glass.ToMesh();
        var s = steel.ToMesh();
        AssertDrawable(g);
        AssertDrawable(s);
        // Glass around the footprint, up to the roof; steel crowns it.
        Assert.InRange(g.Bounds.Center.X, 98f, 102f);
        Assert.InRange(g.Bounds.Max.Y, 55f, 61f);
        Assert.InRange(g.Bounds.Size.X, 9f, 13.5f);
        Assert.True(s.Bounds.Max.Y > 59f);
        Assert.InRange(s.Bounds.Center.Z, 45f, 55f);
    }

    private static void AssertDrawable(Mesh mesh)
    {
        Assert.InRange(mesh.VertexCount, 3, Mesh.MaxVertices);
        Assert.True(mesh.TriangleCount > 0);
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int i = 0; i < p.Length; i++)
        {
            // One sum tests all three coordinates, because a NaN or an infinity in any of them
            // makes the sum non-finite too.
            Assert.True(float.IsFinite(p[i].X + p[i].Y + p[i].Z), $"{mesh.Name}: vertex {i} is not finite");
            Assert.True(MathF.Abs(n[i].Length() - 1) < 1e-3f, $"{mesh.Name}: normal {i} is not unit length");
        }
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]];
            // The third corner's edge is crossed with the second's, which fixes the winding.
            // Corners (0,0,0), (0,1,0), (1,0,0) give a face of (0,0,1), so their normals must lean
            // towards +Z.
            Vector3 face = Vector3.Cross(p[idx[t + 2]] - a, p[idx[t + 1]] - a);
            // The three vertex normals are summed so that smooth shading may tilt them away from
            // the flat face. A triangle without area has a zero face vector and fails as well.
            Assert.True(Vector3.Dot(face, n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]]) > 0, $"{mesh.Name}: triangle {t / 3} winds against its normals");
        }
    }
}
