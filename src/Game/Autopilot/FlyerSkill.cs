using System.Numerics;
using static Glimvector.Game.Autopilot.Steering;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// Flying as a player does with two sticks: the left turns towards a point a little ahead on the way and pushes
/// forward as fast as the next turn allows; the right climbs and dives to the way's height, easing the climb
/// off before the height is reached, since the engine keeps what it was given.
/// </summary>
public sealed class FlyerSkill
{
    /// <summary>The fastest the flyer is asked to go.</summary>
    public const float TopSpeed = 24f;

    private const float Braking = 5f;

    /// <summary>How fast a right-angle turn is taken.</summary>
    private const float SharpTurn = 8f;

    private readonly PathFollower _way = new();
    private readonly List<float> _heights = [];
    private float _endSpeed = TopSpeed;
    private float _lastClimbSpeed;
    private float _climbAccel;
    private float _pulse;
    private float _stuck;
    private float _backing;

    public PathFollower Way => _way;

    /// <summary>Takes a new way through the water; <paramref name="endSpeed"/> is the speed wanted at its end.</summary>
    public void Follow(IReadOnlyList<Vector3> path, float endSpeed, IEnumerable<float>? limits = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        _heights.Clear();
        var flat = new Vector2[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            flat[i] = Flat(path[i]);
            _heights.Add(path[i].Y);
        }
        _way.Set(flat, limits);
        _endSpeed = endSpeed;
    }

    /// <summary>Forgets how the climb was going: a new flight begins.</summary>
    public void Reset()
    {
        _lastClimbSpeed = 0f;
        _climbAccel = 0f;
        _pulse = 0f;
        _stuck = 0f;
        _backing = 0f;
    }

    /// <summary>One frame of flight over <paramref name="dt"/> game seconds.</summary>
    public void Fly(in VehicleReading v, float dt, float speedLimit, ref Hands hands)
    {
        var p = Flat(v.Position);
        var forward = Flat(v.Forward);
        forward = forward.LengthSquared() > 1e-4f ? Vector2.Normalize(forward) : Vector2.UnitY;
        float speed = Vector2.Dot(Flat(v.Velocity), forward);

        float height = v.Position.Y;
        float wantedHeight = height;
        float wantedSpeed = 0f;
        float turn = 0f;
        if (_way.Count > 0)
        {
            float look = Math.Clamp(6f + 0.7f * MathF.Abs(speed), 8f, 24f);
            var target = _way.Ahead(p, look);
            var to = target - p;
            turn = to.LengthSquared() > 0.25f ? RightOf(forward, to) : 0f;
            // The flyer drifts: the nose leads the way by as much as the drift lags it.
            var drift = Flat(v.Velocity);
            if (drift.LengthSquared() > 9f && to.LengthSquared() > 0.25f)
            {
                turn += Math.Clamp(RightOf(drift, to), -0.5f, 0.5f) * 0.8f;
            }
            wantedHeight = HeightAt(target);
            wantedSpeed = MathF.Min(speedLimit, _way.Allowed(p, TopSpeed, SharpTurn, _endSpeed, Braking));
            // Face the way before speeding along it.
            wantedSpeed *= Math.Clamp(1.4f - MathF.Abs(turn), 0.2f, 1f);
        }

        // Turning: towards the point ahead, damped by the turn already under way.
        float yaw = Math.Clamp(turn * 2.2f - YawRate(v) * 1.1f, -1f, 1f);
        float push = Math.Clamp((wantedSpeed - speed) * 0.35f, -1f, 1f);

        // Held against something: back off and climb a little, then go on.
        _stuck = wantedSpeed > 3f && speed < 1f ? _stuck + dt : 0f;
        if (_stuck > 1.5f)
        {
            _stuck = 0f;
            _backing = 1.2f;
        }
        if (_backing > 0f)
        {
            _backing -= dt;
            push = -1f;
            yaw = 0f;
            wantedHeight = height + 3f;
        }
        hands.Stick = new Vector2(yaw, push);
        hands.Climb = ClimbStick(v, dt, wantedHeight);
    }

    /// <summary>
    /// The right stick for the height wanted: a climb speed from the height still to go, an acceleration from the
    /// climb speed still missing, and the engine's change from the acceleration still missing. Up to a tenth of the
    /// stick lets the engine ease; below it, the stick is pulled down in short pulls.
    /// </summary>
    private float ClimbStick(in VehicleReading v, float dt, float wantedHeight)
    {
        float climb = v.Velocity.Y;
        if (dt > 0f)
        {
            float accel = (climb - _lastClimbSpeed) / dt;
            _climbAccel += (accel - _climbAccel) * MathF.Min(1f, dt * 12f);
        }
        _lastClimbSpeed = climb;
        float wantedClimb = Math.Clamp((wantedHeight - v.Position.Y) * 0.9f, -5f, 6f);
        float wantedAccel = Math.Clamp((wantedClimb - climb) * 1.6f, -6f, 6f);
        // Engine force per second, as the stick steps it: 60 × (stick − 0.1) above zero.
        float rate = (wantedAccel - _climbAccel) * 5f;
        if (rate >= -6f)
        {
            return Math.Clamp(0.1f + rate / 60f, 0.001f, 0.5f);
        }
        // A full pull takes the engine down about 24 a second, a touch about 6: pulled that share of the frames.
        _pulse += Math.Clamp((-rate - 6f) / 18f, 0f, 1f);
        if (_pulse >= 1f)
        {
            _pulse -= 1f;
            return -1f;
        }
        return 0.001f;
    }

    /// <summary>The height of the way at the point ahead, from the heights of the segment it lies on.</summary>
    private float HeightAt(Vector2 ahead)
    {
        var points = _way.Points;
        if (points.Count == 1)
        {
            return _heights[0];
        }
        int k = _way.Along;
        float t = Project(points[k], points[k + 1], ahead);
        // The point ahead may lie on a later segment already.
        while (t >= 1f && k + 2 < points.Count)
        {
            k++;
            t = Project(points[k], points[k + 1], ahead);
        }
        return _heights[k] + (_heights[k + 1] - _heights[k]) * t;
    }
}
