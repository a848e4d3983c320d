using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Physics;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Player;

/// <summary>
/// The flyer's flight model, switched on by the transformation controller while the vehicle flies. The "up" axis
/// climbs or sinks the engine force; each physics step the force lifts the body along its own up axis, fading to
/// nothing at <see cref="EffectiveHeight"/>; "Horizontal" yaws it, "Vertical" thrusts it forward (never back),
/// and pitch and roll are set directly from the two axes with a lag, so the body cannot tumble while this runs.
/// <para>
/// The climb control's steps are written for a 60 Hz frame; they are scaled by the frame's game time × 60, so
/// every frame rate climbs alike. The tilt's lag is likewise that of a 60 Hz frame per 50 Hz physics step,
/// whatever the frame rate. Q turns left and E right.
/// </para>
/// </summary>
public sealed class HelicopterController : Behaviour
{
    /// <summary>The engine force every flight starts with.</summary>
    public const float StartForce = 5f;

    /// <summary>Full "up" climbs the force to about this value and holds it there.</summary>
    public const float ClimbCeiling = 50.9f;

    private const float ReferenceFrame = 1f / 60f;

    public AudioSource? HelicopterSound;
    public ControlPanel? ControlPanel;
    public Rigidbody HelicopterModel = null!;
    public HeliRotorController? MainRotorController;
    public HeliRotorController? SubRotorController;
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 100f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;

    /// <summary>
    /// The body's inertia about its up axis while it flies, as a multiple of what its colliders give it: the yaw
    /// torque is the same for every vehicle's mass, so a long body needs less to turn as readily as a short one.
    /// </summary>
    public float YawInertia = 1f;

    private float _engineForce;
    private Vector3 _drivingInertia = Vector3.One;
    private Vector2 hMove;
    private Vector2 hTilt;
    private float hTurn;
    public bool IsOnGround = true;
    private float engi;

    /// <summary>Lifts the body; setting it also sets the rotors' speed and the engine sound's pitch. No clamp.</summary>
    public float EngineForce
    {
        get => _engineForce;
        set
        {
            if (MainRotorController is not null)
            {
                MainRotorController.RotarSpeed = value * 80f;
            }
            if (SubRotorController is not null)
            {
                SubRotorController.RotarSpeed = value * 40f;
            }
            if (HelicopterSound is not null)
            {
                HelicopterSound.Pitch = Math.Clamp(value / 40f, 0f, 1.2f);
            }
            _engineForce = value;
        }
    }

    /// <summary>The last value of the "up" axis.</summary>
    internal float LastUp => engi;

    /// <summary>Roll (x) and pitch (y) in degrees, as the tilt has them now.</summary>
    internal Vector2 Tilt => hTilt;

    internal Vector2 Move => hMove;

    internal float Turn => hTurn;

    /// <summary>Every flight starts from the same small force.</summary>
    public void setforce() => EngineForce = StartForce;

    protected override void Start()
    {
        IsOnGround = false;
        if (ControlPanel is not null)
        {
            ControlPanel.KeyPressed += OnKeyPressed;
        }
    }

    protected override void OnEnable()
    {
        if (HelicopterModel is { } body)
        {
            _drivingInertia = body.InertiaScale;
            body.InertiaScale = _drivingInertia with { Y = _drivingInertia.Y * YawInertia };
        }
    }

    protected override void OnDisable()
    {
        if (HelicopterModel is { } body)
        {
            body.InertiaScale = _drivingInertia;
        }
    }

    protected override void Update()
    {
        float frames = Time.DeltaTime / ReferenceFrame;
        engi = FlightInput.GetAxis(Input, FlightInput.Up);
        if (engi == 0f)
        {
            EngineForce = EngineForce;
            Debug.Log("=");
        }
        else if (engi > 0f)
        {
            if (EngineForce > ClimbCeiling)
            {
                EngineForce -= (engi - 0.1f) * frames;
                Debug.Log(">50");
            }
            else
            {
                EngineForce += (engi - 0.1f) * frames;
                Debug.Log("<50");
            }
        }
        else if (!IsOnGround)
        {
            if (EngineForce > StartForce)
            {
                EngineForce -= 0.3f * frames;
                Debug.Log("sdsd  in");
            }
            else
            {
                EngineForce += (engi - 0.3f) * frames;
            }
        }
    }

    protected override void FixedUpdate()
    {
        LiftProcess();
        MoveProcess();
        TiltProcess();
    }

    private void LiftProcess()
    {
        var body = HelicopterModel;
        float k = MathX.Clamp01(body.Transform.Position.Y / EffectiveHeight);
        body.AddRelativeForce(new Vector3(0f, EngineForce * (1f - k) * body.Mass, 0f));
    }

    private void MoveProcess()
    {
        float t = MathX.Lerp(hMove.X, hMove.X * (turnTiltForcePercent - MathF.Abs(hMove.Y)), MathF.Max(0f, hMove.Y));
        hTurn = MathX.Lerp(hTurn, TurnForce * t, Time.FixedDeltaTime * TurnForce);

        var body = HelicopterModel;
        float mass = body.Mass;
        body.AddRelativeTorque(new Vector3(0f, Axis(FlightInput.Horizontal) * mass, 0f));
        body.AddRelativeForce(Vector3.UnitZ * MathF.Max(0f, Axis(FlightInput.Vertical) * ForwardForce * mass));
    }

    private void TiltProcess()
    {
        Debug.Log("move");
        float blend = ReferenceFrame * Time.FixedDeltaTime / Clock.DefaultFixedDelta;
        hTilt.X = MathX.Lerp(hTilt.X, Axis(FlightInput.Horizontal) * TurnTiltForce, blend);
        hTilt.Y = MathX.Lerp(hTilt.Y, Axis(FlightInput.Vertical) * ForwardTiltForce, blend);
        var t = HelicopterModel.Transform;
        t.LocalEulerAngles = new Vector3(hTilt.Y, t.LocalEulerAngles.Y, -hTilt.X);
    }

    /// <summary>The key commands of one physics step, in the order the keys are held.</summary>
    private void OnKeyPressed(PressedKeyCode[] keys)
    {
        float step = Time.FixedDeltaTime;
        float vertical = Axis(FlightInput.Vertical);
        float horizontal = Axis(FlightInput.Horizontal);
        float tempY = hMove.Y > 0f ? -5f * vertical * step : hMove.Y < 0f ? vertical * step : 0f;
        float tempX = hMove.X > 0f ? -horizontal * step : hMove.X < 0f ? horizontal * step : 0f;
        var body = HelicopterModel;
        for (int i = 0; i < keys.Length; i++)
        {
            switch (keys[i])
            {
                case PressedKeyCode.SpeedUpPressed:
                    EngineForce += 0.1f;
                    break;
                case PressedKeyCode.SpeedDownPressed:
                    EngineForce -= 0.12f;
                    if (EngineForce < 0f)
                    {
                        EngineForce = 0f;
                    }
                    break;
                case PressedKeyCode.ForwardPressed when !IsOnGround:
                    tempY = vertical * step;
                    break;
                case PressedKeyCode.BackPressed when !IsOnGround:
                    tempY = -vertical * step;
                    break;
                case PressedKeyCode.LeftPressed when !IsOnGround:
                    tempX = -step;
                    break;
                case PressedKeyCode.RightPressed when !IsOnGround:
                    tempX = step;
                    break;
                // A positive torque about the up axis turns to the right.
                case PressedKeyCode.TurnLeftPressed when !IsOnGround:
                    body.AddRelativeTorque(new Vector3(0f, -(turnForcePercent - horizontal) * body.Mass, 0f));
                    break;
                case PressedKeyCode.TurnRightPressed when !IsOnGround:
                    body.AddRelativeTorque(new Vector3(0f, (turnForcePercent - horizontal) * body.Mass, 0f));
                    break;
            }
        }
        hMove.X = Math.Clamp(hMove.X + tempX, -1f, 1f);
        hMove.Y = Math.Clamp(hMove.Y + tempY, -1f, 1f);
    }

    private float Axis(string name) => FlightInput.GetAxis(Input, name);

    protected override void OnCollisionEnter(Collision collision) => IsOnGround = true;

    protected override void OnCollisionExit(Collision collision) => IsOnGround = false;
}
