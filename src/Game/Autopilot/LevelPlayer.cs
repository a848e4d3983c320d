using System.Numerics;
using Glimvector.Engine.Input;
using static Glimvector.Game.Autopilot.Steering;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// One level's play. It keeps in mind the mission objects it has seen, picks the one the arrow points at (where
/// the arrow's objective is out of sight, it works out where from the arrow's bearings; with no arrow it searches
/// the city), chooses to drive or fly there, and finds the way: along the roads, or straight through open water.
/// </summary>
public sealed class LevelPlayer
{
    /// <summary>How far apart the arrow and the way to an object may be for the object to be the arrow's (radians).</summary>
    private const float ArrowMatch = 0.12f;

    /// <summary>How often the way is worked out anew, in game seconds.</summary>
    private const double PlanEvery = 0.5;

    /// <summary>How high the flyer goes between objectives, at least.</summary>
    private const float Cruise = 9f;

    /// <summary>How high the flyer searches from when it has nothing in sight.</summary>
    private const float LookoutHeight = 26f;

    /// <summary>What stands higher than this above the road is flown to, not driven.</summary>
    private const float DriveReach = 3.5f;

    /// <summary>How far off a road's centre line an objective is still on the road.</summary>
    private const float OnRoad = 6.5f;

    private const float Eye = 1.6f;

    /// <summary>From H until the wheels drive: the wings fold for a second, then the car takes over.</summary>
    private const double LandingSeconds = 1.2;

    private readonly Random _random;
    private readonly CarSkill _car = new();
    private readonly FlyerSkill _flyer = new();
    private readonly ArrowBearing _bearing = new();
    private readonly Dictionary<int, Known> _known = [];
    private readonly List<Vector2> _lookouts = [.. RoadMap.Crossings()];
    private readonly List<Vector3> _air = [];
    private readonly List<Keepout> _keepouts = [];
    private readonly List<(Vector3 Point, float Limit)> _approach = [];
    private readonly List<float> _limits = [];
    private double _lastGameTime = -1;
    private double _plannedAt = -10;
    private Goal _goal;
    private bool _flying;
    private double _switchAt = -10;
    private double _landingAt = -1;

    public LevelPlayer(int seed) => _random = new Random(seed);

    /// <summary>One frame of play, with the level running (no panel up).</summary>
    public void Play(IPlayView view, ref Hands hands)
    {
        double now = view.GameTime;
        // A gap (a panel was up, or the level had not begun) is no time spent playing.
        float dt = _lastGameTime < 0 ? 0f : MathF.Min((float)(now - _lastGameTime), 0.1f);
        _lastGameTime = now;
        var v = view.Vehicle;
        if (dt <= 0f || !v.Present)
        {
            return;
        }
        var (score, target) = view.Scoreboard;
        if (target > 0 && score >= target)
        {
            // Won: hands off; the car is braked, the flyer holds its height.
            hands.Stick = new Vector2(0, _flying ? 0f : -1f);
            return;
        }
        Observe(view, v, now);
        var goal = ChooseGoal(view, v);
        bool fresh = goal.Id != _goal.Id || goal.Kind != _goal.Kind || Vector3.Distance(goal.Position, _goal.Position) > 3f;
        _goal = goal;
        if (v.Mode == VehicleMode.Flyer)
        {
            _flying = true;
        }
        else if (v.Mode == VehicleMode.Car && now - _switchAt > 3.5 && _landingAt < 0)
        {
            // The wings never opened.
            _flying = false;
        }
        if (fresh || now - _plannedAt > PlanEvery)
        {
            _plannedAt = now;
            Plan(view, v);
        }
        Act(view, v, now, dt, ref hands);
    }

    // ---- Seeing ----

    private void Observe(IPlayView view, in VehicleReading v, double now)
    {
        foreach (var s in view.Sightings)
        {
            if (_known.TryGetValue(s.Id, out var k))
            {
                float age = (float)(now - k.SeenAt);
                var velocity = age > 0.05f ? (Flat(s.Position) - Flat(k.Position)) / age : k.Velocity;
                _known[s.Id] = k with { Position = s.Position, Facing = s.Facing, SeenAt = now, Velocity = Vector2.Lerp(k.Velocity, velocity, 0.3f), Gone = false };
            }
            else
            {
                _known[s.Id] = new Known(s.Kind, s.Position, s.Facing, s.Size, now, Vector2.Zero, false);
            }
        }
        // What should be in plain sight and is not shown any more has been taken.
        var eye = v.Position + new Vector3(0, Eye, 0);
        foreach (var (id, k) in _known)
        {
            if (k.Gone || k.SeenAt >= now || k.Kind is SightKind.ChaseCar or SightKind.RaceCar)
            {
                continue;
            }
            var at = k.Position + (StandsOnGround(k.Kind) ? new Vector3(0, 1.5f, 0) : Vector3.Zero);
            if (Vector3.Distance(eye, at) < 60f && view.IsClear(eye, at))
            {
                _known[id] = k with { Gone = true };
            }
        }
        _bearing.Observe(view.Arrow);
        for (int i = _lookouts.Count - 1; i >= 0; i--)
        {
            if (Vector2.Distance(_lookouts[i], Flat(v.Position)) < 14f)
            {
                _lookouts.RemoveAt(i);
            }
        }
    }

    private static bool StandsOnGround(SightKind kind) => kind is not (SightKind.Ring or SightKind.Star or SightKind.Orb);

    private static bool IsObjective(SightKind kind) => kind is not (SightKind.Hazard or SightKind.RaceCar);

    /// <summary>The objective now: the known object the arrow points at, where the arrow's bearings say, or where to look next.</summary>
    private Goal ChooseGoal(IPlayView view, in VehicleReading v)
    {
        var arrow = view.Arrow;
        int bestId = 0;
        float best = float.PositiveInfinity;
        foreach (var (id, k) in _known)
        {
            if (k.Gone || !IsObjective(k.Kind))
            {
                continue;
            }
            float d;
            if (arrow.Shown)
            {
                var to = k.Position - arrow.Position;
                d = to.Length();
                if (d > 6f && Vector3.Distance(to / d, arrow.Direction) > ArrowMatch)
                {
                    continue;
                }
            }
            else
            {
                if (k.Kind is not (SightKind.Star or SightKind.Ring or SightKind.Orb))
                {
                    continue;
                }
                d = Vector3.Distance(k.Position, v.Position);
                // Picked by choice, not by the arrow: kept unless another is much nearer.
                if (id == _goal.Id)
                {
                    d *= 0.6f;
                }
            }
            if (d < best)
            {
                best = d;
                bestId = id;
            }
        }
        if (bestId != 0)
        {
            var k = _known[bestId];
            return new Goal(bestId, k.Kind, k.Position, k.Facing, k.Velocity);
        }
        if (arrow.Shown && _bearing.Estimate(Flat(arrow.Position), Flat(arrow.Direction)) is { } place)
        {
            return new Goal(0, null, Lift(place, 0f), Vector3.Zero, Vector2.Zero);
        }
        // Nothing to go for: on to the nearest crossing not yet looked from, high up where the view is wide.
        var here = Flat(v.Position);
        // Of crossings about as near, the player's own whim picks one.
        var next = _lookouts.Count > 0 ? _lookouts.MinBy(c => Vector2.Distance(c, here) + 4f * (float)_random.NextDouble()) : here;
        return new Goal(-1, null, Lift(next, LookoutHeight), Vector3.Zero, Vector2.Zero);
    }

    // ---- Deciding and planning ----

    /// <summary>Whether the goal can only be reached in the air: too high above the road, or away from the roads.</summary>
    private static bool NeedsFlight(in Goal goal)
    {
        if (goal.Id == -1)
        {
            return true;
        }
        if (goal.Kind is null)
        {
            return false;
        }
        float lift = goal.Kind is SightKind.Ring or SightKind.Star or SightKind.Orb ? goal.Position.Y : 0f;
        return lift > DriveReach || RoadMap.OffRoad(Flat(goal.Position)) > OnRoad;
    }

    /// <summary>Whether the goal cannot be reached in the air: a car to catch or a plate to park on.</summary>
    private static bool NeedsWheels(in Goal goal) => goal.Kind is SightKind.ChaseCar or SightKind.Parking;

    private void Plan(IPlayView view, in VehicleReading v)
    {
        var here = Flat(v.Position);
        var heading = Flat(v.Forward);
        Approach(v);
        var first = Flat(_approach[0].Point);
        if (!_flying)
        {
            var keepouts = Keepouts();
            List<Vector2> route;
            if (_goal.Kind == SightKind.ChaseCar && Vector2.Distance(here, first) < 40f && Lanes.Clear(here, first, keepouts))
            {
                // Close behind the car: straight at it.
                route = [here, first];
            }
            else
            {
                route = RoadMap.Route(here, heading, first);
                route[0] = here;
            }
            _limits.Clear();
            _limits.AddRange(Enumerable.Repeat(float.PositiveInfinity, route.Count));
            for (int i = 1; i < _approach.Count; i++)
            {
                route.Add(Flat(_approach[i].Point));
                _limits.Add(float.PositiveInfinity);
            }
            var lanes = Lanes.Shift(route, keepouts);
            lanes[0] = here;
            _car.Follow(lanes, CarSkill.TopSpeed);
            return;
        }
        float goalHeight = _approach[0].Point.Y;
        float cruise = MathF.Max(Cruise, goalHeight);
        _air.Clear();
        _limits.Clear();
        _air.Add(v.Position with { Y = MathF.Max(v.Position.Y, 2f) });
        _limits.Add(float.PositiveInfinity);
        if (!OpenWater(view, v.Position, _approach[0].Point, cruise))
        {
            var route = RoadMap.Route(here, heading, first);
            for (int i = 1; i < route.Count; i++)
            {
                // The stretch that ends at the approach is flown at its height; the crossings before at cruise height.
                if (Vector2.Distance(route[i], first) > 1f)
                {
                    _air.Add(Lift(route[i], cruise));
                    _limits.Add(float.PositiveInfinity);
                }
            }
        }
        foreach (var (point, limit) in _approach)
        {
            _air.Add(point);
            _limits.Add(limit);
        }
        _flyer.Follow(_air, FlyerSkill.TopSpeed, _limits);
    }

    /// <summary>
    /// The points to pass to take the goal, the last one past it: a ring is met along its axis, from a point
    /// straight before it (unless already lined up); a car is met where it will be; the rest are driven or flown
    /// through. Each point carries the highest speed to pass it at.
    /// </summary>
    private void Approach(in VehicleReading v)
    {
        _approach.Clear();
        var here = Flat(v.Position);
        var at = Flat(_goal.Position);
        float height = GoalHeight(_goal);
        float slow = _flying ? 12f : float.PositiveInfinity;
        switch (_goal.Kind)
        {
            case SightKind.Ring:
            {
                var axis = Flat(_goal.Facing);
                axis = axis.LengthSquared() > 1e-4f ? Vector2.Normalize(axis) : Vector2.UnitY;
                // Through it the way that goes away from where the vehicle is.
                var through = Vector2.Dot(here - at, axis) > 0f ? -axis : axis;
                float before = Vector2.Dot(at - here, through);
                float aside = MathF.Abs(RightOf(through, at - here)) * Vector2.Distance(here, at);
                bool lined = before > 1f && before < 24f && aside < 2.5f && Vector2.Dot(Flat(v.Forward), through) > 0.85f;
                if (!lined)
                {
                    _approach.Add((Lift(at - through * 18f, height), slow));
                }
                _approach.Add((Lift(at, height), slow));
                _approach.Add((Lift(at + through * 22f, height), float.PositiveInfinity));
                break;
            }
            case SightKind.ChaseCar:
            {
                // Where the car will be by the time it is reached.
                float lead = Math.Clamp(Vector2.Distance(here, at) / 25f, 0f, 2f);
                var ahead = at + _goal.Velocity * lead;
                _approach.Add((Lift(ahead, height), float.PositiveInfinity));
                var run = _goal.Velocity.LengthSquared() > 1f ? Vector2.Normalize(_goal.Velocity) : Vector2.Normalize(ahead - here + Vector2.UnitY * 1e-3f);
                _approach.Add((Lift(ahead + run * 10f, height), float.PositiveInfinity));
                break;
            }
            default:
            {
                _approach.Add((Lift(at, height), _goal.Id > 0 ? slow : float.PositiveInfinity));
                if (_goal.Id > 0)
                {
                    var on = at - here;
                    on = on.LengthSquared() > 1e-3f ? Vector2.Normalize(on) : Flat(v.Forward);
                    _approach.Add((Lift(at + on * 20f, height), float.PositiveInfinity));
                }
                break;
            }
        }
    }

    /// <summary>What the car keeps off: the jump ramps of the map and every hazard floor seen.</summary>
    private List<Keepout> Keepouts()
    {
        _keepouts.Clear();
        _keepouts.AddRange(Ramps);
        foreach (var k in _known.Values)
        {
            if (k.Kind == SightKind.Hazard)
            {
                _keepouts.Add(new Keepout(Flat(k.Position), new Vector2(k.Size.X, k.Size.Z) * 0.5f, Flat(k.Facing)));
            }
        }
        return _keepouts;
    }

    private static readonly Keepout[] Ramps = [.. Content.Levels.CityPlan.Ramps.Select(static r =>
    {
        var along = new Vector2(MathF.Sin(r.Yaw * MathF.PI / 180f), MathF.Cos(r.Yaw * MathF.PI / 180f));
        return new Keepout(Flat(r.Foot) + along * (r.Length * 0.5f), new Vector2(r.Width, r.Length) * 0.5f, along);
    })];

    /// <summary>The height to meet the goal at: a ring's or star's own, a little over what stands on the ground.</summary>
    private static float GoalHeight(in Goal goal) => goal.Kind switch
    {
        SightKind.Ring or SightKind.Orb => goal.Position.Y,
        SightKind.Star => goal.Position.Y + 0.6f,
        null => goal.Position.Y > 0f ? goal.Position.Y : Cruise,
        SightKind.ChaseCar or SightKind.Parking => 1f,
        _ => 2.8f,
    };

    /// <summary>A straight line there is clear of the city, at the heights flown, for the flyer's width.</summary>
    private static bool OpenWater(IPlayView view, Vector3 start, Vector3 end, float cruise) =>
        Clear(view, start, end) && Clear(view, start with { Y = cruise }, end with { Y = MathF.Max(end.Y, cruise) });

    private static bool Clear(IPlayView view, Vector3 from, Vector3 to)
    {
        var side = Vector3.Cross(Vector3.UnitY, to - from);
        side = side.LengthSquared() > 1e-4f ? Vector3.Normalize(side) * 2.2f : Vector3.UnitX * 2.2f;
        return view.IsClear(from, to) && view.IsClear(from + side, to + side) && view.IsClear(from - side, to - side);
    }

    // ---- Acting ----

    private void Act(IPlayView view, in VehicleReading v, double now, float dt, ref Hands hands)
    {
        if (_landingAt > 0 && now - _landingAt > LandingSeconds)
        {
            _landingAt = -1;
            _flying = false;
        }
        if (!_flying && v.Mode == VehicleMode.Car && NeedsFlight(_goal) && view.CanPress("fly", out _))
        {
            // Take off: G, and fly the way at once (the wings take a second to open).
            hands.Keys.Hold(Key.G);
            _switchAt = now;
            _flyer.Reset();
            _flying = true;
            Plan(view, v);
        }
        if (_flying && _landingAt < 0 && NeedsWheels(_goal))
        {
            // Down onto the road ahead, slowly; H once low.
            var here = Flat(v.Position);
            var down = RoadMap.Snap(here + Flat(v.Forward) * 25f, out _);
            _air.Clear();
            _air.Add(v.Position);
            _air.Add(Lift(down, 0.8f));
            _flyer.Follow(_air, 6f);
            if (v.Mode == VehicleMode.Flyer && v.Position.Y < 2.2f && v.Speed < 10f && view.CanPress("btnflyout", out _))
            {
                hands.Keys.Hold(Key.H);
                _landingAt = now;
            }
        }
        if (_flying)
        {
            _flyer.Fly(v, dt, _landingAt > 0 || NeedsWheels(_goal) ? 8f : FlyerSkill.TopSpeed, ref hands);
        }
        else
        {
            _car.Drive(v, dt, CarSkill.TopSpeed, ref hands);
        }
    }

    private readonly record struct Known(SightKind Kind, Vector3 Position, Vector3 Facing, Vector3 Size, double SeenAt, Vector2 Velocity, bool Gone);

    /// <summary>What is being gone for: a known object (Id above 0), a place the arrow's bearings give (0), or a lookout (-1).</summary>
    private readonly record struct Goal(int Id, SightKind? Kind, Vector3 Position, Vector3 Facing, Vector2 Velocity);
}
