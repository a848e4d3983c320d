/*
 * Drives the main menu as a player would and checks the exit confirmation, the progress reset, the
 * outgoing links and the way to the garage. The tests enter through Later, which clears the two
 * static run flags so that neither the loading bar nor the intro camera stands in front of the
 * menu. They then press keys or buttons and read the panels, the store, the ad requests and the
 * opened addresses. Saved progress lives in the store and run state in statics, and the reset test
 * depends on that difference.
 */
using Glimvector.Engine.Input;
using Glimvector.Engine.Platform;
using Glimvector.Engine.UI;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Frontend;

public class MainMenuTests
{
    /// <summary>The menu as a returning player meets it later in a run: no loading bar, no intro camera.</summary>
    private static (Front Front, mainmenu Menu) Later(MemoryStore? store = null)
    {
        // Without a store of its own a test gets one with consent already given, so the privacy
        // panel does not cover the menu.
        var f = Front.Start(GameScenes.MainMenu, store ?? Front.Consented(), earlierInRun: () =>
        {
            LogoPresetation.firstLaunch = false;
            vidmngr.vid = false;
        });
        return (f, f.Find<mainmenu>());
    }

    /// <summary>
    /// Counts from the start of the host, so a test compares totals: an unchanged total means no
    /// new ad was asked for.
    /// </summary>
    private static int Interstitials(Front f) => f.Host.Ads.Requests.Count(r => r.Kind == AdRequestKind.ShowInterstitial);

    /// <summary>
    /// Reads the canvas group's flag, which goes false while the exit or reset panel is up.
    /// </summary>
    private static bool Usable(mainmenu menu) => menu.maincanvas.GetComponent<CanvasGroup>()!.Interactable;

    [Fact]
    public void The_back_key_opens_the_exit_confirmation_once_and_does_nothing_while_it_is_up()
    {
        var (f, menu) = Later();
        // The key stays down well past the opening, so a handler that fired on each frame would
        // ask for more than one interstitial.
        f.Hold(Key.Escape, 30);
        Assert.True(menu.exitscreen.Enabled);
        Assert.True(f.IsShown("ExitPanel"));
        Assert.False(Usable(menu));
        Assert.Equal(1, Interstitials(f));
        Assert.Contains(f.Host.Ads.Requests, r => r.Argument == AdNetworks.Vendor);

        f.Hold(Key.Escape);
        Assert.True(menu.exitscreen.Enabled);
        Assert.Equal(1, Interstitials(f));

        f.Click("ExitNo");
        Assert.False(menu.exitscreen.Enabled);
        Assert.True(Usable(menu));
        Assert.False(f.Runtime.App.QuitRequested);
        // ExitNo closed the panel, so Escape has to open it again before ExitYes can be clicked.
        f.Hold(Key.Escape);
        f.Click("ExitYes");
        Assert.True(f.Runtime.App.QuitRequested);
    }

    [Fact]
    public void Reset_erases_every_key_and_the_game_starts_fresh_while_the_run_keeps_its_flags()
    {
        // Every value here differs from a fresh game, so the cancelled reset can be seen to keep
        // them and the confirmed one to drop them.
        var store = Front.Consented((SavedKeys.TotalScore, 900), (SavedKeys.Car1, 1), (SavedKeys.Car2, 1), (SavedKeys.SavedQuest, 6), (SavedKeys.Tutorial, 0));
        var (f, menu) = Later(store);
        // A static that is not part of the store; it is set to 2 so that a reset reaching beyond
        // the store would show.
        gameplay.count = 2;

        f.Click("ResetProgress");
        Assert.True(f.IsShown("ResetPanel"));
        Assert.False(Usable(menu));
        // Escape answers the reset confirmation, not the exit one.
        f.Hold(Key.Escape);
        Assert.False(f.IsShown("ResetPanel"));
        Assert.False(menu.exitscreen.Enabled);
        Assert.True(Usable(menu));
        Assert.Equal(900, store.GetInt(SavedKeys.TotalScore));

        f.Click("ResetProgress");
        f.Click("ResetYes");
        Assert.Empty(store.Ints);
        Assert.Empty(store.Strings);
        Assert.True(Usable(menu));
        Assert.False(f.IsShown("ResetPanel"));
        Assert.Equal((false, false, 2), (LogoPresetation.firstLaunch, vidmngr.vid, gameplay.count));

        // The consent panel is back at the next visit, and the garage is a fresh one.
        f.Runtime.Scenes.LoadScene(GameScenes.MainMenu);
        f.Host.RunFrames(2);
        Assert.True(f.IsShown("PrivacyPolicy"));
        f.Runtime.Scenes.LoadScene(GameScenes.Garage);
        f.Host.RunFrames(2);
        var garage = f.Find<gameplay>();
        // Car1 and Car2 were both 1 before the reset, so the lock showing after both steps proves
        // that the unlocks are gone.
        garage.nextteam();
        Assert.Equal(("0", true), (garage.score.Text, garage.LockedBike.ActiveSelf));
        garage.nextteam();
        Assert.True(garage.LockedBike.ActiveSelf);
    }

    [Fact]
    public void The_store_links_open_the_store_pages_and_the_social_handlers_only_click()
    {
        var (f, menu) = Later();
        f.Click("RateUs");
        f.Click("MoreGames");
        // The maker's query has a blank in it: the web address carries it encoded, so the opener takes it.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.torvexa.glimvector",
            "https://play.google.com/store/apps/search?q=pub%3A%20Torvexa"], f.Host.Opener.Opened);
        Assert.DoesNotContain(f.Host.LogLines, l => l.Contains("refused", StringComparison.Ordinal));

        // The baseline is taken after the two link clicks; the three handlers below add two
        // sounds, so one of them is silent.
        int clicks = f.Host.Heard.Count;
        menu.fb();
        menu.twitter();
        menu.yt();
        Assert.Equal(clicks + 2, f.Host.Heard.Count);
        // The clicks; the soundtrack plays under them.
        Assert.All(f.Host.Heard.Where(h => !h.ClipName.StartsWith("music", StringComparison.Ordinal)), h => Assert.Equal(0.7f, h.Volume, 4));
        Assert.Equal(GameScenes.MainMenu, f.ActiveScene);
        // Still the two pages from the links above: the social handlers open nothing.
        Assert.Equal(2, f.Host.Opener.Opened.Count);
    }

    [Fact]
    public void Play_goes_to_the_garage_and_the_menu_starts_with_the_game_running_and_the_exit_closed()
    {
        var (f, menu) = Later();
        Assert.Equal(1f, f.Runtime.Time.TimeScale);
        Assert.Equal(ScreenOrientation.LandscapeLeft, f.Runtime.App.OrientationLock);
        Assert.False(menu.exitscreen.Enabled);
        Assert.False(menu.exitscreen.GameObject.ActiveSelf);
        Assert.True(menu.Play.ActiveSelf);
        // Enter is pressed without moving the focus, so Play must be the item that has it when the
        // menu opens.
        f.Hold(Key.Return, 1);
        Assert.Equal(GameScenes.Garage, f.ActiveScene);
    }
}
