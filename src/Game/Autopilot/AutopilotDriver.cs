using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// Puts the autopilot at the controls of a running game: each frame it sees the game through a
/// <see cref="RuntimePlayView"/> and its hands go onto the devices, as a player's hands on a pad, keys and mouse.
/// </summary>
public sealed class AutopilotDriver : IFrameHands
{
    private readonly RuntimePlayView _view;
    private bool _pointing;

    public AutopilotDriver(Runtime runtime, Autopilot pilot)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(pilot);
        _view = new RuntimePlayView(runtime);
        Pilot = pilot;
    }

    public Autopilot Pilot { get; }

    public bool Done => Pilot.Done;

    public void Apply(double now, DeviceFrame devices)
    {
        ArgumentNullException.ThrowIfNull(devices);
        var hands = Pilot.Think(_view);
        devices.Stick = hands.Stick;
        devices.RightStick = new System.Numerics.Vector2(0, hands.Climb);
        for (var k = (Key)1; k < Key.Count; k++)
        {
            if (hands.Keys.Holds(k))
            {
                devices.SetKey(k, true);
            }
        }
        if (hands.Pointing)
        {
            devices.Pointer = hands.Pointer;
            devices.PointerDown = hands.PointerDown;
        }
        else if (_pointing)
        {
            devices.PointerDown = false;
        }
        _pointing = hands.Pointing;
    }
}
