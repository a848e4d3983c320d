using System.Collections;
using Glimvector.Engine.Animation;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Engine.Physics;
using Glimvector.Engine.UI;
using Glimvector.Engine;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>
/// Turns the player's car into the flyer and back. Each switch is a timed sequence in game time (it stalls while
/// the game is frozen); the engine sounds are muted for the flight and back on for the car at the start of a
/// switch. It also shows the flight help on the first flight of a run of the game and owns the black fade.
/// <para>
/// G and H are the fly-in and fly-out buttons' keys (the pad's Y is either, when pressed): checked every frame
/// while held, each presses its button when a player could press it (shown, not covered by a panel). The button
/// hides at the first step of its sequence, so holding the key starts one switch, and a key cannot start a
/// switch the level keeps from the player (before START, while a panel is open, in flight for G, driving for H).
/// </para>
/// </summary>
public sealed class transformation : Behaviour
{
    /// <summary>The wing animator's state that folds the wings.</summary>
    public const string FoldState = "close";

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds TenthSecond = new(0.1f);
    private static readonly WaitForSeconds FadeTime = new(1.8f);
    private static readonly WaitForSeconds HelpTime = new(4f);

    public GameObject? firstpnl;
    public GameObject? car;
    public GameObject? wings;
    public GameObject? flyingcfpp;
    private GameManager? gm;
    public GameObject? btnflyin;
    public GameObject? btnflyout;
    public Image? blackimage;

    /// <summary>Played as a switch begins, either way.</summary>
    public AudioClip? switchSound;

    private readonly List<AudioSource> _sources = [];
    private int _switching;
    private Routine? _switch;

    /// <summary>What the player controls now, as the trace tells it.</summary>
    internal PlayerMode Mode =>
        _switching > 0 ? PlayerMode.Switching
        : car?.GetComponent<HelicopterController>() is { Enabled: true } ? PlayerMode.Flyer
        : PlayerMode.Car;

    protected override void Start()
    {
        blackimage?.GameObject.SetActive(false);
        gm = GetComponent<GameManager>();
        wings?.SetActive(false);
        if (gm is not null && (uint)gameplay.count < (uint)gm.Player.Length)
        {
            car = gm.Player[gameplay.count];
            wings = gm.Player_wings[gameplay.count];
        }
    }

    protected override void Update()
    {
        var input = Input;
        // The pad's one button for both ways counts when pressed, so holding it does not fly off again on landing.
        bool pad = input.GetPadButtonDown(PadButton.Y);
        if ((input.GetAction(GameKeys.Fly) || pad) && CanPress(btnflyin))
        {
            in_fly();
        }
        else if ((input.GetAction(GameKeys.Land) || pad) && CanPress(btnflyout))
        {
            in_car();
        }
    }

    /// <summary>The fly-in button: wings out, the flight controller takes over.</summary>
    public void in_fly()
    {
        if (gm is not null)
        {
            gm.checkcontrol = false;
        }
        _switch = StartRoutine(intofly());
        SoundOFF();
        PlaySwitch();
    }

    /// <summary>The fly-out button: wings fold, the driving controller takes over.</summary>
    public void in_car()
    {
        if (gm is not null)
        {
            gm.checkcontrol = true;
        }
        _switch = StartRoutine(intocar());
        SoundON();
        PlaySwitch();
    }

    /// <summary>
    /// The level is won: a switch under way stops where it stands, so its later steps cannot bring back the
    /// controls or loosen the frozen vehicle, and neither fly button is left to press during the orbit.
    /// </summary>
    internal void Settle()
    {
        StopRoutine(_switch);
        _switch = null;
        _switching = 0;
        btnflyin?.SetActive(false);
        btnflyout?.SetActive(false);
    }

    private void PlaySwitch()
    {
        if (switchSound is not null)
        {
            GetComponent<AudioSource>()?.PlayOneShot(switchSound, 0.7f);
        }
    }

    public IEnumerator intofly()
    {
        _switching++;
        btnflyin?.SetActive(false);
        if (gm is not null)
        {
            gm.Player_wings[gameplay.count].SetActive(true);
        }
        Flight()?.setforce();
        yield return OneSecond;

        SetDriving(false);
        yield return TenthSecond;

        if (Flight() is { } flight)
        {
            flight.Enabled = true;
        }
        if (Body() is { } body)
        {
            body.Drag = 0.5f;
            body.Constraints = RigidbodyConstraints.FreezeRotationZ;
        }
        if (gm is not null)
        {
            gm.ControlCanvas.Enabled = false;
        }
        if (!staticclass.Tat)
        {
            StartRoutine(firsttime());
        }
        flyingcfpp?.SetActive(true);
        yield return OneSecond;

        btnflyout?.SetActive(true);
        _switching--;
    }

    public IEnumerator intocar()
    {
        _switching++;
        btnflyout?.SetActive(false);
        wings?.GetComponent<Animator>()?.Play(FoldState);
        yield return OneSecond;

        SetDriving(true);
        yield return TenthSecond;

        var body = Body();
        if (body is not null)
        {
            body.Drag = 0.03f;
        }
        if (Flight() is { } flight)
        {
            flight.Enabled = false;
        }
        if (body is not null)
        {
            body.Constraints = RigidbodyConstraints.None;
        }
        if (gm is not null)
        {
            gm.ControlCanvas.Enabled = true;
        }
        yield return OneSecond;

        if (gm is not null)
        {
            gm.Player_wings[gameplay.count].SetActive(false);
        }
        flyingcfpp?.SetActive(false);
        yield return OneSecond;

        btnflyin?.SetActive(true);
        _switching--;
    }

    /// <summary>Black over the screen for 1.8 s of game time.</summary>
    public void fade() => StartRoutine(faaaa());

    private IEnumerator faaaa()
    {
        blackimage?.GameObject.SetActive(true);
        yield return FadeTime;
        blackimage?.GameObject.SetActive(false);
    }

    private IEnumerator firsttime()
    {
        staticclass.Tat = true;
        firstpnl?.SetActive(true);
        yield return HelpTime;
        firstpnl?.SetActive(false);
    }

    /// <summary>Silences the vehicle: every audio source on it and its active children (sources on hidden children stay as they are).</summary>
    public void SoundOFF() => SetSounds(false);

    public void SoundON() => SetSounds(true);

    private void SetSounds(bool on)
    {
        if (car is null)
        {
            return;
        }
        _sources.Clear();
        car.GetComponentsInChildren(_sources);
        foreach (var source in _sources)
        {
            source.Enabled = on;
        }
        _sources.Clear();
    }

    private void SetDriving(bool on)
    {
        if (car?.GetComponent<DriveController>() is { } drive)
        {
            drive.Enabled = on;
        }
    }

    private HelicopterController? Flight() => car?.GetComponent<HelicopterController>();

    private Rigidbody? Body() => car?.GetComponent<Rigidbody>();

    /// <summary>Whether a player could press the button now: shown, pressable and on top where it is drawn.</summary>
    private bool CanPress(GameObject? button)
    {
        if (button is null || !button.ActiveInHierarchy || button.GetComponent<Button>() is not { } b)
        {
            return false;
        }
        var ui = Runtime.Ui;
        if (!ui.IsClickable(b))
        {
            return false;
        }
        var rect = button.GetComponent<UiRect>();
        return rect is not { IsLaidOut: true } || ui.ButtonAt(rect.ScreenRect.Center) == b;
    }
}
