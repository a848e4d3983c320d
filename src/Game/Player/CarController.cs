using Glimvector.Engine;

namespace Glimvector.Game.Player;

/// <summary>On a car the player can get into: when it first comes into play, its arrow and its door's collider go.</summary>
public sealed class CarController : Behaviour
{
    public GameObject? Arrow;
    public GameObject? Collider;

    protected override void Start()
    {
        Arrow?.SetActive(false);
        Collider?.SetActive(false);
    }
}
