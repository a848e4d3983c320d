using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;

namespace Glimvector.Game.Level;

/// <summary>A score orb: the player's first touch before the target is reached adds 50, and the orb turns solid so it scores once.</summary>
public class SphereDetect : Behaviour
{
    private const int Reward = 50;

    public GameManager? gm;

    protected override void Start() => gm = FindObjectOfType<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player) || gm?.GetComponent<ScoreUpdate>() is not { } score)
        {
            return;
        }
        if (score.scoregot < gm.scoretowin)
        {
            score.scoregot += Reward;
            if (GetComponent<SphereCollider>() is { } sphere)
            {
                sphere.IsTrigger = false;
            }
        }
    }
}
