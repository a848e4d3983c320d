using Glimvector.Engine;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>The fixed viewpoints a vehicle offers the chase camera, in cycling order.</summary>
public sealed class camswitch : Behaviour
{
    public Transform[] cameraSwitchView = [];
}
