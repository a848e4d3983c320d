using System.Numerics;

namespace Glimvector.Game.Autopilot;

/// <summary>Ground-plane geometry the skills share: points as (x, z), angles in radians, right turns positive.</summary>
public static class Steering
{
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static Vector3 Lift(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/>, positive to the right (seen from above).</summary>
    public static float RightOf(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.Y * to.X - from.X * to.Y, Vector2.Dot(from, to));

    /// <summary>The yaw rate, positive turning right.</summary>
    public static float YawRate(in VehicleReading v) => v.AngularVelocity.Y;

    /// <summary>
    /// The point <paramref name="ahead"/> metres further along the path than the point of it nearest
    /// <paramref name="p"/>, searching from segment <paramref name="from"/> on (a path is never followed backwards).
    /// </summary>
    public static Vector2 Ahead(IReadOnlyList<Vector2> path, ref int from, Vector2 p, float ahead, out float along)
    {
        along = 0f;
        if (path.Count == 1)
        {
            return path[0];
        }
        // The nearest point on the segments from `from` on; a later segment wins only when really nearer.
        int best = from;
        float bestT = 0f;
        float bestD = float.PositiveInfinity;
        for (int i = from; i + 1 < path.Count && i <= from + 3; i++)
        {
            float t = Project(path[i], path[i + 1], p);
            float d = Vector2.DistanceSquared(Vector2.Lerp(path[i], path[i + 1], t), p);
            if (d < bestD - 0.5f)
            {
                bestD = d;
                best = i;
                bestT = t;
            }
        }
        from = best;
        var at = Vector2.Lerp(path[best], path[best + 1], bestT);
        float left = ahead;
        int k = best;
        var cursor = at;
        while (k + 1 < path.Count)
        {
            float seg = Vector2.Distance(cursor, path[k + 1]);
            if (seg >= left)
            {
                along = ahead;
                return cursor + (path[k + 1] - cursor) * (left / MathF.Max(seg, 1e-4f));
            }
            left -= seg;
            cursor = path[k + 1];
            k++;
        }
        along = ahead - left;
        return path[^1];
    }

    /// <summary>The turn at vertex <paramref name="k"/> of the path, 0 to π.</summary>
    public static float TurnAt(IReadOnlyList<Vector2> path, int k)
    {
        if (k <= 0 || k + 1 >= path.Count)
        {
            return 0f;
        }
        var a = path[k] - path[k - 1];
        var b = path[k + 1] - path[k];
        if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f)
        {
            return 0f;
        }
        return MathF.Abs(RightOf(a, b));
    }

    public static float Project(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        return len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
    }

    /// <summary>The speed from which braking at <paramref name="decel"/> over <paramref name="distance"/> comes down to <paramref name="target"/>.</summary>
    public static float BrakeFrom(float target, float distance, float decel) =>
        MathF.Sqrt(target * target + 2f * decel * MathF.Max(0f, distance));
}
