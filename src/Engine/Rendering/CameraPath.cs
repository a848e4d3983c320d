using System.Numerics;

namespace Glimvector.Engine.Rendering;

/// <summary>
/// A smooth path through fixed points passed at even intervals (Catmull-Rom), with the view looking ahead
/// along it. The drawing benchmark flies the camera along one so every run draws the same frames.
/// </summary>
public sealed class CameraPath
{
    private readonly Vector3[] _points;

    public CameraPath(float durationSeconds, params Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2)
        {
            throw new ArgumentException("a path needs at least two points", nameof(points));
        }
        if (!(durationSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(durationSeconds), durationSeconds, "must be positive");
        }
        _points = points;
        Duration = durationSeconds;
    }

    public float Duration { get; }

    public Vector3 PositionAt(float seconds)
    {
        float u = Math.Clamp(seconds / Duration, 0f, 1f) * (_points.Length - 1);
        int i = Math.Min((int)u, _points.Length - 2);
        float f = u - i;
        Vector3 p0 = _points[Math.Max(i - 1, 0)];
        Vector3 p1 = _points[i];
        Vector3 p2 = _points[i + 1];
        Vector3 p3 = _points[Math.Min(i + 2, _points.Length - 1)];
        return 0.5f * (2f * p1 + (p2 - p0) * f + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (f * f) +
                       (3f * p1 - p0 - 3f * p2 + p3) * (f * f * f));
    }

    /// <summary>The way ahead: towards where the path is a moment later (or was a moment before, at the end).</summary>
    public Vector3 ForwardAt(float seconds)
    {
        const float lookAhead = 0.4f;
        Vector3 here = PositionAt(seconds);
        Vector3 d = seconds + lookAhead <= Duration ? PositionAt(seconds + lookAhead) - here : here - PositionAt(seconds - lookAhead);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
