using Glimvector.Engine;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;

namespace Glimvector.Game.Player;

/// <summary>On a bike: when it first comes into play, the rider of the selected vehicle sits on it and its arrow and collider go.</summary>
public sealed class Bikecontroller : Behaviour
{
    public GameManager? gm;

    /// <summary>One rider per selected vehicle index.</summary>
    public GameObject?[] Rider = [];

    public GameObject? RotateCam;
    public GameObject? Arrow;
    public GameObject? Collider;

    protected override void Start()
    {
        gm = FindObjectOfType<GameManager>();
        if ((uint)gameplay.count < (uint)Rider.Length)
        {
            Rider[gameplay.count]?.SetActive(true);
        }
        Arrow?.SetActive(false);
        Collider?.SetActive(false);
    }
}
