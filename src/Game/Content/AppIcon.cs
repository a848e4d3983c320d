using System.Numerics;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Content;

/// <summary>
/// The game's icon: a pair of swept gold wings on a deep teal tile with bubbles rising between them, drawn from
/// distance functions so every size is smooth at its edges.
/// </summary>
public static class AppIcon
{
    public const int Size = 64;

    public static Texture2D Make(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var texture = new Texture2D(size, size, "app-icon");
        var pixels = texture.PixelsForWriting;
        float px = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // -1..1, y up.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                var color = Pixel(p, px);
                int i = (y * size + x) * 4;
                pixels[i] = To8(color.X);
                pixels[i + 1] = To8(color.Y);
                pixels[i + 2] = To8(color.Z);
                pixels[i + 3] = To8(color.W);
            }
        }
        return texture;
    }

    private static Vector4 Pixel(Vector2 p, float px)
    {
        float tile = RoundedBox(p, new Vector2(0.92f), 0.3f);
        float tileCover = Coverage(tile, px);
        if (tileCover <= 0f)
        {
            return Vector4.Zero;
        }
        // Deep water: lighter above, darker below.
        var deep = new Vector3(0.02f, 0.16f, 0.2f);
        var shallow = new Vector3(0.05f, 0.42f, 0.48f);
        var color = Vector3.Lerp(deep, shallow, Math.Clamp(p.Y * 0.5f + 0.55f, 0f, 1f));
        // A thin gold rim.
        color = Vector3.Lerp(color, Gold * 0.8f, Coverage(MathF.Abs(tile + 0.05f) - 0.03f, px));

        // Two swept wings meeting at a rounded body.
        float wings = MathF.Min(Wing(p, 1f), Wing(p, -1f));
        float body = Vector2.Distance(p, new Vector2(0f, -0.06f)) - 0.16f;
        float shape = SmoothMin(wings, body, 0.08f);
        color = Vector3.Lerp(color, new Vector3(0.01f, 0.05f, 0.06f), 0.6f * Coverage(shape - 0.05f, px));
        color = Vector3.Lerp(color, Vector3.Lerp(Gold, new Vector3(1f, 0.93f, 0.65f), Math.Clamp(p.Y + 0.3f, 0f, 1f)), Coverage(shape, px));

        // Bubbles rising between the wings.
        foreach (var (centre, radius) in Bubbles)
        {
            float ring = MathF.Abs(Vector2.Distance(p, centre) - radius) - 0.018f;
            color = Vector3.Lerp(color, new Vector3(0.75f, 0.95f, 1f), 0.85f * Coverage(ring, px));
        }
        return new Vector4(color, tileCover);
    }

    private static readonly Vector3 Gold = new(0.98f, 0.72f, 0.22f);

    private static readonly (Vector2 Centre, float Radius)[] Bubbles =
    [
        (new Vector2(0.02f, 0.5f), 0.075f),
        (new Vector2(0.17f, 0.7f), 0.05f),
        (new Vector2(-0.06f, 0.77f), 0.035f),
    ];

    /// <summary>One wing: a triangle swept up and out from the body, its trailing edge scooped.</summary>
    private static float Wing(Vector2 p, float side)
    {
        var q = new Vector2(p.X * side, p.Y);
        var a = new Vector2(0.04f, 0.02f);
        var b = new Vector2(0.8f, 0.5f);
        var c = new Vector2(0.38f, -0.3f);
        float d = Triangle(q, a, b, c);
        // The trailing edge scooped in a curve.
        float scoop = Vector2.Distance(q, new Vector2(0.86f, -0.34f)) - 0.5f;
        return MathF.Max(d, -scoop);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var e0 = b - a;
        var e1 = c - b;
        var e2 = a - c;
        var v0 = p - a;
        var v1 = p - b;
        var v2 = p - c;
        var pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        var pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        var pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d0 = new Vector2(Vector2.Dot(pq0, pq0), s * (v0.X * e0.Y - v0.Y * e0.X));
        var d1 = new Vector2(Vector2.Dot(pq1, pq1), s * (v1.X * e1.Y - v1.Y * e1.X));
        var d2 = new Vector2(Vector2.Dot(pq2, pq2), s * (v2.X * e2.Y - v2.Y * e2.X));
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SmoothMin(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return float.Lerp(b, a, h) - k * h * (1f - h);
    }

    /// <summary>How much of a pixel a shape covers, from its distance (negative inside).</summary>
    private static float Coverage(float distance, float px) => Math.Clamp(0.5f - distance / px, 0f, 1f);

    private static byte To8(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
