using Glimvector.Engine;
using Glimvector.Engine.UI;

namespace Glimvector.Game.Level;

/// <summary>
/// The first-play tutorial: the pages are the children of <see cref="tutorialPanel"/>, shown one at a time in
/// child order while the game stands still. The key "Tutorial" is written with the first page, so a player who
/// quits half-way does not see it again.
/// </summary>
public class Tutorials : Behaviour
{
    public Image tutorialPanel = null!;

    /// <summary>Index of the next page to show; starts at the scene's value and only grows.</summary>
    public int progress;

    public GameManager gm = null!;

    /// <summary>Shows the next page, or closes the tutorial after the last one and lets the level start.</summary>
    public void tutorialOk()
    {
        Runtime.Store.SetInt(SavedKeys.Tutorial, 0);
        var pages = tutorialPanel.Transform;
        int n = pages.ChildCount;
        if (progress > n - 1)
        {
            tutorialPanel.GameObject.SetActive(false);
            gm.PlayerOn();
            Time.TimeScale = 1f;
            return;
        }
        tutorialPanel.GameObject.SetActive(true);
        pages.GetChild(progress).GameObject.SetActive(true);
        if (progress > 0)
        {
            pages.GetChild(progress - 1).GameObject.SetActive(false);
        }
        progress++;
    }
}
