using Raylib_cs;
using EngineFilter = Glimvector.Engine.Rendering.TextureFilter;
using EngineTexture = Glimvector.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Glimvector.Desktop.Ui;

/// <summary>
/// The UI's textures on the GPU: each uploaded once by <see cref="EngineTexture.Id"/>, again when its
/// <see cref="EngineTexture.Version"/> moves, and unloaded after it has not been drawn for a while (a
/// downloaded picture that left the screen) or on dispose. Clamped at the edges, so a sprite's border does
/// not bleed in from the opposite side.
/// </summary>
internal sealed class UiTextures : IDisposable
{
    /// <summary>Frames a texture may go undrawn before it is unloaded.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<int, Entry> _entries = [];
    private readonly Action<string> _log;
    private long _frame;

    public UiTextures(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public int Count => _entries.Count;

    /// <summary>The uploaded form of <paramref name="texture"/>; false when it could not be uploaded.</summary>
    public bool TryGet(EngineTexture texture, out GpuTexture gpu)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            entry = new Entry { Version = texture.Version - 1 };
            _entries[texture.Id] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Version != texture.Version)
        {
            Upload(texture, entry);
        }
        gpu = entry.Gpu;
        return entry.Gpu.Id != 0;
    }

    /// <summary>Once a frame, after painting: unloads what has not been drawn for <see cref="IdleFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }
        foreach (var (id, entry) in _entries)
        {
            if (_frame - entry.LastUsed > IdleFrames)
            {
                Unload(entry);
                _entries.Remove(id);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry);
        }
        _entries.Clear();
    }

    private unsafe void Upload(EngineTexture texture, Entry entry)
    {
        entry.Version = texture.Version;
        bool mipmaps = texture.Filter == EngineFilter.Trilinear;
        fixed (byte* pixels = texture.Pixels)
        {
            if (entry.Gpu.Id != 0 && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height && !mipmaps)
            {
                Raylib.UpdateTexture(entry.Gpu, pixels);
                return;
            }
            Unload(entry);
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            if (!Raylib.IsTextureValid(gpu))
            {
                _log($"ui: could not upload texture {texture}; it is not drawn");
                entry.Gpu = default;
                return;
            }
            if (mipmaps)
            {
                Raylib.GenTextureMipmaps(ref gpu);
            }
            Raylib.SetTextureFilter(gpu, texture.Filter switch
            {
                EngineFilter.Point => TextureFilter.Point,
                EngineFilter.Trilinear => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            });
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            entry.Gpu = gpu;
        }
    }

    private static void Unload(Entry entry)
    {
        if (entry.Gpu.Id != 0)
        {
            Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = default;
        }
    }

    private sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public long LastUsed;
    }
}
