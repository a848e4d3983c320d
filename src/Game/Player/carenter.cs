using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;
using Glimvector.Game.Level;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>
/// On the on-foot player: standing at a car door shows the enter-car button, at a bike the enter-bike button;
/// stepping away hides it again.
/// </summary>
public sealed class carenter : Behaviour
{
    public GameManager? gm;

    /// <summary>The trail behind the running player, shown and hidden by the sprint.</summary>
    public GameObject? Trail;

    protected override void Start() => gm = FindObjectOfType<GameManager>();

    protected override void OnTriggerEnter(Collider other) => ShowButton(other, true);

    protected override void OnTriggerExit(Collider other) => ShowButton(other, false);

    private void ShowButton(Collider other, bool show)
    {
        if (gm is null)
        {
            return;
        }
        var what = other.GameObject;
        if (what.CompareTag(Tags.CarDoor))
        {
            gm.EnterCar.SetActive(show);
        }
        else if (what.CompareTag(Tags.Bike))
        {
            gm.EnterBike.SetActive(show);
        }
    }
}
