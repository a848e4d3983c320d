using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Animation;
using Glimvector.Game.Common;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Player;

/// <summary>
/// On the on-foot character, beside its animator: the joystick named "joystick" plays the moving animation
/// while it is pushed ("run" true) and idles when let go; <see cref="Run"/> switches between walking (speed 5)
/// and running (15), and the fast run (30, with the camera's motion blur) is held with <see cref="onpress"/>
/// and <see cref="onrelease"/>, both only while "run" is true. The speeds are the Y of the joystick's speed, in
/// its units (<see cref="VirtualJoystick.UnitMetresPerSecond"/>). Keys: A (walk/run) held calls <see cref="Run"/>
/// every frame; S and Return (the sprint action) are the fast-run control, which the level's <see cref="fastrun"/>
/// hears too, so either key gives the speed, the blur and the trail together, as the on-screen button does.
/// </summary>
public sealed class JoystickEvent : Behaviour
{
    /// <summary>The joystick whose events count; others move the character but leave the animation alone.</summary>
    public const string JoystickName = "joystick";

    public const float WalkSpeed = 5f;
    public const float RunSpeed = 15f;
    public const float FastRunSpeed = 30f;

    private const string RunParameter = "run";

    public Animator? m_Animator;
    public VirtualJoystick? stick;
    private fastrun? fr;
    public bool fastrun;

    private Action<JoystickMove>? _onMove;
    private Action<JoystickMove>? _onMoveEnd;

    protected override void Start()
    {
        fastrun = false;
        fr = FindObjectOfType<fastrun>();
        m_Animator = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        _onMove ??= On_JoystickMove;
        _onMoveEnd ??= On_JoystickMoveEnd;
        VirtualJoystick.JoystickMoved += _onMove;
        VirtualJoystick.JoystickMoveEnded += _onMoveEnd;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        VirtualJoystick.JoystickMoved -= _onMove;
        VirtualJoystick.JoystickMoveEnded -= _onMoveEnd;
    }

    public void On_JoystickMove(JoystickMove move)
    {
        if (move.JoystickName == JoystickName)
        {
            m_Animator?.SetBool(RunParameter, true);
        }
    }

    public void On_JoystickMoveEnd(JoystickMove move)
    {
        if (move.JoystickName == JoystickName)
        {
            m_Animator?.SetBool(RunParameter, false);
        }
    }

    /// <summary>The walk/run toggle.</summary>
    public void Run()
    {
        if (m_Animator is null)
        {
            return;
        }
        if (m_Animator.GetBool(RunParameter))
        {
            SetSpeed(WalkSpeed);
            m_Animator.SetFloat("Vertical", 0f);
            m_Animator.SetFloat("Horizontal", 0f);
            m_Animator.SetBool(RunParameter, false);
        }
        else
        {
            m_Animator.SetFloat("Vertical", 0f);
            m_Animator.SetFloat("Horizontal", 0f);
            m_Animator.SetBool(RunParameter, true);
            SetSpeed(RunSpeed);
        }
    }

    /// <summary>The fast-run control pressed.</summary>
    public void onpress()
    {
        fr = FindObjectOfType<fastrun>();
        if (m_Animator is not null && m_Animator.GetBool(RunParameter))
        {
            Blur(true);
            Debug.Log("fff");
            fastrun = true;
            SetSpeed(FastRunSpeed);
        }
    }

    /// <summary>The fast-run control released.</summary>
    public void onrelease()
    {
        if (m_Animator is not null && m_Animator.GetBool(RunParameter))
        {
            fastrun = false;
            Blur(false);
            fr?.trail?.SetActive(false);
            SetSpeed(RunSpeed);
        }
    }

    protected override void Update()
    {
        var input = Input;
        if (input.GetAction(GameKeys.WalkRun))
        {
            Debug.Log("a");
            Run();
        }
        if (input.GetActionDown(GameKeys.Sprint))
        {
            Debug.Log("a");
            onpress();
        }
        if (input.GetActionUp(GameKeys.Sprint))
        {
            Debug.Log("b");
            onrelease();
        }
    }

    private void Blur(bool on)
    {
        if (fr?.camra?.GetComponent<CameraMotionBlur>() is { } blur)
        {
            blur.Enabled = on;
        }
    }

    private void SetSpeed(float speed)
    {
        if (stick is not null)
        {
            stick.Speed = new Vector2(stick.Speed.X, speed);
        }
    }
}
