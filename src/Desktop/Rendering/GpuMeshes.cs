using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Glimvector.Engine.Rendering.Mesh;
using EngineColor32 = Glimvector.Engine.Rendering.Color32;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// Engine meshes on the GPU: each uploaded once per <see cref="EngineMesh.Id"/> and again when its
/// <see cref="EngineMesh.Version"/> moves. Only the index array stays in memory (raylib draws indexed only
/// while it has one); the vertex data lives on the GPU alone.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<int, Entry> _byId = [];
    private bool _disposed;

    /// <summary>
    /// The uploaded form of <paramref name="mesh"/>; false when it has no triangles or released its data before
    /// upload. A wholly flat-shaded mesh goes up welded and without normals (<paramref name="flat"/>).
    /// </summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu, out bool flat)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_byId.TryGetValue(mesh.Id, out var e) && (e.Version == mesh.Version || !mesh.IsReadable))
        {
            gpu = e.Mesh;
            flat = e.Flat;
            return e.Mesh.VaoId != 0;
        }
        if (e.Mesh.VaoId != 0)
        {
            Release(e.Mesh);
        }
        gpu = default;
        flat = false;
        if (mesh.IsReadable && mesh.IndexCount > 0)
        {
            var welded = FlatShading.Weld(mesh.Positions, mesh.Normals, mesh.Colors, mesh.Uvs, mesh.Indices);
            flat = welded is not null;
            gpu = welded is null
                ? Upload(mesh.Positions, mesh.Normals, mesh.Colors, mesh.Uvs, mesh.Indices, dynamic: false)
                : Upload(welded.Positions, [], welded.Colors, welded.Uvs, welded.Indices, dynamic: false);
        }
        _byId[mesh.Id] = new Entry(gpu, mesh.Version, flat);
        return gpu.VaoId != 0;
    }

    /// <summary>Drops the upload of a mesh nothing draws on its own any more (it was merged); it comes back if asked for again.</summary>
    public void Forget(EngineMesh mesh)
    {
        if (_byId.Remove(mesh.Id, out var e))
        {
            Release(e.Mesh);
        }
    }

    /// <summary>Uploads raw arrays (a merged chunk, a quad batch); the caller releases the result. Empty normals upload none.</summary>
    public static unsafe Mesh Upload(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<EngineColor32> colors,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<ushort> indices, bool dynamic)
    {
        WindowGuard.Require("a mesh upload");
        var m = new Mesh
        {
            VertexCount = positions.Length,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)Copy(MemoryMarshal.AsBytes(positions)),
            Normals = normals.IsEmpty ? null : (float*)Copy(MemoryMarshal.AsBytes(normals)),
            Colors = (byte*)Copy(MemoryMarshal.AsBytes(colors)),
            TexCoords = (float*)Copy(MemoryMarshal.AsBytes(uvs)),
            Indices = (ushort*)Copy(MemoryMarshal.AsBytes(indices)),
        };
        Raylib.UploadMesh(ref m, dynamic);
        // The GPU holds the vertices now; the index array stays because raylib draws indexed only while it has one.
        Raylib.MemFree(m.Vertices);
        if (m.Normals != null)
        {
            Raylib.MemFree(m.Normals);
        }
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.TexCoords);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.TexCoords = null;
        return m;
    }

    public static void Release(Mesh mesh)
    {
        if (mesh.VaoId != 0)
        {
            // Frees the buffers and the index array, which raylib's allocator made.
            Raylib.UnloadMesh(mesh);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var e in _byId.Values)
        {
            Release(e.Mesh);
        }
        _byId.Clear();
    }

    private static unsafe void* Copy(ReadOnlySpan<byte> bytes)
    {
        void* p = Raylib.MemAlloc((uint)Math.Max(bytes.Length, 4));
        bytes.CopyTo(new Span<byte>(p, bytes.Length));
        return p;
    }

    private readonly record struct Entry(Mesh Mesh, int Version, bool Flat);
}
