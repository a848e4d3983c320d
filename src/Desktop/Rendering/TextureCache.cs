using Raylib_cs;
using EngineFilter = Glimvector.Engine.Rendering.TextureFilter;
using EngineTexture = Glimvector.Engine.Rendering.Texture2D;
using EngineWrap = Glimvector.Engine.Rendering.TextureWrap;
using GpuTexture = Raylib_cs.Texture2D;

namespace Glimvector.Desktop.Rendering;

/// <summary>How a <see cref="TextureCache"/> treats its textures.</summary>
/// <param name="ClampEdges">Clamp at the edges whatever the texture asks, so a sprite's border does not bleed in from the opposite side.</param>
/// <param name="IdleFrames">Frames a texture may go undrawn before it is unloaded (a downloaded picture that left the screen); 0 keeps every texture.</param>
internal readonly record struct TexturePolicy(bool ClampEdges, int IdleFrames)
{
    /// <summary>The world's textures: few, made by the game, kept for the run, wrapped as they ask.</summary>
    public static readonly TexturePolicy Scene = new(ClampEdges: false, IdleFrames: 0);

    /// <summary>The UI's: clamped, and dropped after ten seconds unseen at 60 Hz.</summary>
    public static readonly TexturePolicy Ui = new(ClampEdges: true, IdleFrames: 600);
}

/// <summary>
/// Engine textures on the GPU: each uploaded once by <see cref="EngineTexture.Id"/>, again when its
/// <see cref="EngineTexture.Version"/>, filter or wrap moves (in place when only the pixels changed), with the
/// filter and mipmaps it asks for; unloaded as the <see cref="TexturePolicy"/> says, and on dispose.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = [];
    private readonly TexturePolicy _policy;
    private readonly Action<string> _log;
    private long _frame;
    private bool _disposed;

    public TextureCache(TexturePolicy policy, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _policy = policy;
        _log = log;
    }

    /// <summary>raylib's 1 × 1 white texture, for surfaces without one.</summary>
    public static GpuTexture White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public int Count => _entries.Count;

    /// <summary>The uploaded form of <paramref name="texture"/>; false when it could not be uploaded.</summary>
    public bool TryGet(EngineTexture texture, out GpuTexture gpu)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            entry = new Entry { Version = texture.Version - 1 };
            _entries[texture.Id] = entry;
        }
        entry.LastUsed = _frame;
        var wrap = _policy.ClampEdges ? EngineWrap.Clamp : texture.Wrap;
        if (entry.Version != texture.Version || entry.Filter != texture.Filter || entry.Wrap != wrap)
        {
            Upload(texture, wrap, entry);
        }
        gpu = entry.Gpu;
        return entry.Gpu.Id != 0;
    }

    /// <summary>The uploaded form of <paramref name="texture"/>, or <see cref="White"/> when it could not be uploaded.</summary>
    public GpuTexture Get(EngineTexture texture) => TryGet(texture, out var gpu) ? gpu : White;

    /// <summary>Once a frame, after drawing: unloads what has gone undrawn for the policy's idle frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_policy.IdleFrames <= 0 || _frame % 60 != 0)
        {
            return;
        }
        foreach (var (id, entry) in _entries)
        {
            if (_frame - entry.LastUsed > _policy.IdleFrames)
            {
                Unload(entry);
                _entries.Remove(id);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var entry in _entries.Values)
        {
            Unload(entry);
        }
        _entries.Clear();
    }

    private unsafe void Upload(EngineTexture texture, EngineWrap wrap, Entry entry)
    {
        WindowGuard.Require("a texture upload");
        bool mipmaps = texture.Filter is EngineFilter.Trilinear or EngineFilter.Mipmapped;
        bool samePlace = entry.Gpu.Id != 0 && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height
            && !mipmaps && entry.Filter == texture.Filter && entry.Wrap == wrap;
        entry.Version = texture.Version;
        entry.Filter = texture.Filter;
        entry.Wrap = wrap;
        fixed (byte* pixels = texture.Pixels)
        {
            if (samePlace)
            {
                Raylib.UpdateTexture(entry.Gpu, pixels);
                return;
            }
            Unload(entry);
            // Rows top first, as raylib takes them: texture coordinate (0, 0) is the top-left pixel either way.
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
                _log($"textures: could not upload {texture}; it is not drawn");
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
                // raylib's bilinear filter on a texture with mipmaps samples the nearest level.
                EngineFilter.Mipmapped => TextureFilter.Bilinear,
                _ => TextureFilter.Bilinear,
            });
            Raylib.SetTextureWrap(gpu, wrap == EngineWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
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
        public EngineFilter Filter;
        public EngineWrap Wrap;
        public long LastUsed;
    }
}
