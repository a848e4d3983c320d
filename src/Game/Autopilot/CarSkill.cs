using System.Numerics;
using Glimvector.Engine.Input;
using static Glimvector.Game.Autopilot.Steering;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// Driving as a player does with a stick: look a little down the road and steer for it, ease off before each
/// turn so the car takes it, back out when a wall holds the car, and put it back on the road when it lies on
/// its side.
/// </summary>
public sealed class CarSkill
{
    /// <summary>The fastest the car is asked to go.</summary>
    public const float TopSpeed = 32f;

    /// <summary>How fast a right-angle turn is taken.</summary>
    private const float SharpTurn = 9f;

    /// <summary>How hard the car is braked for a turn ahead, m/s².</summary>
    private const float Braking = 6f;

    private readonly PathFollower _way = new();
    private float _endSpeed = TopSpeed;
    private float _stuck;
    private float _reversing;
    private float _reverseSteer;
    private float _tipped;

    public PathFollower Way => _way;

    /// <summary>Takes a new path; <paramref name="endSpeed"/> is the speed wanted at its end.</summary>
    public void Follow(IEnumerable<Vector2> path, float endSpeed, IEnumerable<float>? limits = null)
    {
        _way.Set(path, limits);
        _endSpeed = endSpeed;
    }

    /// <summary>No way to follow: the car is brought to a stop.</summary>
    public void Stop() => _way.Clear();

    /// <summary>One frame of driving over <paramref name="dt"/> game seconds.</summary>
    public void Drive(in VehicleReading v, float dt, float speedLimit, ref Hands hands)
    {
        var p = Flat(v.Position);
        var forward = Flat(v.Forward);
        forward = forward.LengthSquared() > 1e-4f ? Vector2.Normalize(forward) : Vector2.UnitY;
        float speed = Vector2.Dot(Flat(v.Velocity), forward);

        // Lying on its side or roof: R puts it back on the road.
        _tipped = v.Up.Y < 0.5f ? _tipped + dt : 0f;
        if (_tipped > 1.5f)
        {
            hands.Keys.Hold(Key.R);
            _tipped = 0f;
            return;
        }
        if (_way.Count == 0)
        {
            // Brake to a stop, and no further: the stick's back would reverse.
            hands.Stick = new Vector2(0, speed > 0.5f ? -1f : speed < -0.5f ? 1f : 0f);
            return;
        }
        if (_reversing > 0f)
        {
            _reversing -= dt;
            hands.Stick = new Vector2(_reverseSteer, -1f);
            return;
        }

        float look = Math.Clamp(4f + 0.45f * MathF.Abs(speed), 6f, 18f);
        var to = _way.Ahead(p, look) - p;
        float angle = to.LengthSquared() > 1e-4f ? RightOf(forward, to) : 0f;
        float wanted = MathF.Min(speedLimit, _way.Allowed(p, TopSpeed, SharpTurn, _endSpeed, Braking));
        // A way that starts behind the car is turned onto slowly.
        if (MathF.Abs(angle) > 1.3f)
        {
            wanted = MathF.Min(wanted, 7f);
        }
        float steer = Math.Clamp(angle * 2.4f - YawRate(v) * 0.25f, -1f, 1f);
        float throttle = speed < wanted - 0.5f ? 1f : speed > wanted + 0.8f ? -1f : 0.2f;
        hands.Stick = new Vector2(steer, throttle);

        // Held by a wall: back out, the wheels turned the other way, then try again.
        _stuck = throttle > 0.5f && MathF.Abs(speed) < 1.2f ? _stuck + dt : 0f;
        if (_stuck > 1.2f)
        {
            _stuck = 0f;
            _reversing = 1.3f;
            _reverseSteer = -MathF.Sign(angle == 0f ? 1f : angle);
        }
    }
}
