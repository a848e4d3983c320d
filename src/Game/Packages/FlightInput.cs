using Glimvector.Engine.Input;

namespace Glimvector.Game.Packages;

/// <summary>
/// The flight panel's input layer: the named axes "up", "Vertical" and "Horizontal" and the held state of the
/// flight keys, from the keyboard, a gamepad and the on-screen flight panel at once. An on-screen flight button
/// stands for a key: it adds to the key's axis and holds a virtual key named as the key (<see cref="VirtualKeyName"/>),
/// so holding it with the mouse is holding that key. The gamepad's left stick is "Vertical" and "Horizontal",
/// its right stick (up and down) and its shoulder buttons are "up"; a stick pushed past half way holds the key
/// its direction stands for. Nothing here allocates.
/// </summary>
public static class FlightInput
{
    public const string Up = "up";
    public const string Vertical = "Vertical";
    public const string Horizontal = "Horizontal";

    /// <summary>How far a stick must be pushed to hold the key of its direction.</summary>
    public const float StickKeyThreshold = 0.5f;

    private static readonly string[] Names = BuildNames();

    /// <summary>The virtual key an on-screen control holds for <paramref name="key"/>.</summary>
    public static string VirtualKeyName(Key key) => (uint)key < (uint)Names.Length ? Names[(int)key] : "";

    /// <summary>A flight axis, -1..1. "up" adds the pad's right stick and shoulder buttons to the keys (Space, Left Shift) and the panel.</summary>
    public static float GetAxis(InputState input, string name)
    {
        ArgumentNullException.ThrowIfNull(input);
        float value = input.GetAxis(name);
        if (name == Up)
        {
            value += PadClimb(input);
        }
        return Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Whether a flight key is held: on the keyboard, as the panel's virtual key, or by the gamepad.</summary>
    public static bool GetKey(InputState input, Key key)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetKey(key) || input.GetVirtualKey(VirtualKeyName(key)) || PadHolds(input, key);
    }

    private static float PadClimb(InputState input) =>
        input.RightStick.Y
        + (input.GetPadButton(PadButton.RightBumper) ? 1f : 0f)
        - (input.GetPadButton(PadButton.LeftBumper) ? 1f : 0f);

    private static bool PadHolds(InputState input, Key key)
    {
        var stick = input.LeftStick;
        return key switch
        {
            Key.Space => PadClimb(input) > StickKeyThreshold,
            Key.LeftShift => PadClimb(input) < -StickKeyThreshold,
            Key.W => stick.Y > StickKeyThreshold,
            Key.S => stick.Y < -StickKeyThreshold,
            Key.A => stick.X < -StickKeyThreshold,
            Key.D => stick.X > StickKeyThreshold,
            _ => false,
        };
    }

    private static string[] BuildNames()
    {
        var names = new string[(int)Key.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = ((Key)i).ToString();
        }
        return names;
    }
}
