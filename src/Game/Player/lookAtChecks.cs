using System.Numerics;
using Glimvector.Engine;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>Keeps an object facing <see cref="destination"/>, world up as up; nothing while it is unset.</summary>
public sealed class lookAtChecks : Behaviour
{
    public Transform? destination;

    /// <summary>Raised by <see cref="target"/>; nothing reads it.</summary>
    public int s;

    protected override void Start() => s = 0;

    protected override void Update()
    {
        if (destination is not null)
        {
            Transform.LookAt(destination.Position, Vector3.UnitY);
        }
    }

    /// <summary>Counts checks passed.</summary>
    public void target(int t) => s += t;
}
