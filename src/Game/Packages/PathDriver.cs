using System.Numerics;
using Glimvector.Engine;

namespace Glimvector.Game.Packages;

/// <summary>
/// Drives a mission car along ground waypoints at a steady speed, rounding each corner with an arc, and round
/// again when <see cref="Loop"/> is set (else it stops at the last point). It moves the transform directly, so
/// the car follows its road whatever it meets; its wheels, when given, roll with the distance covered.
/// </summary>
public sealed class PathDriver : Behaviour
{
    private const int ArcSteps = 6;

    private Vector3[] _points = [];
    private float[] _distances = [];
    private float _travelled;
    private int _segment;

    /// <summary>Metres per second along the path.</summary>
    public float Speed { get; set; } = 10f;

    public bool Loop { get; set; } = true;

    /// <summary>Radius of the arc that replaces each corner (shrunk where the legs are short).</summary>
    public float CornerRadius { get; set; } = 7f;

    /// <summary>Wheel models spun about their own X axis as the car rolls.</summary>
    public Transform[] Wheels { get; set; } = [];

    public float WheelRadius { get; set; } = 0.36f;

    /// <summary>True once a path that does not loop has been driven to its end.</summary>
    public bool Arrived => !Loop && _points.Length > 0 && _travelled >= _distances[^1];

    /// <summary>Length of one lap (or of the whole path when it does not loop).</summary>
    public float Length => _distances.Length == 0 ? 0f : _distances[^1];

    /// <summary>Sets the waypoints (at least two) and puts the car on the first, facing the second.</summary>
    public void SetPath(IReadOnlyList<Vector3> waypoints)
    {
        _points = Round(waypoints, Loop, CornerRadius);
        _distances = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++)
        {
            _distances[i] = _distances[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        }
        _travelled = 0;
        _segment = 0;
        Place();
    }

    protected override void Update()
    {
        if (_points.Length < 2 || Speed <= 0f || Arrived)
        {
            return;
        }
        float step = Speed * Time.DeltaTime;
        if (step <= 0f)
        {
            return;
        }
        _travelled += step;
        if (Loop && _travelled >= _distances[^1])
        {
            _travelled -= _distances[^1];
            _segment = 0;
        }
        Place();
        float spin = step / MathF.Max(0.05f, WheelRadius) * MathX.Rad2Deg;
        foreach (var w in Wheels)
        {
            w.Rotate(new Vector3(spin, 0, 0));
        }
    }

    private void Place()
    {
        if (_points.Length < 2)
        {
            return;
        }
        float s = MathF.Min(_travelled, _distances[^1]);
        while (_segment < _points.Length - 2 && _distances[_segment + 1] < s)
        {
            _segment++;
        }
        var a = _points[_segment];
        var b = _points[_segment + 1];
        float len = _distances[_segment + 1] - _distances[_segment];
        float t = len > 1e-5f ? (s - _distances[_segment]) / len : 0f;
        Transform.Position = Vector3.Lerp(a, b, t);
        var dir = b - a;
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>The polyline with each corner cut by an arc; a loop ends where it began.</summary>
    internal static Vector3[] Round(IReadOnlyList<Vector3> waypoints, bool loop, float radius)
    {
        int n = waypoints.Count;
        if (n < 2)
        {
            return [.. waypoints];
        }
        var result = new List<Vector3>(n * (ArcSteps + 1) + 2);
        int corners = loop ? n : n - 2;
        if (!loop)
        {
            result.Add(waypoints[0]);
        }
        for (int c = 0; c < corners; c++)
        {
            int i = loop ? c : c + 1;
            Vector3 prev = waypoints[(i - 1 + n) % n];
            Vector3 at = waypoints[i];
            Vector3 next = waypoints[(i + 1) % n];
            Vector3 inDir = at - prev;
            Vector3 outDir = next - at;
            float inLen = inDir.Length();
            float outLen = outDir.Length();
            if (inLen < 1e-4f || outLen < 1e-4f)
            {
                result.Add(at);
                continue;
            }
            inDir /= inLen;
            outDir /= outLen;
            float cut = MathF.Min(radius, MathF.Min(inLen, outLen) * 0.45f);
            Vector3 p0 = at - inDir * cut;
            Vector3 p1 = at + outDir * cut;
            // A quadratic curve through the corner: close to an arc and always inside the two legs.
            for (int k = 0; k <= ArcSteps; k++)
            {
                float t = k / (float)ArcSteps;
                float u = 1 - t;
                result.Add(u * u * p0 + 2 * u * t * at + t * t * p1);
            }
        }
        if (loop)
        {
            result.Add(result[0]);
        }
        else
        {
            result.Add(waypoints[n - 1]);
        }
        return [.. result];
    }
}
