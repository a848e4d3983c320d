using Glimvector.Engine.UI;
using Raylib_cs;

namespace Glimvector.Desktop.Ui;

/// <summary>
/// Everything a rounded panel's pixels depend on: its size, where it falls within a pixel, its corners and colours.
/// Two panels with the same key look the same wherever they stand, to the pixel.
/// </summary>
/// <remarks>Colours are packed: raylib's colour has no typed equality, and comparing it as an object would box.</remarks>
internal readonly record struct ShapeKey(
    float OffsetX, float OffsetY, float Width, float Height, CornerRadii Radii, uint Top, uint Bottom, uint Edge, float EdgeWidth)
{
    public static ShapeKey Of(Rect rect, CornerRadii radii, Color top, Color bottom, Color edge, float edgeWidth) => new(
        rect.X - MathF.Floor(rect.X), rect.Y - MathF.Floor(rect.Y), rect.Width, rect.Height, radii, Pack(top), Pack(bottom),
        edgeWidth > 0 ? Pack(edge) : 0u, MathF.Max(edgeWidth, 0f));

    public static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    public static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
}

/// <summary>Where each shape sits in the atlas: rows of slots, left to right, top to bottom.</summary>
internal sealed class AtlasShelves(int width, int height)
{
    private int _x;
    private int _y;
    private int _rowHeight;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Whether nothing has been placed since the start or the last <see cref="Clear"/>.</summary>
    public bool IsEmpty => _x == 0 && _y == 0;

    /// <summary>A free <paramref name="w"/> × <paramref name="h"/> place, or false when the atlas is full.</summary>
    public bool TryAdd(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height)
        {
            return false;
        }
        bool newRow = _x + w > Width;
        int top = newRow ? _y + _rowHeight : _y;
        if (top + h > Height)
        {
            return false;
        }
        x = newRow ? 0 : _x;
        y = top;
        _x = x + w;
        _y = top;
        _rowHeight = newRow ? h : Math.Max(_rowHeight, h);
        return true;
    }

    public void Clear() => _x = _y = _rowHeight = 0;
}

/// <summary>
/// Rounded panels drawn once into a texture and copied from it as one quad after: a panel is a hundred thin
/// triangles (its body, edge line and soft rim), and software GL pays for each of them on every frame, while the
/// copy is two. The copy is exact: shapes are drawn into the atlas unblended at the same place within a pixel, so
/// the copy blends the very colour and cover each pixel would have had. Only a shape asked for on two frames in a
/// row is kept, so one that changes every frame (a fade, a growing bar) is drawn as it is and does not crowd
/// the atlas out. When the atlas fills up it starts again empty, at most once in <see cref="StartOverFrames"/>.
/// Dispose it before the window closes.
/// </summary>
internal sealed class ShapeAtlas : IDisposable
{
    public const int Width = 1024;

    public const int Height = 512;

    /// <summary>Frames between two fresh starts at most: a screen of more shapes than fit keeps some, and draws the rest as they are.</summary>
    private const int StartOverFrames = 120;

    /// <summary>Clear pixels around each shape: its soft rim reaches half a pixel past its rectangle.</summary>
    private const int Pad = 2;

    private readonly AtlasShelves _shelves = new(Width, Height);
    private readonly Dictionary<ShapeKey, Slot> _slots = [];
    private HashSet<ShapeKey> _asked = [];
    private HashSet<ShapeKey> _askedBefore = [];
    private RenderTexture2D _target;
    private long _frame;
    private long _startedOverAt = -StartOverFrames;
    private bool _unavailable;
    private bool _disposed;

    /// <summary>Call once a frame before the first <see cref="Fill"/>.</summary>
    public void BeginFrame()
    {
        (_asked, _askedBefore) = (_askedBefore, _asked);
        _asked.Clear();
        _frame++;
    }

    /// <summary>As <see cref="ShapeDrawing.Fill"/>, from the atlas when the shape has held still.</summary>
    public void Fill(Rect rect, CornerRadii radii, Color top, Color bottom, Color edge, float edgeWidth)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!radii.Any && edgeWidth <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            // A plain rectangle is two triangles already.
            ShapeDrawing.Fill(rect, radii, top, bottom, edge, edgeWidth);
            return;
        }
        var key = ShapeKey.Of(rect, radii, top, bottom, edge, edgeWidth);
        _asked.Add(key);
        if (!_slots.TryGetValue(key, out var slot))
        {
            if (!_askedBefore.Contains(key) || !TryPlace(key, out slot))
            {
                ShapeDrawing.Fill(rect, radii, top, bottom, edge, edgeWidth);
                return;
            }
            Render(key, slot);
        }
        Copy(slot, MathF.Floor(rect.X) - Pad, MathF.Floor(rect.Y) - Pad);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        _slots.Clear();
    }

    private bool TryPlace(in ShapeKey key, out Slot slot)
    {
        int w = (int)MathF.Ceiling(key.OffsetX + key.Width) + 2 * Pad;
        int h = (int)MathF.Ceiling(key.OffsetY + key.Height) + 2 * Pad;
        slot = default;
        // Big panels would leave little room for the rest; they are few on any screen.
        if (_unavailable || w > Width / 2 || h > Height / 2)
        {
            return false;
        }
        if (!_shelves.TryAdd(w, h, out int x, out int y))
        {
            // Full: start again for what is on screen now, but not over and over for a screen that does not fit.
            if (_frame - _startedOverAt < StartOverFrames || _shelves.IsEmpty)
            {
                return false;
            }
            _startedOverAt = _frame;
            _slots.Clear();
            _shelves.Clear();
            if (!_shelves.TryAdd(w, h, out x, out y))
            {
                return false;
            }
        }
        if (_target.Id == 0)
        {
            _target = Raylib.LoadRenderTexture(Width, Height);
            if (!Raylib.IsRenderTextureValid(_target))
            {
                // Drawn as they are, then: slower, the same to see.
                _unavailable = true;
                _target = default;
                return false;
            }
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        }
        slot = new Slot(x, y, w, h);
        _slots.Add(key, slot);
        return true;
    }

    private void Render(in ShapeKey key, Slot slot)
    {
        // BeginTextureMode sends what was queued for the window first, blended as it was meant to be.
        Raylib.BeginTextureMode(_target);
        Rlgl.DisableColorBlend();
        // Unblended, every pixel of the slot takes exactly the colour and cover drawn there, clear ones included.
        Raylib.DrawRectangle(slot.X, slot.Y, slot.W, slot.H, new Color(0, 0, 0, 0));
        var at = new Rect(slot.X + Pad + key.OffsetX, slot.Y + Pad + key.OffsetY, key.Width, key.Height);
        ShapeDrawing.Fill(at, key.Radii, ShapeKey.Unpack(key.Top), ShapeKey.Unpack(key.Bottom), ShapeKey.Unpack(key.Edge), key.EdgeWidth);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    private void Copy(Slot slot, float x, float y)
    {
        // A render texture's rows run bottom up: the slot's top row is at the higher texture coordinate.
        float u0 = slot.X / (float)Width;
        float u1 = (slot.X + slot.W) / (float)Width;
        float v0 = 1f - slot.Y / (float)Height;
        float v1 = 1f - (slot.Y + slot.H) / (float)Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x, y + slot.H);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x + slot.W, y + slot.H);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x + slot.W, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private readonly record struct Slot(int X, int Y, int W, int H);
}
