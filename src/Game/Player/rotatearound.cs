using System.Numerics;
using Glimvector.Engine;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>Orbits this object about a world axis through the player; the angle is per frame, not per second.</summary>
public sealed class rotatearound : Behaviour
{
    public Transform? player;
    public Vector3 axis;
    public float angle;

    protected override void Update()
    {
        if (player is null)
        {
            return;
        }
        Transform.RotateAround(player.Position, axis, angle);
    }
}
