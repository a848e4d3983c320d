using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;

namespace Glimvector.Game.Level;

/// <summary>
/// The reward of a mission object the player reaches: a ring or a star adds 10, a chase target or the parking
/// spot raises the score straight to the target. Once granted, the object rises out of the way, half a unit per
/// 60 Hz frame of game time.
/// </summary>
public class BoxDetect : Behaviour
{
    /// <summary>How far the object rises in one 1/60 s of game time, in scene units.</summary>
    public const float RisePerFrame = 0.5f;

    private const float FramesPerSecond = 60f;

    private const float CheckVolume = 2f;

    public GameManager? gm;
    public bool moveup;

    private Action? _clicked;

    protected override void Start() => gm = FindObjectOfType<GameManager>();

    protected override void Update()
    {
        if (moveup)
        {
            // A step per 60 Hz frame, scaled by the frame's game time: the same climb at any frame rate, none while frozen.
            Transform.Translate(new Vector3(0, RisePerFrame * Time.DeltaTime * FramesPerSecond, 0));
        }
    }

    /// <summary>Grants the reward now, unless the target has already been reached.</summary>
    public void clicked()
    {
        Debug.Log("clicked");
        gm ??= FindObjectOfType<GameManager>();
        var score = gm?.GetComponent<ScoreUpdate>();
        if (gm is null || score is null || score.scoregot >= gm.scoretowin)
        {
            return;
        }
        if (GameObject.CompareTag(Tags.Parking) || GameObject.CompareTag(Tags.Chase))
        {
            score.scoregot = gm.scoretowin;
            Debug.Log("score 100");
        }
        else
        {
            score.scoregot += 10;
        }
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
        moveup = true;
        gm.Audio?.PlayOneShot(gm.checksound, CheckVolume);
    }

    /// <summary>Grants the reward 2 s of game time from now, even if the object is hidden meanwhile.</summary>
    public void waitclicked() => Invoke(_clicked ??= clicked, 2f);
}
