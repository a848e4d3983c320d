using System.Globalization;
using System.Numerics;
using Glimvector.Engine;

namespace Glimvector.Game.Level;

/// <summary>
/// The level's score counter, on the level controller's object. The obtained-score label grows for the one frame
/// in which the score changes, and the first frame the score reaches the target signals completion.
/// </summary>
public class ScoreUpdate : Behaviour
{
    /// <summary>The obtained-score label's resting scale.</summary>
    public const float RestScale = 7.41354f;

    /// <summary>The label's scale in the frame the score changes.</summary>
    public const float PopScale = 10f;

    public int displayscore;
    public int scoregot;

    private GameManager? gm;

    protected override void Start() => gm = GetComponent<GameManager>();

    protected override void Update()
    {
        if (gm is null)
        {
            return;
        }
        var label = gm.ScoreObtainedtext;
        if (displayscore == scoregot)
        {
            label.Transform.LocalScale = new Vector3(RestScale);
        }
        else
        {
            displayscore = scoregot;
            label.Transform.LocalScale = new Vector3(PopScale);
            label.Text = displayscore.ToString(CultureInfo.InvariantCulture);
        }
        // A level that never got its target (a level index outside the catalogue) has nothing to complete.
        if (gm.scoretowin > 0 && scoregot >= gm.scoretowin && gm.CompletionPending)
        {
            gm.levelcomplete();
        }
    }
}
