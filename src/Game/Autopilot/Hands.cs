using System.Numerics;
using Glimvector.Engine.Input;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// What the autopilot holds in one frame, as a player with a gamepad, a keyboard and a mouse would: the left stick
/// steers and drives (in the air: turns and flies forward), the right stick climbs and dives, a few keys, and
/// the pointer with its button.
/// </summary>
public struct Hands
{
    /// <summary>Left stick, x right, y forward, each -1..1.</summary>
    public Vector2 Stick;

    /// <summary>Right stick up and down, -1..1: climb and dive in the air.</summary>
    public float Climb;

    /// <summary>Keys held this frame (a handful at most).</summary>
    public KeySet Keys;

    /// <summary>Where the pointer is, while <see cref="Pointing"/>.</summary>
    public Vector2 Pointer;

    /// <summary>The hands hold the pointer (moved there, and pressed when <see cref="PointerDown"/>).</summary>
    public bool Pointing;

    public bool PointerDown;
}

/// <summary>A small set of held keys, with no allocation.</summary>
public struct KeySet
{
    private ulong _low;
    private ulong _high;

    public void Hold(Key key)
    {
        int i = (int)key;
        if (i < 64)
        {
            _low |= 1UL << i;
        }
        else if (i < 128)
        {
            _high |= 1UL << (i - 64);
        }
    }

    public readonly bool Holds(Key key)
    {
        int i = (int)key;
        return i < 64 ? (_low & (1UL << i)) != 0 : i < 128 && (_high & (1UL << (i - 64))) != 0;
    }
}
