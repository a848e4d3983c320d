using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;
using Glimvector.Game.Player;

namespace Glimvector.Game.Level;

/// <summary>A rival of the parking race: reaching the parking plate before the player loses the level for the player.</summary>
public class RaceCar : Behaviour
{
    /// <summary>The object that carries the level controller and the transformation controller.</summary>
    public GameObject? gm;

    protected override void OnTriggerEnter(Collider other)
    {
        if (gm is null || !other.GameObject.CompareTag(Tags.Parking))
        {
            return;
        }
        Debug.Log("Failed");
        gm.GetComponent<GameManager>()?.showfailure(FailureCause.Race, GameObject);
        gm.GetComponent<transformation>()?.flyingcfpp?.SetActive(false);
    }
}
