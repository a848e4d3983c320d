using System.Numerics;
using Glimvector.Engine;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>Holds a locked rotation for the scene's data; it does nothing by itself.</summary>
public sealed class lockrotattion : Behaviour
{
    public Vector3 lockedRotation;
}
