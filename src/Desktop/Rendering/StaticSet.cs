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
/// <param name="Cell">The ground cell's square, for choosing the level of detail (the same for every level's chunks there).</param>
internal sealed record GpuChunk(
    SizeClass Size, Bounds Bounds, FacingCone Cone, GroundSquare Cell, int LodFrom, int LodTo, ChunkPlace Place, int OccluderStart, int OccluderCount)
{
    /// <summary>Whether the chunk holds what is drawn at <paramref name="level"/>.</summary>
    public bool Serves(int level) => LodFrom <= level && level <= LodTo;
}

/// <summary>A square of the ground, X and Z.</summary>
internal readonly record struct GroundSquare(float MinX, float MinZ, float MaxX, float MaxZ)
{
    /// <summary>Distance from <paramref name="eye"/> to the square, along the ground (0 above it).</summary>
    public float GroundDistance(Vector3 eye)
    {
        float dx = MathF.Max(0f, MathF.Max(MinX - eye.X, eye.X - MaxX));
        float dz = MathF.Max(0f, MathF.Max(MinZ - eye.Z, eye.Z - MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>Chunks drawn alike in one vertex buffer on the GPU, their runs of indices in <see cref="Chunks"/> order.</summary>
internal sealed record GpuPage(RlMesh Mesh, Material Material, ChunkFacing Facing, bool IsFlat, bool IsGround, int[] Chunks);

/// <summary>
/// The static set merged into chunks on the GPU. The merge runs on a worker thread over copies taken on the main
/// thread, and its result is uploaded on the main thread when it is ready; until then, and whenever the set,
/// one of its meshes or the look of one of its materials has changed since, <see cref="Update"/> answers false
/// and the renderers are drawn one by one. A set that is still changing (a scene loading over several frames)
/// is merged once it has held still for a frame.
/// </summary>
/// <param name="cache">Where merges are kept between runs; null to merge every time.</param>
internal sealed class StaticSet(Action<string> log, StaticCache? cache = null) : IDisposable
{
    /// <summary>Triangles smaller than this (square metres) hide too little to be worth drawing into the occlusion buffer.</summary>
    public const float MinOccluderArea = 6f;

    /// <summary>How long the first frame waits for a cached merge before drawing without it.</summary>
    private static readonly TimeSpan CachedWait = TimeSpan.FromSeconds(1);

    private readonly List<GpuChunk> _chunks = [];
    private readonly List<GpuPage> _pages = [];
    private readonly List<OccluderQuad> _occluders = [];
    private Sources _built = Sources.None;
    private Sources? _pendingSources;
    private readonly CancellationTokenSource _cancel = new();
    private Task<MergeResult>? _pending;
    private bool _pendingCached;
    private int _seenVersion = -1;
    private int _failedVersion = -1;
    private bool _disposed;

    public IReadOnlyList<GpuChunk> Chunks => _chunks;

    public IReadOnlyList<GpuPage> Pages => _pages;

    /// <summary>The big solid faces of the chunks, for the occlusion test.</summary>
    public IReadOnlyList<OccluderQuad> Occluders => _occluders;

    /// <summary>Static renderers that could not be merged (their mesh dropped its CPU copy): drawn one by one.</summary>
    public IReadOnlyList<MeshRenderer> Singles => _built.Singles;

    /// <summary>The meshes the chunks were made from, whose own uploads are no longer needed.</summary>
    public IReadOnlyList<(Mesh Mesh, int Version)> MergedMeshes => _built.Meshes;

    /// <summary>Grows each time a merge is taken into use.</summary>
    public int Generation { get; private set; }

    /// <summary>Starts merging the set (or reading its cached merge) ahead of the first frame, e.g. while shaders compile.</summary>
    public void Prepare(RenderRegistry registry)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_pending is null && _built.Version == -1)
        {
            Start(registry, registry.StaticVersion);
            _seenVersion = registry.StaticVersion;
        }
    }

    /// <summary>True when the chunks match the registry; false while they do not (draw the static renderers one by one).</summary>
    public bool Update(RenderRegistry registry)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int version = registry.StaticVersion;
        // A cached merge is read in a few dozen milliseconds: worth waiting for rather than drawing the whole set
        // unmerged (and compiling the shader forms only that needs) for a frame.
        if (_pending is { IsCompleted: false } && _pendingCached)
        {
            _pending.Wait(CachedWait);
        }
        if (_pending is { IsCompleted: true } done)
        {
            Adopt(done, version);
        }
        if (_built.Version == version && !_built.Changed())
        {
            return true;
        }
        // One merge at a time; a set that is still changing waits until it has held still for a frame.
        if (_pending is null && version != _failedVersion && (version == _seenVersion || _built.Version == -1))
        {
            Start(registry, version);
        }
        _seenVersion = version;
        return false;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // A merge still running stops: its memory and time are wanted by whatever comes next.
        _cancel.Cancel();
        _cancel.Dispose();
        _pending = null;
        Release();
    }

    private void Start(RenderRegistry registry, int version)
    {
        var sources = Sources.Take(registry, version);
        var pieces = new List<StaticPiece>(sources.Meshes.Count);
        foreach (var r in registry.StaticRenderers)
        {
            if (r.Mesh is { IsReadable: true } mesh && r.Material is { } material)
            {
                pieces.Add(new StaticPiece(mesh, material, r.LocalToWorld));
            }
        }
        _pendingSources = sources;
        // The key is worked out here, so the first frame knows at once whether a cached merge is worth waiting for.
        byte[]? key = cache is null ? null : StaticCache.HashOf(pieces);
        _pendingCached = key is not null && cache!.Has(key);
        var cancel = _cancel.Token;
        _pending = Task.Run(() => MergeResult.Make(pieces, cache, key, cancel), cancel);
    }

    private void Adopt(Task<MergeResult> task, int version)
    {
        var sources = _pendingSources!;
        _pending = null;
        _pendingSources = null;
        _pendingCached = false;
        if (task.IsFaulted)
        {
            _failedVersion = sources.Version;
            log($"render: merging the static set failed ({task.Exception?.GetBaseException().Message}); it is drawn unmerged");
            return;
        }
        if (sources.Version != version || sources.Changed())
        {
            // Outdated before it was done; the next merge starts from the set as it is now.
            return;
        }
        var result = task.Result;
        foreach (string note in result.Notes)
        {
            log(note);
        }
        var clock = Stopwatch.StartNew();
        Release();
        int vertices = 0;
        foreach (var plan in result.Plans)
        {
            var gpu = GpuMeshes.Upload(
                CollectionsMarshal.AsSpan(plan.Positions), CollectionsMarshal.AsSpan(plan.Normals), CollectionsMarshal.AsSpan(plan.Colors),
                CollectionsMarshal.AsSpan(plan.Uvs), CollectionsMarshal.AsSpan(plan.Indices), dynamic: false);
            _pages.Add(new GpuPage(gpu, plan.Material, plan.Facing, plan.IsFlat, plan.IsGround, [.. plan.Chunks]));
            vertices += plan.Positions.Count;
        }
        _chunks.AddRange(result.Chunks);
        _occluders.AddRange(result.Occluders);
        _built = sources;
        Generation++;
        log($"render: {(result.FromCache ? "loaded the cached merge of" : "merged")} {sources.Meshes.Count} static meshes into {_chunks.Count} chunks in {_pages.Count} buffers ({vertices} vertices) " +
            $"in {result.Milliseconds:0} ms, uploaded in {clock.Elapsed.TotalMilliseconds:0} ms" +
            (sources.Singles.Count > 0 ? $"; {sources.Singles.Count} drawn one by one" : string.Empty));
    }

    private void Release()
    {
        foreach (var p in _pages)
        {
            GpuMeshes.Release(p.Mesh);
        }
        _pages.Clear();
        _chunks.Clear();
        _occluders.Clear();
        _built = Sources.None;
    }

    /// <summary>
    /// What a merge was made from: the set's version, its meshes' versions and its materials' looks. A material
    /// merged alone is drawn from its live settings, so only a change in what shaped the merge (texture or not,
    /// caustics or not, blend, sides, light) calls for another; one merged with look-alikes must keep its look.
    /// </summary>
    private sealed class Sources
    {
        public static readonly Sources None = new(-1, [], [], []);

        private Sources(int version, List<(Mesh, int)> meshes, List<(Material, MaterialLook, bool)> looks, List<MeshRenderer> singles)
        {
            Version = version;
            Meshes = meshes;
            Looks = looks;
            Singles = singles;
        }

        public int Version { get; }

        public List<(Mesh Mesh, int Version)> Meshes { get; }

        public List<(Material Material, MaterialLook Look, bool Shared)> Looks { get; }

        public List<MeshRenderer> Singles { get; }

        public static Sources Take(RenderRegistry registry, int version)
        {
            var meshes = new List<(Mesh, int)>();
            var materials = new List<Material>();
            var singles = new List<MeshRenderer>();
            foreach (var r in registry.StaticRenderers)
            {
                if (r.Mesh is not { } mesh || r.Material is not { } material)
                {
                    continue;
                }
                if (!mesh.IsReadable)
                {
                    singles.Add(r);
                    continue;
                }
                meshes.Add((mesh, mesh.Version));
                if (!materials.Contains(material))
                {
                    materials.Add(material);
                }
            }
            var looks = new List<(Material, MaterialLook, bool)>(materials.Count);
            foreach (var m in materials)
            {
                var look = MaterialLook.Of(m);
                looks.Add((m, look, materials.Count(other => other != m && MaterialLook.Of(other) == look) > 0));
            }
            return new Sources(version, meshes, looks, singles);
        }

        /// <summary>Whether a mesh's data or a material's look has moved on since, as far as the merge cares.</summary>
        public bool Changed()
        {
            foreach (var (mesh, v) in Meshes)
            {
                if (mesh.Version != v)
                {
                    return true;
                }
            }
            foreach (var (material, look, shared) in Looks)
            {
                var now = MaterialLook.Of(material);
                if (shared ? now != look : Shape(now) != Shape(look))
                {
                    return true;
                }
            }
            return false;
        }

        private static (bool Textured, bool Caustics, BlendMode Blend, bool DoubleSided, bool Unlit) Shape(in MaterialLook m) =>
            (m.Texture is not null || m.EmissionTexture is not null, StaticMerger.TakesCaustics(m), m.Blend, m.DoubleSided, m.Unlit);
    }

    /// <summary>The worker's part: merged, packed, with the chunks' culling data and occluders.</summary>
    private sealed class MergeResult
    {
        public required List<PagePlan> Plans { get; init; }

        public required List<GpuChunk> Chunks { get; init; }

        public required List<OccluderQuad> Occluders { get; init; }

        public required double Milliseconds { get; init; }

        /// <summary>Taken from the cache rather than merged.</summary>
        public bool FromCache { get; init; }

        /// <summary>Log lines from the worker, written on the main thread.</summary>
        public List<string> Notes { get; init; } = [];

        /// <summary>The cached merge of the pieces when there is a sound one; otherwise merges them and caches the result.</summary>
        public static MergeResult Make(List<StaticPiece> pieces, StaticCache? cache, byte[]? key, CancellationToken cancel)
        {
            if (cache is null || key is null)
            {
                return Make(pieces, cancel);
            }
            var clock = Stopwatch.StartNew();
            var notes = new List<string>();
            var keyed = new StaticCache(cache.Folder, notes.Add);
            var materials = MaterialsOf(pieces);
            if (keyed.Load(key, materials) is { } cached)
            {
                return new MergeResult
                {
                    Plans = cached.Plans, Chunks = cached.Chunks, Occluders = cached.Occluders, Milliseconds = clock.Elapsed.TotalMilliseconds,
                    FromCache = true, Notes = notes,
                };
            }
            var made = Make(pieces, cancel);
            keyed.Save(key, new StaticMerge(made.Plans, made.Chunks, made.Occluders), materials);
            return new MergeResult
            {
                Plans = made.Plans, Chunks = made.Chunks, Occluders = made.Occluders, Milliseconds = clock.Elapsed.TotalMilliseconds, Notes = notes,
            };
        }

        /// <summary>The pieces' materials, each once, in the order they first come.</summary>
        private static List<Material> MaterialsOf(List<StaticPiece> pieces)
        {
            var seen = new HashSet<Material>(ReferenceEqualityComparer.Instance);
            var list = new List<Material>();
            foreach (var p in pieces)
            {
                if (seen.Add(p.Material))
                {
                    list.Add(p.Material);
                }
            }
            return list;
        }

        private static MergeResult Make(List<StaticPiece> pieces, CancellationToken cancel)
        {
            var clock = Stopwatch.StartNew();
            var merged = StaticMerger.Merge(pieces, cancel);
            var (plans, places) = ChunkPacking.Pack(merged);
            var chunks = new List<GpuChunk>(merged.Count);
            var occluders = new List<OccluderQuad>();
            for (int i = 0; i < merged.Count; i++)
            {
                var c = merged[i];
                int start = occluders.Count;
                if (IsOccluder(c) && c.LodFrom == 0)
                {
                    AddOccluders(c, occluders);
                }
                float cell = StaticMerger.CellSize(c.Size);
                var square = new GroundSquare(c.CellX * cell, c.CellZ * cell, (c.CellX + 1) * cell, (c.CellZ + 1) * cell);
                chunks.Add(new GpuChunk(c.Size, c.Bounds, c.Cone, square, c.LodFrom, c.LodTo, places[i], start, occluders.Count - start));
            }
            return new MergeResult { Plans = plans, Chunks = chunks, Occluders = occluders, Milliseconds = clock.Elapsed.TotalMilliseconds };
        }

        /// <summary>Solid, one-sided and big: a wall that hides what is behind it.</summary>
        private static bool IsOccluder(MergedChunk c) =>
            c.Size == SizeClass.Large && !c.IsGround && c.Look.Blend == BlendMode.Opaque && !c.Look.DoubleSided;

        /// <summary>
        /// The chunk's big triangles as quads: two triangles in a row that share an edge and a plane and make a
        /// convex shape (a face of a box) become one; the rest stay triangles (the last corner repeated).
        /// </summary>
        private static void AddOccluders(MergedChunk c, List<OccluderQuad> into)
        {
            var p = c.Positions;
            var idx = c.Indices;
            int t = 0;
            while (t + 2 < idx.Length)
            {
                Vector3 a = p[idx[t]], b = p[idx[t + 1]], d = p[idx[t + 2]];
                if (t + 5 < idx.Length && OcclusionQuads.TryJoin(a, b, d, p[idx[t + 3]], p[idx[t + 4]], p[idx[t + 5]], out var quad))
                {
                    Add(quad.A, quad.B, quad.C, quad.D, into);
                    t += 6;
                    continue;
                }
                Add(a, b, d, d, into);
                t += 3;
            }
        }

        private static void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, List<OccluderQuad> into)
        {
            float area = (Vector3.Cross(b - a, c - a).Length() + Vector3.Cross(c - a, d - a).Length()) * 0.5f;
            if (area >= MinOccluderArea)
            {
                into.Add(new OccluderQuad(a, b, c, d, Vector3.Normalize(Vector3.Cross(c - a, b - a))));
            }
        }
    }
}
