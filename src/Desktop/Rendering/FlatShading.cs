using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// Flat-shaded triangles carry their face's normal at each corner, so a corner shared by several faces is
/// stored once per face. The shader can find a face's normal from the screen-space slope of the position
/// instead; such triangles are then stored with their corners shared (welded) and without normals, which
/// cuts the vertices software GL has to transform by two thirds or more.
/// </summary>
internal static class FlatShading
{
    /// <summary>How closely each corner's normal must follow the face for the triangle to count as flat.</summary>
    private const float Tolerance = 0.999f;

    /// <summary>Whether the triangle (a, b, c) is flat-shaded: every corner's normal is its face's normal.</summary>
    public static bool IsFlat(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        // A front face (a, b, c) faces along cross(c − a, b − a) in our left-handed world.
        Vector3 face = Vector3.Cross(c - a, b - a);
        float len = face.Length();
        if (!(len > 1e-12f))
        {
            return false;
        }
        face /= len;
        return Vector3.Dot(face, na) >= Tolerance && Vector3.Dot(face, nb) >= Tolerance && Vector3.Dot(face, nc) >= Tolerance;
    }

    /// <summary>
    /// When every triangle of the mesh is flat, its corners welded where position, colour and texture
    /// coordinate agree; null when some triangle is smooth (the mesh keeps its normals).
    /// </summary>
    public static Welded? Weld(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<ushort> indices)
    {
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (!IsFlat(positions[a], positions[b], positions[c], normals[a], normals[b], normals[c]))
            {
                return null;
            }
        }
        var welder = new Welder();
        var outIndices = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            int v = indices[i];
            outIndices[i] = welder.Add(positions[v], colors[v], uvs[v]);
        }
        return new Welded([.. welder.Positions], [.. welder.Colors], [.. welder.Uvs], outIndices);
    }

    /// <summary>A mesh's corners, shared where they agree, with no normals.</summary>
    internal sealed record Welded(Vector3[] Positions, Color32[] Colors, Vector2[] Uvs, ushort[] Indices);

    /// <summary>Collects corners, handing back the index of an equal one already added.</summary>
    internal sealed class Welder
    {
        private readonly Dictionary<(Vector3, Color32, Vector2), ushort> _seen = [];

        public List<Vector3> Positions { get; } = [];

        public List<Color32> Colors { get; } = [];

        public List<Vector2> Uvs { get; } = [];

        public int Count => Positions.Count;

        public ushort Add(Vector3 p, Color32 c, Vector2 uv)
        {
            var key = (p, c, uv);
            if (_seen.TryGetValue(key, out ushort at))
            {
                return at;
            }
            at = (ushort)Positions.Count;
            Positions.Add(p);
            Colors.Add(c);
            Uvs.Add(uv);
            _seen.Add(key, at);
            return at;
        }

        /// <summary>Whether the corner is new (would take a vertex).</summary>
        public bool IsNew(Vector3 p, Color32 c, Vector2 uv) => !_seen.ContainsKey((p, c, uv));
    }
}
