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

    private Vector3[] positions = [];
    private Color32[] colors = [];
    private RlMesh gpu;
    private int gpuCapacity;
    private int count;

    public int Count => count;

    public int Capacity => positions.Length / 4;

    public void Clear() => count = 0;

    /// <summary>
    /// Adds a quad centred on <paramref name="centre"/>, spanning ±<paramref name="halfRight"/> and ±<paramref name="halfUp"/>.
    /// False once the batch is full.
    /// </summary>
    public bool Add(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color32 color)
    {
        if (count >= MaxQuads)
        {
            return false;
        }
        if ((count + 1) * 4 > positions.Length)
        {
            int grown = Math.Min(MaxQuads, Math.Max(64, Capacity * 2)) * 4;
            Array.Resize(ref positions, grown);
            Array.Resize(ref colors, grown);
        }
        int v = count * 4;
        // Bottom-left, bottom-right, top-right, top-left: counter-clockwise as seen.
        positions[v] = centre - halfRight - halfUp;
        positions[v + 1] = centre + halfRight - halfUp;
        positions[v + 2] = centre + halfRight + halfUp;
        positions[v + 3] = centre - halfRight + halfUp;
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
        count++;
        return true;
    }

    /// <summary>Sends this frame's quads to the GPU; the mesh to draw, its triangle count cut to the quads added.</summary>
    public unsafe RlMesh Upload()
    {
        if (gpuCapacity < Capacity)
        {
            GpuMeshes.Release(gpu);
            gpuCapacity = Capacity;
            gpu = CreateMesh(gpuCapacity);
        }
        fixed (Vector3* p = positions)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 0, p, count * 4 * sizeof(Vector3), 0);
        }
        fixed (Color32* c = colors)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 3, c, count * 4 * sizeof(Color32), 0);
        }
        var mesh = gpu;
        mesh.TriangleCount = count * 2;
        return mesh;
    }

    public void Dispose()
    {
        GpuMeshes.Release(gpu);
        gpu = default;
        gpuCapacity = 0;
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
