using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Animation;
using Glimvector.Engine.Physics;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;

namespace Glimvector.Game.Packages;

/// <summary>What a joystick reports while it moves and when it lets go: its name and its axes (-1..1).</summary>
public readonly record struct JoystickMove(string JoystickName, Vector2 Axis);

/// <summary>
/// The on-screen virtual joystick: a stick dragged with the mouse inside its ring, or pushed with the walking
/// keys (the arrows, as bound) or the gamepad's left stick. It moves its target's <see cref="CharacterMover"/> by its axes times
/// <see cref="Speed"/>: the Y axis walks forward and back at Y × <see cref="Speed"/>.Y joystick units, the X
/// axis turns at X × <see cref="Speed"/>.X degrees a second, and gravity keeps the target on the ground.
/// Every frame it is pushed it raises <see cref="JoystickMoved"/>, and once when it comes back to the middle
/// (or is hidden while pushed) <see cref="JoystickMoveEnded"/>, both for every listener, with its name, so a
/// listener tells joysticks apart by name. It hands its axes on to the target's animator, if any, as the floats
/// "Vertical" (Y × <see cref="Speed"/>.Y: the forward speed in joystick units) and "Horizontal" (X). The object
/// carrying it is its ring; <see cref="Knob"/> follows the stick.
/// </summary>
public sealed class VirtualJoystick : Behaviour
{
    /// <summary>One joystick unit of speed in metres a second: walk 5 is 1.5 m/s, run 15 is 4.5 m/s, 30 is 9 m/s.</summary>
    public const float UnitMetresPerSecond = 0.3f;

    /// <summary>Stick travel below this counts as the middle (a resting gamepad stick drifts a little).</summary>
    public const float DeadZone = 0.2f;

    private const float Gravity = 9.81f;
    private const float FallLimit = 30f;

    private bool _dragging;
    private bool _moving;
    private float _fallSpeed;

    static VirtualJoystick() => GameStatics.Add(static () =>
    {
        JoystickMoved = null;
        JoystickMoveEnded = null;
    });

    /// <summary>Raised every frame the stick is off its middle.</summary>
    public static event Action<JoystickMove>? JoystickMoved;

    /// <summary>Raised once when the stick returns to its middle after moving.</summary>
    public static event Action<JoystickMove>? JoystickMoveEnded;

    /// <summary>The object moved; its <see cref="CharacterMover"/> does the moving.</summary>
    public GameObject? Target { get; set; }

    /// <summary>X: turn rate in degrees a second at full deflection. Y: forward speed in joystick units.</summary>
    public Vector2 Speed { get; set; } = new(150f, 5f);

    /// <summary>The stick's knob, moved with the stick (optional).</summary>
    public UiRect? Knob { get; set; }

    /// <summary>How far the knob travels from the middle, in canvas units.</summary>
    public float KnobTravel { get; set; } = 60f;

    /// <summary>The axes this frame, each -1..1 (X right, Y forward).</summary>
    public Vector2 Axis { get; private set; }

    public string JoystickName => GameObject.Name;

    protected override void Awake()
    {
        var button = GameObject.GetComponent<Button>() ?? GameObject.AddComponent<Button>();
        button.HeldBy = this;
    }

    protected override void Update()
    {
        Apply(ReadStick());
        MoveTarget(Time.DeltaTime);
    }

    // A hidden stick lets go: whoever listens sees the move end.
    protected override void OnDisable()
    {
        _dragging = false;
        if (_moving)
        {
            Apply(Vector2.Zero);
        }
        _fallSpeed = 0f;
    }

    private Vector2 ReadStick()
    {
        var input = Input;
        var button = GameObject.GetComponent<Button>();
        if (button is { IsPressed: true })
        {
            _dragging = true;
        }
        if (!input.PointerHeld)
        {
            _dragging = false;
        }
        if (_dragging)
        {
            var ring = UiRect.Of(GameObject).ScreenRect;
            float radius = MathF.Max(1f, ring.Width * 0.5f);
            var offset = (input.PointerPosition - ring.Center) / radius;
            // Screen y grows downwards; the stick's forward is up.
            return ClampRound(new Vector2(offset.X, -offset.Y));
        }
        var keys = new Vector2(input.GetAxis(GameKeys.WalkRight, GameKeys.WalkLeft), input.GetAxis(GameKeys.WalkForward, GameKeys.WalkBack));
        if (keys != Vector2.Zero)
        {
            return keys;
        }
        var pad = input.LeftStick;
        return pad.Length() < DeadZone ? Vector2.Zero : ClampRound(pad);
    }

    private static Vector2 ClampRound(Vector2 v)
    {
        float length = v.Length();
        return length > 1f ? v / length : length < DeadZone * 0.5f ? Vector2.Zero : v;
    }

    private void Apply(Vector2 axis)
    {
        Axis = axis;
        if (Knob is { } knob)
        {
            var reach = axis.Length() > 1f ? Vector2.Normalize(axis) : axis;
            knob.AnchoredPosition = new Vector2(reach.X, -reach.Y) * KnobTravel;
        }
        if (axis != Vector2.Zero)
        {
            _moving = true;
            JoystickMoved?.Invoke(new JoystickMove(JoystickName, axis));
        }
        else if (_moving)
        {
            _moving = false;
            JoystickMoveEnded?.Invoke(new JoystickMove(JoystickName, axis));
        }
    }

    /// <summary>Turns and walks the target by this frame's axes, and lets it fall when nothing holds it up.</summary>
    private void MoveTarget(float dt)
    {
        if (dt <= 0f || Target is not { } target || target.GetComponent<CharacterMover>() is not { IsEffective: true } mover)
        {
            return;
        }
        var t = target.Transform;
        if (Axis.X != 0f)
        {
            t.Rotation = MathX.Euler(0f, Axis.X * Speed.X * dt, 0f) * t.Rotation;
        }
        var forward = t.Forward;
        forward = new Vector3(forward.X, 0f, forward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        _fallSpeed = MathF.Min(_fallSpeed + Gravity * dt, FallLimit);
        var motion = forward * (Axis.Y * Speed.Y * UnitMetresPerSecond * dt) - new Vector3(0f, _fallSpeed * dt, 0f);
        mover.Move(motion);
        if (mover.IsGrounded)
        {
            // Resting on the ground: a small push down keeps it there over kerbs and slope changes.
            _fallSpeed = 1f;
        }
        if (target.GetComponent<Animator>() is { } animator)
        {
            animator.SetFloat("Vertical", Axis.Y * Speed.Y);
            animator.SetFloat("Horizontal", Axis.X);
        }
    }
}
