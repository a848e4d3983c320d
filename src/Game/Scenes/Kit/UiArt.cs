using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Glimvector.Engine.UI;

namespace Glimvector.Game.Scenes;

/// <summary>The colours and the few drawn shapes of every screen (white, tinted by the image colour), made once per process.</summary>
internal static class UiArt
{
    public static readonly Color PanelFill = new(0.02f, 0.15f, 0.18f, 0.88f);
    public static readonly Color PanelHeader = new(0.04f, 0.25f, 0.28f, 0.95f);
    public static readonly Color Gold = new(0.96f, 0.77f, 0.26f);
    public static readonly Color GoldDim = new(0.96f, 0.77f, 0.26f, 0.55f);
    public static readonly Color Ink = new(0.03f, 0.12f, 0.14f);
    public static readonly Color TextLight = new(0.93f, 0.97f, 0.96f);
    public static readonly Color TextSoft = new(0.7f, 0.84f, 0.84f);
    public static readonly Color Backdrop = new(0f, 0.03f, 0.05f, 0.62f);
    public static readonly Color ControlFill = new(0.012f, 0.075f, 0.09f);

    /// <summary>The HUD's plates: opaque, so their figures read the same over any part of the city.</summary>
    public static readonly Color HudPlate = new(0.012f, 0.075f, 0.09f);
    public static readonly Color KeyCapFill = new(0.9f, 0.93f, 0.9f);

    /// <summary>What must be put right: a key bound twice.</summary>
    public static readonly Color Warning = new(0.93f, 0.33f, 0.27f);

    public static readonly Sprite ArrowLeft = Shape("hud-arrow-left", 64, (u, v) => Triangle(1 - u, v));
    public static readonly Sprite ArrowRight = Shape("hud-arrow-right", 64, Triangle);
    public static readonly Sprite ArrowUp = Shape("hud-arrow-up", 64, (u, v) => Triangle(1 - v, u));
    public static readonly Sprite ArrowDown = Shape("hud-arrow-down", 64, (u, v) => Triangle(v, u));
    public static readonly Sprite Disc = Shape("hud-disc", 128, (u, v) => Coverage(0.5f - Radius(u, v), 128));
    public static readonly Sprite Ring = Shape("hud-ring", 128, (u, v) => Coverage(0.06f - MathF.Abs(Radius(u, v) - 0.42f), 128));
    public static readonly Sprite Wheel = Shape("hud-wheel", 160, WheelShape);

    /// <summary>Alpha of a right-pointing triangle with its tip at the right edge, on a 0..1 square.</summary>
    private static float Triangle(float u, float v)
    {
        // Inside when u lies left of both slanted edges from (0.22, 0.14)/(0.22, 0.86) to the tip (0.84, 0.5).
        float edge = 0.22f + (0.84f - 0.22f) * (1 - MathF.Abs(v - 0.5f) / 0.36f);
        float inside = MathF.Min(MathF.Min(edge - u, u - 0.22f), 0.36f - MathF.Abs(v - 0.5f));
        return Coverage(inside, 64);
    }

    private static float WheelShape(float u, float v)
    {
        float r = Radius(u, v);
        float rim = 0.055f - MathF.Abs(r - 0.42f);
        float hub = 0.1f - r;
        float dx = u - 0.5f;
        float dy = v - 0.5f;
        // Three spokes: left, right and down, within the rim.
        float spokes = r < 0.42f ? MathF.Max(0.035f - MathF.Abs(dy), dy > 0 ? 0.035f - MathF.Abs(dx) : -1f) : -1f;
        return Coverage(MathF.Max(rim, MathF.Max(hub, spokes)), 160);
    }

    private static float Radius(float u, float v) => MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));

    /// <summary>Soft edge over about one pixel: <paramref name="distanceInside"/> is in units of the sprite's size.</summary>
    private static float Coverage(float distanceInside, int size) => MathX.Clamp01(distanceInside * size + 0.5f);

    private static Sprite Shape(string name, int size, Func<float, float, float> alpha)
    {
        var texture = new Texture2D(size, size, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float a = alpha((x + 0.5f) / size, (y + 0.5f) / size);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(MathX.Clamp01(a) * 255f)));
            }
        }
        texture.Apply();
        return new Sprite(texture, name);
    }
}
