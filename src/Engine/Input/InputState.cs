using System.Numerics;

namespace Glimvector.Engine.Input;

/// <summary>
/// Input as the game reads it during a frame. The host reports key and pointer changes as they happen;
/// <see cref="BeginFrame"/> (step 1 of the frame) turns them into this frame's held, went-down and went-up
/// states, so a tap shorter than a frame is still seen once.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count;
    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _pendingDown = new bool[KeyCount];
    private readonly bool[] _pendingUp = new bool[KeyCount];
    private readonly bool[] _padRaw = new bool[(int)PadButton.Count];
    private readonly bool[] _padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];
    private readonly bool[] _padUp = new bool[(int)PadButton.Count];
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualKey> _virtualKeys = new(StringComparer.Ordinal);
    private bool _pointerRaw;
    private bool _pointerPendingDown;
    private bool _pointerPendingUp;
    private bool _focusRaw = true;
    private bool _backHeld;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerWentDown { get; private set; }

    public bool PointerWentUp { get; private set; }

    /// <summary>Gamepad left stick (x right, y up), each -1..1.</summary>
    public Vector2 LeftStick { get; private set; }

    public float RightTrigger { get; private set; }

    public float LeftTrigger { get; private set; }

    /// <summary>The window has the keyboard focus (a host without a window always has it).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The window lost the focus since the last frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>Gamepad right stick (x right, y up), each -1..1.</summary>
    public Vector2 RightStick { get; private set; }

    /// <summary>The keys bound to each action now.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>Waiting for the next key pressed (a key being rebound); until then no key goes down for anyone else.</summary>
    public bool IsCapturing { get; private set; }

    /// <summary>The key a capture took this frame, else <see cref="Key.None"/>.</summary>
    public Key CapturedKey { get; private set; }

    /// <summary>The pad's B ended a capture this frame without a key.</summary>
    public bool CaptureCancelled { get; private set; }

    /// <summary>Takes the next key pressed for <see cref="CapturedKey"/> instead of reporting it.</summary>
    public void CaptureNextKey()
    {
        IsCapturing = true;
        CapturedKey = Key.None;
        CaptureCancelled = false;
    }

    public void StopCapture() => IsCapturing = false;

    // --- host side ---

    /// <summary>Whether the window has the focus now; this frame's <see cref="FocusLost"/> follows from it.</summary>
    public void ReportFocus(bool focused) => _focusRaw = focused;

    public void ReportKey(Key key, bool isDown)
    {
        int i = (int)key;
        // A code outside the map (a host handing on a raw key number) is not a key the game knows.
        if ((uint)i >= KeyCount || _raw[i] == isDown)
        {
            return;
        }
        _raw[i] = isDown;
        if (isDown)
        {
            _pendingDown[i] = true;
        }
        else
        {
            _pendingUp[i] = true;
        }
    }

    public void ReportPointer(Vector2 position, bool isDown)
    {
        PointerPosition = position;
        if (_pointerRaw == isDown)
        {
            return;
        }
        _pointerRaw = isDown;
        if (isDown)
        {
            _pointerPendingDown = true;
        }
        else
        {
            _pointerPendingUp = true;
        }
    }

    public void ReportGamepad(Vector2 leftStick, float leftTrigger, float rightTrigger, Vector2 rightStick = default)
    {
        LeftStick = Vector2.Clamp(leftStick, -Vector2.One, Vector2.One);
        RightStick = Vector2.Clamp(rightStick, -Vector2.One, Vector2.One);
        LeftTrigger = Math.Clamp(leftTrigger, 0f, 1f);
        RightTrigger = Math.Clamp(rightTrigger, 0f, 1f);
    }

    public void ReportPadButton(PadButton button, bool isDown)
    {
        if ((uint)button < (uint)_padRaw.Length)
        {
            _padRaw[(int)button] = isDown;
        }
    }

    /// <summary>Step 1 of the frame.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _down[i] = _pendingDown[i];
            _up[i] = _pendingUp[i];
            _held[i] = _raw[i] || _pendingDown[i];
            _pendingDown[i] = false;
            _pendingUp[i] = false;
        }
        for (int i = 0; i < _padRaw.Length; i++)
        {
            _padDown[i] = _padRaw[i] && !_padHeld[i];
            _padUp[i] = !_padRaw[i] && _padHeld[i];
            _padHeld[i] = _padRaw[i];
        }
        Capture();
        DeriveBack();
        PointerWentDown = _pointerPendingDown;
        PointerWentUp = _pointerPendingUp;
        PointerHeld = _pointerRaw || _pointerPendingDown;
        _pointerPendingDown = false;
        _pointerPendingUp = false;
        FocusLost = HasFocus && !_focusRaw;
        HasFocus = _focusRaw;
        foreach (var vk in _virtualKeys.Values)
        {
            vk.BeginFrame();
        }
    }

    // --- game side ---

    public bool GetKey(Key key) => (uint)key < KeyCount && _held[(int)key];

    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _down[(int)key];

    public bool GetKeyUp(Key key) => (uint)key < KeyCount && _up[(int)key];

    public bool GetPadButton(PadButton button) => (uint)button < (uint)_padHeld.Length && _padHeld[(int)button];

    public bool GetPadButtonDown(PadButton button) => (uint)button < (uint)_padDown.Length && _padDown[(int)button];

    public bool GetPadButtonUp(PadButton button) => (uint)button < (uint)_padUp.Length && _padUp[(int)button];

    /// <summary>Whether the action is held: one of its keys, its pad button, or the on-screen control named as its id.</summary>
    public bool GetAction(InputAction action)
    {
        foreach (var key in Bindings.KeysOf(action))
        {
            if (GetKey(key))
            {
                return true;
            }
        }
        return (action.Pad is { } pad && GetPadButton(pad)) || GetVirtualKey(action.Id);
    }

    /// <summary>
    /// Whether the action went down this frame: one of its keys, its pad button or its on-screen control went down
    /// while none of the others was held already.
    /// </summary>
    public bool GetActionDown(InputAction action)
    {
        bool down = false;
        bool before = false;
        foreach (var key in Bindings.KeysOf(action))
        {
            Count(GetKeyDown(key), GetKey(key), ref down, ref before);
        }
        if (action.Pad is { } pad)
        {
            Count(GetPadButtonDown(pad), GetPadButton(pad), ref down, ref before);
        }
        Count(GetVirtualKeyDown(action.Id), GetVirtualKey(action.Id), ref down, ref before);
        return down && !before;

        static void Count(bool wentDown, bool held, ref bool down, ref bool before)
        {
            down |= wentDown;
            before |= held && !wentDown;
        }
    }

    /// <summary>Whether the action was let go this frame: a key of it went up and nothing holds it any more.</summary>
    public bool GetActionUp(InputAction action)
    {
        bool up = (action.Pad is { } pad && GetPadButtonUp(pad)) || GetVirtualKeyUp(action.Id);
        foreach (var key in Bindings.KeysOf(action))
        {
            up |= GetKeyUp(key);
        }
        return up && !GetAction(action);
    }

    /// <summary>+1 while <paramref name="plus"/> is held, -1 while <paramref name="minus"/> is, 0 for both or neither.</summary>
    public float GetAxis(InputAction plus, InputAction minus) => (GetAction(plus) ? 1f : 0f) - (GetAction(minus) ? 1f : 0f);

    /// <summary>
    /// A named axis, -1..1: "Horizontal" (left stick x) and "Vertical" (left stick y), plus whatever on-screen
    /// controls set through <see cref="SetVirtualAxis"/>. Keys reach an axis through actions: add
    /// <see cref="GetAxis(InputAction, InputAction)"/> of the mode's pair, so a rebinding counts.
    /// </summary>
    public float GetAxis(string name)
    {
        float v = name switch
        {
            "Horizontal" => LeftStick.X,
            "Vertical" => LeftStick.Y,
            _ => 0f,
        };
        if (_virtualAxes.TryGetValue(name, out float extra))
        {
            v += extra;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Sets an on-screen control's contribution to a named axis (0 when released).</summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    public float GetVirtualAxis(string name) => _virtualAxes.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>Presses or releases a named virtual key (on-screen button).</summary>
    public void SetVirtualKey(string name, bool isDown)
    {
        if (!_virtualKeys.TryGetValue(name, out var vk))
        {
            vk = new VirtualKey();
            _virtualKeys[name] = vk;
        }
        vk.Set(isDown);
    }

    public bool GetVirtualKey(string name) => _virtualKeys.TryGetValue(name, out var vk) && vk.Held;

    public bool GetVirtualKeyDown(string name) => _virtualKeys.TryGetValue(name, out var vk) && vk.Down;

    public bool GetVirtualKeyUp(string name) => _virtualKeys.TryGetValue(name, out var vk) && vk.Up;

    /// <summary>Releases everything, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            if (_raw[i])
            {
                ReportKey((Key)i, false);
            }
        }
        Array.Clear(_padRaw);
        ReportPointer(PointerPosition, false);
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0;
    }

    /// <summary>While capturing: the first key down is taken and every key and pad press of the frame swallowed.</summary>
    private void Capture()
    {
        CapturedKey = Key.None;
        CaptureCancelled = false;
        if (!IsCapturing)
        {
            return;
        }
        for (int i = 1; i < KeyCount && CapturedKey == Key.None; i++)
        {
            if (_down[i] && i != (int)Key.Back)
            {
                CapturedKey = (Key)i;
            }
        }
        CaptureCancelled = CapturedKey == Key.None && _padDown[(int)PadButton.B];
        IsCapturing = CapturedKey == Key.None && !CaptureCancelled;
        Array.Clear(_down);
        Array.Clear(_padDown);
        // Keys held on into the capture do not count as pressed once it ends.
        _backHeld = true;
    }

    /// <summary>
    /// <see cref="Key.Back"/> is the back action: held while one of its keys or its pad button is (or while a host
    /// reports the key itself), going down and up with them.
    /// </summary>
    private void DeriveBack()
    {
        int b = (int)Key.Back;
        bool held = false;
        foreach (var key in Bindings.KeysOf(StandardActions.Back))
        {
            held |= key != Key.None && _held[(int)key];
        }
        held |= StandardActions.Back.Pad is { } pad && _padHeld[(int)pad];
        // A tap inside one frame is held for that frame, so it goes down then and up on the next.
        _down[b] |= held && !_backHeld;
        _up[b] |= _backHeld && !held;
        _held[b] |= held;
        _backHeld = held;
    }

    private sealed class VirtualKey
    {
        private bool _raw;
        private bool _pendingDown;
        private bool _pendingUp;

        public bool Held { get; private set; }

        public bool Down { get; private set; }

        public bool Up { get; private set; }

        public void Set(bool isDown)
        {
            if (_raw == isDown)
            {
                return;
            }
            _raw = isDown;
            if (isDown)
            {
                _pendingDown = true;
            }
            else
            {
                _pendingUp = true;
            }
        }

        public void BeginFrame()
        {
            Down = _pendingDown;
            Up = _pendingUp;
            Held = _raw || _pendingDown;
            _pendingDown = _pendingUp = false;
        }
    }
}
