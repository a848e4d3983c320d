/*
 * Builds the tutorial as a hidden, stretched panel with one hidden page for each entry of
 * HowToPlayPages, and returns the panel's image to the caller.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Level;
using static Glimvector.Game.Scenes.UiArt;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

public static partial class LevelHudBuilder
{
    /// <summary>The tutorial's container, hidden; its children are the pages, in order.</summary>
    private static Image BuildTutorial(Tutorials tutorial, Transform layer)
    {
        var panel = Stretched(layer, "tutorialPanel", active: false);
        panel.AddComponent<Panel>();
        var image = Paint(panel, Backdrop, takesTouches: true);
        // Pages are added in index order and nothing else is parented here, so a page's place
        // among the children equals its index.
        for (int i = 0; i < HowToPlayPages.Count; i++)
        {
            BuildPage(tutorial, panel.Transform, i);
        }
        return image;
    }

    private static void BuildPage(Tutorials tutorial, Transform panel, int index)
    {
        var holder = Stretched(panel, $"Page{index + 1}", active: false);
        Focus(holder);
        var card = HowToPlayPages.Build(holder.Transform, index);
        bool last = index == HowToPlayPages.Count - 1;
        // Every page calls the same handler without passing an index, so Tutorials has to know
        // which page is showing.
        ActionButton(card, "Ok", last ? "LET'S GO" : "NEXT", GameKeys.Confirm,
            UiAnchor.BottomRight, new Vector2(-34, -34), new Vector2(270, 68), tutorial, nameof(Tutorials.tutorialOk));
    }
}
