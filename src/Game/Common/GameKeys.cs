using Glimvector.Engine.Input;

namespace Glimvector.Game.Common;

/// <summary>Where an action is live; two actions may share a key only when they are never live together.</summary>
[Flags]
public enum PlayModes
{
    Driving = 1,
    Flying = 2,
    OnFoot = 4,

    /// <summary>A panel, popup or menu screen is open.</summary>
    Menus = 8,

    InPlay = Driving | Flying | OnFoot,
    Everywhere = InPlay | Menus,
}

/// <summary>One action as the key bindings list it: where it is live.</summary>
public sealed record KeyAction(InputAction Action, PlayModes Modes);

/// <summary>A heading of the key bindings and its actions.</summary>
public sealed record KeyGroup(string Title, IReadOnlyList<KeyAction> Actions);

/// <summary>
/// The game's key map: every action a behaviour reads, with its default keys, grouped as the settings screen
/// shows them. Behaviours read <c>Input.GetAction(GameKeys.Accelerate)</c> and friends, never a key, so the
/// player's bindings reach them all.
/// </summary>
public static class GameKeys
{
    // Driving.
    public static readonly InputAction Accelerate = new("accelerate", "Accelerate", Key.W, Key.UpArrow);
    public static readonly InputAction Brake = new("brake", "Brake / reverse", Key.S, Key.DownArrow);
    public static readonly InputAction SteerLeft = new("steer_left", "Steer left", Key.A, Key.LeftArrow);
    public static readonly InputAction SteerRight = new("steer_right", "Steer right", Key.D, Key.RightArrow);
    public static readonly InputAction Handbrake = new("handbrake", "Handbrake", Key.Space, pad: PadButton.X);
    public static readonly InputAction Recover = new("recover", "Back on the road", Key.R, pad: PadButton.Select);
    public static readonly InputAction Fly = new("fly", "Fly", Key.G);

    /// <summary>Out of free roam's car or off its bike (the car only on the ground).</summary>
    public static readonly InputAction StepOut = new("step_out", "Step out", Key.F, pad: PadButton.LeftBumper);

    // On foot: the stick's keys, walk/run, the fast run and getting in. The pad's left stick is the stick itself.
    public static readonly InputAction WalkForward = new("walk_forward", "Walk forward", Key.UpArrow);
    public static readonly InputAction WalkBack = new("walk_back", "Walk back", Key.DownArrow);
    public static readonly InputAction WalkLeft = new("walk_left", "Turn left on foot", Key.LeftArrow);
    public static readonly InputAction WalkRight = new("walk_right", "Turn right on foot", Key.RightArrow);

    /// <summary>Held, it switches between walking and running every frame; the pad's X switches once a press.</summary>
    public static readonly InputAction WalkRun = new("walk_run", "Walk / run", Key.A);

    public static readonly InputAction Sprint = new("sprint", "Sprint (hold)", Key.S, Key.Return, PadButton.RightBumper);
    public static readonly InputAction GetIn = new("get_in", "Get in", Key.E, pad: PadButton.LeftBumper);

    // Flying.
    public static readonly InputAction Climb = new("climb", "Climb", Key.Space);
    public static readonly InputAction Descend = new("descend", "Descend", Key.LeftShift);
    public static readonly InputAction PitchForward = new("pitch_forward", "Nose down, forward", Key.W);
    public static readonly InputAction PitchBack = new("pitch_back", "Nose up, slow down", Key.S);
    public static readonly InputAction BankLeft = new("bank_left", "Bank left", Key.A);
    public static readonly InputAction BankRight = new("bank_right", "Bank right", Key.D);
    public static readonly InputAction TurnLeft = new("turn_left", "Turn left", Key.Q);
    public static readonly InputAction TurnRight = new("turn_right", "Turn right", Key.E);
    public static readonly InputAction Land = new("land", "Back to the car", Key.H);

    // Panels and menus.
    public static readonly InputAction Confirm = StandardActions.Confirm;
    public static readonly InputAction Back = StandardActions.Back;
    public static readonly InputAction Pause = new("pause", "Pause", Key.P, pad: PadButton.Start);
    public static readonly InputAction PreviousVehicle = new("previous_vehicle", "Garage: previous vehicle", Key.A, pad: PadButton.LeftBumper);
    public static readonly InputAction NextVehicle = new("next_vehicle", "Garage: next vehicle", Key.D, pad: PadButton.RightBumper);

    // Anywhere.
    public static readonly InputAction Camera = new("camera", "Camera view", Key.C);
    public static readonly InputAction Music = new("music", "Music on / off", Key.M);
    public static readonly InputAction FullScreen = new("full_screen", "Full screen", Key.F5);
    public static readonly InputAction Screenshot = StandardActions.Screenshot;
    public static readonly InputAction FrameRate = StandardActions.FrameRate;

    public static IReadOnlyList<KeyGroup> Groups { get; } =
    [
        new("Driving",
        [
            new(Accelerate, PlayModes.Driving), new(Brake, PlayModes.Driving), new(SteerLeft, PlayModes.Driving),
            new(SteerRight, PlayModes.Driving), new(Handbrake, PlayModes.Driving), new(Recover, PlayModes.Driving),
            new(Fly, PlayModes.Driving), new(StepOut, PlayModes.Driving),
        ]),
        new("Flying",
        [
            new(Climb, PlayModes.Flying), new(Descend, PlayModes.Flying), new(PitchForward, PlayModes.Flying),
            new(PitchBack, PlayModes.Flying), new(BankLeft, PlayModes.Flying), new(BankRight, PlayModes.Flying),
            new(TurnLeft, PlayModes.Flying), new(TurnRight, PlayModes.Flying), new(Land, PlayModes.Flying),
        ]),
        new("On foot",
        [
            new(WalkForward, PlayModes.OnFoot), new(WalkBack, PlayModes.OnFoot), new(WalkLeft, PlayModes.OnFoot),
            new(WalkRight, PlayModes.OnFoot), new(WalkRun, PlayModes.OnFoot), new(Sprint, PlayModes.OnFoot),
            new(GetIn, PlayModes.OnFoot),
        ]),
        new("Panels and menus",
        [
            new(Confirm, PlayModes.Menus), new(Back, PlayModes.Everywhere), new(Pause, PlayModes.Everywhere),
            new(PreviousVehicle, PlayModes.Menus), new(NextVehicle, PlayModes.Menus),
        ]),
        new("Anywhere",
        [
            new(Camera, PlayModes.InPlay), new(Music, PlayModes.Everywhere),
            new(FullScreen, PlayModes.Everywhere), new(Screenshot, PlayModes.Everywhere), new(FrameRate, PlayModes.Everywhere),
        ]),
    ];

    /// <summary>Every action of <see cref="Groups"/>, in their order.</summary>
    public static IReadOnlyList<KeyAction> All { get; } = [.. Groups.SelectMany(g => g.Actions)];

    /// <summary>The action with this id, for the settings file; null when the game has none.</summary>
    public static InputAction? Find(string id)
    {
        foreach (var entry in All)
        {
            if (entry.Action.Id == id)
            {
                return entry.Action;
            }
        }
        return null;
    }

    /// <summary>What a key cap for the action reads now: its first bound key, or "—" when it has none.</summary>
    public static string Shown(KeyBindings bindings, InputAction action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var key = bindings.MainKey(action);
        return key == Key.None ? "—" : KeyNames.Display(key);
    }

    /// <summary>
    /// The keys bound twice where both actions are live at once: each clash once, as the two actions and the key.
    /// </summary>
    public static List<(InputAction First, InputAction Second, Key Key)> Conflicts(KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var found = new List<(InputAction, InputAction, Key)>();
        var all = All;
        for (int i = 0; i < all.Count; i++)
        {
            for (int j = i + 1; j < all.Count; j++)
            {
                if ((all[i].Modes & all[j].Modes) == 0)
                {
                    continue;
                }
                foreach (var key in bindings.KeysOf(all[i].Action))
                {
                    if (bindings.IsBound(all[j].Action, key))
                    {
                        found.Add((all[i].Action, all[j].Action, key));
                    }
                }
            }
        }
        return found;
    }
}
