using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Scenes;

/// <summary>
/// A small picture painted in code: shapes laid over one another with soft (anti-aliased) edges, in pixel
/// coordinates with the origin at the top left. Becomes a texture for the screens' icons and backgrounds.
/// </summary>
internal sealed class Painting
{
    private readonly Vector4[] _px;

    public Painting(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills everything with a vertical blend from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void Gradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Mix(top, bottom, Height > 1 ? y / (float)(Height - 1) : 0f);
            for (int x = 0; x < Width; x++)
            {
                _px[y * Width + x] = c;
            }
        }
    }

    /// <summary>Lays <paramref name="color"/> where <paramref name="distance"/> is negative (inside), its edge softened over a pixel.</summary>
    public void Shape(Color color, Func<float, float, float> distance, float? minX = null, float? minY = null, float? maxX = null, float? maxY = null)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX ?? 0));
        int y0 = Math.Max(0, (int)MathF.Floor(minY ?? 0));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX ?? Width - 1));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY ?? Height - 1));
        var src = new Vector4(color.R, color.G, color.B, color.A);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float cover = MathX.Clamp01(0.5f - distance(x + 0.5f, y + 0.5f));
                if (cover <= 0f)
                {
                    continue;
                }
                ref var dst = ref _px[y * Width + x];
                float a = src.W * cover;
                float outA = a + dst.W * (1 - a);
                var rgb = outA > 0 ? (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA : Vector3.Zero;
                dst = new Vector4(rgb, outA);
            }
        }
    }

    public void Disc(Color color, float cx, float cy, float r) =>
        Shape(color, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r, cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1);

    public void Ring(Color color, float cx, float cy, float r, float width) =>
        Shape(color, (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r) - width / 2,
            cx - r - width, cy - r - width, cx + r + width, cy + r + width);

    /// <summary>A box from (<paramref name="x"/>, <paramref name="y"/>) of the size given, its corners rounded by <paramref name="radius"/>.</summary>
    public void Box(Color color, float x, float y, float w, float h, float radius = 0f)
    {
        float cx = x + w / 2;
        float cy = y + h / 2;
        Shape(color, (px, py) => RoundBox(px - cx, py - cy, w / 2, h / 2, radius), x - 1, y - 1, x + w + 1, y + h + 1);
    }

    /// <summary>A star of <paramref name="points"/> points, the first pointing up.</summary>
    public void Star(Color color, float cx, float cy, float outer, float inner, int points = 5)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float a = MathF.PI * i / points - MathF.PI / 2;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        Polygon(color, corners);
    }

    /// <summary>A polygon (any simple outline), filled by the even-odd rule with a soft edge.</summary>
    public void Polygon(Color color, Vector2[] corners)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            minY = MathF.Min(minY, c.Y);
            maxX = MathF.Max(maxX, c.X);
            maxY = MathF.Max(maxY, c.Y);
        }
        Shape(color, (x, y) => PolygonDistance(corners, new Vector2(x, y)), minX - 1, minY - 1, maxX + 1, maxY + 1);
    }

    /// <summary>A straight stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public void Line(Color color, Vector2 a, Vector2 b, float width)
    {
        Shape(color, (x, y) => SegmentDistance(new Vector2(x, y), a, b) - width / 2,
            MathF.Min(a.X, b.X) - width, MathF.Min(a.Y, b.Y) - width, MathF.Max(a.X, b.X) + width, MathF.Max(a.Y, b.Y) + width);
    }

    /// <summary>Keeps only what lies inside a rounded box the size of the picture (clears the corners).</summary>
    public void RoundCorners(float radius)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = RoundBox(x + 0.5f - Width / 2f, y + 0.5f - Height / 2f, Width / 2f, Height / 2f, radius);
                _px[y * Width + x].W *= MathX.Clamp01(0.5f - d);
            }
        }
    }

    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = _px[y * Width + x];
                texture.SetPixel(x, y, Color32.FromColor(new Color(p.X, p.Y, p.Z, p.W)));
            }
        }
        texture.Apply();
        return texture;
    }

    public static float RoundBox(float x, float y, float halfW, float halfH, float radius)
    {
        float qx = MathF.Abs(x) - halfW + radius;
        float qy = MathF.Abs(y) - halfH + radius;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static Vector4 Mix(Color a, Color b, float t) =>
        Vector4.Lerp(new Vector4(a.R, a.G, a.B, a.A), new Vector4(b.R, b.G, b.B, b.A), t);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            {
                inside = !inside;
            }
        }
        return inside ? -d : d;
    }
}
