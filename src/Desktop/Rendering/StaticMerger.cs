using System.Numerics;
using System.Runtime.CompilerServices;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// One never-moving mesh placed in the world, as the merge takes it: a copy of the mesh's data and of the
/// material's look taken on the main thread, so the merge may run on another.
/// </summary>
internal sealed class StaticPiece
{
    public StaticPiece(Mesh mesh, Material material, Matrix4x4 world)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Positions = mesh.Positions.ToArray();
        Normals = mesh.Normals.ToArray();
        Colors = mesh.Colors.ToArray();
        Uvs = mesh.Uvs.ToArray();
        Indices = mesh.Indices.ToArray();
        Material = material;
        Look = MaterialLook.Of(material);
        World = world;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color32[] Colors { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    public Material Material { get; }

    public MaterialLook Look { get; }

    public Matrix4x4 World { get; }
}

/// <summary>
/// Everything about a material that its drawing reads. Materials that look alike are merged as one; the
/// static set notices when a look changes and merges again.
/// </summary>
internal readonly record struct MaterialLook(
    Color Color, Texture2D? Texture, Vector2 TextureScale, Color EmissionColor, float EmissionStrength, Texture2D? EmissionTexture,
    bool Unlit, BlendMode Blend, bool DoubleSided, float CausticsStrength, int RenderQueue)
{
    public static MaterialLook Of(Material m) => new(
        m.Color, m.Texture, m.TextureScale, m.EmissionColor, m.EmissionStrength, m.EmissionTexture,
        m.Unlit, m.Blend, m.DoubleSided, m.CausticsStrength, m.RenderQueue);
}

/// <summary>Which triangles a merged chunk holds, as far as the caustic pattern is concerned.</summary>
internal enum ChunkFacing
{
    /// <summary>Both kinds: small things, or a material that took no caustics when merged.</summary>
    Mixed,

    /// <summary>Surfaces with some part facing up, and low sides: the caustics may fall on them.</summary>
    Up,

    /// <summary>Only walls: drawn with a form that leaves the caustics out.</summary>
    Side,
}

/// <summary>
/// How big the separate things in a chunk look (see <see cref="StaticMerger.VisualRadius"/>); smaller things
/// are dropped sooner with distance.
/// </summary>
internal enum SizeClass
{
    /// <summary>Up to <see cref="StaticMerger.TinyRadius"/>: lane markings, lamp poles, kelp blades.</summary>
    Tiny,

    /// <summary>Up to <see cref="StaticMerger.SmallRadius"/>: coral, rocks.</summary>
    Small,

    /// <summary>Up to <see cref="StaticMerger.MediumRadius"/>: kiosks, arches, big rocks.</summary>
    Medium,

    /// <summary>Buildings, roads and the floor: drawn as far as anything is seen.</summary>
    Large,
}

/// <summary>Triangles of one material in one cell of the world's ground grid, in world space.</summary>
internal sealed class MergedChunk
{
    public required Material Material { get; init; }

    /// <summary>The material's look when it was merged (the worker reads this, never the live material).</summary>
    public required MaterialLook Look { get; init; }

    public required ChunkFacing Facing { get; init; }

    public required SizeClass Size { get; init; }

    public required Vector3[] Positions { get; init; }

    /// <summary>Empty for a flat-shaded chunk, whose normals the shader derives.</summary>
    public required Vector3[] Normals { get; init; }

    public required Color32[] Colors { get; init; }

    public required Vector2[] Uvs { get; init; }

    public required ushort[] Indices { get; init; }

    public required Bounds Bounds { get; init; }

    /// <summary>Which way its faces turn; <see cref="FacingCone.Any"/> for things of any direction.</summary>
    public required FacingCone Cone { get; init; }

    /// <summary>The direction its faces were gathered by (<see cref="FacingCone.DirectionOf"/>), −1 for any.</summary>
    public required int Direction { get; init; }

    /// <summary>The layer across that direction (<see cref="StaticMerger.FacingBandDepth"/> deep) it was gathered in.</summary>
    public int Band { get; init; }

    /// <summary>The ground cell it was gathered in (see <see cref="StaticMerger.CellSize"/>).</summary>
    public required int CellX { get; init; }

    public required int CellZ { get; init; }

    /// <summary>The levels of detail (<see cref="PartDetail"/>) it is drawn at, from and to.</summary>
    public required int LodFrom { get; init; }

    public required int LodTo { get; init; }

    public bool IsFlat => Normals.Length == 0;

    /// <summary>The same chunk with another facing.</summary>
    public MergedChunk WithCone(FacingCone cone) => With(cone, Direction);

    /// <summary>The same chunk gathered by another direction; of any direction, it faces any way.</summary>
    public MergedChunk WithDirection(int direction) => With(direction < 0 ? FacingCone.Any : Cone, direction);

    private MergedChunk With(FacingCone cone, int direction) => new()
    {
        Material = Material, Look = Look, Facing = Facing, Size = Size, Positions = Positions, Normals = Normals, Colors = Colors,
        Uvs = Uvs, Indices = Indices, Bounds = Bounds, Cone = cone, Direction = direction, Band = Band, CellX = CellX, CellZ = CellZ,
        LodFrom = LodFrom, LodTo = LodTo,
    };

    /// <summary>Flat and low (a floor, a road, markings): drawn after everything that may hide it.</summary>
    public bool IsGround => Size == SizeClass.Large && Bounds.Size.Y <= StaticMerger.GroundThickness;
}

/// <summary>
/// Merges the static set into few big meshes, materials that look alike together. Each separate thing in a mesh (a run of triangles sharing
/// vertices) is sized: small and medium things are gathered per material into cells of a ground grid by where
/// they stand, so a chunk out of view or too far to make out is skipped whole; big things are cut up by
/// triangle into coarser cells, with walls apart from surfaces facing up for materials that take caustics.
/// A chunk's box covers its triangles exactly. Pure CPU work, done when the static set changes.
/// </summary>
internal static class StaticMerger
{
    /// <summary>A chunk no taller than this is a floor.</summary>
    public const float GroundThickness = 1f;

    /// <summary>A triangle faces up when one of its normals climbs at least this much (where the caustics begin).</summary>
    public const float UpFacingY = 0.35f;

    /// <summary>Sides lower than this are kept with the surfaces facing up.</summary>
    public const float MinWallHeight = 1f;

    public const float TinyRadius = 0.6f;

    public const float SmallRadius = 1.5f;

    public const float MediumRadius = 6f;

    /// <summary>Fewer faces of one direction than this in a cell are not worth a chunk (and a draw) of their own.</summary>
    public const int MinFacingTriangles = 8;

    /// <summary>Depth of the layers faces of one direction are cut into.</summary>
    public const float FacingBandDepth = 8f;

    /// <summary>Cell sides per size class: fine where things vanish soon, coarse where they are seen from afar.</summary>
    public static float CellSize(SizeClass size) => size == SizeClass.Large ? 64f : 64f;

    /// <summary>The largest radius a thing of the class can have.</summary>
    public static float Radius(SizeClass size) => size switch
    {
        SizeClass.Tiny => TinyRadius,
        SizeClass.Small => SmallRadius,
        SizeClass.Medium => MediumRadius,
        _ => float.PositiveInfinity,
    };

    public static SizeClass ClassOf(float radius) =>
        radius <= TinyRadius ? SizeClass.Tiny : radius <= SmallRadius ? SizeClass.Small : radius <= MediumRadius ? SizeClass.Medium : SizeClass.Large;

    /// <summary>
    /// How big a thing looks: the radius of the sphere with its surface area, but never more than its bounding
    /// radius. A thin pole or a flat marking is much smaller to the eye than the sphere around it.
    /// </summary>
    public static float VisualRadius(float boundingRadius, float surfaceArea) =>
        MathF.Min(boundingRadius, MathF.Sqrt(MathF.Max(surfaceArea, 0f) / (4f * MathF.PI)));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    /// <param name="cancel">Stops the merge between two pieces (it throws <see cref="OperationCanceledException"/>).</param>
    public static List<MergedChunk> Merge(IReadOnlyList<StaticPiece> pieces, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        var open = new Dictionary<ChunkKey, Bucket>();
        var materials = new Dictionary<Material, int>(ReferenceEqualityComparer.Instance);
        var looks = new Dictionary<MaterialLook, int>();
        var firsts = new List<Material>();
        var firstLooks = new List<MaterialLook>();
        var done = new List<MergedChunk>();
        // Where each corner of the piece went last: which bucket and at what index. A corner is shared again only
        // within that bucket; one whose triangles go to several buckets is stored in each (as it must be).
        var corners = new CornerMap();
        var world = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var levels = new PartDetail.Levels();

        foreach (var piece in pieces)
        {
            cancel.ThrowIfCancellationRequested();
            if (piece.Indices.Length == 0 || !Matrix4x4.Invert(piece.World, out var inverse))
            {
                continue;
            }
            if (!materials.TryGetValue(piece.Material, out int materialIndex))
            {
                if (!looks.TryGetValue(piece.Look, out materialIndex))
                {
                    materialIndex = firsts.Count;
                    looks.Add(piece.Look, materialIndex);
                    firsts.Add(piece.Material);
                    firstLooks.Add(piece.Look);
                }
                materials.Add(piece.Material, materialIndex);
            }
            // Materials that look alike share chunks, drawn with the first of them.
            var material = firsts[materialIndex];
            var materialLook = firstLooks[materialIndex];
            bool split = TakesCaustics(materialLook);
            // Without a texture the coordinates are never read; dropping them lets more corners weld.
            bool textured = materialLook.Texture is not null || materialLook.EmissionTexture is not null;
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // A mirroring placement turns the winding over; swap it back so front faces stay front.
            bool mirrored = Determinant3(piece.World) < 0f;

            var positions = piece.Positions;
            var sourceNormals = piece.Normals;
            world.Clear();
            normals.Clear();
            for (int i = 0; i < positions.Length; i++)
            {
                world.Add(Vector3.Transform(positions[i], piece.World));
                var n = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
                float len = n.Length();
                normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            }

            var indices = piece.Indices;
            var parts = Parts.Find(indices, world);
            colors.Clear();
            colors.AddRange(piece.Colors);
            uvs.Clear();
            uvs.AddRange(piece.Uvs);
            triangles.Clear();
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                triangles.Add(indices[t]);
                triangles.Add(mirrored ? indices[t + 2] : indices[t + 1]);
                triangles.Add(mirrored ? indices[t + 1] : indices[t + 2]);
            }
            // The simpler versions of each thing, their corners added after the piece's own; untextured only,
            // as moving corners would drag a texture.
            levels.Clear();
            if (!textured)
            {
                PartDetail.Simplify(triangles, parts.PartOf, world, normals, colors, uvs, levels);
            }

            ChunkKey lastKey = default;
            Bucket? lastBucket = null;
            corners.Reset(world.Count);
            for (int t = 0; t < triangles.Count + levels.Triangles.Count; t += 3)
            {
                bool simplified = t >= triangles.Count;
                var list = simplified ? levels.Triangles : triangles;
                int at = simplified ? t - triangles.Count : t;
                int a = list[at], b = list[at + 1], c = list[at + 2];
                int part = parts.PartOf(simplified ? levels.Sources[at / 3] : a);
                var (lodFrom, lodTo) = simplified ? levels.Range(at / 3) : levels.FullRange(part);
                var size = parts.SizeOfPart(part);
                bool flat = simplified ? levels.IsFlat(part) : FlatShading.IsFlat(world[a], world[b], world[c], normals[a], normals[b], normals[c]);
                ChunkKey key;
                Vector3 faceNormal = default;
                if (size == SizeClass.Large)
                {
                    Vector3 centre = (world[a] + world[b] + world[c]) / 3f;
                    var facing = !split ? ChunkFacing.Mixed : IsWall(world[a], world[b], world[c], normals[a], normals[b], normals[c]) ? ChunkFacing.Side : ChunkFacing.Up;
                    float cell = CellSize(size);
                    // One-sided faces are grouped by the way they turn, so groups facing away can be skipped whole.
                    int direction = -1;
                    int band = 0;
                    if (!materialLook.DoubleSided)
                    {
                        // A front face (a, b, c) faces along cross(c − a, b − a) in our left-handed world.
                        faceNormal = Vector3.Cross(world[c] - world[a], world[b] - world[a]);
                        float area = faceNormal.Length();
                        if (area > 1e-12f)
                        {
                            faceNormal /= area;
                            direction = FacingCone.DirectionOf(faceNormal);
                            // Layers across the direction, so that the eye is behind many of them (from the street,
                            // behind every roof but those lower than it).
                            band = Cell(Vector3.Dot(FacingCone.Direction(direction), centre), FacingBandDepth);
                        }
                    }
                    key = new ChunkKey(materialIndex, size, Cell(centre.X, cell), Cell(centre.Z, cell), facing, flat, direction, band, lodFrom, lodTo);
                }
                else
                {
                    // A small thing stays whole, in the cell it stands in.
                    Vector3 centre = parts.CentreOfPart(part);
                    float cell = CellSize(size);
                    key = new ChunkKey(materialIndex, size, Cell(centre.X, cell), Cell(centre.Z, cell), ChunkFacing.Mixed, flat, -1, 0, lodFrom, lodTo);
                }
                // Neighbouring triangles mostly go to the same chunk.
                Bucket? bucket = lastBucket is not null && key == lastKey ? lastBucket : null;
                if (bucket is null && !open.TryGetValue(key, out bucket))
                {
                    bucket = new Bucket(key, material, materialLook, size);
                    open.Add(key, bucket);
                }
                if (flat)
                {
                    Vector2 ua = textured ? uvs[a] : default, ub = textured ? uvs[b] : default, uc = textured ? uvs[c] : default;
                    if (!bucket.FitsFlat(world[a], world[b], world[c], colors[a], colors[b], colors[c], ua, ub, uc))
                    {
                        done.Add(bucket.Finish());
                        bucket = new Bucket(key, material, materialLook, size);
                        open[key] = bucket;
                    }
                    lastKey = key;
                    lastBucket = bucket;
                    bucket.AddFace(faceNormal);
                    bucket.Add(bucket.AddFlat(world[a], colors[a], ua));
                    bucket.Add(bucket.AddFlat(world[b], colors[b], ub));
                    bucket.Add(bucket.AddFlat(world[c], colors[c], uc));
                    continue;
                }
                int fresh = (corners.Find(a, bucket) < 0 ? 1 : 0) + (corners.Find(b, bucket) < 0 ? 1 : 0) + (corners.Find(c, bucket) < 0 ? 1 : 0);
                if (bucket.VertexCount + fresh > Mesh.MaxVertices)
                {
                    done.Add(bucket.Finish());
                    bucket = new Bucket(key, material, materialLook, size);
                    open[key] = bucket;
                }
                bucket.AddFace(faceNormal);
                bucket.Add(Vertex(corners, bucket, a, world, normals, colors, uvs));
                bucket.Add(Vertex(corners, bucket, b, world, normals, colors, uvs));
                bucket.Add(Vertex(corners, bucket, c, world, normals, colors, uvs));
                lastKey = key;
                lastBucket = bucket;
            }
        }
        foreach (var bucket in open.Values)
        {
            if (bucket.IndexCount > 0)
            {
                done.Add(bucket.Finish());
            }
        }
        return GatherStrays(done);
    }

    /// <summary>
    /// Joins the few faces of a direction in a layer of a cell (bevels, corners, a lone roof) with the others of
    /// that direction in the cell, and what is still too few with the rest of the cell's few into one chunk of
    /// any direction: a chunk each would cost more draws than skipping them saves.
    /// </summary>
    private static List<MergedChunk> GatherStrays(List<MergedChunk> chunks)
    {
        var byDirection = JoinSmall(chunks, c => c.Direction, c => c.Direction >= 0 ? ConeOf(c) : FacingCone.Any);
        return JoinSmall(byDirection, _ => -1, _ => FacingCone.Any);
    }

    private static List<MergedChunk> JoinSmall(List<MergedChunk> chunks, Func<MergedChunk, int> direction, Func<MergedChunk, FacingCone> cone)
    {
        var kept = new List<MergedChunk>(chunks.Count);
        var small = new Dictionary<(Material, SizeClass, int, int, ChunkFacing, bool, int, int, int), List<MergedChunk>>();
        var order = new List<(Material, SizeClass, int, int, ChunkFacing, bool, int, int, int)>();
        foreach (var c in chunks)
        {
            if (c.Direction < 0 || c.Indices.Length / 3 >= MinFacingTriangles)
            {
                kept.Add(c);
                continue;
            }
            var key = (c.Material, c.Size, c.CellX, c.CellZ, c.Facing, c.IsFlat, c.LodFrom, c.LodTo, direction(c));
            if (!small.TryGetValue(key, out var list))
            {
                list = [];
                small.Add(key, list);
                order.Add(key);
            }
            list.Add(c);
        }
        foreach (var key in order)
        {
            var list = small[key];
            int start = 0;
            int vertices = 0;
            for (int i = 0; i <= list.Count; i++)
            {
                if (i == list.Count || vertices + list[i].Positions.Length > Mesh.MaxVertices)
                {
                    var joined = Join(list, start, i, key.Item9);
                    kept.Add(joined.WithCone(cone(joined)));
                    start = i;
                    vertices = 0;
                }
                if (i < list.Count)
                {
                    vertices += list[i].Positions.Length;
                }
            }
        }
        return kept;
    }

    /// <summary>The cone of a chunk's faces, from its triangles.</summary>
    private static FacingCone ConeOf(MergedChunk c)
    {
        var faces = new List<Vector3>(c.Indices.Length / 3);
        for (int t = 0; t + 2 < c.Indices.Length; t += 3)
        {
            Vector3 a = c.Positions[c.Indices[t]], b = c.Positions[c.Indices[t + 1]], d = c.Positions[c.Indices[t + 2]];
            var n = Vector3.Cross(d - a, b - a);
            if (n.LengthSquared() > 1e-24f)
            {
                faces.Add(Vector3.Normalize(n));
            }
        }
        return FacingCone.Of(faces);
    }

    /// <summary>Chunks [start, end) of one cell and look as one chunk, of <paramref name="direction"/> (−1: any).</summary>
    private static MergedChunk Join(List<MergedChunk> list, int start, int end, int direction)
    {
        var first = list[start];
        if (end - start == 1)
        {
            return first.WithDirection(direction);
        }
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = start; i < end; i++)
        {
            var c = list[i];
            int baseVertex = positions.Count;
            positions.AddRange(c.Positions);
            normals.AddRange(c.Normals);
            colors.AddRange(c.Colors);
            uvs.AddRange(c.Uvs);
            foreach (ushort index in c.Indices)
            {
                indices.Add((ushort)(index + baseVertex));
            }
            min = Vector3.Min(min, c.Bounds.Min);
            max = Vector3.Max(max, c.Bounds.Max);
        }
        return new MergedChunk
        {
            Material = first.Material,
            Look = first.Look,
            Facing = first.Facing,
            Size = first.Size,
            Positions = [.. positions],
            Normals = [.. normals],
            Colors = [.. colors],
            Uvs = [.. uvs],
            Indices = [.. indices],
            Bounds = new Bounds(min, max),
            Cone = FacingCone.Any,
            Direction = direction,
            CellX = first.CellX,
            CellZ = first.CellZ,
            LodFrom = first.LodFrom,
            LodTo = first.LodTo,
        };
    }

    /// <summary>
    /// Faces no way up and is tall enough to cover much of the screen: worth a form without caustics.
    /// Low sides (a kerb, the edge of a road) stay with the floor they belong to.
    /// </summary>
    internal static bool IsWall(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc) =>
        MathF.Max(na.Y, MathF.Max(nb.Y, nc.Y)) < UpFacingY &&
        MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) >= MinWallHeight;

    /// <summary>Whether a material can show caustics at all (and so is worth splitting).</summary>
    public static bool TakesCaustics(Material m) => !m.Unlit && m.CausticsStrength > 0f;

    public static bool TakesCaustics(in MaterialLook m) => !m.Unlit && m.CausticsStrength > 0f;

    internal static int Cell(float v, float cellSize) => (int)MathF.Floor(v / cellSize);

    private static ushort Vertex(
        CornerMap corners, Bucket bucket, int source, List<Vector3> world, List<Vector3> normals,
        List<Color32> colors, List<Vector2> uvs)
    {
        int at = corners.Find(source, bucket);
        if (at < 0)
        {
            at = bucket.AddVertex(world[source], normals[source], colors[source], uvs[source]);
            corners.Set(source, bucket, at);
        }
        return (ushort)at;
    }

    /// <summary>For each corner of a piece, the bucket it was last stored in and its index there.</summary>
    private sealed class CornerMap
    {
        private Bucket?[] _bucket = [];
        private int[] _index = [];

        public void Reset(int count)
        {
            if (_bucket.Length < count)
            {
                _bucket = new Bucket?[count];
                _index = new int[count];
            }
            else
            {
                Array.Clear(_bucket, 0, count);
            }
        }

        public int Find(int corner, Bucket bucket) => ReferenceEquals(_bucket[corner], bucket) ? _index[corner] : -1;

        public void Set(int corner, Bucket bucket, int index)
        {
            _bucket[corner] = bucket;
            _index[corner] = index;
        }
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) -
        m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) +
        m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <param name="Direction">Which of the <see cref="FacingCone.DirectionCount"/> directions the faces turn; −1 for any.</param>
    /// <param name="Band">Which layer across that direction (<see cref="FacingBandDepth"/> deep) the faces lie in.</param>
    /// <param name="LodFrom">The first level of detail the triangles are drawn at (0: in full), see <see cref="PartDetail"/>.</param>
    /// <param name="LodTo">The last one.</param>
    private readonly record struct ChunkKey(
        int Material, SizeClass Size, int X, int Z, ChunkFacing Facing, bool Flat, int Direction, int Band, int LodFrom, int LodTo);

    /// <summary>
    /// The separate things of one mesh: vertices joined by triangles, and vertices at the same place (a
    /// flat-shaded box repeats its corners per face), so each prop is found whole.
    /// </summary>
    private sealed class Parts
    {
        private readonly int[] _root;
        private SizeClass[] _sizes = [];
        private Vector3[] _centres = [];

        private Parts(int count)
        {
            _root = new int[count];
            for (int i = 0; i < count; i++)
            {
                _root[i] = i;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static Parts Find(ReadOnlySpan<ushort> indices, List<Vector3> world)
        {
            int n = world.Count;
            var parts = new Parts(n);
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                parts.Join(indices[t], indices[t + 1]);
                parts.Join(indices[t], indices[t + 2]);
            }
            var firstAt = new Dictionary<Vector3, int>(n);
            for (int i = 0; i < n; i++)
            {
                if (!firstAt.TryAdd(world[i], i))
                {
                    parts.Join(firstAt[world[i]], i);
                }
            }
            // Each part's box and surface, kept at its root.
            var min = new Vector3[n];
            var max = new Vector3[n];
            var area = new float[n];
            Array.Fill(min, new Vector3(float.MaxValue));
            Array.Fill(max, new Vector3(float.MinValue));
            for (int i = 0; i < n; i++)
            {
                int r = parts.RootOf(i);
                min[r] = Vector3.Min(min[r], world[i]);
                max[r] = Vector3.Max(max[r], world[i]);
            }
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                Vector3 a = world[indices[t]];
                area[parts.RootOf(indices[t])] += Vector3.Cross(world[indices[t + 1]] - a, world[indices[t + 2]] - a).Length() * 0.5f;
            }
            parts._sizes = new SizeClass[n];
            parts._centres = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                int r = parts.RootOf(i);
                float bounding = (max[r] - min[r]).Length() * 0.5f;
                // Big things are judged by their extent alone: they are cut up by cell and never dropped.
                parts._sizes[i] = bounding > MediumRadius ? SizeClass.Large : ClassOf(VisualRadius(bounding, area[r]));
                parts._centres[i] = (min[r] + max[r]) * 0.5f;
            }
            return parts;
        }

        /// <summary>The thing a vertex belongs to, named by one of its vertices.</summary>
        public int PartOf(int vertex) => RootOf(vertex);

        public SizeClass SizeOfPart(int part) => _sizes[part];

        public Vector3 CentreOfPart(int part) => _centres[part];

        private int RootOf(int i)
        {
            while (_root[i] != i)
            {
                _root[i] = _root[_root[i]];
                i = _root[i];
            }
            return i;
        }

        private void Join(int a, int b)
        {
            int ra = RootOf(a);
            int rb = RootOf(b);
            if (ra != rb)
            {
                _root[Math.Max(ra, rb)] = Math.Min(ra, rb);
            }
        }
    }

    /// <summary>
    /// One chunk being filled. Smooth triangles keep their normals and share corners only as their mesh did;
    /// flat ones are welded and stored without normals (the shader derives them).
    /// </summary>
    private sealed class Bucket(ChunkKey key, Material material, MaterialLook look, SizeClass size)
    {
        private readonly List<Vector3>? _faces = key.Direction >= 0 ? [] : null;
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Color32> _colors = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<ushort> _indices = [];
        private readonly FlatShading.Welder? _welder = key.Flat ? new FlatShading.Welder() : null;
        private Vector3 _min = new(float.MaxValue);
        private Vector3 _max = new(float.MinValue);

        public int VertexCount => _welder?.Count ?? _positions.Count;

        public int IndexCount => _indices.Count;

        public int AddVertex(Vector3 p, Vector3 n, Color32 c, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _colors.Add(c);
            _uvs.Add(uv);
            Grow(p);
            return _positions.Count - 1;
        }

        public bool FitsFlat(Vector3 a, Vector3 b, Vector3 c, Color32 ca, Color32 cb, Color32 cc, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var w = _welder!;
            int fresh = (w.IsNew(a, ca, ua) ? 1 : 0) + (w.IsNew(b, cb, ub) ? 1 : 0) + (w.IsNew(c, cc, uc) ? 1 : 0);
            return w.Count + fresh <= Mesh.MaxVertices;
        }

        public ushort AddFlat(Vector3 p, Color32 c, Vector2 uv)
        {
            Grow(p);
            return _welder!.Add(p, c, uv);
        }

        public void Add(ushort index) => _indices.Add(index);

        /// <summary>Notes the normal of the face about to be added, for a chunk of one direction.</summary>
        public void AddFace(Vector3 normal) => _faces?.Add(normal);

        public MergedChunk Finish() => new()
        {
            Material = material,
            Look = look,
            Facing = key.Facing,
            Size = size,
            Positions = _welder is null ? [.. _positions] : [.. _welder.Positions],
            Normals = _welder is null ? [.. _normals] : [],
            Colors = _welder is null ? [.. _colors] : [.. _welder.Colors],
            Uvs = _welder is null ? [.. _uvs] : [.. _welder.Uvs],
            Indices = [.. _indices],
            Bounds = new Bounds(_min, _max),
            Cone = _faces is null ? FacingCone.Any : FacingCone.Of(_faces),
            Direction = key.Direction,
            Band = key.Band,
            CellX = key.X,
            CellZ = key.Z,
            LodFrom = key.LodFrom,
            LodTo = key.LodTo,
        };

        private void Grow(Vector3 p)
        {
            _min = Vector3.Min(_min, p);
            _max = Vector3.Max(_max, p);
        }
    }
}
