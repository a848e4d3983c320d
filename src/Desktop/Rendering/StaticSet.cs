using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Glimvector.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Glimvector.Desktop.Rendering;

/// <summary>A solid face for the occlusion buffer: corners counter-clockwise as seen from the side <see cref="Normal"/> points to.</summary>
internal readonly record struct OccluderQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector3 Normal)
{
    /// <summary>Whether the face turns its front to <paramref name="eye"/>.</summary>
    public bool Faces(Vector3 eye) => Vector3.Dot(eye - A, Normal) > 0f;
}

/// <summary>One merged chunk: a run of indices in a page, with what culling needs.</summary>
/// <param name="OccluderStart">First of this chunk's quads in <see cref="StaticSet.Occluders"/>.</param>
internal sealed record GpuChunk(SizeClass Size, Bounds Bounds, ChunkPlace Place, int OccluderStart, int OccluderCount);

/// <summary>Chunks drawn alike in one vertex buffer on the GPU, their runs of indices in <see cref="Chunks"/> order.</summary>
internal sealed record GpuPage(RlMesh Mesh, Material Material, ChunkFacing Facing, bool IsFlat, bool IsGround, int[] Chunks);

/// <summary>
/// The static set merged into chunks on the GPU, rebuilt when the registry's static version moves. A set that
/// is still changing (a scene loading over several frames) is not merged on every change: until it holds still
/// for a frame its renderers are drawn one by one.
/// </summary>
internal sealed class StaticSet(Action<string> log) : IDisposable
{
    /// <summary>Triangles smaller than this (square metres) hide too little to be worth drawing into the occlusion buffer.</summary>
    public const float MinOccluderArea = 6f;

    private readonly List<GpuChunk> chunks = [];
    private readonly List<GpuPage> pages = [];
    private readonly List<MeshRenderer> singles = [];
    private readonly List<StaticPiece> pieces = [];
    private readonly List<OccluderQuad> occluders = [];
    private readonly List<(Material Material, MaterialLook Look)> looks = [];
    private int builtVersion = -1;
    private int seenVersion = -1;
    private bool disposed;

    public IReadOnlyList<GpuChunk> Chunks => chunks;

    public IReadOnlyList<GpuPage> Pages => pages;

    /// <summary>The big solid faces of the chunks, for the occlusion test.</summary>
    public IReadOnlyList<OccluderQuad> Occluders => occluders;

    /// <summary>Static renderers that could not be merged (their mesh dropped its CPU copy): drawn one by one.</summary>
    public IReadOnlyList<MeshRenderer> Singles => singles;

    /// <summary>How long the last merge took, in milliseconds.</summary>
    public double LastMergeMs { get; private set; }

    /// <summary>True when the chunks match the registry; false while the set is changing (draw it unmerged).</summary>
    public bool Update(RenderRegistry registry)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int version = registry.StaticVersion;
        if (version == builtVersion)
        {
            if (LooksChanged())
            {
                // The merge leaned on how the materials looked (which share chunks, which are split or welded).
                Rebuild(registry);
            }
            return true;
        }
        if (version != seenVersion && builtVersion != -1)
        {
            seenVersion = version;
            return false;
        }
        Rebuild(registry);
        builtVersion = version;
        seenVersion = version;
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Release();
    }

    private void Rebuild(RenderRegistry registry)
    {
        var clock = Stopwatch.StartNew();
        Release();
        pieces.Clear();
        foreach (var r in registry.StaticRenderers)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } material)
            {
                continue;
            }
            if (mesh.IsReadable)
            {
                pieces.Add(new StaticPiece(mesh, material, r.LocalToWorld));
                if (!looks.Exists(l => ReferenceEquals(l.Material, material)))
                {
                    looks.Add((material, MaterialLook.Of(material)));
                }
            }
            else
            {
                singles.Add(r);
            }
        }
        var merged = StaticMerger.Merge(pieces);
        var (plans, places) = ChunkPacking.Pack(merged);
        int vertices = 0;
        foreach (var plan in plans)
        {
            var gpu = GpuMeshes.Upload(
                CollectionsMarshal.AsSpan(plan.Positions), CollectionsMarshal.AsSpan(plan.Normals), CollectionsMarshal.AsSpan(plan.Colors),
                CollectionsMarshal.AsSpan(plan.Uvs), CollectionsMarshal.AsSpan(plan.Indices), dynamic: false);
            pages.Add(new GpuPage(gpu, plan.Material, plan.Facing, plan.IsFlat, plan.IsGround, [.. plan.Chunks]));
            vertices += plan.Positions.Count;
        }
        for (int i = 0; i < merged.Count; i++)
        {
            var c = merged[i];
            int start = occluders.Count;
            if (IsOccluder(c))
            {
                AddOccluders(c);
            }
            chunks.Add(new GpuChunk(c.Size, c.Bounds, places[i], start, occluders.Count - start));
        }
        LastMergeMs = clock.Elapsed.TotalMilliseconds;
        log($"render: merged {pieces.Count} static meshes into {chunks.Count} chunks in {pages.Count} buffers ({vertices} vertices) in {LastMergeMs:0} ms" +
            (singles.Count > 0 ? $"; {singles.Count} drawn one by one" : string.Empty));
        pieces.Clear();
    }

    private bool LooksChanged()
    {
        foreach (var (material, look) in looks)
        {
            if (MaterialLook.Of(material) != look)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Solid, one-sided and big: a wall that hides what is behind it.</summary>
    private static bool IsOccluder(MergedChunk c) =>
        c.Size == SizeClass.Large && !c.IsGround && c.Material.Blend == BlendMode.Opaque && !c.Material.DoubleSided;

    /// <summary>
    /// The chunk's big triangles as quads: two triangles in a row that share an edge and a plane and make a
    /// convex shape (a face of a box) become one; the rest stay triangles (the last corner repeated).
    /// </summary>
    private void AddOccluders(MergedChunk c)
    {
        var p = c.Positions;
        var idx = c.Indices;
        int t = 0;
        while (t + 2 < idx.Length)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], d = p[idx[t + 2]];
            if (t + 5 < idx.Length && OcclusionQuads.TryJoin(a, b, d, p[idx[t + 3]], p[idx[t + 4]], p[idx[t + 5]], out var quad))
            {
                Add(quad.A, quad.B, quad.C, quad.D);
                t += 6;
                continue;
            }
            Add(a, b, d, d);
            t += 3;
        }
    }

    private void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        float area = (Vector3.Cross(b - a, c - a).Length() + Vector3.Cross(c - a, d - a).Length()) * 0.5f;
        if (area >= MinOccluderArea)
        {
            occluders.Add(new OccluderQuad(a, b, c, d, Vector3.Normalize(Vector3.Cross(c - a, b - a))));
        }
    }

    private void Release()
    {
        foreach (var p in pages)
        {
            GpuMeshes.Release(p.Mesh);
        }
        pages.Clear();
        chunks.Clear();
        singles.Clear();
        occluders.Clear();
        looks.Clear();
    }
}
