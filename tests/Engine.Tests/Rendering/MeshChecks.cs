using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Engine.Tests.Rendering;

/// <summary>Geometry checks shared by the mesh tests.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Volume enclosed by a closed mesh, positive when every triangle faces outwards under the winding rule
    /// (a triangle a, b, c faces along cross(c − a, b − a)).
    /// </summary>
    public static double SignedVolume(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        double v = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]];
            Vector3 b = p[idx[t + 1]];
            Vector3 c = p[idx[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(c, b));
        }
        return v / 6.0;
    }

    public static double SignedVolume(IEnumerable<Mesh> meshes) => meshes.Sum(SignedVolume);

    /// <summary>Indices in range, unit normals, no degenerate triangles, each triangle's winding agreeing with its vertex normals.</summary>
    public static void AssertWellFormed(Mesh mesh)
    {
        Assert.InRange(mesh.VertexCount, 3, Mesh.MaxVertices);
        Assert.Equal(0, mesh.IndexCount % 3);
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int i = 0; i < n.Length; i++)
        {
            Assert.True(MathF.Abs(n[i].Length() - 1f) < 1e-3f, $"normal {i} of {mesh.Name} has length {n[i].Length()}");
            Assert.True(float.IsFinite(p[i].X) && float.IsFinite(p[i].Y) && float.IsFinite(p[i].Z));
        }
        for (int t = 0; t < idx.Length; t += 3)
        {
            Assert.True(idx[t] < mesh.VertexCount && idx[t + 1] < mesh.VertexCount && idx[t + 2] < mesh.VertexCount);
            Vector3 a = p[idx[t]];
            Vector3 b = p[idx[t + 1]];
            Vector3 c = p[idx[t + 2]];
            Vector3 face = Vector3.Cross(c - a, b - a);
            Assert.True(face.LengthSquared() > 0, $"triangle {t / 3} of {mesh.Name} is degenerate");
            Vector3 shading = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            Assert.True(Vector3.Dot(face, shading) > 0, $"triangle {t / 3} of {mesh.Name} winds against its normals");
        }
        foreach (var v in p)
        {
            Assert.True(mesh.Bounds.Contains(v));
            Assert.True(Vector3.Distance(v, mesh.BoundingSphere.Center) <= mesh.BoundingSphere.Radius + 1e-4f);
        }
    }
}
