using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;

namespace Glimvector.Game.Level;

/// <summary>
/// A hazard zone: the player's vehicle or bike entering it loses the level. The controls go at once and the
/// failure follows a second of game time later; the zone fires once.
/// </summary>
public class Failurecollider : Behaviour
{
    private const float FailureDelay = 1f;

    public GameManager? gm;

    private Action? _fail;

    protected override void Start() => gm = FindObjectOfType<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        var who = other.GameObject;
        if (gm is null || !(who.CompareTag(Tags.Player) || who.CompareTag(Tags.Bike)))
        {
            return;
        }
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
        gm.ControlCanvas.GameObject.SetActive(false);
        gm.BikeCanvas.GameObject.SetActive(false);
        Invoke(_fail ??= Fail, FailureDelay);
    }

    private void Fail() => gm?.showfailure(FailureCause.Zone);
}
