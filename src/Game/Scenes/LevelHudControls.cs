using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Frontend;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Scenes;

/// <summary>
/// Turns the HUD's on-screen controls into the named input axes while they are held: pedal and arrow buttons
/// add a fixed amount, drag controls (the tilt strip and the steering wheel) follow the pointer across them.
/// All controls of the level sum into one value per axis, so two control sets never overwrite each other. It also shows the driving controls that the selected vehicle's input mode asks for.
/// </summary>
public sealed class LevelHudControls : Behaviour
{
    private static readonly string[] AxisNames = ["Horizontal", "Vertical", "up"];

    private const int NoAxis = -1;

    private readonly List<Hold> _holds = [];
    private readonly List<Drag> _drags = [];
    private readonly float[] _sums = new float[AxisNames.Length];
    private readonly float[] _written = new float[AxisNames.Length];
    private readonly GameObject?[] _modeObjects = new GameObject?[Enum.GetValues<DriveInputMode>().Length];
    private DriveController?[] _drives = [];
    private DriveInputMode? _shownMode;

    public enum Axis
    {
        Horizontal,
        Vertical,
        Up,
    }

    /// <summary>The driving controllers by vehicle index, whose input mode picks the driving controls shown.</summary>
    public void UseDrives(DriveController?[] drives) => _drives = drives;

    /// <summary>
    /// Makes <paramref name="look"/> a control that adds <paramref name="value"/> to the axis while held and, given
    /// <paramref name="virtualKey"/>, holds that virtual key too (an on-screen stand-in for a keyboard key).
    /// </summary>
    internal void AddHold(Image look, Canvas canvas, Axis axis, float value, string? virtualKey = null) =>
        _holds.Add(new Hold(HeldButton(look), canvas, (int)axis, value, virtualKey));

    /// <summary>Makes <paramref name="look"/> a control that only holds the virtual key <paramref name="virtualKey"/> while held.</summary>
    internal void AddKeyHold(Image look, Canvas canvas, string virtualKey) =>
        _holds.Add(new Hold(HeldButton(look), canvas, NoAxis, 0f, virtualKey));

    /// <summary>Makes <paramref name="look"/> a control that sets the axis by where the pointer holds it, moving <paramref name="knob"/> along.</summary>
    internal void AddDrag(Image look, Canvas canvas, Axis axis, UiRect knob) =>
        _drags.Add(new Drag(HeldButton(look), UiRect.Of(look.GameObject), canvas, (int)axis, knob));

    /// <summary>The controls shown while the selected vehicle is in <paramref name="mode"/> (hidden otherwise).</summary>
    internal void SetModeObjects(DriveInputMode mode, GameObject objects) => _modeObjects[(int)mode] = objects;

    protected override void Update()
    {
        ShowModeControls();
        Array.Clear(_sums);
        for (int i = 0; i < _holds.Count; i++)
        {
            var h = _holds[i];
            bool held = IsHeld(h.Button, h.Canvas);
            if (held && h.Axis != NoAxis)
            {
                _sums[h.Axis] += h.Value;
            }
            HoldKey(i, held);
        }
        var pointer = Input.PointerPosition;
        for (int i = 0; i < _drags.Count; i++)
        {
            var d = _drags[i];
            float value = 0f;
            if (IsHeld(d.Button, d.Canvas))
            {
                var rect = d.Area.ScreenRect;
                float half = rect.Width * 0.5f;
                value = half > 0 ? Math.Clamp((pointer.X - rect.Center.X) / half, -1f, 1f) : 0f;
                _sums[d.Axis] += value;
            }
            float travel = (d.Area.SizeDelta.X - d.Knob.SizeDelta.X) * 0.5f;
            d.Knob.AnchoredPosition = new Vector2(value * travel, d.Knob.AnchoredPosition.Y);
        }
        for (int a = 0; a < AxisNames.Length; a++)
        {
            Write(a, _sums[a]);
        }
    }

    // Hidden controls must not leave an axis held.
    protected override void OnDisable()
    {
        for (int a = 0; a < AxisNames.Length; a++)
        {
            Write(a, 0f);
        }
        for (int i = 0; i < _holds.Count; i++)
        {
            HoldKey(i, false);
        }
    }

    private void HoldKey(int hold, bool held)
    {
        var h = _holds[hold];
        if (h.Key is not null && h.KeyHeld != held)
        {
            _holds[hold] = h with { KeyHeld = held };
            Input.SetVirtualKey(h.Key, held);
        }
    }

    /// <summary>Writes an axis only when its value changes, so other on-screen controls may use the axis while these rest.</summary>
    private void Write(int axis, float value)
    {
        if (value != _written[axis])
        {
            _written[axis] = value;
            Input.SetVirtualAxis(AxisNames[axis], value);
        }
    }

    private Button HeldButton(Image look)
    {
        var button = look.GameObject.AddComponent<Button>();
        button.HeldBy = this;
        return button;
    }

    private static bool IsHeld(Button button, Canvas canvas) => button.IsPressed && button.IsEffective && canvas.IsEffective;

    private void ShowModeControls()
    {
        int vehicle = gameplay.count;
        if ((uint)vehicle >= (uint)_drives.Length || _drives[vehicle] is not { } drive || drive.InputMode == _shownMode)
        {
            return;
        }
        _shownMode = drive.InputMode;
        for (int m = 0; m < _modeObjects.Length; m++)
        {
            _modeObjects[m]?.SetActive(m == (int)drive.InputMode);
        }
    }

    private readonly record struct Hold(Button Button, Canvas Canvas, int Axis, float Value, string? Key, bool KeyHeld = false);

    private readonly record struct Drag(Button Button, UiRect Area, Canvas Canvas, int Axis, UiRect Knob);
}
