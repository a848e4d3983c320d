using Glimvector.Engine;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>On a mission object: what becomes the next objective when it is reached, and the race start marker.</summary>
public sealed class rescueobj : Behaviour
{
    public GameObject? nextobj;
    public GameObject? RacingCar;
}
