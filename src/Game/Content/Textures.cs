using System.Runtime.CompilerServices;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Content;

/// <summary>
/// Every picture the game uses, generated from fixed seeds so each run (and each screenshot) looks the same.
/// Surface textures tile; the interface pictures are white shapes meant to be tinted by the image colour.
/// </summary>
public static class Textures
{
    /// <summary>Cells across the facade texture; one cell is one window bay of one floor.</summary>
    public const int WindowColumns = 8;

    public const int WindowRows = 8;

    private const int WindowCell = 32;

    private static readonly bool[,] Lit = LitWindows(seed: 1207);

    /// <summary>Glass, mullions and floor bands; lit bays tinted warm or cool.</summary>
    public static readonly Texture2D Facade = MakeFacade(glow: false);

    /// <summary>The glow of the lit windows of <see cref="Facade"/> (black elsewhere), for the facade's emission.</summary>
    public static readonly Texture2D FacadeGlow = MakeFacade(glow: true);

    public static readonly Texture2D Asphalt = MakeAsphalt(seed: 31);

    public static readonly Texture2D Sand = MakeSand(seed: 77);

    /// <summary>Diagonal yellow and black stripes.</summary>
    public static readonly Texture2D HazardStripes = MakeHazard();

    /// <summary>Black and white squares for finish arches, 8 × 8.</summary>
    public static readonly Texture2D Checker = MakeChecker();

    /// <summary>A parking plate: a white "P" inside a white frame on blue.</summary>
    public static readonly Texture2D ParkingMark = MakeParking();

    /// <summary>A soft round glow, white with the light in the alpha (halos, orbs, lamp flares).</summary>
    public static readonly Texture2D Glow = MakeShape("glow", 64, Shape.Glow);

    /// <summary>A bubble: a bright rim, a clear middle and a highlight.</summary>
    public static readonly Texture2D BubbleSprite = MakeShape("bubble", 32, Shape.Bubble);

    /// <summary>A rounded panel: white fill, a brighter 2-pixel edge. Its corners take 16 pixels.</summary>
    public static readonly Texture2D Panel = MakeShape("ui-panel", 64, Shape.Panel);

    /// <summary>Only the rounded edge of <see cref="Panel"/>: frames and highlights. Its corners take 16 pixels.</summary>
    public static readonly Texture2D PanelOutline = MakeShape("ui-outline", 64, Shape.PanelOutline);

    /// <summary>A rounded button face, lighter at the top. Its corners take 16 pixels.</summary>
    public static readonly Texture2D Button = MakeShape("ui-button", 64, Shape.Button);

    /// <summary>A filled circle with a smooth edge (joystick knobs, round buttons).</summary>
    public static readonly Texture2D Circle = MakeShape("ui-circle", 128, Shape.Circle);

    /// <summary>A ring 6 pixels wide (joystick base).</summary>
    public static readonly Texture2D CircleOutline = MakeShape("ui-ring", 128, Shape.CircleOutline);

    /// <summary>White fading from opaque at the top to clear at the bottom (shades, vignettes, fills).</summary>
    public static readonly Texture2D VerticalGradient = MakeGradient();

    public static IReadOnlyList<Texture2D> All { get; } =
    [
        Facade, FacadeGlow, Asphalt, Sand, HazardStripes, Checker, ParkingMark, Glow, BubbleSprite,
        Panel, PanelOutline, Button, Circle, CircleOutline, VerticalGradient,
    ];

    /// <summary>Is the window in this facade cell lit? (Cells count from the top-left.)</summary>
    public static bool IsWindowLit(int column, int row) => Lit[column, row];

    private static bool[,] LitWindows(int seed)
    {
        var rng = new Random(seed);
        var lit = new bool[WindowColumns, WindowRows];
        for (int r = 0; r < WindowRows; r++)
        {
            // Whole floors tend to be lit or dark together, as offices are.
            float floor = rng.NextSingle() < 0.35f ? 0.75f : 0.18f;
            for (int c = 0; c < WindowColumns; c++)
            {
                lit[c, r] = rng.NextSingle() < floor;
            }
        }
        return lit;
    }

    private enum Shape
    {
        Glow,
        Bubble,
        Panel,
        PanelOutline,
        Button,
        Circle,
        CircleOutline,
    }

    // The generators run once, at start-up: they ask the JIT for optimised code at once, skipping the slow
    // first tier, and write bytes directly.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D MakeFacade(bool glow)
    {
        const int size = WindowColumns * WindowCell;
        var t = New(glow ? "facade-glow" : "facade", size, size, TextureFilter.Mipmapped, TextureWrap.Repeat);
        var px = t.PixelsForWriting;
        var glass = Palette.Glass;
        var reflection = Palette.GlassReflection;
        var mullion = Palette.Mullion;
        var spandrel = Palette.Spandrel;
        var warmLight = Palette.WindowWarm;
        var coolLight = Palette.WindowCool;
        var litBays = Lit;
        int i = 0;
        for (int y = 0; y < size; y++)
        {
            int cy = y / WindowCell;
            int ly = y % WindowCell;
            float up = 1f - ly / (float)(WindowCell - 7);
            bool band = ly >= WindowCell - 7;
            for (int x = 0; x < size; x++)
            {
                int cx = x / WindowCell;
                int lx = x % WindowCell;
                bool lit = litBays[cx, cy];
                bool warm = ((cx * 7 + cy * 13) % 5) != 0;
                bool frame = !band && (lx < 2 || lx >= WindowCell - 2 || ly < 2);
                Color c;
                if (glow)
                {
                    // A little brighter at the ceiling, where the lamps are.
                    c = band || frame || !lit ? Color.Black : (warm ? warmLight : coolLight) * (0.75f + 0.25f * up);
                }
                else if (band || frame)
                {
                    c = band ? spandrel : mullion;
                }
                else
                {
                    // Glass: the water above reflects lighter near the top of each pane.
                    c = Color.Lerp(glass, reflection, up * up * 0.6f);
                    if (lit)
                    {
                        c = Color.Lerp(c, warm ? warmLight : coolLight, 0.55f);
                    }
                }
                Put(px, ref i, c.R, c.G, c.B, 1f);
            }
        }
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D MakeAsphalt(int seed)
    {
        var fine = new ContentNoise(seed, 32);
        var patches = new ContentNoise(seed + 1, 4);
        var t = New("asphalt", 128, 128, TextureFilter.Mipmapped, TextureWrap.Repeat);
        var px = t.PixelsForWriting;
        var c = Palette.Asphalt;
        int i = 0;
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                float grain = fine.Fractal(x / 4f, y / 4f, 2);
                float patch = patches.Fractal(x / 32f, y / 32f, 2);
                float k = 0.82f + 0.3f * grain + 0.22f * (patch - 0.5f);
                Put(px, ref i, c.R * k, c.G * k, c.B * k, 1f);
            }
        }
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D MakeSand(int seed)
    {
        var grain = new ContentNoise(seed, 32);
        var dunes = new ContentNoise(seed + 1, 8);
        var t = New("sand", 128, 128, TextureFilter.Mipmapped, TextureWrap.Repeat);
        var px = t.PixelsForWriting;
        var dark = Palette.SandShadow;
        var light = Palette.Sand;
        int i = 0;
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                float d = dunes.Fractal(x / 16f, y / 16f, 2);
                // Ripples across the current: a whole number of waves per repeat keeps the tile seamless.
                float ripple = 0.5f + 0.5f * MathF.Sin((y + d * 20f) * (2 * MathF.PI * 6f / 128f));
                float g = grain.Sample(x / 4f, y / 4f);
                float k = MathX.Clamp01(0.35f + 0.4f * ripple * d + 0.3f * g);
                Put(px, ref i, dark.R + (light.R - dark.R) * k, dark.G + (light.G - dark.G) * k, dark.B + (light.B - dark.B) * k, 1f);
            }
        }
        return t;
    }

    private static Texture2D MakeHazard()
    {
        var t = New("hazard", 64, 64, TextureFilter.Bilinear, TextureWrap.Repeat);
        var px = t.PixelsForWriting;
        var yellow = Palette.HazardYellow;
        var black = Palette.HazardBlack;
        int i = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                var c = ((x + y) & 31) < 16 ? yellow : black;
                Put(px, ref i, c.R, c.G, c.B, 1f);
            }
        }
        return t;
    }

    private static Texture2D MakeChecker()
    {
        var t = New("checker", 64, 64, TextureFilter.Point, TextureWrap.Repeat);
        var px = t.PixelsForWriting;
        int i = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                float v = (((x >> 3) + (y >> 3)) & 1) == 0 ? 0.95f : 0.06f;
                Put(px, ref i, v, v, v + 0.005f, 1f);
            }
        }
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D MakeParking()
    {
        var t = New("parking", 128, 128, TextureFilter.Mipmapped, TextureWrap.Clamp);
        var px = t.PixelsForWriting;
        var blue = Palette.ParkingBlue;
        int i = 0;
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                float fx = x + 0.5f;
                float fy = y + 0.5f;
                bool frame = (fx < 10 || fx > 118 || fy < 10 || fy > 118) && fx > 4 && fx < 124 && fy > 4 && fy < 124;
                bool stem = fx is > 38 and < 56 && fy is > 24 and < 104;
                float bx = fx - 62f;
                float by = fy - 48f;
                float r = MathF.Sqrt(bx * bx + by * by);
                bool bowl = (fx >= 56 && r is > 10 and < 26) || (fx is > 38 and < 62 && (fy is > 22 and < 40 || fy is > 56 and < 74) && r >= 10);
                if (frame || stem || bowl)
                {
                    Put(px, ref i, 0.96f, 0.97f, 1f, 1f);
                }
                else
                {
                    Put(px, ref i, blue.R, blue.G, blue.B, 1f);
                }
            }
        }
        return t;
    }

    /// <summary>White shapes with their form in the alpha, for glows and the interface.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D MakeShape(string name, int size, Shape shape)
    {
        var t = New(name, size, size, TextureFilter.Bilinear, TextureWrap.Clamp);
        var px = t.PixelsForWriting;
        float half = size / 2f;
        int i = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - half;
                float dy = y + 0.5f - half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float shade = 1f;
                float a;
                switch (shape)
                {
                    case Shape.Glow:
                    {
                        float r = d / half;
                        a = MathF.Exp(-r * r * 4f) * MathX.Clamp01(1f - r);
                        break;
                    }
                    case Shape.Bubble:
                    {
                        float r = d / (half - 1f);
                        float rim = MathX.Clamp01(1f - MathF.Abs(r - 0.85f) * 7f);
                        float body = r < 0.85f ? 0.18f : 0f;
                        float hx = x + 0.5f - size * 0.34f;
                        float hy = y + 0.5f - size * 0.34f;
                        float highlight = MathX.Clamp01(1f - MathF.Sqrt(hx * hx + hy * hy) / (size / 8f));
                        a = MathX.Clamp01(MathF.Max(rim, body) + highlight);
                        break;
                    }
                    case Shape.Panel:
                    {
                        float sd = RoundedRectDistance(x, y, size, 14f);
                        shade = 0.86f + 0.14f * MathX.Clamp01(1f - MathF.Abs(sd + 1.5f));
                        a = MathX.Clamp01(0.5f - sd);
                        break;
                    }
                    case Shape.PanelOutline:
                        a = MathX.Clamp01(1.5f - MathF.Abs(RoundedRectDistance(x, y, size, 14f) + 2f));
                        break;
                    case Shape.Button:
                        shade = 1f - 0.25f * (y / (size - 1f));
                        a = MathX.Clamp01(0.5f - RoundedRectDistance(x, y, size, 16f));
                        break;
                    case Shape.Circle:
                        a = MathX.Clamp01(half - 0.5f - d);
                        break;
                    default:
                        a = MathX.Clamp01(3.5f - MathF.Abs(d - (half - 5f)));
                        break;
                }
                Put(px, ref i, shade, shade, shade, a);
            }
        }
        return t;
    }

    private static Texture2D MakeGradient()
    {
        var t = New("ui-gradient", 4, 128, TextureFilter.Bilinear, TextureWrap.Clamp);
        var px = t.PixelsForWriting;
        int i = 0;
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                Put(px, ref i, 1f, 1f, 1f, 1f - y / 127f);
            }
        }
        return t;
    }

    /// <summary>Signed distance in pixels to the edge of a rounded square filling the picture (negative inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float RoundedRectDistance(int x, int y, int size, float radius)
    {
        float edge = size / 2f - 1f - radius;
        float px = MathF.Abs(x + 0.5f - size / 2f) - edge;
        float py = MathF.Abs(y + 0.5f - size / 2f) - edge;
        float ox = MathF.Max(px, 0f);
        float oy = MathF.Max(py, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(px, py), 0f) - radius;
    }

    private static Texture2D New(string name, int width, int height, TextureFilter filter, TextureWrap wrap) =>
        new(width, height, name) { Filter = filter, Wrap = wrap };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(Span<byte> px, ref int i, float r, float g, float b, float a)
    {
        px[i] = ToByte(r);
        px[i + 1] = ToByte(g);
        px[i + 2] = ToByte(b);
        px[i + 3] = ToByte(a);
        i += 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)(MathF.Min(MathF.Max(v, 0f), 1f) * 255f + 0.5f);
}
