using System.Numerics;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Hosting;

/// <summary>
/// A 64-bit digest of everything the window draws from the runtime: the camera and the light, the scene's
/// settings and clock, every renderer's mesh, place and material, the billboards and bubbles, the UI as laid
/// out and painted (rectangles, colours, texts, sprites, the button looks). What the host draws over it (its
/// notices, the frame rate) is the host's to watch. Two frames with the same digest draw the same picture, so
/// a frame whose digest has not moved need not be drawn. It reads what is drawn, not how it came to be: setting
/// a value to what it already was changes nothing. Reading it allocates nothing once its list has grown to the
/// UI's size.
/// </summary>
public sealed class ScreenDigest
{
    private const ulong Prime = 0x100000001B3;
    private readonly List<UiDrawItem> _items = [];
    private ulong _hash;

    /// <summary>The digest of what <paramref name="runtime"/> would draw now.</summary>
    public ulong Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _hash = 0xCBF29CE484222325;
        AddScene(runtime.Rendering, runtime.Time);
        AddUi(runtime.Ui);
        Add(runtime.App.ShowFrameRate);
        return _hash;
    }

    private void AddScene(RenderRegistry reg, Clock time)
    {
        // The water's moving light runs on the game's clock.
        Add(time.GameTime);
        var cameras = reg.Cameras;
        Add(cameras.Length);
        foreach (var c in cameras)
        {
            Add(c.Transform.LocalToWorld);
            Add(c.FieldOfView);
            Add(c.NearClip);
            Add(c.FarClip);
            Add(c.ClearColor);
            Add(c.MotionBlurRequested);
            Add(c.GameObject.CompareTag(Camera.MainCameraTag));
        }
        var lights = reg.Lights;
        Add(lights.Length);
        foreach (var l in lights)
        {
            Add(l.Transform.LocalToWorld);
            Add(l.Color);
            Add(l.Intensity);
        }
        var s = reg.Settings;
        Add(s.AmbientColor);
        Add(s.FogColor);
        Add(s.FogDensity);
        Add(s.CausticsEnabled);
        Add(s.CausticsScale);
        Add(s.CausticsSpeed);
        Add(s.CausticsIntensity);
        Add(s.CausticsColor);
        AddRenderers(reg.StaticRenderers);
        AddRenderers(reg.InstancedRenderers);
        AddRenderers(reg.DynamicRenderers);
        var billboards = reg.Billboards;
        Add(billboards.Length);
        foreach (var b in billboards)
        {
            Add(b.Transform.Position);
            Add(b.Texture);
            Add(b.Color);
            Add(b.Size);
            Add((int)b.Blend);
            Add(b.Upright);
        }
        var emitters = reg.BubbleEmitters;
        Add(emitters.Length);
        foreach (var e in emitters)
        {
            Add(e.Texture);
            Add(e.Color);
            var particles = e.Particles;
            Add(particles.Length);
            foreach (ref readonly var p in particles)
            {
                Add(p.Position);
                Add(p.Size);
                Add(p.Fade);
            }
        }
    }

    private void AddRenderers(ReadOnlySpan<MeshRenderer> renderers)
    {
        Add(renderers.Length);
        foreach (var r in renderers)
        {
            Add(r.Mesh is { } mesh ? ((long)mesh.Id << 32) | (uint)mesh.Version : -1L);
            Add(r.LocalToWorld);
            if (r.Material is not { } m)
            {
                Add(-1);
                continue;
            }
            Add(m.Id);
            Add(m.Color);
            Add(m.Texture);
            Add(m.TextureScale);
            Add(m.EmissionColor);
            Add(m.EmissionStrength);
            Add(m.EmissionTexture);
            Add(m.Unlit);
            Add((int)m.Blend);
            Add(m.DoubleSided);
            Add(m.CausticsStrength);
            Add(m.RenderQueue);
        }
    }

    private void AddUi(UiSystem ui)
    {
        ui.CollectDrawList(_items);
        Add(ui.CanvasScreenRect);
        Add(_items.Count);
        foreach (var item in _items)
        {
            var g = item.Graphic;
            Add((int)item.Kind);
            Add(item.ScreenRect);
            Add(item.Scale);
            Add(item.Tint);
            Add(g.Color);
            switch (g)
            {
                case Image image:
                    Add(image.Sprite?.Texture);
                    Add(image.Sprite?.PixelRect ?? default);
                    Add((int)image.Type);
                    Add((int)image.FillMethod);
                    Add((int)image.FillOrigin);
                    Add(image.FillAmount);
                    Add(image.PreserveAspect);
                    break;
                case RawImage raw:
                    Add(raw.Texture);
                    Add(raw.UvRect);
                    break;
                case Label label:
                    Add(label.Text);
                    Add(label.FontSize);
                    Add((int)label.Alignment);
                    Add(label.Bold);
                    Add(label.WordWrap);
                    Add(label.LineSpacing);
                    break;
            }
            // A button's look (its sheen, brighter under the pointer, darker pressed) is painted over its graphic.
            if (g.GetComponent<Button>() is { IsEffective: true } button && button.TargetGraphic == g)
            {
                Add(button.IsInteractableInHierarchy);
                Add(button.IsHovered);
                Add(button.IsPressed);
            }
        }
        _items.Clear();
    }

    private void Add(ulong v) => _hash = (_hash ^ v) * Prime;

    private void Add(long v) => Add((ulong)v);

    private void Add(int v) => Add((ulong)(uint)v);

    private void Add(bool v) => Add(v ? 1UL : 2UL);

    private void Add(float v) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(v));

    private void Add(double v) => Add((ulong)BitConverter.DoubleToInt64Bits(v));

    private void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    private void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    private void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    private void Add(Rect r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    private void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13);
        Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33);
        Add(m.M41); Add(m.M42); Add(m.M43);
    }

    private void Add(Texture2D? t)
    {
        Add(t is null ? -1L : ((long)t.Id << 32) | (uint)t.Version);
        Add(t is null ? -1 : ((int)t.Filter << 8) | (int)t.Wrap);
    }

    private void Add(string? s)
    {
        if (s is null)
        {
            Add(-1);
            return;
        }
        Add(s.Length);
        foreach (char c in s)
        {
            Add((int)c);
        }
    }
}
