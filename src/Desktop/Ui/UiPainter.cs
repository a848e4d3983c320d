using System.Numerics;
using Glimvector.Desktop.Rendering;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Raylib_cs;
using EngineColor = Glimvector.Engine.Color;
using EngineImage = Glimvector.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using Transform = Glimvector.Engine.Transform;

namespace Glimvector.Desktop.Ui;

/// <summary>
/// Paints the runtime's UI over the 3D scene, once a frame inside the window's drawing: canvases in order,
/// plain images as soft rounded panels, sprites with their fill, raw images, labels with their coloured runs,
/// and buttons with a sheen that brightens on hover and darkens when pressed. It lays the UI out in render
/// pixels first (<see cref="UiViewport"/>). Nothing is allocated per frame once fonts, textures and lists
/// have grown to what the scene shows. Dispose it before the window closes: it owns GPU textures.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private readonly Runtime _runtime;
    private readonly GlyphMetrics _metrics;
    private readonly TextureCache _textures;
    private readonly ShapeAtlas _shapes = new();
    private readonly TextLayout _layout = new();
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Scope> _scopes = [];
    private Rect _canvas;
    private bool _disposed;

    public UiPainter(Runtime runtime, FontCache fonts, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(fonts);
        ArgumentNullException.ThrowIfNull(log);
        _runtime = runtime;
        _metrics = new GlyphMetrics(fonts);
        _textures = new TextureCache(TexturePolicy.Ui, log);
    }

    /// <summary>Paints the UI; call between BeginDrawing and EndDrawing, after the 3D scene.</summary>
    public void Paint()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        WindowGuard.Require("painting the UI");
        var ui = _runtime.Ui;
        UiViewport.Apply(ui, WindowSize.Current());
        ui.CollectDrawList(_items);
        _shapes.BeginFrame();
        _canvas = PanelStyle.Snap(ui.CanvasScreenRect);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            CloseScopes(item.Graphic.Transform);
            switch (item.Graphic)
            {
                case EngineImage image:
                    PaintImage(item, image);
                    break;
                case RawImage raw:
                    PaintRawImage(item, raw);
                    break;
                case Label label:
                    PaintLabel(item, label);
                    break;
            }
        }
        CloseScopes(null);
        _textures.EndFrame();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _textures.Dispose();
        _shapes.Dispose();
        _items.Clear();
        _scopes.Clear();
    }

    private static RlColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    private static RlColor Lighter(RlColor c, float amount, float alphaBoost) => new(
        (byte)(c.R + (255 - c.R) * amount),
        (byte)(c.G + (255 - c.G) * amount),
        (byte)(c.B + (255 - c.B) * amount),
        (byte)Math.Min(255, c.A + (255 - c.A) * alphaBoost));

    private static RlColor White(float alpha) => new((byte)255, (byte)255, (byte)255, ToByte(alpha));

    private static RlColor Black(float alpha) => new((byte)0, (byte)0, (byte)0, ToByte(alpha));

    // Halves always round up: rounding to even would nudge neighbouring glyphs in opposite directions.
    private static float Pixel(float v) => MathF.Floor(v + 0.5f);

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The button whose state this image shows, when it is one's target graphic.</summary>
    private static Button? ButtonOf(UiGraphic graphic)
    {
        var button = graphic.GetComponent<Button>();
        return button is { IsEffective: true } && button.TargetGraphic == graphic ? button : null;
    }

    private void PaintImage(in UiDrawItem item, EngineImage image)
    {
        var color = ToRaylib(item.Color);
        if (color.A == 0)
        {
            return;
        }
        var rect = PanelStyle.Snap(item.ScreenRect);
        var button = PanelStyle.TakesButtonLook(rect, _canvas) ? ButtonOf(image) : null;
        float alpha = color.A / 255f;
        if (image.Sprite is not { } sprite)
        {
            if (!image.GetDrawRects(rect, out var dest, out _))
            {
                return;
            }
            var parent = ParentShape();
            var radii = PanelStyle.Corners(dest, item.Scale, _canvas, parent);
            bool edge = PanelStyle.WantsEdge(dest, radii, parent is not null);
            _shapes.Fill(dest, radii, color, color, Lighter(color, 0.3f, 0.2f), edge ? 1f : 0f);
            _scopes.Add(new Scope(image.Transform, new PanelShape(dest, radii), IsShape: true, button, default, default, default, alpha));
            return;
        }
        if (!_textures.TryGet(sprite.Texture, out var texture) || !image.GetDrawRects(rect, out var to, out var uv))
        {
            return;
        }
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRaylib(to), Vector2.Zero, 0f, color);
        if (button is not null)
        {
            _scopes.Add(new Scope(image.Transform, new PanelShape(to, CornerRadii.None), IsShape: false, button, texture, source, color, alpha));
        }
    }

    private void PaintRawImage(in UiDrawItem item, RawImage raw)
    {
        var color = ToRaylib(item.Color);
        if (color.A == 0)
        {
            return;
        }
        var rect = PanelStyle.Snap(item.ScreenRect);
        if (raw.Texture is null)
        {
            Raylib.DrawRectangleRec(ToRaylib(rect), color);
            return;
        }
        if (!_textures.TryGet(raw.Texture, out var texture))
        {
            return;
        }
        var uv = raw.UvRect;
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRaylib(rect), Vector2.Zero, 0f, color);
    }

    private void PaintLabel(in UiDrawItem item, Label label)
    {
        var rect = item.ScreenRect;
        if (label.Text.Length == 0 || item.Tint.A <= 0)
        {
            return;
        }
        _layout.Build(label, item.Scale, rect.Width, rect.Height, _metrics);
        var runs = label.Runs;
        var pieces = _layout.Pieces;
        for (int p = 0; p < pieces.Length; p++)
        {
            var piece = pieces[p];
            var color = ToRaylib(item.Apply(label.ResolveColor(runs[piece.Run])));
            if (color.A == 0)
            {
                continue;
            }
            var font = _metrics.FontFor(piece.Size, piece.Bold, out bool overprint);
            float bolder = overprint ? GlyphMetrics.OverprintOffset(piece.Size) : 0f;
            string text = runs[piece.Run].Text;
            // Pieces hold no spaces. Whole pixels from the piece's start on; at a rasterised size the advances are whole too.
            float pen = Pixel(rect.X + piece.X);
            float y = Pixel(rect.Y + piece.Y);
            int end = piece.Start + piece.Length;
            for (int i = piece.Start; i < end;)
            {
                int cp = TextLayout.CodepointAt(text, i, out int length);
                i += length;
                var at = new Vector2(Pixel(pen), y);
                Raylib.DrawTextCodepoint(font, cp, at, piece.Size, color);
                if (overprint)
                {
                    Raylib.DrawTextCodepoint(font, cp, at with { X = at.X + bolder }, piece.Size, color);
                }
                pen += _metrics.Advance(cp, piece.Size, piece.Bold);
            }
        }
    }

    /// <summary>The nearest plain panel the next graphic sits in, if any.</summary>
    private PanelShape? ParentShape()
    {
        for (int i = _scopes.Count - 1; i >= 0; i--)
        {
            if (_scopes[i].IsShape)
            {
                return _scopes[i].Shape;
            }
        }
        return null;
    }

    /// <summary>
    /// Leaves every image scope that <paramref name="next"/> is not inside, painting button looks on the way
    /// out: after the button's own contents, so a frame's fill and its caption take the sheen too.
    /// </summary>
    private void CloseScopes(Transform? next)
    {
        while (_scopes.Count > 0)
        {
            var top = _scopes[^1];
            if (next is not null && IsInside(next, top.Owner))
            {
                return;
            }
            _scopes.RemoveAt(_scopes.Count - 1);
            if (top.Button is not null)
            {
                PaintButtonLook(top);
            }
        }
    }

    private static bool IsInside(Transform t, Transform owner)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            if (x == owner)
            {
                return true;
            }
        }
        return false;
    }

    private void PaintButtonLook(in Scope scope)
    {
        var button = scope.Button!;
        if (!button.IsInteractableInHierarchy)
        {
            return;
        }
        float alpha = scope.Alpha;
        var shape = scope.Shape;
        if (!scope.IsShape)
        {
            if (button.IsHovered && !button.IsPressed)
            {
                // Brighten the sprite where it is drawn, not its whole box.
                Raylib.BeginBlendMode(BlendMode.Additive);
                var glow = scope.SpriteTint;
                glow.A = (byte)(glow.A * 0.3f);
                Raylib.DrawTexturePro(scope.Sprite, scope.Source, ToRaylib(shape.Rect), Vector2.Zero, 0f, glow);
                Raylib.EndBlendMode();
            }
            return;
        }
        if (button.IsPressed)
        {
            _shapes.Fill(shape.Rect, shape.Radii, Black(0.18f * alpha), Black(0.1f * alpha), default, 0f);
            return;
        }
        if (button.IsHovered)
        {
            _shapes.Fill(shape.Rect, shape.Radii, White(0.2f * alpha), White(0.04f * alpha), default, 0f);
            ShapeDrawing.Outline(shape.Rect, shape.Radii, White(0.6f * alpha), 1.5f);
            return;
        }
        _shapes.Fill(shape.Rect, shape.Radii, White(0.08f * alpha), White(0f), default, 0f);
    }

    /// <summary>An image whose children are being painted: a panel they sit in, or a button to finish afterwards.</summary>
    private readonly record struct Scope(
        Transform Owner,
        PanelShape Shape,
        bool IsShape,
        Button? Button,
        Raylib_cs.Texture2D Sprite,
        Rectangle Source,
        RlColor SpriteTint,
        float Alpha);
}
