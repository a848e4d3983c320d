/*
 * Checks the two ways static geometry is spared from drawing: groups of faces that all point away
 * from the eye, and simpler meshes at a distance. FacingCone sums up a group's normals and, with
 * the group's box, answers whether the eye sees only backs. StaticMerger turns pieces into chunks
 * that each serve a range of detail levels, and PartDetail and ViewMath give each level's error
 * and starting distance. Skipping a visible face would leave a hole, so the facing tests check
 * that a skip is justified, not that every possible skip is made.
 */
using System.Numerics;
using Glimvector.Desktop.Rendering;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Tests.Rendering;

public class DetailAndFacingTests
{
    private static readonly Material Stone = new("stone", Color.White);

    /// <summary>
    /// The box's near side counts, so an eye at 10.5, inside it, may still see a face. At 9.9995
    /// the eye is behind by only 0.0005, which is too little to count.
    /// </summary>
    [Theory]
    // A wall facing +X at x = 10..11: the eye behind it (smaller x) sees only its back.
    [InlineData(0f, 5f, 0f, true)]
    [InlineData(10.5f, 5f, 0f, false)]
    [InlineData(20f, 5f, 0f, false)]
    [InlineData(9.9995f, 5f, 0f, false)]
    internal void A_group_of_one_direction_is_skipped_only_when_the_eye_is_behind_all_of_it(float x, float y, float z, bool away)
    {
        var cone = FacingCone.Of([Vector3.UnitX, Vector3.UnitX]);
        var box = new Bounds(new Vector3(10, 0, -20), new Vector3(11, 30, 20));
        Assert.Equal(away, cone.FacesAway(new Vector3(x, y, z), box));
        // Any stands for faces of unknown or mixed direction and must not be skipped from any of
        // these places.
        Assert.False(FacingCone.Any.FacesAway(new Vector3(x, y, z), box));
    }

    [Fact]
    internal void Whenever_a_spread_group_counts_as_facing_away_every_face_in_it_does()
    {
        // The fixed seed makes a failing round repeatable.
        var rng = new Random(7);
        int skipped = 0;
        for (int round = 0; round < 400; round++)
        {
            // Faces within 30 degrees of +Z, scattered in a box.
            var faces = new List<(Vector3 Point, Vector3 Normal)>();
            for (int i = 0; i < 12; i++)
            {
                // The sideways parts stay within 0.5 against 1.7 forwards, a tilt of at most about
                // 23 degrees.
                var n = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 1.7f));
                faces.Add((new Vector3(rng.NextSingle() * 8, rng.NextSingle() * 8, rng.NextSingle() * 8), n));
            }
            var cone = FacingCone.Of([.. faces.Select(f => f.Normal)]);
            var box = faces.Aggregate(new Bounds(faces[0].Point, faces[0].Point), (b, f) => b.Encapsulate(new Bounds(f.Point, f.Point)));
            // The eye's z runs from -60 to 20 while the faces lie between 0 and 8 and point to +Z,
            // so many eyes fall behind them.
            var eye = new Vector3(rng.NextSingle() * 80 - 40, rng.NextSingle() * 80 - 40, rng.NextSingle() * 80 - 60);
            if (cone.FacesAway(eye, box))
            {
                skipped++;
                // A negative dot product puts the eye on the back side of that face's own plane.
                Assert.All(faces, f => Assert.True(Vector3.Dot(f.Normal, eye - f.Point) < 0f));
            }
        }
        // Without enough skipped groups the check inside the loop would pass without having tested
        // anything.
        Assert.True(skipped > 20, $"only {skipped} groups skipped: the test says nothing");
    }

    [Fact]
    internal void Faces_sort_into_the_nearest_of_the_cube_directions()
    {
        Assert.Equal(FacingCone.Direction(FacingCone.DirectionOf(Vector3.UnitY)), Vector3.UnitY);
        Assert.Equal(FacingCone.Direction(FacingCone.DirectionOf(-Vector3.UnitX)), -Vector3.UnitX);
        var bevel = Vector3.Normalize(new Vector3(1, 1, 0));
        // The diagonal between two axes is a direction of its own; the nearest axis would give
        // only about 0.707. The tolerance allows for rounding in the normalised vector.
        Assert.True(Vector3.Dot(FacingCone.Direction(FacingCone.DirectionOf(bevel)), bevel) > 0.999f);
    }

    [Fact]
    internal void Simpler_levels_have_fewer_triangles_and_no_corner_moves_past_the_level_error()
    {
        var ball = new MeshBuilder("ball").Sphere(Vector3.Zero, 1.5f, 24, 16, smooth: true).ToMesh();
        var chunks = StaticMerger.Merge([new StaticPiece(ball, Stone, Matrix4x4.Identity)]);
        var levels = chunks.OrderBy(c => c.LodFrom).ToList();
        Assert.Equal(0, levels[0].LodFrom);
        // Every level from 0 to the last is served by exactly one chunk.
        for (int level = 0; level <= PartDetail.LevelCount; level++)
        {
            // A gap would make the ball vanish at that level, and an overlap would draw it twice.
            Assert.Single(levels, c => c.LodFrom <= level && level <= c.LodTo);
        }
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Indices.Length < levels[i - 1].Indices.Length);
            // The error is that of the first level the chunk serves. The ball is centred on the
            // origin and not moved, so a corner's length is its distance from the centre.
            float error = PartDetail.ErrorOf(levels[i].LodFrom);
            // Each corner stays within the error of the sphere it came from.
            Assert.All(levels[i].Positions, p => Assert.InRange(p.Length(), 1.5f - error, 1.5f + error));
        }
        // With a single chunk the loop above would have compared nothing.
        Assert.True(levels.Count > 1);
    }

    [Fact]
    internal void A_flat_marking_and_a_textured_thing_are_drawn_in_full_at_every_distance()
    {
        var marking = new MeshBuilder("marking").Box(new Vector3(0, 0.045f, 0), new Vector3(0.22f, 0.02f, 3.2f)).ToMesh();
        var tiled = new Material("tiled", Color.White) { Texture = new Texture2D(2, 2) };
        // This is the same ball that is simplified in the test above, so here the texture is what
        // keeps it whole.
        var ball = new MeshBuilder("ball").Sphere(Vector3.Zero, 1.5f, 24, 16, smooth: true).ToMesh();
        var chunks = StaticMerger.Merge([
            new StaticPiece(marking, Stone, Matrix4x4.Identity),
            new StaticPiece(ball, tiled, Matrix4x4.CreateTranslation(3, 0, 0)),
        ]);
        Assert.All(chunks, c => Assert.Equal((0, PartDetail.LevelCount), (c.LodFrom, c.LodTo)));
    }

    [Fact]
    internal void The_level_drawn_grows_with_distance_and_each_starts_sooner_in_thicker_fog()
    {
        float[] Starts(float fog)
        {
            // Entry 0 stays 0, so full detail starts at the eye.
            var from = new float[PartDetail.LevelCount + 1];
            for (int level = 1; level <= PartDetail.LevelCount; level++)
            {
                from[level] = ViewMath.DetailDistance(PartDetail.ErrorOf(level), ViewMath.PixelsPerRadian(60f, 720), fog, 1f, float.PositiveInfinity);
            }
            return from;
        }
        var clear = Starts(0.002f);
        var thick = Starts(0.02f);
        for (int level = 1; level <= PartDetail.LevelCount; level++)
        {
            Assert.True(thick[level] < clear[level]);
            Assert.True(clear[level] > clear[level - 1]);
        }
        Assert.Equal(0, PartDetail.LevelAt(clear, 0f));
        // A level's starting distance already belongs to that level.
        Assert.Equal(1, PartDetail.LevelAt(clear, clear[1]));
        Assert.Equal(PartDetail.LevelCount, PartDetail.LevelAt(clear, 1e6f));
        // The level is chosen by the distance along the ground to the chunk's cell, the same for every level there.
        var cell = new GroundSquare(0, 0, 64, 64);
        // Height is ignored: an eye 300 above the cell is at distance 0.
        Assert.Equal(0f, cell.GroundDistance(new Vector3(10, 300, 10)));
        // The eye is 3 past the cell's edge in x and 4 in z, which gives 5.
        Assert.Equal(5f, cell.GroundDistance(new Vector3(67, 0, 68)), 3);
    }
}
