namespace Glimvector.Engine.Input;

/// <summary>
/// Something the player does with a key (accelerate, pause, confirm): the id settings files know it by, the name
/// the settings screen shows, the keys it has until the player binds others (at most <see cref="KeyBindings.Slots"/>),
/// and a pad button that always does it as well. Behaviours ask the input about actions, never about keys, so a
/// new binding reaches all of them at once. Actions are defined once, as static fields; the keys bound to them
/// now are the runtime's (<see cref="InputState.Bindings"/>).
/// </summary>
public sealed class InputAction
{
    private readonly Key[] _defaults;

    public InputAction(string id, string label, Key key, Key alternate = Key.None, PadButton? pad = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        ArgumentException.ThrowIfNullOrWhiteSpace(label);
        Id = id;
        Label = label;
        Pad = pad;
        _defaults = [key, alternate == key ? Key.None : alternate];
    }

    /// <summary>Lower case with underscores ("accelerate", "turn_left"): how the settings file names it.</summary>
    public string Id { get; }

    /// <summary>What the player reads ("Accelerate").</summary>
    public string Label { get; }

    /// <summary>A pad button that does the same whatever the keys; null when the pad reaches it otherwise (a stick, a trigger).</summary>
    public PadButton? Pad { get; }

    /// <summary>The keys out of the box, one per slot (<see cref="Key.None"/> for an empty one).</summary>
    public ReadOnlySpan<Key> DefaultKeys => _defaults;

    public override string ToString() => Id;
}

/// <summary>The actions the engine itself reads: the panels' confirm and back, the host's screenshot and frame-rate keys.</summary>
public static class StandardActions
{
    /// <summary>Presses the focused button, else the open panel's main one.</summary>
    public static readonly InputAction Confirm = new("confirm", "Confirm", Key.Return, Key.KeypadEnter, PadButton.A);

    /// <summary>The platform's back key: what <see cref="Key.Back"/> reports.</summary>
    public static readonly InputAction Back = new("back", "Back", Key.Escape, pad: PadButton.B);

    /// <summary>Saves a picture of the window to the data folder.</summary>
    public static readonly InputAction Screenshot = new("screenshot", "Screenshot", Key.F12);

    /// <summary>Shows or hides the frames a second and the frame time in the corner.</summary>
    public static readonly InputAction FrameRate = new("frame_rate", "Frame rate overlay", Key.F3);
}
