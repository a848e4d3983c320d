using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glimvector.Engine.Rendering;

/// <summary>
/// Builds meshes from procedural primitives and from other meshes. Each primitive takes the current
/// <see cref="Color"/> as its vertex colour and is placed by <see cref="Transform"/> after its own parameters.
/// Curved primitives take <c>smooth</c>: shared normals, or one normal per triangle for the faceted look.
/// A primitive never straddles two meshes: when the current mesh cannot take it whole, a new mesh starts, so
/// every result stays within 16-bit indices.
/// Texture coordinates: (0, 0) is the top-left of the image; with <see cref="UvPerUnit"/> 0 each face or
/// surface spans 0..1, otherwise the texture repeats every 1/<see cref="UvPerUnit"/> units (before the transform).
/// </summary>
public sealed partial class MeshBuilder
{
    // Adjacent profile segments bending more than this keep a hard edge even when smooth.
    private static readonly float CreaseCos = MathF.Cos(60f * MathX.Deg2Rad);

    private readonly string _name;
    private readonly List<Mesh> _done = [];
    private readonly List<Vector3> _pos = [];
    private readonly List<Vector3> _nrm = [];
    private readonly List<Color32> _col = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<ushort> _idx = [];

    // One primitive in its own space, before it is oriented, transformed and copied out.
    private readonly List<Vector3> _sp = [];
    private readonly List<Vector3> _sn = [];
    private readonly List<Vector2> _su = [];
    private readonly List<int> _st = [];

    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;

    public MeshBuilder(string name = "mesh") => _name = name;

    /// <summary>Vertex colour of the primitives added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, each primitive blends from <see cref="Color"/> at its lowest point to this at its highest (its own Y, before the transform).</summary>
    public Color? TopColor { get; set; }

    /// <summary>Placement of the primitives added from now on (row-vector convention: scale, then rotate, then move).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            if (!Matrix4x4.Invert(value, out var inverse))
            {
                throw new ArgumentException("The builder's transform must be invertible.", nameof(value));
            }
            _transform = value;
            _normalMatrix = Matrix4x4.Transpose(inverse);
            _mirrored = value.GetDeterminant() < 0;
        }
    }

    /// <summary>Texture repeats per unit of length; 0 stretches the texture once over each face.</summary>
    public float UvPerUnit { get; set; }

    /// <summary>Added to the texture coordinates of the primitives added from now on (shifts a repeating pattern).</summary>
    public Vector2 UvOffset { get; set; }

    /// <summary>Vertices in the mesh being filled.</summary>
    public int VertexCount => _pos.Count;

    /// <summary>Meshes the builder would return now.</summary>
    public int MeshCount => _done.Count + (_pos.Count > 0 ? 1 : 0);

    public int TotalVertexCount
    {
        get
        {
            int n = _pos.Count;
            foreach (var m in _done)
            {
                n += m.VertexCount;
            }
            return n;
        }
    }

    /// <summary>All meshes built so far (one unless a mesh filled up); the builder is empty afterwards.</summary>
    public IReadOnlyList<Mesh> ToMeshes()
    {
        Flush();
        var result = _done.ToArray();
        _done.Clear();
        return result;
    }

    /// <summary>The one mesh built so far; throws when the geometry needed more than one. The builder is empty afterwards.</summary>
    public Mesh ToMesh()
    {
        if (_done.Count > 0)
        {
            throw new InvalidOperationException($"'{_name}' holds {TotalVertexCount} vertices, more than one 16-bit mesh; use ToMeshes.");
        }
        var mesh = new Mesh(_name);
        mesh.SetData(CollectionsMarshal.AsSpan(_pos), CollectionsMarshal.AsSpan(_nrm), CollectionsMarshal.AsSpan(_col),
            CollectionsMarshal.AsSpan(_uv), CollectionsMarshal.AsSpan(_idx));
        ClearCurrent();
        return mesh;
    }

    public void Clear()
    {
        _done.Clear();
        ClearCurrent();
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by <paramref name="matrix"/> (then the builder's transform), its colours multiplied by <paramref name="tint"/>.</summary>
    // Meshes are built while scenes load, when first-tier JIT code would be slow: optimise at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public MeshBuilder Append(Mesh mesh, Matrix4x4 matrix, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!mesh.IsReadable)
        {
            throw new InvalidOperationException($"Mesh '{mesh.Name}' is not readable and cannot be merged.");
        }
        var full = matrix * _transform;
        if (!Matrix4x4.Invert(full, out var inverse))
        {
            throw new ArgumentException("The placement of an appended mesh must be invertible.", nameof(matrix));
        }
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = full.GetDeterminant() < 0;
        Reserve(mesh.VertexCount);
        int baseIndex = _pos.Count;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        bool plainTint = tint == Color.White;
        for (int i = 0; i < positions.Length; i++)
        {
            _pos.Add(Vector3.Transform(positions[i], full));
            _nrm.Add(SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix)));
            _col.Add(plainTint ? colors[i] : colors[i].Multiply(tint));
            _uv.Add(uvs[i]);
        }
        var indices = mesh.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            _idx.Add((ushort)(baseIndex + indices[t]));
            _idx.Add((ushort)(baseIndex + indices[t + (mirrored ? 2 : 1)]));
            _idx.Add((ushort)(baseIndex + indices[t + (mirrored ? 1 : 2)]));
        }
        return this;
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by <paramref name="matrix"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 matrix) => Append(mesh, matrix, Color.White);

    private int V(Vector3 p, Vector3 n, Vector2 uv)
    {
        _sp.Add(p);
        _sn.Add(n);
        _su.Add(uv);
        return _sp.Count - 1;
    }

    private void T(int a, int b, int c)
    {
        _st.Add(a);
        _st.Add(b);
        _st.Add(c);
    }

    private void Q(int a, int b, int c, int d)
    {
        T(a, b, c);
        T(a, c, d);
    }

    /// <summary>Orients each triangle of the pending primitive to its intended normals, drops slivers, and copies it out.</summary>
    // Meshes are built while scenes load, when first-tier JIT code would be slow: optimise at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private MeshBuilder Emit(bool flat)
    {
        int kept = 0;
        for (int t = 0; t + 2 < _st.Count; t += 3)
        {
            int a = _st[t];
            int b = _st[t + 1];
            int c = _st[t + 2];
            Vector3 g = Vector3.Cross(_sp[c] - _sp[a], _sp[b] - _sp[a]);
            if (g.LengthSquared() < 1e-14f)
            {
                continue;
            }
            if (Vector3.Dot(g, _sn[a] + _sn[b] + _sn[c]) < 0)
            {
                (b, c) = (c, b);
            }
            _st[kept * 3] = a;
            _st[kept * 3 + 1] = b;
            _st[kept * 3 + 2] = c;
            kept++;
        }
        int needed = flat ? kept * 3 : _sp.Count;
        Reserve(needed);
        var col = Color32.FromColor(Color);
        float lowY = float.MaxValue;
        float highY = float.MinValue;
        if (TopColor.HasValue)
        {
            foreach (var p in _sp)
            {
                lowY = MathF.Min(lowY, p.Y);
                highY = MathF.Max(highY, p.Y);
            }
        }
        Color32 ColorAt(int i) => TopColor is { } top
            ? Color32.FromColor(Color.Lerp(Color, top, highY > lowY ? (_sp[i].Y - lowY) / (highY - lowY) : 0f))
            : col;
        int first = _pos.Count;
        if (flat)
        {
            for (int t = 0; t < kept; t++)
            {
                int a = _st[t * 3];
                int b = _st[t * 3 + 1];
                int c = _st[t * 3 + 2];
                Vector3 face = Vector3.Normalize(Vector3.Cross(_sp[c] - _sp[a], _sp[b] - _sp[a]));
                Vector3 nw = SafeNormalize(Vector3.TransformNormal(face, _normalMatrix));
                foreach (int i in (ReadOnlySpan<int>)[a, b, c])
                {
                    _pos.Add(Vector3.Transform(_sp[i], _transform));
                    _nrm.Add(nw);
                    _col.Add(ColorAt(i));
                    _uv.Add(_su[i] + UvOffset);
                }
                AddIndices(first + t * 3, first + t * 3 + 1, first + t * 3 + 2);
            }
        }
        else
        {
            for (int i = 0; i < _sp.Count; i++)
            {
                _pos.Add(Vector3.Transform(_sp[i], _transform));
                _nrm.Add(SafeNormalize(Vector3.TransformNormal(_sn[i], _normalMatrix)));
                _col.Add(ColorAt(i));
                _uv.Add(_su[i] + UvOffset);
            }
            for (int t = 0; t < kept; t++)
            {
                AddIndices(first + _st[t * 3], first + _st[t * 3 + 1], first + _st[t * 3 + 2]);
            }
        }
        _sp.Clear();
        _sn.Clear();
        _su.Clear();
        _st.Clear();
        return this;
    }

    private void AddIndices(int a, int b, int c)
    {
        _idx.Add((ushort)a);
        _idx.Add((ushort)(_mirrored ? c : b));
        _idx.Add((ushort)(_mirrored ? b : c));
    }

    private void Reserve(int vertices)
    {
        if (vertices > Mesh.MaxVertices)
        {
            _sp.Clear();
            _sn.Clear();
            _su.Clear();
            _st.Clear();
            throw new ArgumentException($"One primitive of {vertices} vertices does not fit a 16-bit mesh ({Mesh.MaxVertices}); use fewer segments.");
        }
        if (_pos.Count + vertices > Mesh.MaxVertices)
        {
            Flush();
        }
    }

    private void Flush()
    {
        if (_pos.Count == 0)
        {
            return;
        }
        var mesh = new Mesh(_done.Count == 0 ? _name : $"{_name}.{_done.Count}");
        mesh.SetData(CollectionsMarshal.AsSpan(_pos), CollectionsMarshal.AsSpan(_nrm), CollectionsMarshal.AsSpan(_col),
            CollectionsMarshal.AsSpan(_uv), CollectionsMarshal.AsSpan(_idx));
        _done.Add(mesh);
        ClearCurrent();
    }

    private void ClearCurrent()
    {
        _pos.Clear();
        _nrm.Clear();
        _col.Clear();
        _uv.Clear();
        _idx.Clear();
    }

    private Vector2 Uv(float fu, float fv, float width, float height) =>
        UvPerUnit > 0 ? new Vector2(fu * width * UvPerUnit, fv * height * UvPerUnit) : new Vector2(fu, fv);

    private float UvAlong(float distance, float total) => UvPerUnit > 0 ? distance * UvPerUnit : total > 0 ? distance / total : 0;

    private float UvAcross(float length) => UvPerUnit > 0 ? length * UvPerUnit : 1f;

    private Vector2 PlanarUv(Vector2 p, Vector2 min, Vector2 max)
    {
        if (UvPerUnit > 0)
        {
            return p * UvPerUnit;
        }
        Vector2 size = Vector2.Max(max - min, new Vector2(1e-6f));
        return new Vector2((p.X - min.X) / size.X, 1 - (p.Y - min.Y) / size.Y);
    }

    private static Vector2 Blend(Vector2 own, Vector2 neighbour)
    {
        if (neighbour == Vector2.Zero || Vector2.Dot(own, neighbour) < CreaseCos)
        {
            return own;
        }
        return Vector2.Normalize(own + neighbour);
    }

    /// <summary>Where a rounded profile closes on the axis (a pole) the surface faces straight up or down.</summary>
    private static Vector2 OnAxis(Vector2 point, Vector2 normal) =>
        MathF.Abs(point.X) < 1e-6f && MathF.Abs(normal.Y) > 0.7071f ? new Vector2(0, MathF.Sign(normal.Y)) : normal;

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.UnitY;
    }
}
