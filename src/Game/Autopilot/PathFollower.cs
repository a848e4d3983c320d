using System.Numerics;
using static Glimvector.Game.Autopilot.Steering;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// A way on the ground being followed: where the vehicle stands on it (never going back along it), the point a
/// little ahead to steer for, how far is left, and how fast the turns ahead and the end allow going now.
/// </summary>
public sealed class PathFollower
{
    private readonly List<Vector2> _path = [];
    private readonly List<float> _limits = [];
    private int _along;

    public IReadOnlyList<Vector2> Points => _path;

    public int Count => _path.Count;

    /// <summary>The segment the vehicle is on: from point <see cref="Along"/> to the next.</summary>
    public int Along => _along;

    /// <summary>A new way; <paramref name="limits"/>, where given, caps the speed at each of its points.</summary>
    public void Set(IEnumerable<Vector2> points, IEnumerable<float>? limits = null)
    {
        _path.Clear();
        _path.AddRange(points);
        _limits.Clear();
        if (limits is not null)
        {
            _limits.AddRange(limits);
        }
        while (_limits.Count < _path.Count)
        {
            _limits.Add(float.PositiveInfinity);
        }
        _along = 0;
    }

    public void Clear()
    {
        _path.Clear();
        _limits.Clear();
        _along = 0;
    }

    /// <summary>The point <paramref name="look"/> metres on from where <paramref name="p"/> stands on the way.</summary>
    public Vector2 Ahead(Vector2 p, float look) => Steering.Ahead(_path, ref _along, p, look, out _);

    /// <summary>Where on segment <see cref="Along"/> the point <paramref name="p"/> stands, 0 to 1.</summary>
    public float On(Vector2 p) => _path.Count < 2 ? 0f : Project(_path[_along], _path[_along + 1], p);

    /// <summary>Metres left to the end of the way from <paramref name="p"/>.</summary>
    public float Remaining(Vector2 p)
    {
        if (_path.Count < 2)
        {
            return _path.Count == 1 ? Vector2.Distance(p, _path[0]) : 0f;
        }
        float d = ToNext(p);
        for (int k = _along + 1; k + 1 < _path.Count; k++)
        {
            d += Vector2.Distance(_path[k], _path[k + 1]);
        }
        return d;
    }

    /// <summary>
    /// The speed to be at now so that every turn in the next stretch of road, and the end, can be reached braking
    /// at <paramref name="braking"/>; a turn of a right angle is taken at <paramref name="sharp"/>.
    /// </summary>
    public float Allowed(Vector2 p, float top, float sharp, float endSpeed, float braking)
    {
        if (_path.Count < 2)
        {
            return _path.Count == 1 ? MathF.Min(top, BrakeFrom(MathF.Min(endSpeed, _limits[0]), Vector2.Distance(p, _path[0]), braking)) : 0f;
        }
        float wanted = top;
        float d = ToNext(p);
        for (int k = _along + 1; k < _path.Count && d < 150f; k++)
        {
            float corner = MathF.Min(_limits[k], k == _path.Count - 1 ? endSpeed : Corner(TurnAt(_path, k), top, sharp));
            wanted = MathF.Min(wanted, BrakeFrom(corner, d, braking));
            if (k + 1 < _path.Count)
            {
                d += Vector2.Distance(_path[k], _path[k + 1]);
            }
        }
        return wanted;
    }

    private float ToNext(Vector2 p) =>
        Vector2.Distance(Vector2.Lerp(_path[_along], _path[_along + 1], On(p)), _path[_along + 1]);

    /// <summary>A turn of under a tenth of a right angle is no turn; sharper ones slow towards <paramref name="sharp"/>.</summary>
    private static float Corner(float angle, float top, float sharp)
    {
        if (angle < 0.15f)
        {
            return top;
        }
        float open = 1f - MathF.Min(angle, MathF.PI / 2) / (MathF.PI / 2);
        return sharp + (top - sharp) * open * open;
    }
}
