using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Player;

/// <summary>
/// Turns the held flight keys into the flight controller's commands: every physics step it raises
/// <see cref="KeyPressed"/> with the held keys of <see cref="keyCodes"/> in their order, also when none is held.
/// Keys are read through the flight input layer, so the on-screen panel and a gamepad hold them too.
/// <see cref="SpeedDown"/> is Left Shift: C is the camera view key.
/// </summary>
public sealed class ControlPanel : Behaviour
{
    public AudioSource? MusicSound;
    public Key SpeedUp = Key.Space;
    public Key SpeedDown = Key.LeftShift;
    public Key Forward = Key.W;
    public Key Back = Key.S;
    public Key Left = Key.A;
    public Key Right = Key.D;
    public Key TurnLeft = Key.Q;
    public Key TurnRight = Key.E;
    public Key MusicOffOn = Key.M;
    public Key[] keyCodes = [];

    // One array per count of held keys, filled in place: the event is raised every step without allocating.
    // A listener reads the array during the call and keeps none.
    private PressedKeyCode[][] _pressed = [];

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

        if (FlightInput.GetKey(input, MusicOffOn) && MusicSound is { } music && music.Volume != 1f)
        {
            music.Volume = 1f;
            music.Play();
        }
    }
}
