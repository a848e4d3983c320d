using System.Numerics;
using static Glimvector.Game.Autopilot.Steering;

namespace Glimvector.Game.Autopilot;

/// <summary>A patch of road to keep off: its centre, its half extents along its own axes, and its facing on the ground.</summary>
public readonly record struct Keepout(Vector2 Centre, Vector2 Half, Vector2 Facing)
{
    /// <summary>How far <paramref name="p"/> is from the patch (0 inside).</summary>
    public float Distance(Vector2 p)
    {
        var f = Facing.LengthSquared() > 1e-4f ? Vector2.Normalize(Facing) : Vector2.UnitY;
        var r = new Vector2(f.Y, -f.X);
        var d = p - Centre;
        float x = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, r)) - Half.X);
        float z = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, f)) - Half.Y);
        return MathF.Sqrt(x * x + z * z);
    }

    /// <summary>How near the segment from <paramref name="a"/> to <paramref name="b"/> comes to the patch.</summary>
    public float Distance(Vector2 a, Vector2 b)
    {
        float best = float.PositiveInfinity;
        float length = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)(length / 0.5f));
        for (int i = 0; i <= steps; i++)
        {
            best = MathF.Min(best, Distance(Vector2.Lerp(a, b, i / (float)steps)));
        }
        return best;
    }
}

/// <summary>
/// Moves a way along the roads to the side of its road where a patch to keep off (a hazard floor, a jump ramp) takes
/// part of the road, keeping to the centre line elsewhere.
/// </summary>
public static class Lanes
{
    /// <summary>How far the car's side must stay from a patch.</summary>
    public const float Clearance = 2.3f;

    /// <summary>The sideways moves tried on a stretch, nearest the centre line first.</summary>
    private static readonly float[] Shifts = [0f, 2f, -2f, 3.5f, -3.5f, 5f, -5f];

    /// <summary>Whether the straight line from <paramref name="a"/> to <paramref name="b"/> keeps clear of every patch.</summary>
    public static bool Clear(Vector2 a, Vector2 b, IReadOnlyList<Keepout> keepouts, float clearance = Clearance)
    {
        foreach (var k in keepouts)
        {
            if (k.Distance(a, b) < clearance)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The way with each stretch moved sideways as little as keeps it clear of the patches.</summary>
    public static List<Vector2> Shift(IReadOnlyList<Vector2> way, IReadOnlyList<Keepout> keepouts)
    {
        var result = new List<Vector2>(way.Count + 4);
        if (way.Count < 2 || keepouts.Count == 0)
        {
            result.AddRange(way);
            return result;
        }
        var offsets = new Vector2[way.Count - 1];
        for (int i = 0; i + 1 < way.Count; i++)
        {
            var d = way[i + 1] - way[i];
            if (d.LengthSquared() < 1e-4f)
            {
                continue;
            }
            var n = Vector2.Normalize(new Vector2(d.Y, -d.X));
            foreach (float s in Shifts)
            {
                if (Clear(way[i] + n * s, way[i + 1] + n * s, keepouts))
                {
                    offsets[i] = n * s;
                    break;
                }
            }
        }
        result.Add(way[0] + offsets[0]);
        for (int k = 1; k + 1 < way.Count; k++)
        {
            var before = offsets[k - 1];
            var after = offsets[k];
            if (Vector2.DistanceSquared(before, after) < 1e-4f)
            {
                result.Add(way[k] + before);
                continue;
            }
            // A turn: where the two moved lines cross; on a straight, both moved ends.
            if (MathF.Abs(RightOf(way[k] - way[k - 1], way[k + 1] - way[k])) > 0.5f)
            {
                result.Add(way[k] + before + after);
            }
            else
            {
                // Straight on: the lane changes over a short stretch either side.
                var dir = Vector2.Normalize(way[k + 1] - way[k]);
                float run = MathF.Min(8f, MathF.Min(Vector2.Distance(way[k - 1], way[k]), Vector2.Distance(way[k], way[k + 1])) / 3f);
                result.Add(way[k] - dir * run + before);
                result.Add(way[k] + dir * run + after);
            }
        }
        result.Add(way[^1] + offsets[^1]);
        return result;
    }
}
