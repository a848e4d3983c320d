/*
 * Paints the front-end pictures in code and keeps each result in a static Lazy, so the work is
 * done at the first read of a property and later reads share the same sprite. Icons and lock are
 * drawn on a square Painting, the backdrops on a wide one, and the side fade is written pixel by
 * pixel into a texture. Shapes are laid down back to front, so the order of the calls decides what
 * covers what. Y grows downwards, and the small helpers draw around a point given by PaintIcon.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Content;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The pictures of the screens outside a level, painted once per run when first asked for: an icon per level
/// (its mission at a glance), the lock, and the two backgrounds of the loading screen.
/// </summary>
internal static class FrontArt
{
    /// <summary>
    /// The coordinates in PaintIcon, its helpers and PaintLock are written out for 128 pixels, so
    /// changing this alone would not scale the drawings.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>Short names of the ten levels, as the level select and the loading screen show them.</summary>
    public static readonly string[] LevelTitles =
    [
        "First flight", "Rescue chain", "Car chase", "Ring trail", "Hazard chase",
        "Star chain", "Parking race", "Street race", "Hidden stars", "Final chase",
    ];

    /// <summary>
    /// One read paints the whole set, one icon per entry of LevelTitles. The factory also has to
    /// wait: static fields are set in textual order, and Light and Shade come further down, so
    /// painting right here would still see them as default colours.
    /// </summary>
    private static readonly Lazy<Sprite[]> Icons = new(() => [.. Enumerable.Range(0, LevelTitles.Length).Select(PaintIcon)]);
    private static readonly Lazy<Sprite> LockSprite = new(PaintLock);
    private static readonly Lazy<Sprite> Backdrop1 = new(() => PaintBackdrop(dawn: false));
    private static readonly Lazy<Sprite> Backdrop2 = new(() => PaintBackdrop(dawn: true));
    private static readonly Lazy<Sprite> Fade = new(PaintFade);

    /// <summary>
    /// Callers all get the same array, so writing into it would change the icons for everyone.
    /// </summary>
    public static Sprite[] LevelIcons => Icons.Value;

    /// <summary>White fading out from the left edge to the right: a shade behind text over a picture.</summary>
    public static Sprite SideFade => Fade.Value;

    public static Sprite Lock => LockSprite.Value;

    /// <summary>The loading screen's first background: the city at night under the sea.</summary>
    public static Sprite LoadingBackground => Backdrop1.Value;

    /// <summary>The second background, from 40 %: the same city lit by the light from above.</summary>
    public static Sprite LoadingSecondBackground => Backdrop2.Value;

    private static readonly Color Light = new(0.97f, 0.98f, 0.95f);
    /// <summary>
    /// Half-transparent, so the ground colour of the icon shows through the shadow under a car.
    /// </summary>
    private static readonly Color Shade = new(0.02f, 0.08f, 0.1f, 0.55f);

    /// <summary>
    /// Two switches on the level: the first picks the ground colours, the second the picture. Level
    /// 7 takes the grey default ground, level 9 the default picture; an eleventh title would get
    /// both defaults until it has cases of its own.
    /// </summary>
    private static Sprite PaintIcon(int level)
    {
        var (top, bottom) = level switch
        {
            0 or 3 => (new Color(0.1f, 0.45f, 0.55f), new Color(0.02f, 0.16f, 0.22f)),
            1 => (new Color(0.08f, 0.5f, 0.52f), new Color(0.02f, 0.18f, 0.2f)),
            2 or 4 or 9 => (new Color(0.55f, 0.16f, 0.12f), new Color(0.18f, 0.04f, 0.05f)),
            5 or 8 => (new Color(0.42f, 0.28f, 0.6f), new Color(0.12f, 0.06f, 0.2f)),
            6 => (new Color(0.12f, 0.28f, 0.65f), new Color(0.03f, 0.08f, 0.24f)),
            _ => (new Color(0.35f, 0.36f, 0.4f), new Color(0.08f, 0.09f, 0.12f)),
        };
        var p = new Painting(IconSize, IconSize);
        p.Gradient(top, bottom);
        // A soft light from above, as under water.
        p.Disc(new Color(1f, 1f, 1f, 0.08f), 64, -30, 90);
        const float c = 64;
        switch (level)
        {
            case 0:
                p.Ring(Palette.RingGold, c, 58, 30, 9);
                Wings(p, c, 96);
                break;
            case 1:
                Beacon(p, 44, 78);
                Beacon(p, 84, 64);
                p.Line(Palette.BeaconCyan.WithAlpha(0.7f), new Vector2(50, 84), new Vector2(78, 70), 3);
                break;
            case 2:
                Car(p, c, 74, Palette.CoupeRed);
                Speed(p, 14, 74);
                break;
            case 3:
                // The rings go from far to near: each is larger and less transparent than the one
                // before and is painted over it, which gives the trail its depth.
                p.Ring(Palette.RingGold.WithAlpha(0.55f), 96, 56, 14, 5);
                p.Ring(Palette.RingGold.WithAlpha(0.8f), 72, 60, 20, 6);
                p.Ring(Palette.RingGold, 42, 64, 27, 8);
                break;
            case 4:
                Car(p, c, 62, Palette.RacerOrange);
                Hazard(p, 92);
                break;
            case 5:
                p.Star(Palette.StarYellow.WithAlpha(0.6f), 30, 88, 14, 6);
                p.Star(Palette.StarYellow.WithAlpha(0.8f), 94, 88, 14, 6);
                p.Star(Palette.StarYellow, c, 58, 34, 14);
                break;
            case 6:
                p.Box(Light, 34, 28, 60, 72, 10);
                p.Box(Palette.ParkingBlue, 40, 34, 48, 60, 7);
                ParkingP(p);
                break;
            case 7:
                Flag(p);
                break;
            case 8:
                foreach (var (x, y, r) in (ReadOnlySpan<(float, float, float)>)[(30, 36, 10), (92, 30, 13), (64, 70, 18), (28, 98, 12), (100, 94, 10)])
                {
                    // The inner radius follows the outer one, so stars of all sizes keep the same
                    // shape: an outer radius of 18 gives 7.56.
                    p.Star(Palette.StarYellow.WithAlpha(0.9f), x, y, r, r * 0.42f);
                }
                break;
            default:
                Car(p, c, 70, Palette.BusYellow);
                p.Ring(Palette.WarningRed, c, 64, 40, 5);
                p.Line(Palette.WarningRed, new Vector2(c, 14), new Vector2(c, 30), 5);
                p.Line(Palette.WarningRed, new Vector2(c, 98), new Vector2(c, 114), 5);
                break;
        }
        // Comes last so that the corners are cut from everything painted before, not just from the
        // ground.
        p.RoundCorners(18);
        return new Sprite(p.ToTexture($"level-icon-{level}"));
    }

    /// <summary>
    /// The two polygons mirror each other about cx, with tips 46 to either side: for cx 64 they lie
    /// at 18 and 110. The body is painted last and covers the gap between the wing roots.
    /// </summary>
    private static void Wings(Painting p, float cx, float y)
    {
        p.Polygon(Palette.WingWhite, [new(cx - 4, y - 6), new(cx - 46, y - 14), new(cx - 40, y - 2), new(cx - 4, y + 4)]);
        p.Polygon(Palette.WingWhite, [new(cx + 4, y - 6), new(cx + 46, y - 14), new(cx + 40, y - 2), new(cx + 4, y + 4)]);
        p.Box(Palette.WingGlow, cx - 8, y - 9, 16, 16, 6);
    }

    /// <summary>
    /// Here y is the top of the foot, and the post and lamp rise from it. The faint beam starts at
    /// a fixed y of 12 and ends at the foot, so its height is y - 12 and y has to be greater than
    /// 12.
    /// </summary>
    private static void Beacon(Painting p, float x, float y)
    {
        p.Box(Palette.BeaconCyan.WithAlpha(0.25f), x - 9, 12, 18, y - 12);
        p.Box(Palette.BeaconCyan, x - 5, y - 34, 10, 34, 3);
        p.Box(Light, x - 12, y, 24, 9, 3);
        p.Disc(Light, x, y - 38, 6);
    }

    /// <summary>
    /// Drawn from the side with the nose to the right, about 88 wide around cx. The shadow comes
    /// first and the wheels after the body, so that they overlap its lower edge.
    /// </summary>
    private static void Car(Painting p, float cx, float y, Color paint)
    {
        p.Box(Shade, cx - 44, y + 14, 88, 8, 4);
        p.Polygon(paint, [new(cx - 42, y + 12), new(cx - 42, y - 4), new(cx - 20, y - 8), new(cx - 8, y - 24), new(cx + 20, y - 24), new(cx + 32, y - 8), new(cx + 44, y - 4), new(cx + 44, y + 12)]);
        p.Polygon(new Color(0.1f, 0.2f, 0.28f), [new(cx - 4, y - 20), new(cx + 17, y - 20), new(cx + 26, y - 9), new(cx - 12, y - 9)]);
        p.Disc(new Color(0.08f, 0.08f, 0.09f), cx - 24, y + 12, 10);
        p.Disc(new Color(0.08f, 0.08f, 0.09f), cx + 26, y + 12, 10);
        p.Disc(Palette.Hub, cx - 24, y + 12, 4);
        p.Disc(Palette.Hub, cx + 26, y + 12, 4);
        p.Disc(Palette.Headlight, cx + 41, y - 1, 3);
    }

    private static void Speed(Painting p, float x, float y)
    {
        for (int i = 0; i < 3; i++)
        {
            // Three strokes 11 apart, each 2 shorter than the one above: for x 14 and y 74 they
            // lie at y 60, 71 and 82 with lengths 12, 10 and 8.
            float yy = y - 14 + i * 11;
            p.Line(Light.WithAlpha(0.65f), new Vector2(x, yy), new Vector2(x + 12 - i * 2, yy), 3);
        }
    }

    private static void Hazard(Painting p, float y)
    {
        p.Box(Palette.HazardYellow, 10, y, 108, 22, 4);
        for (int i = 0; i < 7; i++)
        {
            float x = 6 + i * 18;
            // Each stripe is 9 wide and repeats every 18, so black and yellow take equal shares;
            // its top is shifted 10 to the right of its foot for the slant.
            p.Polygon(Palette.HazardBlack, [new(x, y + 22), new(x + 9, y + 22), new(x + 19, y), new(x + 10, y)]);
        }
    }

    /// <summary>
    /// The letter is made from a full ring: a box in the sign's own blue wipes out the left part,
    /// then the white stem goes over it. In another order the stem would be wiped out too.
    /// </summary>
    private static void ParkingP(Painting p)
    {
        p.Ring(Light, 64, 57, 11, 8);
        p.Box(Palette.ParkingBlue, 42, 40, 14, 50);
        p.Box(Light, 50, 42, 10, 46, 2);
    }

    private static void Flag(Painting p)
    {
        p.Box(Palette.Hub, 26, 18, 6, 96, 3);
        const int cells = 5;
        const float size = 14;
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < cells; col++)
            {
                float x = 32 + col * size;
                // Each column hangs 2 lower than the one before, so the cloth droops by 8 at its
                // free end. The extra half pixel in the cell size makes neighbours overlap, so no
                // seams show.
                float y = 22 + row * size + col * 2;
                p.Box((row + col) % 2 == 0 ? Light : new Color(0.06f, 0.06f, 0.07f), x, y, size + 0.5f, size + 0.5f);
            }
        }
    }

    private static Sprite PaintFade()
    {
        const int w = 128;
        // Clamping keeps the clear right edge from blending with the full left edge when the
        // texture is stretched.
        var texture = new Engine.Rendering.Texture2D(w, 4, "side-fade") { Wrap = Engine.Rendering.TextureWrap.Clamp };
        for (int x = 0; x < w; x++)
        {
            // Dividing by w - 1 makes the last column exactly 1, and so fully clear. Columns 0 to
            // 63 stay at alpha 255; column 95, for example, gets 172.
            float t = x / (float)(w - 1);
            // Full for the first half, then easing out.
            float a = t < 0.5f ? 1f : 1f - MathF.Pow((t - 0.5f) * 2f, 1.6f);
            for (int y = 0; y < 4; y++)
            {
                texture.SetPixel(x, y, new Engine.Rendering.Color32(255, 255, 255, (byte)MathF.Round(a * 255f)));
            }
        }
        texture.Apply();
        return new Sprite(texture);
    }

    private static Sprite PaintLock()
    {
        var p = new Painting(IconSize, IconSize);
        p.Gradient(new Color(0.22f, 0.26f, 0.28f), new Color(0.06f, 0.08f, 0.1f));
        p.Ring(new Color(0.7f, 0.74f, 0.76f), 64, 52, 20, 9);
        // Covers the ring from its middle down in the ground's upper colour, and the gold body
        // then goes over that, so only the upper arc remains as the shackle.
        p.Box(new Color(0.22f, 0.26f, 0.28f), 36, 52, 56, 12);
        p.Box(UiArt.Gold, 34, 54, 60, 46, 8);
        p.Disc(new Color(0.2f, 0.14f, 0.04f), 64, 72, 7);
        p.Box(new Color(0.2f, 0.14f, 0.04f), 61, 74, 6, 14, 2);
        p.RoundCorners(18);
        return new Sprite(p.ToTexture("level-lock"));
    }

    /// <summary>The drowned skyline: towers with lit windows, light falling from the surface, bubbles.</summary>
    private static Sprite PaintBackdrop(bool dawn)
    {
        const int w = 640;
        const int h = 360;
        var p = new Painting(w, h);
        p.Gradient(dawn ? new Color(0.16f, 0.5f, 0.55f) : new Color(0.04f, 0.2f, 0.26f), dawn ? new Color(0.03f, 0.14f, 0.17f) : new Color(0.01f, 0.05f, 0.08f));
        // Fixed seeds give the same picture on each run, but the two variants differ in seed and
        // so in where their towers stand. Every draw shares this one sequence, so adding or
        // removing a call changes all that is painted after it.
        var rng = new Random(dawn ? 611 : 610);
        for (int i = 0; i < 5; i++)
        {
            float x = 60 + i * 130 + rng.Next(-30, 30);
            var shaft = new Color(0.7f, 0.95f, 1f, dawn ? 0.13f : 0.06f);
            // Each shaft widens from 50 at the surface to 90 at the bottom and slants to the left.
            p.Polygon(shaft, [new(x, 0), new(x + 50, 0), new(x - 40, h), new(x - 130, h)]);
        }
        // The far row is painted first, with its base higher up at y 280.8; the darker near row at
        // 324 then covers part of it.
        foreach (int layer in (ReadOnlySpan<int>)[0, 1])
        {
            float baseY = layer == 0 ? h * 0.78f : h * 0.9f;
            var tower = layer == 0 ? new Color(0.05f, 0.16f, 0.2f) : new Color(0.02f, 0.07f, 0.09f);
            float x = -10;
            while (x < w)
            {
                float tw = rng.Next(26, 58);
                float th = rng.Next(layer == 0 ? 80 : 50, layer == 0 ? 210 : 150);
                // The extra h carries the box past the lower edge of the picture, so no tower ends
                // in mid-water.
                p.Box(tower, x, baseY - th, tw, th + h);
                for (float wy = baseY - th + 8; wy < baseY - 6; wy += 11)
                {
                    // Windows are 4 wide on a grid of 9; the limits leave a margin at both walls,
                    // so none sticks out of its tower.
                    for (float wx = x + 5; wx < x + tw - 6; wx += 9)
                    {
                        if (rng.NextDouble() < (layer == 0 ? 0.28 : 0.18))
                        {
                            var lit = rng.NextDouble() < 0.6 ? Palette.WindowWarm : Palette.WindowCool;
                            p.Box(lit.WithAlpha(dawn ? 0.55f : 0.8f), wx, wy, 4, 5);
                        }
                    }
                }
                // Width and gap together are at least 30, so the row always moves on and the loop
                // ends past the right edge.
                x += tw + rng.Next(4, 18);
            }
        }
        p.Box(new Color(0.02f, 0.05f, 0.06f), 0, h * 0.93f, w, h * 0.07f);
        // Painted last, so the bubbles float in front of the towers and the sea floor.
        for (int i = 0; i < 40; i++)
        {
            p.Ring(new Color(0.85f, 0.97f, 1f, 0.35f), rng.Next(0, w), rng.Next(0, h), rng.Next(2, 6), 1.2f);
        }
        return new Sprite(p.ToTexture(dawn ? "loading-backdrop-2" : "loading-backdrop-1"));
    }
}
