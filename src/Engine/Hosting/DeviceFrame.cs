using System.Numerics;
using Glimvector.Engine.Input;

namespace Glimvector.Engine.Hosting;

/// <summary>
/// What the input devices hold in one frame, as the host reads them and a play script adds to them. The frame
/// driver hands only the changes on to the runtime's input, so a test that reports input itself is left alone.
/// </summary>
public sealed class DeviceFrame
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];

    /// <summary>Window pixels, origin top left; stays where it was until someone moves it.</summary>
    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>Gamepad left stick (x right, y up), each -1..1.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Gamepad right stick (x right, y up), each -1..1.</summary>
    public Vector2 RightStick { get; set; }

    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    /// <summary>The window has the focus; true unless the host says otherwise.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>The window is minimised or otherwise not shown; false unless the host says otherwise.</summary>
    public bool Hidden { get; set; }

    public bool IsKeyDown(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)_keys.Length)
        {
            _keys[(int)key] = down;
        }
    }

    public bool IsPadDown(PadButton button) => (uint)button < (uint)_pad.Length && _pad[(int)button];

    public void SetPad(PadButton button, bool down)
    {
        if ((uint)button < (uint)_pad.Length)
        {
            _pad[(int)button] = down;
        }
    }

    /// <summary>Everything released; the pointer keeps its place.</summary>
    public void Release()
    {
        Array.Clear(_keys);
        Array.Clear(_pad);
        PointerDown = false;
        RightStick = Vector2.Zero;
        Stick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0;
        Focused = true;
        Hidden = false;
    }

    internal void CopyTo(DeviceFrame other)
    {
        Array.Copy(_keys, other._keys, _keys.Length);
        Array.Copy(_pad, other._pad, _pad.Length);
        other.Pointer = Pointer;
        other.PointerDown = PointerDown;
        other.Stick = Stick;
        other.RightStick = RightStick;
        other.LeftTrigger = LeftTrigger;
        other.RightTrigger = RightTrigger;
        other.Focused = Focused;
        other.Hidden = Hidden;
    }
}
