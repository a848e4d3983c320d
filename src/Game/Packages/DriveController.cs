using System.Numerics;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Engine.Physics;
using Glimvector.Engine;
using Glimvector.Game.Common;

namespace Glimvector.Game.Packages;

/// <summary>
/// The driving controller: a ray-cast-wheel car on the vehicle's rigid body. Each physics step every wheel casts
/// down its suspension; a touching wheel pushes the body up (spring and damper), grips sideways with a tyre that
/// gives a little slip before it lets go, and drives or brakes along its heading. Throttle comes from the
/// accelerate and brake actions, the "Vertical" axis and the gamepad triggers, steering from the steer actions and
/// "Horizontal", the handbrake from its action: the keyboard, a gamepad and the on-screen controls all feed them,
/// whatever <see cref="InputMode"/> says. The steering lock narrows with speed so that full lock asks the tyres for
/// about what they have. Against a building the car glances off and slides along it. Disabling the component lets
/// go of the car; stopping the engine (<see cref="EngineToggle"/>) holds it on the brakes. Grip and drive forces act
/// at the height of the centre of mass, so cornering cannot roll the car over on a flat road.
/// </summary>
public sealed class DriveController : Behaviour
{
    /// <summary>Default spring: this many times a wheel's share of the weight over its travel, so a resting wheel sits 1/ratio into its travel.</summary>
    public const float RestSpringRatio = 2.2f;

    private const float Gravity = 9.81f;

    /// <summary>Below this forward speed a wheel holds sideways at full grip (parking, standing on a slope).</summary>
    private const float SlipSpeedFloor = 4f;

    /// <summary>How long after touching a wall the tyres stay loose and the car keeps swinging parallel to it.</summary>
    private const float GlanceSeconds = 0.35f;

    private readonly List<(Collider Wall, Vector3 Normal)> _walls = [];
    private BoxCollider? _ownBox;
    private Vector3 _wallNormal;
    private float _glance;
    private int _touching;
    private float _steer;
    private float _throttle;
    private bool _handbrake;
    private float _wheelbase;

    public Rigidbody? Body { get; set; }

    public DriveWheel[] Wheels { get; set; } = [];

    /// <summary>Engine sound sources; their pitch follows the speed.</summary>
    public AudioSource[] EngineSounds { get; set; } = [];

    /// <summary>Forward speed at which the engine's push has faded away, metres per second.</summary>
    public float MaxSpeed { get; set; } = 32f;

    public float MaxReverseSpeed { get; set; } = 9f;

    /// <summary>Forward push at standstill, as an acceleration (m/s²); it fades towards <see cref="MaxSpeed"/>.</summary>
    public float Acceleration { get; set; } = 9f;

    /// <summary>Braking as a deceleration, m/s².</summary>
    public float Braking { get; set; } = 14f;

    /// <summary>Steering lock at a standstill, degrees; it narrows with speed.</summary>
    public float MaxSteerAngle { get; set; } = 32f;

    /// <summary>How fast the wheels turn towards the input at a standstill, in full locks per second; half that at top speed.</summary>
    public float SteerRate { get; set; } = 4f;

    /// <summary>Side grip as a friction coefficient of the wheel's load.</summary>
    public float Grip { get; set; } = 1.5f;

    /// <summary>The rear wheels' grip over the front's: above 1 the car runs wide before its tail steps out.</summary>
    public float RearGrip { get; set; } = 1.08f;

    /// <summary>Slip angle in degrees at which a tyre gives its full grip; past it the grip falls towards <see cref="SlideGrip"/>.</summary>
    public float SlipPeak { get; set; } = 7f;

    /// <summary>What is left of the grip when a tyre slides well past its peak, as a fraction.</summary>
    public float SlideGrip { get; set; } = 0.72f;

    /// <summary>The sideways acceleration full lock asks for, as a fraction of what the tyres hold.</summary>
    public float CorneringLimit { get; set; } = 0.9f;

    /// <summary>The rear wheels' side grip while the handbrake is on, as a fraction: the tail swings round.</summary>
    public float HandbrakeGrip { get; set; } = 0.3f;

    /// <summary>The handbrake's deceleration on the rear wheels, m/s² of their share.</summary>
    public float HandbrakeBraking { get; set; } = 5f;

    /// <summary>How much side grip the tyres keep while the body scrapes a wall, as a fraction.</summary>
    public float WallGrip { get; set; } = 0.35f;

    /// <summary>Turn rate towards a touched wall's line, per second (the car swings parallel and slides on).</summary>
    public float WallAlign { get; set; } = 4f;

    /// <summary>Airborne, how fast the car levels itself towards upright, per second (0: not at all).</summary>
    public float AirLeveling { get; set; } = 1.5f;

    /// <summary>Spring stiffness as a multiple of the weight each wheel carries per metre of travel.</summary>
    public float SpringPerTravel { get; set; } = RestSpringRatio;

    /// <summary>Damping as a fraction of critical.</summary>
    public float DampingRatio { get; set; } = 0.55f;

    /// <summary>Extra down push per (m/s)² of speed as a fraction of weight, keeping the car planted over crests.</summary>
    public float Downforce { get; set; } = 0.0004f;

    /// <summary>Deceleration while coasting (no throttle), m/s².</summary>
    public float CoastDrag { get; set; } = 1.5f;

    public float IdlePitch { get; set; } = 0.7f;

    public float TopPitch { get; set; } = 1.9f;

    public bool IsEngineOn { get; private set; } = true;

    /// <summary>Which on-screen driving controls the level shows; the driving controls follow it.</summary>
    public DriveInputMode InputMode { get; set; }

    /// <summary>Speed along the vehicle's heading, metres per second (negative when reversing).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Wheels that touched the ground in the last physics step.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>True while the handbrake is held.</summary>
    public bool IsHandbrakeOn => _handbrake;

    public void UseButtons() => InputMode = DriveInputMode.Buttons;

    public void UseTilt() => InputMode = DriveInputMode.Tilt;

    public void UseSteeringWheel() => InputMode = DriveInputMode.SteeringWheel;

    /// <summary>Stops a running engine or starts a stopped one.</summary>
    public void EngineToggle()
    {
        IsEngineOn = !IsEngineOn;
        foreach (var s in EngineSounds)
        {
            if (IsEngineOn)
            {
                s.Play();
            }
            else
            {
                s.Stop();
            }
        }
    }

    protected override void Awake()
    {
        Body ??= GetComponent<Rigidbody>();
    }

    protected override void OnDisable()
    {
        _walls.Clear();
        _glance = 0;
        _touching = 0;
    }

    /// <summary>A building or other fixed solid against the body's side: the car glances off and slides on along it.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        _touching++;
        var body = Body;
        if (body is null || collision.Rigidbody is not null)
        {
            return;
        }
        var n = WallNormal(collision, body.WorldCenterOfMass);
        n.Y = 0;
        // Ground and roofs are the wheels' business; only a steep face is a wall.
        if (n.LengthSquared() < 0.5f)
        {
            return;
        }
        n = Vector3.Normalize(n);
        _walls.Add((collision.Collider, n));
        _wallNormal = n;
        _glance = GlanceSeconds;
        // The contact has already been solved, and a corner meeting a corner stops the car dead. Start again from
        // the speed it met the wall with: off the face, keeping what ran along it, losing what ran into it.
        var v = -collision.RelativeVelocity;
        float into = Vector3.Dot(v, n);
        if (into >= 0f)
        {
            return;
        }
        if (collision.Collider is BoxCollider wall)
        {
            StepOff(body, wall, n);
        }
        var kept = v - n * into + n * MathF.Min(-into * 0.1f, 1f);
        body.Velocity = new Vector3(kept.X, body.Velocity.Y, kept.Z);
        var w = body.AngularVelocity;
        body.AngularVelocity = new Vector3(w.X, WallTurnRate(Transform.Forward) ?? w.Y, w.Z);
    }

    /// <summary>Moves the body out past the wall's face, if it has sunk into it.</summary>
    private void StepOff(Rigidbody body, BoxCollider wall, Vector3 n)
    {
        var own = _ownBox ??= GetComponent<BoxCollider>();
        if (own is null)
        {
            return;
        }
        float reach = Extent(own, n);
        float face = Vector3.Dot(wall.Transform.TransformPoint(wall.Center), n) + Extent(wall, n);
        float depth = face - (Vector3.Dot(own.Transform.TransformPoint(own.Center), n) - reach);
        if (depth > 0f && depth < 1f)
        {
            body.Position += n * (depth + 0.01f);
        }
    }

    /// <summary>Half the box's thickness along a direction.</summary>
    private static float Extent(BoxCollider box, Vector3 n)
    {
        var t = box.Transform;
        var h = box.Size * 0.5f;
        return MathF.Abs(Vector3.Dot(t.Right, n)) * h.X + MathF.Abs(Vector3.Dot(t.Up, n)) * h.Y + MathF.Abs(Vector3.Dot(t.Forward, n)) * h.Z;
    }

    /// <summary>
    /// The face of the solid that the car is against. For a box it is a side face the car's middle lies beyond,
    /// the one the car runs most nearly along when it is off a corner (a corner meeting a corner gives no useful
    /// contact normal); for a sphere the way out from its centre.
    /// </summary>
    private Vector3 WallNormal(Collision collision, Vector3 middle)
    {
        switch (collision.Collider)
        {
            case BoxCollider box:
            {
                var t = box.Transform;
                var half = Vector3.Max(box.Size * 0.5f, new Vector3(1e-3f));
                var q = (t.InverseTransformPoint(middle) - box.Center) / half;
                if (MathF.Abs(q.Y) > 1f && MathF.Abs(q.Y) > MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Z)))
                {
                    // Above or below it: a roof or a ceiling, not a wall.
                    return Vector3.UnitY;
                }
                var x = t.TransformDirection(new Vector3(MathF.Sign(q.X), 0, 0));
                var z = t.TransformDirection(new Vector3(0, 0, MathF.Sign(q.Z)));
                bool beyondX = MathF.Abs(q.X) >= 0.98f, beyondZ = MathF.Abs(q.Z) >= 0.98f;
                if (beyondX && beyondZ)
                {
                    var heading = Transform.Forward;
                    return MathF.Abs(Vector3.Dot(heading, x)) <= MathF.Abs(Vector3.Dot(heading, z)) ? x : z;
                }
                return beyondX || (!beyondZ && MathF.Abs(q.X) > MathF.Abs(q.Z)) ? x : z;
            }
            case SphereCollider sphere:
            {
                var away = middle - sphere.Transform.TransformPoint(sphere.Center);
                return away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : collision.Normal;
            }
            default:
                return collision.Normal;
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        _touching = Math.Max(0, _touching - 1);
        for (int i = _walls.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_walls[i].Wall, collision.Collider))
            {
                _walls.RemoveAt(i);
            }
        }
    }

    protected override void FixedUpdate()
    {
        var body = Body;
        if (body is null || Wheels.Length == 0)
        {
            return;
        }
        float dt = Time.DeltaTime;
        var up = Transform.Up;
        var forward = Transform.Forward;
        var velocity = body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);
        float speed = MathF.Abs(ForwardSpeed);
        ReadInput(dt, speed);

        float wheelMass = body.Mass / Wheels.Length;
        float wheelWeight = wheelMass * Gravity;
        float steerAngle = _steer * SteerLock(speed);
        int driven = 0;
        foreach (var w in Wheels)
        {
            driven += w.Driven ? 1 : 0;
        }
        float comHeight = Vector3.Dot(body.WorldCenterOfMass, up);
        if (_walls.Count > 0)
        {
            _glance = GlanceSeconds;
        }
        _glance = MathF.Max(0f, _glance - dt);
        bool onWall = _glance > 0f;
        int grounded = 0;

        foreach (var w in Wheels)
        {
            var origin = w.Anchor.Position;
            float reach = w.Travel + w.Radius;
            if (!Runtime.Physics.Raycast(origin, -up, reach, Scenes.WorldLayers.GroundMask, out var hit))
            {
                w.Grounded = false;
                w.Compression = 0;
                PlaceVisual(w, w.Travel, steerAngle, ForwardSpeed, dt);
                continue;
            }
            grounded++;
            w.Grounded = true;
            float compression = reach - hit.Distance;
            float compressionSpeed = (compression - w.Compression) / dt;
            w.Compression = compression;

            float k = SpringPerTravel * wheelWeight / w.Travel;
            float c = 2f * DampingRatio * MathF.Sqrt(k * wheelMass);
            float load = MathF.Max(0f, k * compression + c * compressionSpeed);
            body.AddForceAtPosition(up * load, origin);

            var normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            var heading = w.Steers ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, steerAngle * MathX.Deg2Rad)) : forward;
            heading -= normal * Vector3.Dot(heading, normal);
            if (heading.LengthSquared() < 1e-6f)
            {
                continue;
            }
            heading = Vector3.Normalize(heading);
            var side = Vector3.Normalize(Vector3.Cross(normal, heading));
            var pointVelocity = body.GetPointVelocity(hit.Point);
            float lateral = Vector3.Dot(pointVelocity, side);
            float along = Vector3.Dot(pointVelocity, heading);

            bool rear = !w.Steers;
            float grip = Grip * (rear ? RearGrip : 1f) * (rear && _handbrake ? HandbrakeGrip : 1f) * (onWall ? WallGrip : 1f);
            float limit = grip * MathF.Max(load, wheelWeight * 0.25f) * TyreCurve(lateral, along);
            float sideForce = Math.Clamp(-lateral * wheelMass / dt * 0.6f, -limit, limit);
            float driveForce = rear && _handbrake
                ? -MathF.Sign(along) * MathF.Min(MathF.Abs(along) * wheelMass / dt, HandbrakeBraking * wheelMass)
                : LongitudinalForce(w, along, wheelMass, driven, dt);

            // Push at the height of the centre of mass: the car turns and brakes without a rolling moment.
            var at = hit.Point + up * (comHeight - Vector3.Dot(hit.Point, up));
            body.AddForceAtPosition(side * sideForce + heading * driveForce, at);
            PlaceVisual(w, hit.Distance - w.Radius, steerAngle, along, dt);
        }
        GroundedWheels = grounded;

        if (grounded > 0 && Downforce > 0f)
        {
            body.AddForce(-up * (Downforce * speed * speed * body.Mass * Gravity));
        }
        if (onWall && speed > 2f)
        {
            AlignWithWall(body, forward, dt);
        }
        if (grounded == 0 && _touching == 0 && AirLeveling > 0f)
        {
            // Airborne over a ramp: ease pitch and roll back towards level so it lands on its wheels.
            var tilt = Vector3.Cross(up, Vector3.UnitY);
            var w = body.AngularVelocity;
            var spin = w - up * Vector3.Dot(w, up);
            body.AddTorque((tilt * (AirLeveling * 6f) - spin * AirLeveling) * dt, ForceMode.VelocityChange);
        }
    }

    protected override void Update()
    {
        if (EngineSounds.Length == 0)
        {
            return;
        }
        float pitch = IsEngineOn
            ? MathX.Lerp(IdlePitch, TopPitch, MathF.Abs(ForwardSpeed) / MaxSpeed) + 0.08f * MathF.Abs(_throttle)
            : IdlePitch;
        foreach (var s in EngineSounds)
        {
            s.Pitch = pitch;
        }
    }

    /// <summary>
    /// The lock at this speed: the full lock while slow, then the angle whose turn asks the tyres for
    /// <see cref="CorneringLimit"/> of their grip, so a full press at speed turns hard without spinning.
    /// </summary>
    public float SteerLock(float speed)
    {
        if (_wheelbase <= 0f)
        {
            _wheelbase = MeasureWheelbase();
        }
        float grip = CorneringLimit * Grip * Gravity * (1f + Downforce * speed * speed);
        float v2 = MathF.Max(speed * speed, 1e-3f);
        // The turn's own angle, plus (where that is small) the slip the front tyres need to push that hard.
        float turn = MathF.Atan(_wheelbase * grip / v2) * MathX.Rad2Deg;
        float limited = turn + SlipPeak * CorneringLimit * MathX.Clamp01(1f - turn / MathF.Max(MaxSteerAngle, 1f));
        return MathF.Min(MaxSteerAngle, limited);
    }

    private float MeasureWheelbase()
    {
        float front = 0, rear = 0;
        int nf = 0, nr = 0;
        foreach (var w in Wheels)
        {
            float z = w.Anchor.LocalPosition.Z;
            if (w.Steers)
            {
                front += z;
                nf++;
            }
            else
            {
                rear += z;
                nr++;
            }
        }
        return nf > 0 && nr > 0 ? MathF.Max(0.5f, front / nf - rear / nr) : 2.5f;
    }

    /// <summary>How much of its grip a tyre gives at this slip: rising to full at the peak angle, falling off as it slides.</summary>
    private float TyreCurve(float lateral, float along)
    {
        float forward = MathF.Abs(along);
        if (forward < SlipSpeedFloor)
        {
            return 1f;
        }
        float slip = MathF.Atan2(MathF.Abs(lateral), forward) * MathX.Rad2Deg;
        float peak = MathF.Max(SlipPeak, 0.1f);
        return slip <= peak ? MathF.Max(slip / peak, 0.05f) : MathX.Lerp(1f, SlideGrip, (slip - peak) / (2f * peak));
    }

    /// <summary>Swings the heading towards the line of the wall touched, whichever way along it the car is going.</summary>
    private void AlignWithWall(Rigidbody body, Vector3 forward, float dt)
    {
        if (WallTurnRate(forward) is float wanted)
        {
            var w = body.AngularVelocity;
            body.AngularVelocity = new Vector3(w.X, MathX.Lerp(w.Y, wanted, 10f * dt), w.Z);
        }
    }

    /// <summary>The yaw rate that brings the heading along the wall, or null head-on (no line to follow: the car stops).</summary>
    private float? WallTurnRate(Vector3 forward)
    {
        var n = _wallNormal;
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            return null;
        }
        flat = Vector3.Normalize(flat);
        if (-Vector3.Dot(flat, n) > 0.94f)
        {
            return null;
        }
        var along = flat - n * Vector3.Dot(flat, n);
        if (along.LengthSquared() < 1e-4f)
        {
            return null;
        }
        along = Vector3.Normalize(along);
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(flat, along), Vector3.UnitY), Vector3.Dot(flat, along));
        return angle * WallAlign;
    }

    private void ReadInput(float dt, float speed)
    {
        var input = Input;
        float throttle = input.GetAxis(GameKeys.Accelerate, GameKeys.Brake) + input.GetAxis("Vertical") + input.RightTrigger - input.LeftTrigger;
        _throttle = IsEngineOn ? Math.Clamp(throttle, -1f, 1f) : 0f;
        _handbrake = input.GetAction(GameKeys.Handbrake);
        float steer = Math.Clamp(input.GetAxis(GameKeys.SteerRight, GameKeys.SteerLeft) + input.GetAxis("Horizontal"), -1f, 1f);
        // Slower hands at speed, so a tap is a lane change and not a swerve; letting go centres faster.
        float rate = SteerRate * MathX.Lerp(1f, 0.45f, speed / MaxSpeed);
        if (MathF.Abs(steer) < MathF.Abs(_steer) || steer * _steer < 0f)
        {
            rate *= 2f;
        }
        _steer = MathX.MoveTowards(_steer, steer, rate * dt);
    }

    /// <summary>Drive, brake or reverse along the wheel's heading; rolling resistance when coasting.</summary>
    private float LongitudinalForce(DriveWheel w, float along, float wheelMass, int driven, float dt)
    {
        // Most force that stops the wheel's share of the car within this step without pushing it back.
        float stopping = MathF.Abs(along) * wheelMass / dt;
        if (!IsEngineOn)
        {
            return -MathF.Sign(along) * MathF.Min(stopping, Braking * wheelMass);
        }
        float t = _throttle;
        if (MathF.Abs(t) < 0.05f)
        {
            return -MathF.Sign(along) * MathF.Min(stopping, CoastDrag * wheelMass);
        }
        bool braking = along * t < 0f && MathF.Abs(along) > 0.8f;
        if (braking)
        {
            return -MathF.Sign(along) * MathF.Min(stopping, Braking * wheelMass * MathF.Abs(t));
        }
        if (!w.Driven || driven == 0)
        {
            return 0f;
        }
        float share = Wheels.Length / (float)driven;
        float top = t > 0 ? MaxSpeed : MaxReverseSpeed;
        // Full push through the middle of the range, fading steeply near the top speed.
        float ratio = MathF.Abs(along) / top;
        float fade = MathX.Clamp01(1f - ratio * ratio);
        return t * Acceleration * wheelMass * share * fade;
    }

    private static void PlaceVisual(DriveWheel w, float drop, float steerAngle, float along, float dt)
    {
        if (w.Visual is null)
        {
            return;
        }
        w.SpinDegrees = MathX.Repeat360(w.SpinDegrees + along * dt / w.Radius * MathX.Rad2Deg);
        w.Visual.LocalPosition = w.Anchor.LocalPosition - new Vector3(0, drop, 0);
        w.Visual.LocalRotation = MathX.Euler(0, w.Steers ? steerAngle : 0f, 0) * MathX.Euler(w.SpinDegrees, 0, 0);
    }
}
