using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Engine;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Player;

/// <summary>
/// Turns the held flight keys into the flight controller's commands: every physics step it raises
/// <see cref="KeyPressed"/> with the held ones of <see cref="keyCodes"/> in their order, also when none is held.
/// Each key code is a flying action, read through the flight input layer, so the player's bindings, the on-screen
/// panel and a gamepad hold them too. <see cref="SpeedDown"/> is Left Shift by default: C is the camera view key.
/// <see cref="MusicOffOn"/> is the music key: on its press the music (<see cref="MusicSound"/>, the run's music
/// player) comes back to full and plays when it is off or below full, and goes off when at full.
/// </summary>
public sealed class ControlPanel : Behaviour
{
    public AudioSource? MusicSound;
    public InputAction SpeedUp = GameKeys.Climb;
    public InputAction SpeedDown = GameKeys.Descend;
    public InputAction Forward = GameKeys.PitchForward;
    public InputAction Back = GameKeys.PitchBack;
    public InputAction Left = GameKeys.BankLeft;
    public InputAction Right = GameKeys.BankRight;
    public InputAction TurnLeft = GameKeys.TurnLeft;
    public InputAction TurnRight = GameKeys.TurnRight;
    public InputAction MusicOffOn = GameKeys.Music;
    public InputAction[] keyCodes = [];

    // One array per count of held keys, filled in place: the event is raised every step without allocating.
    // A listener reads the array during the call and keeps none.
    private PressedKeyCode[][] _pressed = [];
    private bool _musicHeld;

    /// <summary>The held keys of this physics step, in index order; possibly none.</summary>
    public event Action<PressedKeyCode[]>? KeyPressed;

    protected override void Awake()
    {
        keyCodes = [SpeedUp, SpeedDown, Forward, Back, Left, Right, TurnLeft, TurnRight];
        _pressed = new PressedKeyCode[keyCodes.Length + 1][];
        for (int n = 0; n < _pressed.Length; n++)
        {
            _pressed[n] = new PressedKeyCode[n];
        }
    }

    protected override void Start() => MusicSound ??= Runtime.Scenes.FindObjectOfType<MusicPlayer>()?.Source;

    protected override void FixedUpdate()
    {
        var input = Input;
        int held = 0;
        for (int i = 0; i < keyCodes.Length; i++)
        {
            held += FlightInput.GetKey(input, keyCodes[i]) ? 1 : 0;
        }
        var keys = _pressed[held];
        int n = 0;
        for (int i = 0; i < keyCodes.Length && n < held; i++)
        {
            if (FlightInput.GetKey(input, keyCodes[i]))
            {
                keys[n++] = (PressedKeyCode)i;
            }
        }
        KeyPressed?.Invoke(keys);

        // The music key on its press: music off or below full comes back to full and plays, music at full goes
        // off (the player's one music key; held, it would turn the music straight back on).
        bool music = FlightInput.GetKey(input, MusicOffOn);
        if (music && !_musicHeld && MusicSound?.GetComponent<MusicPlayer>() is { } player)
        {
            player.Toggle();
        }
        _musicHeld = music;
    }
}
