using System.Numerics;
using Glimvector.Engine.Input;
using Glimvector.Engine.Physics;
using Glimvector.Engine;
using Glimvector.Game.Common;
using Glimvector.Game.Packages;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Player;

/// <summary>
/// Gets a driven vehicle out of trouble. Overturned (on its side or roof, or wedged off its wheels) and at rest for
/// <see cref="RestSeconds"/>, it rolls back onto its wheels where it lies. R, the pad's Back button or the on-screen
/// button (the <see cref="GameKeys.Recover"/> action) puts it back
/// upright on the road at the last point where it stood on its wheels, facing the way it faced there. Only while
/// its driving controller drives it and the game runs.
/// </summary>
public sealed class VehicleRecovery : Behaviour
{
    public const float RestSeconds = 2f;


    /// <summary>How long the roll back onto the wheels takes.</summary>
    public const float RightingSeconds = 0.6f;

    private const float UprightDegrees = 8f;
    private const float OverturnedDegrees = 35f;
    private const float RestSpeed = 0.5f;
    private const float Lift = 0.3f;

    private bool _hasPoint;
    private Vector3 _point;
    private float _pointYaw;
    private float _rest;
    private float _righting = -1f;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private Vector3 _toPosition;
    private Quaternion _toRotation;

    public DriveController? Drive { get; set; }

    public Rigidbody? Body { get; set; }

    /// <summary>Whether a ground point counts as road, where R may put the vehicle back; null counts everywhere.</summary>
    public Func<Vector3, bool>? IsRoad { get; set; }

    /// <summary>The last point on the road where the vehicle stood on its wheels, if any.</summary>
    public Vector3? LastStood => _hasPoint ? _point : null;

    public bool IsRighting => _righting >= 0f;

    /// <summary>Puts the vehicle back upright at <see cref="LastStood"/>; false when it has not stood anywhere yet.</summary>
    public bool PutBack()
    {
        var body = Body;
        if (body is null || !_hasPoint)
        {
            return false;
        }
        EndRighting(body);
        body.Position = _point + new Vector3(0, Lift, 0);
        body.Rotation = MathX.Euler(0, _pointYaw, 0);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        _rest = 0;
        Runtime.Trace.Event("vehicle_recovered", "vehicle", GameObject.Name, "how", "put back");
        return true;
    }

    protected override void Awake()
    {
        Body ??= GetComponent<Rigidbody>();
        Drive ??= GetComponent<DriveController>();
    }

    // Shown again at a new place (a level start): what it stood on before no longer counts.
    protected override void OnEnable()
    {
        _hasPoint = false;
        _rest = 0;
    }

    protected override void OnDisable()
    {
        if (Body is { } body)
        {
            EndRighting(body);
        }
    }

    protected override void Update()
    {
        if (Drive is { IsEffective: true } && Time.TimeScale > 0f &&
            Input.GetActionDown(GameKeys.Recover))
        {
            PutBack();
        }
    }

    protected override void FixedUpdate()
    {
        var body = Body;
        if (body is null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (IsRighting)
        {
            StepRighting(body, dt);
            return;
        }
        if (Drive is not { IsEffective: true } drive)
        {
            _rest = 0;
            return;
        }
        float tilt = Tilt(Transform.Up);
        var position = Transform.Position;
        if (drive.GroundedWheels >= 3 && tilt < UprightDegrees && (IsRoad?.Invoke(position) ?? true))
        {
            _hasPoint = true;
            _point = position;
            _pointYaw = Transform.EulerAngles.Y;
        }
        bool atRest = body.Velocity.Length() < RestSpeed && body.AngularVelocity.Length() < RestSpeed;
        bool overturned = drive.GroundedWheels < 3 && tilt > OverturnedDegrees;
        _rest = atRest && overturned ? _rest + dt : 0f;
        if (_rest >= RestSeconds)
        {
            BeginRighting(body);
        }
    }

    private void BeginRighting(Rigidbody body)
    {
        _rest = 0;
        _fromPosition = body.Position;
        _fromRotation = body.Rotation;
        // Upright, facing the way the nose pointed (or the roof, for a car standing on its nose or tail).
        var t = Transform;
        var flat = new Vector3(t.Forward.X, 0, t.Forward.Z);
        if (flat.LengthSquared() < 0.04f)
        {
            flat = new Vector3(t.Up.X, 0, t.Up.Z);
        }
        float yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg : 0f;
        _toRotation = MathX.Euler(0, yaw, 0);
        // On the ground under the body's middle.
        var middle = body.WorldCenterOfMass;
        float ground = Runtime.Physics.Raycast(middle + Vector3.UnitY, -Vector3.UnitY, 6f, WorldLayers.GroundMask, out var hit)
            ? hit.Point.Y
            : _fromPosition.Y;
        _toPosition = new Vector3(middle.X, ground + Lift, middle.Z);
        _righting = 0f;
        body.IsKinematic = true;
        Runtime.Trace.Event("vehicle_recovered", "vehicle", GameObject.Name, "how", "righted");
    }

    private void StepRighting(Rigidbody body, float dt)
    {
        _righting = MathF.Min(1f, _righting + dt / RightingSeconds);
        // Up first, then over: the roll clears the ground it lay on.
        float s = _righting * _righting * (3f - 2f * _righting);
        var lift = new Vector3(0, MathF.Sin(_righting * MathF.PI) * 1.2f, 0);
        body.MovePosition(Vector3.Lerp(_fromPosition, _toPosition, s) + lift);
        body.MoveRotation(Quaternion.Slerp(_fromRotation, _toRotation, s));
        if (_righting >= 1f)
        {
            EndRighting(body);
        }
    }

    private void EndRighting(Rigidbody body)
    {
        if (!IsRighting)
        {
            return;
        }
        _righting = -1f;
        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private static float Tilt(Vector3 up) => MathF.Acos(Math.Clamp(Vector3.Dot(up, Vector3.UnitY), -1f, 1f)) * MathX.Rad2Deg;
}
