using Glimvector.Engine;
using Glimvector.Game.Level;

namespace Glimvector.Game.Promo;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>
/// The level's reward controls. A reward is granted the moment its control is pressed: no video is shown or
/// waited for. It sits on the level controller's object and looks the controller up there at each press.
/// </summary>
public class watchvideo : Behaviour
{
    public string levelname = "";
    public bool completed;

    /// <summary>Passes the level without score: on to the level select, or the main menu after the last level.</summary>
    public void ifVideoWatched() => Controller.next();

    /// <summary>Plays the level again.</summary>
    public void ifVideoNotWatched() => Controller.Restart();

    /// <summary>The skip-level panel's accept button: the same as <see cref="ifVideoWatched"/>.</summary>
    public void watchVideo() => ifVideoWatched();

    /// <summary>The same as <see cref="ifVideoWatched"/>, whatever the zone.</summary>
    public void ShowAd(string? zone)
    {
        _ = zone;
        ifVideoWatched();
    }

    private GameManager Controller => GetComponent<GameManager>()!;
}
