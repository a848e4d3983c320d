using System.Numerics;
using static Glimvector.Game.Autopilot.Steering;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// Where the arrow's objective must be when it is out of sight: the arrow seen from a few places along the way
/// gives bearings that cross there, as a player judges it while driving on. Until the bearings spread enough to
/// cross, the objective is taken to lie some way down the current bearing.
/// </summary>
public sealed class ArrowBearing
{
    /// <summary>How far down the bearing an objective not yet placed is looked for.</summary>
    public const float GuessRange = 70f;

    private const int MaxSamples = 12;

    /// <summary>How far the vehicle moves between two bearings worth keeping.</summary>
    private const float SampleSpacing = 5f;

    private readonly List<(Vector2 From, Vector2 Dir)> _samples = [];

    /// <summary>Forgets the bearings: the arrow has turned to another objective.</summary>
    public void Reset() => _samples.Clear();

    /// <summary>Takes the arrow's bearing from where it floats now.</summary>
    public void Observe(in ArrowReading arrow)
    {
        if (!arrow.Shown)
        {
            return;
        }
        var from = Flat(arrow.Position);
        var dir = Flat(arrow.Direction);
        if (dir.LengthSquared() < 1e-4f)
        {
            return;
        }
        dir = Vector2.Normalize(dir);
        // A bearing that does not fit the place worked out so far points at another objective.
        if (Estimate(from, dir) is { } place && _samples.Count >= 2)
        {
            var to = place - from;
            if (to.LengthSquared() > 1f && MathF.Abs(RightOf(dir, to)) > 0.35f)
            {
                _samples.Clear();
            }
        }
        if (_samples.Count > 0 && Vector2.Distance(_samples[^1].From, from) < SampleSpacing)
        {
            return;
        }
        if (_samples.Count == MaxSamples)
        {
            _samples.RemoveAt(0);
        }
        _samples.Add((from, dir));
    }

    /// <summary>
    /// The objective's place on the ground as the bearings have it, seen from <paramref name="from"/> looking along
    /// <paramref name="dir"/>: where they cross when they spread enough, else down the bearing.
    /// </summary>
    public Vector2? Estimate(Vector2 from, Vector2 dir)
    {
        if (_samples.Count >= 2 && Cross() is { } crossing)
        {
            var to = crossing - from;
            // A crossing behind the arrow is no crossing.
            if (Vector2.Dot(to, dir) > 0f)
            {
                return crossing;
            }
        }
        return dir.LengthSquared() > 1e-4f ? from + Vector2.Normalize(dir) * GuessRange : null;
    }

    /// <summary>The least-squares crossing of the bearings, or null while they are nearly parallel.</summary>
    private Vector2? Cross()
    {
        float a = 0, b = 0, c = 0;
        Vector2 r = default;
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var (from, dir) in _samples)
        {
            // (I - d dᵀ), the projection across the bearing.
            float xx = 1 - dir.X * dir.X;
            float xy = -dir.X * dir.Y;
            float yy = 1 - dir.Y * dir.Y;
            a += xx;
            b += xy;
            c += yy;
            r += new Vector2(xx * from.X + xy * from.Y, xy * from.X + yy * from.Y);
            float angle = MathF.Atan2(dir.Y, dir.X);
            minX = MathF.Min(minX, angle);
            maxX = MathF.Max(maxX, angle);
        }
        float det = a * c - b * b;
        if (maxX - minX < 0.08f || maxX - minX > MathF.PI || MathF.Abs(det) < 1e-4f)
        {
            return null;
        }
        return new Vector2((c * r.X - b * r.Y) / det, (a * r.Y - b * r.X) / det);
    }
}
