/*
 * Keeps a cache from engine texture id to the GPU texture made from it, together with the version,
 * filter and wrap it was uploaded with. A lookup returns the cached handle while all three still
 * match; otherwise the pixels go up again and the entry is replaced. The cache owns these handles
 * and unloads them on replacement or disposal, so callers must not unload them or hold one across
 * a later lookup.
 */
using Raylib_cs;
using EngineTexture = Glimvector.Engine.Rendering.Texture2D;
using EngineFilter = Glimvector.Engine.Rendering.TextureFilter;
using EngineWrap = Glimvector.Engine.Rendering.TextureWrap;

namespace Glimvector.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU: uploaded once per <see cref="EngineTexture.Id"/>, again when its
/// <see cref="EngineTexture.Version"/> moves, with the filter, wrap and mipmaps it asks for.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<int, Entry> byId = [];
    private bool disposed;

    /// <summary>raylib's 1 × 1 white texture, for surfaces without one.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(EngineTexture texture)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (byId.TryGetValue(texture.Id, out var e))
        {
            // Filter and wrap are set only during upload, so a change to either forces a new
            // upload even when the version stands still.
            if (e.Version == texture.Version && e.Filter == texture.Filter && e.Wrap == texture.Wrap)
            {
                return e.Texture;
            }
            // The entry is overwritten below, so this is the last chance to free the old handle.
            Raylib.UnloadTexture(e.Texture);
        }
        var t = Upload(texture);
        byId[texture.Id] = new Entry(t, texture.Version, texture.Filter, texture.Wrap);
        return t;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var e in byId.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }
        byId.Clear();
    }

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        WindowGuard.Require("a texture upload");
        Texture2D t;
        // The pixels need to stay pinned only until LoadTextureFromImage has sent them to the GPU.
        fixed (byte* pixels = texture.Pixels)
        {
            // Rows top first, as raylib takes them: texture coordinate (0, 0) is the top-left pixel either way.
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(image);
        }
        // Must come before the filter is set: raylib's trilinear filter falls back to bilinear on
        // a texture with a single mipmap level, and this call updates the count in t.
        if (texture.Filter == EngineFilter.Trilinear)
        {
            Raylib.GenTextureMipmaps(ref t);
        }
        Raylib.SetTextureFilter(t, texture.Filter switch
        {
            EngineFilter.Point => TextureFilter.Point,
            EngineFilter.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(t, texture.Wrap == EngineWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return t;
    }

    private readonly record struct Entry(Texture2D Texture, int Version, EngineFilter Filter, EngineWrap Wrap);
}
