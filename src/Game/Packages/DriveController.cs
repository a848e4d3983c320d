using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Physics;

namespace Glimvector.Game.Packages;

/// <summary>
/// The driving controller: a ray-cast-wheel car on the vehicle's rigid body. Each physics step every wheel casts
/// down its suspension; a touching wheel pushes the body up (spring and damper), grips sideways up to its share of
/// the load, and drives or brakes along its heading. Throttle comes from the "Vertical" axis and the gamepad
/// triggers, steering from "Horizontal": the keyboard, a gamepad and the on-screen controls (virtual axes) all feed
/// them, whatever <see cref="InputMode"/> says. Disabling the component lets go of the car; stopping the engine
/// (<see cref="EngineToggle"/>) holds it on the brakes. Grip and drive forces act at the height of the centre of mass,
/// so cornering cannot roll the car over on a flat road.
/// </summary>
public sealed class DriveController : Behaviour
{
    /// <summary>Default spring: this many times a wheel's share of the weight over its travel, so a resting wheel sits 1/ratio into its travel.</summary>
    public const float RestSpringRatio = 2.2f;

    private const float Gravity = 9.81f;

    private float _steer;
    private float _throttle;

    public Rigidbody? Body { get; set; }

    public DriveWheel[] Wheels { get; set; } = [];

    /// <summary>Engine sound sources; their pitch follows the speed.</summary>
    public AudioSource[] EngineSounds { get; set; } = [];

    /// <summary>Top forward speed, metres per second.</summary>
    public float MaxSpeed { get; set; } = 32f;

    public float MaxReverseSpeed { get; set; } = 9f;

    /// <summary>Forward push at standstill, as an acceleration (m/s²); it fades towards <see cref="MaxSpeed"/>.</summary>
    public float Acceleration { get; set; } = 9f;

    /// <summary>Braking as a deceleration, m/s².</summary>
    public float Braking { get; set; } = 14f;

    /// <summary>Steering lock at a standstill, degrees; it narrows with speed.</summary>
    public float MaxSteerAngle { get; set; } = 32f;

    /// <summary>How fast the wheels turn towards the input, in full locks per second.</summary>
    public float SteerRate { get; set; } = 4f;

    /// <summary>Side grip as a friction coefficient of the wheel's load.</summary>
    public float Grip { get; set; } = 1.5f;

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

    protected override void FixedUpdate()
    {
        var body = Body;
        if (body is null || Wheels.Length == 0)
        {
            return;
        }
        float dt = Time.DeltaTime;
        ReadInput(dt);

        var up = Transform.Up;
        var forward = Transform.Forward;
        var velocity = body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);
        float speed = MathF.Abs(ForwardSpeed);
        float wheelMass = body.Mass / Wheels.Length;
        float wheelWeight = wheelMass * Gravity;
        float steerAngle = _steer * MaxSteerAngle * MathX.Lerp(1f, 0.3f, speed / MaxSpeed);
        int driven = 0;
        foreach (var w in Wheels)
        {
            driven += w.Driven ? 1 : 0;
        }
        float comHeight = Vector3.Dot(body.WorldCenterOfMass, up);
        bool anyGrounded = false;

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
            anyGrounded = true;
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

            float limit = Grip * MathF.Max(load, wheelWeight * 0.25f);
            float sideForce = Math.Clamp(-lateral * wheelMass / dt * 0.6f, -limit, limit);
            float driveForce = LongitudinalForce(w, along, wheelMass, driven, dt);

            // Push at the height of the centre of mass: the car turns and brakes without a rolling moment.
            var at = hit.Point + up * (comHeight - Vector3.Dot(hit.Point, up));
            body.AddForceAtPosition(side * sideForce + heading * driveForce, at);
            PlaceVisual(w, hit.Distance - w.Radius, steerAngle, along, dt);
        }

        if (anyGrounded && Downforce > 0f)
        {
            body.AddForce(-up * (Downforce * speed * speed * body.Mass * Gravity));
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

    private void ReadInput(float dt)
    {
        float throttle = Input.GetAxis("Vertical") + Input.RightTrigger - Input.LeftTrigger;
        _throttle = IsEngineOn ? Math.Clamp(throttle, -1f, 1f) : 0f;
        float steer = Input.GetAxis("Horizontal");
        _steer = MathX.MoveTowards(_steer, Math.Clamp(steer, -1f, 1f), SteerRate * dt);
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
