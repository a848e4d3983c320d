using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;

namespace Glimvector.Game.Level;

/// <summary>On the walker and the bike of free roam: touching the deep water fails the run, as it does a car's.</summary>
public sealed class WaterContact : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == Tags.Water && FindObjectOfType<GameManager>() is { } gm)
        {
            gm.showfailure(FailureCause.Water);
        }
    }
}
