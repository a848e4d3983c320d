using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;

namespace Glimvector.Game.Level;

/// <summary>A car's finish line: crossed with the target reached it completes the level, once; crossed before, it waits armed.</summary>
public class FinishLine : Behaviour
{
    private GameManager? gm;

    protected override void Start() => gm = FindObjectOfType<GameManager>();

    protected override void OnTriggerEnter(Collider other) => FinishCrossing.Cross(this, gm, other);
}

/// <summary>What a finish line does when something crosses it; the car's and the bike's lines are the same.</summary>
internal static class FinishCrossing
{
    public static void Cross(Behaviour line, GameManager? gm, Collider other)
    {
        if (gm is null || !other.GameObject.CompareTag(Tags.Player) || gm.GetComponent<ScoreUpdate>() is not { } score)
        {
            return;
        }
        if (score.scoregot < gm.scoretowin)
        {
            return;
        }
        if (line.GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
        gm.levelcomplete();
    }
}
