using Glimvector.Engine;
using Glimvector.Engine.Physics;

namespace Glimvector.Game.Level;

/// <summary>The bike's finish line: the same rule as the car's <see cref="FinishLine"/>.</summary>
public class FinishBike : Behaviour
{
    public GameManager? gm;

    protected override void Start() => gm = FindObjectOfType<GameManager>();

    protected override void OnTriggerEnter(Collider other) => FinishCrossing.Cross(this, gm, other);
}
