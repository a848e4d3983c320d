using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Engine.Physics;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Level;

/// <summary>
/// The free-roam set-up of the level scene, on the level controller's object: no clock, no target, no
/// briefing; the player walks the city as the diver of the selected vehicle, rides the bike and drives (and
/// flies) the selected car, parked near the start. The level controller's <c>Player[count]</c> is what the
/// player is now: the diver on foot, the bike or the car once in it, so everything that follows the player's
/// vehicle follows the player; its <c>enteredcar</c> and <c>enteredbike</c> follow too, so pause and resume
/// bring back the controls of what the player is in. E (get in) takes the vehicle the shown enter button offers,
/// F (step out) steps out beside it (in the car only on the ground); the pad's left bumper does both. On foot the
/// pad's X toggles walk/run once a press (in a car X is the handbrake).
/// </summary>
public sealed class FreeRoam : Behaviour
{
    /// <summary>The walker's chase camera: closer and lower than a car's.</summary>
    public const float WalkCameraDistance = 4.6f;

    public const float WalkCameraHeight = 2.1f;

    private const float ExitClearance = 0.4f;

    private GameManager _gm = null!;
    private fastrun? _fast;
    private transformation? _wings;
    private GameObject _walker = null!;
    private VehicleSeat? _seat;

    static FreeRoam() => GameStatics.Add(static () => Requested = false);

    /// <summary>
    /// The player chose free roam (the main menu's FREE ROAM, or the command line): the level scene is built in
    /// its free-roam set-up until the main menu starts again. Process-wide, like the selected vehicle.
    /// </summary>
    public static bool Requested { get; set; }

    /// <summary>Where the walk begins.</summary>
    public Transform? StartPoint { get; set; }

    /// <summary>The cars by vehicle index; the selected one is parked at <see cref="CarSpot"/>, the others stay away.</summary>
    public VehicleSeat[] Cars { get; set; } = [];

    public Transform? CarSpot { get; set; }

    public VehicleSeat? Bike { get; set; }

    /// <summary>The on-screen stick that walks the character.</summary>
    public VirtualJoystick? Stick { get; set; }

    /// <summary>The on-screen button that steps out of the vehicle (F).</summary>
    public GameObject? StepOutButton { get; set; }

    /// <summary>The HUD's score and target, which free roam has none of.</summary>
    public GameObject? ScorePanel { get; set; }

    /// <summary>What the player controls now.</summary>
    public PlayerMode Mode => _seat is null ? PlayerMode.OnFoot : _seat == Bike ? PlayerMode.Bike : PlayerMode.Car;

    /// <summary>The vehicle the player is in, or null on foot.</summary>
    public VehicleSeat? Seat => _seat;

    protected override void Start()
    {
        _gm = GetComponent<GameManager>()!;
        _fast = GetComponent<fastrun>();
        _wings = GetComponent<transformation>();
        int vehicle = gameplay.count;
        _walker = _gm.Player[vehicle];
        if (StartPoint is { } start)
        {
            _walker.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        }
        _walker.SetActive(true);
        if (_fast is not null)
        {
            _fast.trail = _walker.GetComponent<carenter>()?.Trail;
        }
        if (Stick is { } stick)
        {
            stick.Target = _walker;
        }

        for (int i = 0; i < Cars.Length; i++)
        {
            var car = Cars[i];
            car.GameObject.SetActive(i == vehicle);
            // No target in free roam: the direction arrow has nothing to point at.
            _gm.pl_arrow[i].SetActive(false);
            if (i == vehicle && CarSpot is { } spot)
            {
                car.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
            }
            if (i == vehicle && _wings is not null)
            {
                // The car is what turns into the flyer, whoever the player is at the start.
                _wings.car = car.GameObject;
            }
            car.Park();
        }
        Bike?.Park();

        ScorePanel?.SetActive(false);
        _gm.MainCanvas.Enabled = true;
        _gm.Pause_button.GameObject.SetActive(true);
        _gm.canvasother.GetComponent<CanvasGroup>()!.Interactable = true;
        OnFoot();
        Time.TimeScale = 1f;
    }

    /// <summary>The walk/run button: the character's own toggle.</summary>
    public void WalkRun() => _walker.GetComponent<JoystickEvent>()?.Run();

    /// <summary>The enter-bike button: the level's bike controls come up, then the player gets on.</summary>
    public void RideBike()
    {
        if (_seat is not null || Bike is not { } bike)
        {
            return;
        }
        EndSprint();
        _gm.bikecontrol();
        Board(bike);
    }

    /// <summary>The enter-car button: the player gets in and drives with the car's controls.</summary>
    public void GetInCar()
    {
        if (_seat is not null || (uint)gameplay.count >= (uint)Cars.Length)
        {
            return;
        }
        EndSprint();
        _walker.SetActive(false);
        _gm.EnterCar.SetActive(false);
        _gm.fastrunbutton.SetActive(false);
        _gm.enteredcar = true;
        _gm.enteredbike = false;
        _gm.ControlCanvas.Enabled = true;
        _gm.CarControlType_button.GameObject.SetActive(true);
        _gm.fly.SetActive(true);
        Board(Cars[gameplay.count]);
    }

    /// <summary>The step-out button (F): out of the vehicle, on foot beside it.</summary>
    public void StepOut()
    {
        if (_seat is not { } seat || !CanStepOut)
        {
            return;
        }
        _seat = null;
        seat.Dismount();
        _gm.ControlCanvas.Enabled = false;
        _gm.BikeCanvas.Enabled = false;
        _gm.CarControlType_button.GameObject.SetActive(false);
        _gm.fly.SetActive(false);
        _gm.enteredcar = false;
        _gm.enteredbike = false;
        var exit = seat.ExitPoint(ExitClearance, WorldLayers.WalkMask);
        _walker.Transform.SetPositionAndRotation(exit, MathX.Euler(0f, seat.Transform.EulerAngles.Y, 0f));
        _walker.SetActive(true);
        _gm.Player[gameplay.count] = _walker;
        OnFoot();
    }

    /// <summary>In the car only while it drives (not in the air, not while the wings move); off the bike always.</summary>
    private bool CanStepOut => _seat == Bike || (_wings?.Mode ?? PlayerMode.Car) == PlayerMode.Car;

    private void OnFoot()
    {
        _gm.fastrunbutton.SetActive(true);
        Follow(_walker.Transform, WalkCameraDistance, WalkCameraHeight);
    }

    private void Board(VehicleSeat seat)
    {
        _seat = seat;
        seat.Mount(gameplay.count);
        _gm.Player[gameplay.count] = seat.GameObject;
        Follow(seat.Transform, seat.CameraDistance, seat.CameraHeight);
    }

    private void Follow(Transform target, float distance, float height)
    {
        if (_gm.MainCamera.GetComponent<VehicleCamera>() is { } chase)
        {
            chase.target = target;
            chase.distance = distance;
            chase.height = height;
        }
    }

    protected override void Update()
    {
        var input = Input;
        bool play = InPlay;
        if (_seat is null)
        {
            bool enter = input.GetActionDown(GameKeys.GetIn);
            if (enter && play && _gm.EnterBike.ActiveInHierarchy)
            {
                RideBike();
            }
            else if (enter && play && _gm.EnterCar.ActiveInHierarchy)
            {
                GetInCar();
            }
            else if (play && input.GetPadButtonDown(PadButton.X))
            {
                WalkRun();
            }
        }
        else if (play && input.GetActionDown(GameKeys.StepOut))
        {
            StepOut();
        }
        StepOutButton?.SetActive(_seat is not null && CanStepOut && _gm.CompletionPending);
        if (_seat is { IsMounted: true } seat && !_gm.CompletionPending && seat.Drive is { IsEngineOn: true })
        {
            // The route is finished: the vehicle comes to a halt under the completion's orbit.
            seat.Park();
        }
    }

    /// <summary>
    /// Getting in ends a fast run, whatever the stick did: a sprint whose stick was let go first keeps its blur
    /// and trail on foot (the fast run ends only while moving), but they must not ride along in a vehicle.
    /// </summary>
    private void EndSprint()
    {
        if (_walker.GetComponent<JoystickEvent>() is not { } character)
        {
            return;
        }
        character.fastrun = false;
        if (_fast?.camra?.GetComponent<CameraMotionBlur>() is { } blur)
        {
            blur.Enabled = false;
        }
        _walker.GetComponent<carenter>()?.Trail?.SetActive(false);
        if (Stick is { Speed.Y: JoystickEvent.FastRunSpeed } stick)
        {
            stick.Speed = new Vector2(stick.Speed.X, JoystickEvent.RunSpeed);
        }
    }

    /// <summary>Playing: no panel of the level open and the outcome still open.</summary>
    private bool InPlay
    {
        get
        {
            if (!_gm.CompletionPending || _gm.Failed)
            {
                return false;
            }
            foreach (var panel in Runtime.Ui.ShownPanels)
            {
                if (panel.GameObject.Scene == GameObject.Scene)
                {
                    return false;
                }
            }
            return true;
        }
    }
}
