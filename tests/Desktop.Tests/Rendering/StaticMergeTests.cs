/*
 * Checks how placed meshes are merged into chunks by material look, size class, grid cell, facing
 * and level of detail. Most tests place small cubes or balls, run StaticMerger.Merge and examine
 * the chunks it returns: their bounds, indices, winding and vertex counts. The last two go
 * straight to the helpers that weld flat meshes and join triangles into occluder quads. The meshes
 * and materials are shared static fields, and chunks are found by comparing their material with
 * those instances.
 */
using System.Numerics;
using Glimvector.Desktop.Rendering;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Tests.Rendering;

public class StaticMergeTests
{
    private static readonly Material Stone = new("stone", Color.White);
    private static readonly Material Glow = new("glow", Color.White) { Unlit = true };
    private static readonly Mesh Cube = new MeshBuilder("cube").Box(Vector3.Zero, Vector3.One).ToMesh();
    private static readonly Mesh Ball = new MeshBuilder("ball").Sphere(Vector3.Zero, 0.5f, 12, 8, smooth: true).ToMesh();
    private static readonly Material Tiled = new("tiled", Color.White) { Texture = new Texture2D(2, 2) };

    /// <summary>
    /// Scaling comes first in the product, so the mesh shrinks about its own origin and x and z
    /// stay world positions.
    /// </summary>
    private static StaticPiece At(Mesh mesh, Material material, float x, float z, float scale = 1f) =>
        new(mesh, material, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, 0, z));

    [Fact]
    internal void Props_merge_per_material_and_cell_and_each_chunk_box_covers_its_triangles()
    {
        // Four cubes give three chunks: the two near Stone ones together, Glow alone because its
        // material differs, and the last Stone one alone because it stands three cells away.
        var chunks = StaticMerger.Merge([
            At(Cube, Stone, 1, 1), At(Cube, Stone, 3, 2), At(Cube, Glow, 2, 2),
            At(Cube, Stone, 1 + StaticMerger.CellSize(SizeClass.Small) * 3, 1),
        ]);

        Assert.Equal(3, chunks.Count);
        // The limit on Min.X tells the near Stone chunk from the one three cells along.
        var pair = Assert.Single(chunks, c => c.Material == Stone && c.Bounds.Min.X < 10);
        Assert.Equal(2 * 12, pair.Indices.Length / 3);
        Assert.All(chunks, c => Assert.Equal(SizeClass.Small, c.Size));
        // The box must be tight as well as covering: its corners equal the smallest and largest
        // positions, so no slack weakens culling.
        foreach (var c in chunks)
        {
            foreach (var p in c.Positions)
            {
                Assert.True(c.Bounds.Contains(p));
            }
            Assert.Equal(c.Positions.Aggregate(c.Positions[0], Vector3.Min), c.Bounds.Min);
            Assert.Equal(c.Positions.Aggregate(c.Positions[0], Vector3.Max), c.Bounds.Max);
        }
    }

    [Fact]
    internal void Materials_that_look_alike_share_chunks_and_any_difference_keeps_them_apart()
    {
        var twin = new Material("twin", Color.White);
        var tinted = new Material("tinted", new Color(1f, 0.9f, 0.9f));
        var doubled = new Material("doubled", Color.White) { DoubleSided = true };
        // Stone and twin differ only in name and must share one chunk, while a tint or DoubleSided
        // forces another, which makes three. The shared chunk carries Stone, the first of the
        // pair, so looking for twin finds nothing.
        var chunks = StaticMerger.Merge([At(Cube, Stone, 0, 0), At(Cube, twin, 3, 0), At(Cube, tinted, 6, 0), At(Cube, doubled, 9, 0)]);

        Assert.Equal(3, chunks.Count);
        var shared = Assert.Single(chunks, c => c.Material == Stone);
        Assert.Equal(2 * Cube.TriangleCount, shared.Indices.Length / 3);
        Assert.DoesNotContain(chunks, c => c.Material == twin);
        Assert.Equal(MaterialLook.Of(Stone), MaterialLook.Of(twin));
        Assert.NotEqual(MaterialLook.Of(Stone), MaterialLook.Of(tinted));
    }

    [Fact]
    internal void Flat_faces_are_welded_without_normals_and_smooth_ones_keep_theirs()
    {
        var chunks = StaticMerger.Merge([At(Cube, Stone, 0, 0), At(Ball, Stone, 5, 0), At(Cube, Tiled, 0, 0)]);

        // Untextured, the corners weld to the cube's eight; textured, only where the coordinates agree too.
        var flat = Assert.Single(chunks, c => c.IsFlat && c.Material == Stone);
        Assert.Equal(8, flat.Positions.Length);
        // Flat chunks carry no normals, which is what lets the faces meeting at a corner use a
        // single vertex.
        Assert.Empty(flat.Normals);
        var tiled = Assert.Single(chunks, c => c.Material == Tiled);
        // At least one corner needs more than one vertex, as its faces disagree on texture
        // coordinates, so the count lies above 8 and at most at the unwelded number.
        Assert.InRange(tiled.Positions.Length, 9, Cube.VertexCount);
        for (int i = 0; i < Cube.IndexCount; i++)
        {
            // Comparing index by index also shows that welding keeps the order of the triangles
            // and their corners.
            Assert.Equal(Cube.Uvs[Cube.Indices[i]], tiled.Uvs[tiled.Indices[i]]);
        }
        // The ball in full (its simpler levels are chunks of their own).
        var smooth = Assert.Single(chunks, c => !c.IsFlat && c.LodFrom == 0);
        Assert.Equal(Ball.IndexCount, smooth.Indices.Length);
        Assert.Equal(smooth.Positions.Length, smooth.Normals.Length);
        // Corners are shared only as the mesh shared them.
        Assert.Equal(Ball.Indices.ToArray().Distinct().Count(), smooth.Positions.Length);
    }

    [Fact]
    internal void A_mirroring_placement_keeps_the_faces_facing_out()
    {
        // A scale of -1 on one axis reverses the winding of each triangle. Unless the merge turns
        // it back, back-face culling would show the inside of the ball.
        var mirrored = new StaticPiece(Ball, Stone, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 0, 20));
        // In full and at every simpler level.
        foreach (var chunk in StaticMerger.Merge([mirrored]))
        {
            Vector3 centre = chunk.Bounds.Center;
            for (int t = 0; t < chunk.Indices.Length; t += 3)
            {
                Vector3 a = chunk.Positions[chunk.Indices[t]], b = chunk.Positions[chunk.Indices[t + 1]], c = chunk.Positions[chunk.Indices[t + 2]];
                // By the mesh convention a face points along cross(c - a, b - a). For a ball, that
                // must agree with the direction from its centre to the triangle.
                Vector3 facing = Vector3.Cross(c - a, b - a);
                // Triangles with almost no area have no usable direction, so they are left out.
                if (facing.LengthSquared() > 1e-10f)
                {
                    Assert.True(Vector3.Dot(facing, (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3} faces in");
                    Assert.True(Vector3.Dot(chunk.Normals[chunk.Indices[t]], a - centre) > 0f);
                }
            }
        }
    }

    [Fact]
    internal void Big_surfaces_are_cut_by_cell_and_split_into_walls_and_floors_when_they_take_caustics()
    {
        var slab = new MeshBuilder("slab").Box(new Vector3(0, 10, 0), new Vector3(300, 20, 40)).ToMesh();
        // Without caustics there is no reason to tell floors from walls, so this slab's chunks
        // stay Mixed, while Stone's are split into Up and Side.
        var plain = new Material("plain", Color.White) { CausticsStrength = 0f };
        var chunks = StaticMerger.Merge([new StaticPiece(slab, Stone, Matrix4x4.Identity), new StaticPiece(slab, plain, Matrix4x4.Identity)]);

        Assert.All(chunks, c => Assert.Equal(SizeClass.Large, c.Size));
        var stone = chunks.Where(c => c.Material == Stone).ToList();
        Assert.Contains(stone, c => c.Facing == ChunkFacing.Up);
        Assert.Contains(stone, c => c.Facing == ChunkFacing.Side);
        Assert.All(chunks.Where(c => c.Material == plain), c => Assert.Equal(ChunkFacing.Mixed, c.Facing));
        // Triangles follow their centres into more than one cell along the slab's length.
        Assert.True(stone.Select(c => StaticMerger.Cell(c.Bounds.Center.X, StaticMerger.CellSize(SizeClass.Large))).Distinct().Count() > 1);
        // The sum equals the slab's own count: triangles are handed out whole to cells, with none
        // lost, doubled or clipped in two.
        Assert.Equal(slab.TriangleCount, stone.Sum(c => c.Indices.Length / 3));
    }

    [Fact]
    internal void A_full_chunk_starts_another_and_no_chunk_passes_the_vertex_limit()
    {
        // Smooth balls share no corners: about 70 000 vertices in one cell, one material.
        var pieces = Enumerable.Range(0, 70_000 / Ball.VertexCount + 1).Select(i => At(Ball, Stone, i % 20, i / 20 % 20, 0.5f)).ToList();
        var chunks = StaticMerger.Merge(pieces);
        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.True(c.Positions.Length <= Mesh.MaxVertices));
        // Simpler levels are chunks of their own and would be counted on top, so only those
        // starting at level 0 are added up.
        Assert.Equal(pieces.Count * Ball.TriangleCount, chunks.Where(c => c.LodFrom == 0).Sum(c => c.Indices.Length / 3));
    }

    [Fact]
    internal void A_mesh_welds_only_when_all_of_it_is_flat()
    {
        // The texture coordinates are passed as all equal, so they cannot hold corners apart and
        // the cube welds down to eight.
        var cube = FlatShading.Weld(Cube.Positions, Cube.Normals, Cube.Colors, new Vector2[Cube.VertexCount], Cube.Indices);
        Assert.NotNull(cube);
        Assert.Equal(8, cube.Positions.Length);
        Assert.Equal(Cube.IndexCount, cube.Indices.Length);
        for (int i = 0; i < Cube.IndexCount; i++)
        {
            Assert.Equal(Cube.Positions[Cube.Indices[i]], cube.Positions[cube.Indices[i]]);
        }
        // A mesh with smooth normals gives null, not a partly welded result, so callers must
        // handle that case.
        Assert.Null(FlatShading.Weld(Ball.Positions, Ball.Normals, Ball.Colors, Ball.Uvs, Ball.Indices));
    }

    [Fact]
    internal void Two_triangles_of_a_box_face_join_into_one_quad_and_others_do_not()
    {
        Vector3 a = new(0, 0, 0), b = new(0, 1, 0), c = new(1, 1, 0), d = new(1, 0, 0);
        // The triangles are the halves of a unit square and share the diagonal from a to c. The
        // corners are compared as sets because the quad may start at any of them.
        Assert.True(OcclusionQuads.TryJoin(a, b, c, a, c, d, out var quad));
        Assert.Equal(new[] { a, b, c, d }.ToHashSet(), new[] { quad.A, quad.B, quad.C, quad.D }.ToHashSet());
        // Same turning sense as the triangles.
        Assert.True(Vector3.Dot(Vector3.Cross(quad.C - quad.A, quad.B - quad.A), Vector3.Cross(c - a, b - a)) > 0f);

        // The first pair shares an edge but the last corner leaves the plane; the second lies in
        // one plane but shares no edge. Both conditions are needed for a join.
        Assert.False(OcclusionQuads.TryJoin(a, b, c, a, c, new Vector3(1, 0, 1), out _));   // folded
        Assert.False(OcclusionQuads.TryJoin(a, b, c, new Vector3(5, 5, 0), new Vector3(6, 5, 0), new Vector3(6, 6, 0), out _)); // apart
    }
}
