using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Rendering;

/// <summary>Where a chunk's triangles lie: a run of indices in one page.</summary>
internal readonly record struct ChunkPlace(int Page, int IndexStart, int IndexCount);

/// <summary>Chunks drawn alike (one material, facing, shading and pass) packed into one vertex buffer.</summary>
internal sealed class PagePlan(Material material, ChunkFacing facing, bool flat, bool ground)
{
    public Material Material { get; } = material;

    public ChunkFacing Facing { get; } = facing;

    public bool IsFlat { get; } = flat;

    public bool IsGround { get; } = ground;

    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Color32> Colors { get; } = [];

    public List<Vector2> Uvs { get; } = [];

    public List<ushort> Indices { get; } = [];

    /// <summary>The chunks in the page, in the order of their index runs.</summary>
    public List<int> Chunks { get; } = [];
}

/// <summary>
/// Packs chunks that are drawn alike into shared vertex buffers ("pages"), neighbours next to each other, so
/// that chunks in view side by side are one run of indices and one draw, and moving from one chunk to the next
/// does not rebind the vertex arrays (which costs software GL more than the draw).
/// </summary>
internal static class ChunkPacking
{
    /// <summary>Cell size of the order chunks are laid out in.</summary>
    private const float OrderCell = 32f;

    public static (List<PagePlan> Pages, ChunkPlace[] Places) Pack(IReadOnlyList<MergedChunk> chunks)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        var groups = new Dictionary<(Material, ChunkFacing, bool, bool), List<int>>();
        var order = new List<(Material, ChunkFacing, bool, bool)>();
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            var key = (c.Material, c.Facing, c.IsFlat, c.IsGround);
            if (!groups.TryGetValue(key, out var list))
            {
                list = [];
                groups.Add(key, list);
                order.Add(key);
            }
            list.Add(i);
        }

        var pages = new List<PagePlan>();
        var places = new ChunkPlace[chunks.Count];
        foreach (var key in order)
        {
            var members = groups[key];
            // Chunks of one level of detail together, of those the faces of one direction, and those along a curve that keeps neighbours close (Morton order
            // of the ground cell): the groups that face the eye in cells side by side are then one run.
            members.Sort((a, b) =>
            {
                var (ca, cb) = (chunks[a], chunks[b]);
                int by = ca.LodFrom.CompareTo(cb.LodFrom);
                by = by != 0 ? by : ca.LodTo.CompareTo(cb.LodTo);
                by = by != 0 ? by : ca.Direction.CompareTo(cb.Direction);
                by = by != 0 ? by : Morton(CellCentre(ca)).CompareTo(Morton(CellCentre(cb)));
                return by != 0 ? by : ca.Band.CompareTo(cb.Band);
            });
            PagePlan? page = null;
            foreach (int i in members)
            {
                var c = chunks[i];
                if (page is null || page.Positions.Count + c.Positions.Length > Mesh.MaxVertices)
                {
                    page = new PagePlan(key.Item1, key.Item2, key.Item3, key.Item4);
                    pages.Add(page);
                }
                int baseVertex = page.Positions.Count;
                int start = page.Indices.Count;
                page.Positions.AddRange(c.Positions);
                page.Normals.AddRange(c.Normals);
                page.Colors.AddRange(c.Colors);
                page.Uvs.AddRange(c.Uvs);
                foreach (ushort index in c.Indices)
                {
                    page.Indices.Add((ushort)(index + baseVertex));
                }
                page.Chunks.Add(i);
                places[i] = new ChunkPlace(pages.Count - 1, start, c.Indices.Length);
            }
        }
        return (pages, places);
    }

    private static Vector3 CellCentre(MergedChunk c)
    {
        float size = StaticMerger.CellSize(c.Size);
        return new Vector3((c.CellX + 0.5f) * size, 0f, (c.CellZ + 0.5f) * size);
    }

    /// <summary>Interleaves the bits of the ground cell's coordinates.</summary>
    internal static ulong Morton(Vector3 p)
    {
        uint x = (uint)((int)MathF.Floor(p.X / OrderCell) + 32768) & 0xFFFF;
        uint z = (uint)((int)MathF.Floor(p.Z / OrderCell) + 32768) & 0xFFFF;
        return Spread(x) | Spread(z) << 1;
    }

    private static ulong Spread(uint v)
    {
        ulong x = v;
        x = (x | x << 16) & 0x0000FFFF0000FFFFUL;
        x = (x | x << 8) & 0x00FF00FF00FF00FFUL;
        x = (x | x << 4) & 0x0F0F0F0F0F0F0F0FUL;
        x = (x | x << 2) & 0x3333333333333333UL;
        x = (x | x << 1) & 0x5555555555555555UL;
        return x;
    }
}
