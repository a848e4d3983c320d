/*
 * Checks that merged static geometry survives a round trip through the disk cache, and that stale,
 * damaged or surplus files are not used. A test builds a small city, hashes its pieces into a key,
 * merges and packs them, saves the result and loads it again under the same or another key. xUnit
 * makes a new instance for each test, so the folder and the log are not shared between tests, and
 * Dispose removes the folder afterwards.
 */
using System.Numerics;
using Glimvector.Desktop.Rendering;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Tests.Rendering;

public sealed class StaticCacheTests : IDisposable
{
    private static readonly Material Stone = new("stone", Color.White);
    private static readonly Material Glass = new("glass", new Color(0.5f, 0.7f, 0.9f));
    private static readonly Mesh Tower = new MeshBuilder("tower").Box(new Vector3(0, 20, 0), new Vector3(12, 40, 12)).ToMesh();
    private static readonly Mesh Ball = new MeshBuilder("ball").Sphere(Vector3.Zero, 1.5f, 16, 10, smooth: true).ToMesh();

    /// <summary>
    /// The random part of the name keeps tests, and test runs at the same time, out of each other's
    /// files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"glimvector-cache-test-{Guid.NewGuid():N}");
    private readonly List<string> _log = [];

    public void Dispose()
    {
        // Directory.Delete throws if the folder is missing, as it would be if a test stopped
        // before saving.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Only the tower moves with x. Calls with the same x give new lists of equal content, which
    /// the key tests depend on.
    /// </summary>
    private static List<StaticPiece> City(float x = 0f) =>
    [
        new(Tower, Glass, Matrix4x4.CreateTranslation(x, 0, 0)),
        new(Ball, Stone, Matrix4x4.CreateTranslation(30, 0, 5)),
    ];

    private static StaticMerge MergeOf(List<StaticPiece> pieces)
    {
        var merged = StaticMerger.Merge(pieces);
        var (plans, places) = ChunkPacking.Pack(merged);
        // Chunk i takes places[i], so the merged list must keep the order in which it was packed.
        var chunks = merged.Select((c, i) => new GpuChunk(c.Size, c.Bounds, c.Cone, new GroundSquare(0, 0, 1, 1), c.LodFrom, c.LodTo, places[i], 0, 0)).ToList();
        return new StaticMerge(plans, chunks, [new OccluderQuad(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY, -Vector3.UnitZ)]);
    }

    [Fact]
    internal void A_stored_merge_comes_back_whole_for_the_same_content_only()
    {
        var pieces = City();
        var cache = new StaticCache(_folder, _log.Add);
        byte[] key = StaticCache.HashOf(pieces);
        var merge = MergeOf(pieces);
        cache.Save(key, merge, [Glass, Stone]);

        var back = cache.Load(key, [Glass, Stone]);
        Assert.NotNull(back);
        Assert.Equal(merge.Plans.Count, back.Plans.Count);
        for (int i = 0; i < merge.Plans.Count; i++)
        {
            // The loaded plan must hold the very material instance handed to Load, not a copy that
            // looks the same.
            Assert.Same(merge.Plans[i].Material, back.Plans[i].Material);
            Assert.Equal(merge.Plans[i].Positions, back.Plans[i].Positions);
            Assert.Equal(merge.Plans[i].Indices, back.Plans[i].Indices);
            Assert.Equal(merge.Plans[i].Chunks, back.Plans[i].Chunks);
        }
        Assert.Equal(merge.Chunks, back.Chunks);
        Assert.Equal(merge.Occluders, back.Occluders);
        Assert.Empty(_log);

        // Moved by a centimetre, restyled, or reordered: other content, another key, nothing found.
        Assert.NotEqual(key, StaticCache.HashOf(City(0.01f)));
        var restyled = City();
        // Name and colour match the old Stone; only DoubleSided differs, so the key has to cover
        // that setting as well.
        restyled[1] = new StaticPiece(Ball, new Material("stone", Color.White) { DoubleSided = true }, restyled[1].World);
        Assert.NotEqual(key, StaticCache.HashOf(restyled));
        Assert.NotEqual(key, StaticCache.HashOf([pieces[1], pieces[0]]));
        Assert.Equal(key, StaticCache.HashOf(City()));
        // A key with no file is an ordinary miss: Load returns null and does not throw.
        Assert.Null(cache.Load(StaticCache.HashOf(City(0.01f)), [Glass, Stone]));
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("cut")]
    [InlineData("empty")]
    [InlineData("huge")]
    internal void A_damaged_file_is_not_used_said_once_and_removed(string damage)
    {
        var pieces = City();
        var cache = new StaticCache(_folder, _log.Add);
        byte[] key = StaticCache.HashOf(pieces);
        cache.Save(key, MergeOf(pieces), [Glass, Stone]);
        // Saving one merge must leave exactly one file, with nothing temporary beside it.
        string file = Assert.Single(Directory.GetFiles(_folder));
        byte[] bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "flip":
                // Toggling one bit keeps the length the same, so only a check of the content can
                // notice it.
                bytes[bytes.Length / 2] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case "cut":
                File.WriteAllBytes(file, bytes[..(bytes.Length - 100)]);
                break;
            case "empty":
                File.WriteAllBytes(file, []);
                break;
            default:
                // The stream has to be closed before Load opens the file, hence the block around
                // it. The new length is one byte over the limit.
                using (var f = new FileStream(file, FileMode.Open))
                {
                    f.SetLength(StaticCache.MaxBytes + 1);
                }
                break;
        }

        // Each kind of damage ends the same way: a null result, one message and the file gone, so
        // the next start does not meet it again.
        Assert.Null(cache.Load(key, [Glass, Stone]));
        Assert.Contains("merging anew", Assert.Single(_log), StringComparison.Ordinal);
        Assert.False(File.Exists(file));
    }

    [Fact]
    internal void Only_the_most_recent_few_merges_are_kept()
    {
        var cache = new StaticCache(_folder, _log.Add);
        // This saves MaxFiles + 2 merges under different keys, so the two oldest have to go. The
        // last one saved has x = MaxFiles + 1 and must still load.
        for (int i = 0; i < StaticCache.MaxFiles + 2; i++)
        {
            var pieces = City(i);
            cache.Save(StaticCache.HashOf(pieces), MergeOf(pieces), [Glass, Stone]);
        }
        Assert.Equal(StaticCache.MaxFiles, Directory.GetFiles(_folder).Length);
        Assert.NotNull(cache.Load(StaticCache.HashOf(City(StaticCache.MaxFiles + 1)), [Glass, Stone]));
    }
}
