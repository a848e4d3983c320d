using Glimvector.Engine;
using Glimvector.Engine.Animation;
using Glimvector.Game.Common;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Player;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>
/// The fast run's look, on the level controller's object: while the character the player walks as
/// (the level controller's <c>Player[count]</c>) is moving ("run" true), pressing the fast-run control blurs
/// the camera and shows the trail behind the character; releasing it, still moving, takes both away. The
/// speed itself is the character's <see cref="JoystickEvent"/>'s. Keys: the sprint action (Return, and S as the
/// character hears it).
/// </summary>
public sealed class fastrun : Behaviour
{
    public GameObject? camra;
    public GameObject? trail;

    /// <summary>The fast-run control pressed.</summary>
    public void onpress()
    {
        Debug.Log("press");
        var character = Character();
        if (Running(character))
        {
            Blur(true);
            Debug.Log("fff");
            character!.GetComponent<JoystickEvent>()!.fastrun = true;
            TrailOf(character)?.SetActive(true);
        }
    }

    /// <summary>The fast-run control released.</summary>
    public void onrelease()
    {
        var character = Character();
        if (Running(character))
        {
            character!.GetComponent<JoystickEvent>()!.fastrun = false;
            Blur(false);
            TrailOf(character)?.SetActive(false);
        }
    }

    protected override void Update()
    {
        var input = Input;
        if (input.GetActionDown(GameKeys.Sprint))
        {
            Debug.Log("a");
            onpress();
        }
        if (input.GetActionUp(GameKeys.Sprint))
        {
            Debug.Log("b");
            onrelease();
        }
    }

    /// <summary>The level controller's <c>Player[count]</c>: the character on foot (a vehicle has no walking animator).</summary>
    private GameObject? Character()
    {
        var gm = GetComponent<GameManager>();
        return gm is not null && (uint)gameplay.count < (uint)gm.Player.Length ? gm.Player[gameplay.count] : null;
    }

    private static bool Running(GameObject? character) =>
        character?.GetComponent<Animator>() is { } animator && animator.GetBool("run") && character.GetComponent<JoystickEvent>() is not null;

    private static GameObject? TrailOf(GameObject character) => character.GetComponent<carenter>()?.Trail;

    private void Blur(bool on)
    {
        if (camra?.GetComponent<CameraMotionBlur>() is { } blur)
        {
            blur.Enabled = on;
        }
    }
}
