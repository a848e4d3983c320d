using System.Numerics;
using Glimvector.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// Camera-facing quads (bubbles, billboards) of one texture and blend, rebuilt every frame into one dynamic
/// mesh, so a thousand bubbles cost one draw. The arrays only grow, so a steady scene allocates nothing.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    /// <summary>16-bit indices: four vertices a quad.</summary>
    public const int MaxQuads = Mesh.MaxVertices / 4;

    private Vector3[] _positions = [];
    private Color32[] _colors = [];
    private RlMesh _gpu;
    private int _gpuCapacity;
    private int _count;

    public int Count => _count;

    public int Capacity => _positions.Length / 4;

    public void Clear() => _count = 0;

    /// <summary>
    /// Adds a quad centred on <paramref name="centre"/>, spanning ±<paramref name="halfRight"/> and ±<paramref name="halfUp"/>.
    /// False once the batch is full.
    /// </summary>
    public bool Add(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color32 color)
    {
        if (_count >= MaxQuads)
        {
            return false;
        }
        if ((_count + 1) * 4 > _positions.Length)
        {
            int grown = Math.Min(MaxQuads, Math.Max(64, Capacity * 2)) * 4;
            Array.Resize(ref _positions, grown);
            Array.Resize(ref _colors, grown);
        }
        int v = _count * 4;
        // Bottom-left, bottom-right, top-right, top-left: counter-clockwise as seen.
        _positions[v] = centre - halfRight - halfUp;
        _positions[v + 1] = centre + halfRight - halfUp;
        _positions[v + 2] = centre + halfRight + halfUp;
        _positions[v + 3] = centre - halfRight + halfUp;
        _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = color;
        _count++;
        return true;
    }

    /// <summary>Sends this frame's quads to the GPU; the mesh to draw, its triangle count cut to the quads added.</summary>
    public unsafe RlMesh Upload()
    {
        if (_gpuCapacity < Capacity)
        {
            GpuMeshes.Release(_gpu);
            _gpuCapacity = Capacity;
            _gpu = CreateMesh(_gpuCapacity);
        }
        fixed (Vector3* p = _positions)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(_gpu, 0, p, _count * 4 * sizeof(Vector3), 0);
        }
        fixed (Color32* c = _colors)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(_gpu, 3, c, _count * 4 * sizeof(Color32), 0);
        }
        var mesh = _gpu;
        mesh.TriangleCount = _count * 2;
        return mesh;
    }

    public void Dispose()
    {
        GpuMeshes.Release(_gpu);
        _gpu = default;
        _gpuCapacity = 0;
    }

    /// <summary>The fixed parts of <paramref name="quads"/> quads: corners' texture coordinates, indices, normals.</summary>
    internal static (Vector2[] Uvs, ushort[] Indices) Layout(int quads)
    {
        var uvs = new Vector2[quads * 4];
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4;
            uvs[v] = new Vector2(0, 1);
            uvs[v + 1] = new Vector2(1, 1);
            uvs[v + 2] = new Vector2(1, 0);
            uvs[v + 3] = new Vector2(0, 0);
            int i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        return (uvs, indices);
    }

    private static RlMesh CreateMesh(int quads)
    {
        var (uvs, indices) = Layout(quads);
        var normals = new Vector3[quads * 4];
        Array.Fill(normals, Vector3.UnitY);
        return GpuMeshes.Upload(new Vector3[quads * 4], normals, new Color32[quads * 4], uvs, indices, dynamic: true);
    }
}
