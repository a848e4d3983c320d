/*
 * Picks the vehicle once at start, from the level controller's array by the selected index, then
 * turns this object towards its current position every frame.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>Keeps an object facing the player's vehicle, world up as up.</summary>
public sealed class lookatplayer : Behaviour
{
    public GameManager? gm;
    public Transform? destination;

    protected override void Start()
    {
        gm = FindObjectOfType<GameManager>();
        // The unsigned cast rejects a negative count too: -1 becomes 4294967295, above any array
        // length, so destination keeps its earlier value.
        if (gm is not null && (uint)gameplay.count < (uint)gm.Player.Length)
        {
            destination = gm.Player[gameplay.count].Transform;
        }
    }

    protected override void Update()
    {
        if (destination is not null)
        {
            Transform.LookAt(destination.Position, Vector3.UnitY);
        }
    }
}
