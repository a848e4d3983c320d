/*
 * Clicks through the real menu and loading screen into free roam, restarts it, and leaves by the
 * pause menu. The request for free roam is a static that survives scene loads: a restart must keep
 * it, while going home must clear it, or the next level would open as free roam.
 */
using Glimvector.Engine.Input;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;
using Glimvector.Game.Tests.Frontend;

namespace Glimvector.Game.Tests.FreeRoam;

/// <summary>The way into free roam from the main menu and out of it again.</summary>
public class FreeRoamFlowTests
{
    [Fact]
    public void FREE_ROAM_goes_through_the_loading_screen_into_the_city_on_foot_and_home_makes_the_next_level_a_level_again()
    {
        var f = Front.Start(GameScenes.MainMenu, Front.Consented(("Tutorial", 0)), earlierInRun: () =>
        {
            LogoPresetation.firstLaunch = false;
            vidmngr.vid = false;
        });
        f.Click("FreeRoam");
        f.Host.RunSeconds(3f);
        // The active scene still carries the loading screen's name although the GameManager can
        // already be found.
        Assert.Equal(GameScenes.Loading, f.ActiveScene);
        var gm = f.Find<GameManager>();
        Assert.True(gm.freeroam);
        Assert.Equal(PlayerMode.OnFoot, gm.GetComponent<Game.Level.FreeRoam>()!.Mode);
        Assert.False(gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        Assert.False(gm.decreasetime);

        // A restart runs the loading screen again, into free roam again.
        gm.Restart();
        f.Host.RunSeconds(3f);
        var again = f.Find<GameManager>();
        // A different manager proves that the scene was rebuilt and not just reset in place.
        Assert.NotSame(gm, again);
        Assert.True(again.freeroam);

        f.Hold(Key.P);
        f.Click("Home");
        f.Host.Frame();
        Assert.Equal(GameScenes.MainMenu, f.ActiveScene);
        Assert.False(Game.Level.FreeRoam.Requested);
    }
}
