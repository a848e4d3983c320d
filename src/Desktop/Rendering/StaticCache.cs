/*
 * Keeps the result of an expensive merge of static geometry on disk, keyed by content. HashOf
 * turns the pieces into a key, Load looks for a file under that key, and a null from Load means
 * the caller has to merge again and pass the result to Save with the same key. Save puts a checked
 * header before the payload from Write, and Read verifies that header before it rebuilds pages,
 * chunks and walls. Materials are stored only as positions in a list, so Load needs the list in
 * the same order Save had. No merge is held in memory here; the folder is the only changing state.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// The merged static set kept on disk, so a start with the same content skips the merge. A file names what it
/// was made from by a hash of everything the merge reads (the pieces' meshes, placements and looks, and the
/// code that merges them) and carries a hash of its own bytes; one whose name or bytes do not match is not
/// used. Files are kept small in number and size; the oldest go first.
/// </summary>
internal sealed class StaticCache(string folder, Action<string> log)
{
    /// <summary>Bigger than anything the city makes; a file claiming more is not read.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>How many merged sets (levels with other static content) are kept.</summary>
    public const int MaxFiles = 3;

    /// <summary>
    /// Follows Magic in the header. Read refuses any other number, so it marks the byte layout that
    /// Write and Read agree on.
    /// </summary>
    private const int Format = 1;

    private static readonly byte[] Magic = "GVSTATIC"u8.ToArray();

    /// <summary>Changes whenever this program is built from other code, so a merge by older code is never taken.</summary>
    private static readonly Guid CodeVersion = typeof(StaticCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>
    /// Need not exist yet: Save creates it, and until then Has and Load simply find no file.
    /// </summary>
    public string Folder { get; } = folder;

    /// <summary>The hash of what a merge of <paramref name="pieces"/> depends on.</summary>
    public static byte[] HashOf(IReadOnlyList<StaticPiece> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Sixteen bytes is exactly the size of a Guid.
        Span<byte> scratch = stackalloc byte[16];
        CodeVersion.TryWriteBytes(scratch);
        hash.AppendData(scratch);
        // Materials and textures are numbered by first appearance, compared as objects and not by
        // content. Pieces using A, B, A give 0, 1, 0, which comes out the same on the next start
        // although the objects are new.
        var materials = new Dictionary<Material, int>(ReferenceEqualityComparer.Instance);
        var textures = new Dictionary<Texture2D, int>(ReferenceEqualityComparer.Instance);
        foreach (var p in pieces)
        {
            if (!materials.TryGetValue(p.Material, out int m))
            {
                m = materials.Count;
                materials.Add(p.Material, m);
            }
            var look = p.Look;
            // Each value goes in as a float at a fixed place. A look field that the merge begins
            // to read has to join this list, or sets that differ only in it would share a key.
            Span<float> numbers =
            [
                m, look.Color.R, look.Color.G, look.Color.B, look.Color.A, look.TextureScale.X, look.TextureScale.Y,
                look.EmissionColor.R, look.EmissionColor.G, look.EmissionColor.B, look.EmissionColor.A, look.EmissionStrength,
                look.Unlit ? 1 : 0, (float)look.Blend, look.DoubleSided ? 1 : 0, look.CausticsStrength, look.RenderQueue,
                TextureIndex(look.Texture, textures), TextureIndex(look.EmissionTexture, textures),
            ];
            hash.AppendData(MemoryMarshal.AsBytes(numbers));
            var world = p.World;
            hash.AppendData(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in world)));
            Append(hash, p.Positions);
            Append(hash, p.Normals);
            Append(hash, p.Colors);
            Append(hash, p.Uvs);
            Append(hash, p.Indices);
        }
        return hash.GetHashAndReset();
    }

    /// <summary>Whether a merge is stored for <paramref name="key"/> (not yet whether it is sound).</summary>
    public bool Has(byte[] key) => File.Exists(PathFor(key));

    /// <summary>The merge stored for <paramref name="key"/>, or null (absent, stale or damaged: said in one log line).</summary>
    public StaticMerge? Load(byte[] key, IReadOnlyList<Material> materials)
    {
        // The null checks stand outside the try because its filter accepts ArgumentException;
        // inside, a caller's mistake would pass for a damaged file.
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(materials);
        string path = PathFor(key);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var info = new FileInfo(path);
            // Tested before reading, so an oversized file is never brought into memory.
            if (info.Length > MaxBytes)
            {
                throw new InvalidDataException($"{info.Length} bytes is more than a merge can be");
            }
            byte[] bytes = File.ReadAllBytes(path);
            var merge = Read(bytes, key, materials);
            // Recently used: the last to be dropped.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            return merge;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            log($"render: the cached static set {Path.GetFileName(path)} is not usable ({e.Message}); merging anew");
            // With the file gone, Has answers false for this key until Save writes it again, and
            // the same bad file is not parsed at each start.
            TryDelete(path);
            return null;
        }
    }

    /// <summary>Stores a merge under <paramref name="key"/>, replacing the file whole, and drops the oldest beyond <see cref="MaxFiles"/>.</summary>
    public void Save(byte[] key, StaticMerge merge, IReadOnlyList<Material> materials)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(merge);
        ArgumentNullException.ThrowIfNull(materials);
        string path = PathFor(key);
        string temp = path + ".tmp";
        try
        {
            // The payload is built whole in memory first, since its length and hash stand before
            // it in the file. A material missing from the list throws here, before anything
            // touches the disk, and the catch below lets that exception through to the caller.
            byte[] payload = Write(merge, materials);
            if (payload.Length > MaxBytes)
            {
                log($"render: the merged static set is too big to cache ({payload.Length} bytes)");
                return;
            }
            Directory.CreateDirectory(Folder);
            // Written beside the target under another name, so an interrupted write never leaves
            // half a file under the name Load looks for. The block must end before the move,
            // because the stream still holds the file open.
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var w = new BinaryWriter(file))
            {
                w.Write(Magic);
                w.Write(Format);
                w.Write(key);
                w.Write((long)payload.Length);
                w.Write(SHA256.HashData(payload));
                w.Write(payload);
            }
            File.Move(temp, path, overwrite: true);
            Prune(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"render: could not cache the merged static set ({e.Message})");
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Only the first 8 bytes of the key, 16 hex digits, go into the name. Keys that agree in those
    /// bytes share one file, which is why the full key is also in the header and compared in Read.
    /// A key shorter than 8 bytes throws.
    /// </summary>
    private string PathFor(byte[] key) => Path.Combine(Folder, $"static-{Convert.ToHexStringLower(key.AsSpan(0, 8))}.bin");

    /// <summary>
    /// Walks the files from newest to oldest by write time, which Load renews on use. The file just
    /// saved is passed over without being counted, so it survives whatever its time, and the strict
    /// comparison leaves room for two others: with MaxFiles at 3, the others count 1, 2, 3 and the
    /// third is deleted.
    /// </summary>
    private void Prune(string keep)
    {
        var files = new DirectoryInfo(Folder).GetFiles("static-*.bin").OrderByDescending(f => f.LastWriteTimeUtc).ToList();
        int kept = 0;
        foreach (var f in files)
        {
            if (f.FullName == Path.GetFullPath(keep) || ++kept < MaxFiles)
            {
                continue;
            }
            TryDelete(f.FullName);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover is ignored at the next start as it is now.
        }
    }

    /// <summary>
    /// Gives -1 for no texture, which no real number can equal as those start at 0. Both texture
    /// slots of a look share one dictionary, so a texture used in both gets the same number.
    /// </summary>
    private static float TextureIndex(Texture2D? t, Dictionary<Texture2D, int> seen)
    {
        if (t is null)
        {
            return -1;
        }
        if (!seen.TryGetValue(t, out int i))
        {
            i = seen.Count;
            seen.Add(t, i);
        }
        return i;
    }

    /// <summary>
    /// The length goes first so that neighbouring arrays cannot run together: 1, 2 followed by 3
    /// would otherwise hash like 1 followed by 2, 3.
    /// </summary>
    private static void Append<T>(IncrementalHash hash, T[] data)
        where T : unmanaged
    {
        Span<int> length = [data.Length];
        hash.AppendData(MemoryMarshal.AsBytes(length));
        hash.AppendData(MemoryMarshal.AsBytes(data.AsSpan()));
    }

    /// <summary>
    /// Takes the whole file, header included, and throws on the first thing that does not fit; Load
    /// turns that into a log line and null. Fields must be read in exactly the order Save and Write
    /// put them down.
    /// </summary>
    internal static StaticMerge Read(byte[] bytes, byte[] key, IReadOnlyList<Material> materials)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
        if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || r.ReadInt32() != Format)
        {
            throw new InvalidDataException("not a cached static set of this version");
        }
        if (!r.ReadBytes(key.Length).AsSpan().SequenceEqual(key))
        {
            throw new InvalidDataException("made from other content");
        }
        long length = r.ReadInt64();
        byte[] expected = r.ReadBytes(32);
        long at = r.BaseStream.Position;
        // The payload must fill the rest of the file exactly, so extra bytes are refused as well
        // as missing ones. With a 32-byte key the header takes 8 + 4 + 32 + 8 + 32 = 84 bytes, and
        // a 1000-byte payload needs a file of 1084.
        if (length < 0 || length != bytes.Length - at)
        {
            throw new InvalidDataException("cut short");
        }
        if (!SHA256.HashData(bytes.AsSpan((int)at)).AsSpan().SequenceEqual(expected))
        {
            throw new InvalidDataException("damaged");
        }
        var plans = new List<PagePlan>();
        int pageCount = Count(r);
        for (int i = 0; i < pageCount; i++)
        {
            var material = materials[Index(r, materials.Count)];
            var plan = new PagePlan(material, (ChunkFacing)r.ReadByte(), r.ReadBoolean(), r.ReadBoolean());
            plan.Positions.AddRange(ReadArray<Vector3>(r));
            plan.Normals.AddRange(ReadArray<Vector3>(r));
            plan.Colors.AddRange(ReadArray<Color32>(r));
            plan.Uvs.AddRange(ReadArray<Vector2>(r));
            plan.Indices.AddRange(ReadArray<ushort>(r));
            plan.Chunks.AddRange(ReadArray<int>(r));
            int vertices = plan.Positions.Count;
            // Indices are local to their page, so the highest one allowed is the page's vertex
            // count less one.
            if (plan.Indices.Any(v => v >= vertices))
            {
                throw new InvalidDataException("an index past its page");
            }
            plans.Add(plan);
        }
        var chunks = new List<GpuChunk>();
        int chunkCount = Count(r);
        for (int i = 0; i < chunkCount; i++)
        {
            var size = (SizeClass)r.ReadByte();
            var bounds = new Bounds(ReadOne<Vector3>(r), ReadOne<Vector3>(r));
            var cone = new FacingCone(ReadOne<Vector3>(r), r.ReadSingle());
            var cell = ReadOne<GroundSquare>(r);
            int lodFrom = r.ReadInt32(), lodTo = r.ReadInt32();
            // Pages are read before chunks so that the page number can be checked against them
            // here.
            var place = new ChunkPlace(Index(r, plans.Count), r.ReadInt32(), r.ReadInt32());
            // Added as long, since two large ints could overflow to a negative sum and pass the
            // test.
            if (place.IndexStart < 0 || place.IndexCount < 0 || (long)place.IndexStart + place.IndexCount > plans[place.Page].Indices.Count)
            {
                throw new InvalidDataException("a chunk past its page");
            }
            chunks.Add(new GpuChunk(size, bounds, cone, cell, lodFrom, lodTo, place, r.ReadInt32(), r.ReadInt32()));
        }
        var occluders = new List<OccluderQuad>(ReadArray<OccluderQuad>(r));
        // Chunks come before the walls in the file, so their wall ranges can only be checked once
        // both are read. The same holds for the chunk numbers in the pages below.
        foreach (var c in chunks)
        {
            if (c.OccluderStart < 0 || c.OccluderCount < 0 || (long)c.OccluderStart + c.OccluderCount > occluders.Count)
            {
                throw new InvalidDataException("a chunk's walls past the list");
            }
        }
        foreach (var plan in plans)
        {
            if (plan.Chunks.Any(c => c < 0 || c >= chunks.Count))
            {
                throw new InvalidDataException("a page names a chunk that is not there");
            }
        }
        return new StaticMerge(plans, chunks, occluders);
    }

    /// <summary>
    /// Produces the payload alone; Read expects Save's header in front of it. Any change of order
    /// or type here needs the same change in Read.
    /// </summary>
    internal static byte[] Write(StaticMerge merge, IReadOnlyList<Material> materials)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(merge.Plans.Count);
        foreach (var plan in merge.Plans)
        {
            int material = IndexOf(materials, plan.Material);
            w.Write(material);
            w.Write((byte)plan.Facing);
            w.Write(plan.IsFlat);
            w.Write(plan.IsGround);
            // The spans look straight into the lists' storage without copying, so the lists must
            // not grow or shrink while this runs.
            WriteArray(w, CollectionsMarshal.AsSpan(plan.Positions));
            WriteArray(w, CollectionsMarshal.AsSpan(plan.Normals));
            WriteArray(w, CollectionsMarshal.AsSpan(plan.Colors));
            WriteArray(w, CollectionsMarshal.AsSpan(plan.Uvs));
            WriteArray(w, CollectionsMarshal.AsSpan(plan.Indices));
            WriteArray(w, CollectionsMarshal.AsSpan(plan.Chunks));
        }
        w.Write(merge.Chunks.Count);
        foreach (var c in merge.Chunks)
        {
            w.Write((byte)c.Size);
            WriteOne(w, c.Bounds.Min);
            WriteOne(w, c.Bounds.Max);
            WriteOne(w, c.Cone.Axis);
            w.Write(c.Cone.Spread);
            WriteOne(w, c.Cell);
            w.Write(c.LodFrom);
            w.Write(c.LodTo);
            w.Write(c.Place.Page);
            w.Write(c.Place.IndexStart);
            w.Write(c.Place.IndexCount);
            w.Write(c.OccluderStart);
            w.Write(c.OccluderCount);
        }
        WriteArray(w, CollectionsMarshal.AsSpan(merge.Occluders));
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Compares by reference, so an equal but separate material is not found. The position returned
    /// is what Read later looks up in its own list.
    /// </summary>
    private static int IndexOf(IReadOnlyList<Material> materials, Material m)
    {
        for (int i = 0; i < materials.Count; i++)
        {
            if (ReferenceEquals(materials[i], m))
            {
                return i;
            }
        }
        throw new ArgumentException($"the material {m.Name} is not one of the set's", nameof(m));
    }

    /// <summary>
    /// Every page or chunk takes at least one byte, so a count above the bytes left cannot be true
    /// and is refused before the loop starts.
    /// </summary>
    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        return n >= 0 && n <= r.BaseStream.Length - r.BaseStream.Position ? n : throw new InvalidDataException("a count past the end");
    }

    private static int Index(BinaryReader r, int count)
    {
        int i = r.ReadInt32();
        return i >= 0 && i < count ? i : throw new InvalidDataException("an index out of range");
    }

    private static T ReadOne<T>(BinaryReader r)
        where T : unmanaged
    {
        T value = default;
        var span = MemoryMarshal.AsBytes(new Span<T>(ref value));
        if (r.Read(span) != span.Length)
        {
            throw new EndOfStreamException();
        }
        return value;
    }

    /// <summary>
    /// Reads what WriteArray wrote: an element count, then raw memory. The size is worked out as
    /// long because 200,000,000 elements of 12 bytes make 2,400,000,000, past the int range, and it
    /// is checked before the array is allocated. A count of zero gives an empty array.
    /// </summary>
    private static T[] ReadArray<T>(BinaryReader r)
        where T : unmanaged
    {
        int n = r.ReadInt32();
        long bytes = (long)n * Unsafe.SizeOf<T>();
        if (n < 0 || bytes > r.BaseStream.Length - r.BaseStream.Position)
        {
            throw new InvalidDataException("a list past the end");
        }
        var data = new T[n];
        if (r.Read(MemoryMarshal.AsBytes(data.AsSpan())) != bytes)
        {
            throw new EndOfStreamException();
        }
        return data;
    }

    /// <summary>
    /// Copies the value's memory as it lies, without a length, so ReadOne must be called with the
    /// same type.
    /// </summary>
    private static void WriteOne<T>(BinaryWriter w, T value)
        where T : unmanaged => w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    private static void WriteArray<T>(BinaryWriter w, ReadOnlySpan<T> data)
        where T : unmanaged
    {
        w.Write(data.Length);
        w.Write(MemoryMarshal.AsBytes(data));
    }
}

/// <summary>A merged static set as it goes to the GPU: the pages' data, the chunks' culling data and the walls.</summary>
internal sealed record StaticMerge(List<PagePlan> Plans, List<GpuChunk> Chunks, List<OccluderQuad> Occluders);
