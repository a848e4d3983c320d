using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glimvector.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex position, normal, colour and texture coordinate, kept on the CPU.
/// Indices are 16-bit, so a mesh holds at most <see cref="MaxVertices"/> vertices; <see cref="MeshBuilder"/>
/// starts a new mesh when one is full. Front faces wind counter-clockwise on screen (seen from the side their
/// normal points to): a triangle (a, b, c) faces along cross(c − a, b − a) in our left-handed world.
/// The renderer uploads a mesh once per <see cref="Id"/> and again whenever <see cref="Version"/> moves.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private static int _nextId;

    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Color32[] _colors = [];
    private Vector2[] _uvs = [];
    private ushort[] _indices = [];

    public Mesh(string name = "mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique in the process; the renderer's cache key.</summary>
    public int Id { get; }

    public string Name { get; }

    /// <summary>Grows whenever the data changes.</summary>
    public int Version { get; private set; }

    /// <summary>False once <see cref="ReleaseData"/> has dropped the CPU copy (after upload); such a mesh cannot be merged.</summary>
    public bool IsReadable { get; private set; } = true;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int TriangleCount => IndexCount / 3;

    public ReadOnlySpan<Vector3> Positions => Readable(_positions);

    public ReadOnlySpan<Vector3> Normals => Readable(_normals);

    public ReadOnlySpan<Color32> Colors => Readable(_colors);

    public ReadOnlySpan<Vector2> Uvs => Readable(_uvs);

    public ReadOnlySpan<ushort> Indices => Readable(_indices);

    /// <summary>Box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Sphere around the vertices in the mesh's own space, centred on the box.</summary>
    public BoundingSphere BoundingSphere { get; private set; }

    /// <summary>
    /// Replaces the data (copied). Normals must match the positions; colours default to white and texture
    /// coordinates to zero when empty. Throws when the data is inconsistent or over the vertex limit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetData(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Color32> colors,
        ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<ushort> indices)
    {
        int n = positions.Length;
        if (n > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{Name}' has {n} vertices; 16-bit indices allow {MaxVertices}. Build it with MeshBuilder, which splits.", nameof(positions));
        }
        if (normals.Length != n)
        {
            throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {n} positions.", nameof(normals));
        }
        if (colors.Length != n && colors.Length != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {n} positions.", nameof(colors));
        }
        if (uvs.Length != n && uvs.Length != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {uvs.Length} texture coordinates for {n} positions.", nameof(uvs));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }
        foreach (ushort i in indices)
        {
            if (i >= n)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is past the {n} vertices.", nameof(indices));
            }
        }

        _positions = positions.ToArray();
        _normals = normals.ToArray();
        _colors = colors.Length == n ? colors.ToArray() : Filled(n, Color32.White);
        _uvs = uvs.Length == n ? uvs.ToArray() : new Vector2[n];
        _indices = indices.ToArray();
        VertexCount = n;
        IndexCount = indices.Length;
        IsReadable = true;
        ComputeBounds();
        Version++;
    }

    /// <summary>Drops the CPU copy once the renderer has uploaded it and nothing will merge or change it again.</summary>
    public void ReleaseData()
    {
        _positions = [];
        _normals = [];
        _colors = [];
        _uvs = [];
        _indices = [];
        IsReadable = false;
    }

    public override string ToString() => $"{Name} (#{Id}, {VertexCount} vertices, {TriangleCount} triangles)";

    private ReadOnlySpan<T> Readable<T>(T[] data) =>
        IsReadable ? data : throw new InvalidOperationException($"Mesh '{Name}' released its data and is no longer readable.");

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ComputeBounds()
    {
        if (_positions.Length == 0)
        {
            Bounds = default;
            BoundingSphere = default;
            return;
        }
        Vector3 min = _positions[0];
        Vector3 max = min;
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = new Bounds(min, max);
        Vector3 c = Bounds.Center;
        float r2 = 0;
        foreach (var p in _positions)
        {
            r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
        }
        BoundingSphere = new BoundingSphere(c, MathF.Sqrt(r2));
    }

    private static Color32[] Filled(int n, Color32 value)
    {
        var a = new Color32[n];
        Array.Fill(a, value);
        return a;
    }
}
