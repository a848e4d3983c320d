using Glimvector.Engine.Input;
using Glimvector.Game.Common;

namespace Glimvector.Game.Packages;

/// <summary>
/// The flight panel's input layer: the named axes "up", "Vertical" and "Horizontal" and the held state of the
/// flight actions, from the keyboard, a gamepad and the on-screen flight panel at once. The keys are the flying
/// actions' (climb and descend make "up", nose down and up "Vertical", bank right and left "Horizontal"). An
/// on-screen flight button stands for an action: it adds to the action's axis and holds the virtual key named as
/// the action's id, so holding it with the mouse is holding that action. The gamepad's left stick is "Vertical"
/// and "Horizontal", its right stick (up and down) and its shoulder buttons are "up"; a stick pushed past half way
/// holds the action its direction stands for. Nothing here allocates.
/// </summary>
public static class FlightInput
{
    public const string Up = "up";
    public const string Vertical = "Vertical";
    public const string Horizontal = "Horizontal";

    /// <summary>How far a stick must be pushed to hold the action of its direction.</summary>
    public const float StickKeyThreshold = 0.5f;

    /// <summary>A flight axis, -1..1: the flying actions' keys, the panel's controls and the gamepad.</summary>
    public static float GetAxis(InputState input, string name)
    {
        ArgumentNullException.ThrowIfNull(input);
        float value = input.GetAxis(name) + name switch
        {
            Up => input.GetAxis(GameKeys.Climb, GameKeys.Descend) + PadClimb(input),
            Vertical => input.GetAxis(GameKeys.PitchForward, GameKeys.PitchBack),
            Horizontal => input.GetAxis(GameKeys.BankRight, GameKeys.BankLeft),
            _ => 0f,
        };
        return Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Whether a flight action is held: by its keys, as the panel's virtual key, or by the gamepad.</summary>
    public static bool GetKey(InputState input, InputAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetAction(action) || PadHolds(input, action);
    }

    private static float PadClimb(InputState input) =>
        input.RightStick.Y
        + (input.GetPadButton(PadButton.RightBumper) ? 1f : 0f)
        - (input.GetPadButton(PadButton.LeftBumper) ? 1f : 0f);

    private static bool PadHolds(InputState input, InputAction action)
    {
        var stick = input.LeftStick;
        return action == GameKeys.Climb ? PadClimb(input) > StickKeyThreshold
            : action == GameKeys.Descend ? PadClimb(input) < -StickKeyThreshold
            : action == GameKeys.PitchForward ? stick.Y > StickKeyThreshold
            : action == GameKeys.PitchBack ? stick.Y < -StickKeyThreshold
            : action == GameKeys.BankLeft ? stick.X < -StickKeyThreshold
            : action == GameKeys.BankRight && stick.X > StickKeyThreshold;
    }
}
