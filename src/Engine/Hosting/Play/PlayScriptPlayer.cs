using System.Numerics;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Hosting.Play;

/// <summary>
/// Plays a script into the devices of each frame, as a player's hands would: keys and pad buttons held, axes
/// set, and clicks made by moving the pointer to a shown button's centre, pressing and releasing it 0.1 s later,
/// so the click goes through the same hit test a mouse does. Each line is reported to the trace as done or
/// missed; a missed click presses nothing.
/// </summary>
public sealed class PlayScriptPlayer
{
    /// <summary>Slack for clock sums of 1/60 s steps that land a hair past a written time.</summary>
    private const double Slack = 1e-6;

    private readonly PlayScript _script;
    private readonly Runtime _runtime;
    private readonly Step[] _steps;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private int _next;
    private Vector2 _pointer;
    private bool _pointerDown;
    private bool _ownsPointer;
    private bool _unfocused;
    private PlayLine? _click;

    public PlayScriptPlayer(PlayScript script, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(runtime);
        _script = script;
        _runtime = runtime;
        var steps = new List<Step>();
        foreach (var line in script.Lines)
        {
            switch (line.Action)
            {
                case PlayAction.Tap:
                    steps.Add(new Step(line.Time, StepKind.KeyDown, line));
                    steps.Add(new Step(line.Time + PlayScript.TapSeconds, StepKind.KeyUp, line));
                    break;
                case PlayAction.Hold:
                    steps.Add(new Step(line.Time, StepKind.KeyDown, line));
                    steps.Add(new Step(line.Time + line.Seconds, StepKind.KeyUp, line));
                    break;
                case PlayAction.Click:
                    steps.Add(new Step(line.Time, StepKind.Press, line));
                    steps.Add(new Step(line.Time + PlayScript.TapSeconds, StepKind.Release, line));
                    break;
                default:
                    steps.Add(new Step(line.Time, line.Action switch
                    {
                        PlayAction.Down => StepKind.KeyDown,
                        PlayAction.Up => StepKind.KeyUp,
                        PlayAction.Axis => StepKind.Axis,
                        PlayAction.Pad => StepKind.Pad,
                        PlayAction.Focus => StepKind.Focus,
                        _ => StepKind.Quit,
                    }, line));
                    break;
            }
        }
        // Stable: steps of one time keep the order of their lines.
        _steps = [.. steps.OrderBy(static s => s.Time)];
    }

    /// <summary>True once every step has been played.</summary>
    public bool Finished => _next >= _steps.Length && !_ownsPointer;

    /// <summary>Plays the steps due at <paramref name="now"/> and lays the script's hands over the devices.</summary>
    public void Apply(double now, DeviceFrame devices)
    {
        ArgumentNullException.ThrowIfNull(devices);
        if (_ownsPointer && !_pointerDown)
        {
            // The release has been seen; the pointer is the device's again.
            _ownsPointer = false;
        }
        while (_next < _steps.Length && _steps[_next].Time <= now + Slack)
        {
            Play(_steps[_next++]);
        }
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i])
            {
                devices.SetKey((Key)i, true);
            }
        }
        for (int i = 0; i < _pad.Length; i++)
        {
            if (_pad[i])
            {
                devices.SetPad((PadButton)i, true);
            }
        }
        if (_ownsPointer)
        {
            devices.Pointer = _pointer;
            devices.PointerDown = _pointerDown;
        }
        if (_unfocused)
        {
            devices.Focused = false;
        }
    }

    private void Play(Step step)
    {
        var line = step.Line;
        switch (step.Kind)
        {
            case StepKind.KeyDown:
                _keys[(int)line.Key] = true;
                Done(line);
                break;
            case StepKind.KeyUp:
                _keys[(int)line.Key] = false;
                if (line.Action == PlayAction.Up)
                {
                    Done(line);
                }
                break;
            case StepKind.Axis:
                _runtime.Input.SetVirtualAxis(line.Name, line.Value);
                Done(line);
                break;
            case StepKind.Pad:
                _pad[(int)line.Pad] = line.PadDown;
                Done(line);
                break;
            case StepKind.Focus:
                _unfocused = !line.Focused;
                Done(line);
                break;
            case StepKind.Press:
                Press(line);
                break;
            case StepKind.Release:
                if (_click == line)
                {
                    _click = null;
                    _pointerDown = false;
                }
                break;
            default:
                Done(line);
                _runtime.App.Quit();
                break;
        }
    }

    private void Press(PlayLine line)
    {
        string? why = ButtonAim.Aim(_runtime, line.Name, out var centre);
        if (why is not null)
        {
            Missed(line, why);
            return;
        }
        _pointer = centre;
        _pointerDown = true;
        _ownsPointer = true;
        _click = line;
        Done(line);
    }

    private void Done(PlayLine line) =>
        _runtime.Trace.Event("script_done", "line", line.Number, "action", line.Text);

    private void Missed(PlayLine line, string why)
    {
        _runtime.Log.Log($"play: {_script.FileName}:{line.Number} missed ({line.Text}): {why}");
        _runtime.Trace.Event("script_missed", "line", line.Number, "action", line.Text, "why", why);
    }

    private enum StepKind
    {
        KeyDown,
        KeyUp,
        Axis,
        Pad,
        Focus,
        Press,
        Release,
        Quit,
    }

    private readonly record struct Step(double Time, StepKind Kind, PlayLine Line);
}
