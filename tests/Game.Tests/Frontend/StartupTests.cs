/*
 * Checks the way from launch to a usable main menu: the intro, the consent panel, the loading
 * overlay, and the separate loading screen that brings in a level. Two kinds of memory decide what
 * shows. Consent is kept in the store and outlasts a launch, while the firstLaunch and vid flags
 * are static and last for one run. A later visit in the same run is therefore a LoadScene on the
 * same Front, and a new launch is a new Front, with the old store passed on where the record
 * matters.
 */
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Frontend;

public class StartupTests
{
    /// <summary>The main menu can be used: its screen shows, takes presses and is the one on top.</summary>
    private static bool MenuUsable(Front f) =>
        f.Runtime.Scenes.FindObjectOfType<mainmenu>() is { } menu
        && f.IsShown("MainCanvas")
        && menu.maincanvas.GetComponent<CanvasGroup>()!.Interactable
        && f.Runtime.Ui.TopFocusGroup == menu.maincanvas.GetComponent<FocusGroup>();

    /// <summary>Seconds of frames from the launch until the main menu can be used, accepting the consent panel the moment it shows.</summary>
    private static double SecondsToMenu(Front f)
    {
        // Gives up after 30 seconds of frames at 60 a second. The menu is tested before the frame
        // is run, so one that becomes usable after 120 frames is reported as 121/60, about 2.02
        // seconds.
        for (int frame = 1; frame < 60 * 30; frame++)
        {
            if (MenuUsable(f))
            {
                return frame / 60.0;
            }
            if (f.IsShown("PrivacyPolicy"))
            {
                f.Click("Accept");
                // Tests the menu again without running a frame here; the counter still goes up, so
                // a panel that refused to close could not hang the test.
                continue;
            }
            f.Host.Frame();
        }
        // Infinity lies outside any finite range, so a menu that never comes fails the caller's
        // InRange.
        return double.PositiveInfinity;
    }

    [Fact]
    public void A_first_launch_reaches_a_usable_menu_within_eight_seconds_and_a_later_visit_at_once()
    {
        var f = Front.Start(GameScenes.LaunchScene);
        double first = SecondsToMenu(f);
        // The lower bound proves that the title was not cut short, the upper one that nothing
        // after it drags.
        Assert.InRange(first, IntroSceneBuilder.TitleSeconds, 8.0);
        Assert.Equal(1, f.Store.GetInt(SavedKeys.PrivacyPolicy));

        // Back to the menu in the same run: at once.
        f.Runtime.Scenes.LoadScene(GameScenes.MainMenu);
        f.Host.RunFrames(2);
        Assert.True(MenuUsable(f));
        Assert.False(f.IsShown("LoadingOverlay"));
        Assert.Null(f.Runtime.Scenes.Find("Intro Camera"));

        // The next launch (a new run): no consent panel, the same brisk way in.
        var next = Front.Start(GameScenes.LaunchScene, Front.Consented());
        // The first launch's own time is the upper bound: with consent on record the way in may
        // not take longer.
        Assert.InRange(SecondsToMenu(next), IntroSceneBuilder.TitleSeconds, first);
    }

    [Fact]
    public void The_intro_loads_the_main_menu_after_its_seconds_whatever_the_player_does()
    {
        var f = Front.Start(GameScenes.LaunchScene);
        Assert.Equal(IntroSceneBuilder.TitleSeconds, f.Find<VideoLogoC>().startGameAfterSec);
        // Stops 0.1 seconds short of the change and then steps to 0.1 past it, so the result does
        // not hang on the exact frame.
        f.Host.RunSeconds(IntroSceneBuilder.TitleSeconds - 0.1f);
        Assert.Equal(GameScenes.Intro, f.ActiveScene);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(GameScenes.MainMenu, f.ActiveScene);
    }

    [Fact]
    public void Consent_is_asked_once_per_installation_and_declining_quits_without_a_record()
    {
        var f = Front.Start(GameScenes.MainMenu);
        var overlay = f.Find<PrivacyPolicy>().LoadingCanvas;
        Assert.True(f.IsShown("PrivacyPolicy"));
        // The overlay waits for the answer; it comes up once Accept is clicked.
        Assert.False(overlay.ActiveSelf);
        f.Click("Decline");
        Assert.True(f.Runtime.App.QuitRequested);
        // With no key written, the question would come up again at the next launch.
        Assert.False(f.Store.HasKey(SavedKeys.PrivacyPolicy));

        f = Front.Start(GameScenes.MainMenu);
        f.Click("Accept");
        Assert.Equal(1, f.Store.GetInt(SavedKeys.PrivacyPolicy));
        Assert.False(f.IsShown("PrivacyPolicy"));
        Assert.True(f.IsShown("LoadingOverlay"));

        // Handing the first host's store to a new Front plays a second launch on the same
        // installation.
        var again = Front.Start(GameScenes.MainMenu, f.Host.Store);
        Assert.False(again.IsShown("PrivacyPolicy"));
        Assert.True(again.IsShown("LoadingOverlay"));
    }

    [Fact]
    public void The_loading_bar_and_the_intro_camera_run_on_the_first_visit_of_a_run_only()
    {
        var f = Front.Start(GameScenes.MainMenu, Front.Consented());
        var intro = f.Find<vidmngr>();
        // The intro camera and the main canvas take turns: one is active while the other is not,
        // and they swap after IntroSeconds.
        Assert.True(intro.maincam.ActiveSelf);
        Assert.False(intro.mainCanvas.ActiveSelf);
        Assert.True(f.IsShown("LoadingOverlay"));
        f.Host.RunSeconds(vidmngr.IntroSeconds + 0.1f);
        Assert.False(intro.maincam.ActiveSelf);
        Assert.True(intro.mainCanvas.ActiveSelf);
        Assert.False(f.IsShown("LoadingOverlay"));
        // The first visit clears both static flags, which is what makes the second visit below
        // skip the intro.
        Assert.Equal((false, false), (LogoPresetation.firstLaunch, vidmngr.vid));

        f.Runtime.Scenes.LoadScene(GameScenes.MainMenu);
        f.Host.RunFrames(2);
        // Looked up again because loading the scene builds new objects; the earlier reference
        // belongs to the scene that was left.
        intro = f.Find<vidmngr>();
        Assert.False(intro.maincam.ActiveSelf);
        Assert.True(intro.mainCanvas.ActiveSelf);
        Assert.False(f.IsShown("LoadingOverlay"));
    }

    /// <summary>
    /// The slider is progress divided by 0.9 and capped at 1: 0.45 gives 0.5 and the text "50", and
    /// both 0.9 and 1 give a full bar. The rows put the change of picture somewhere between 22 and
    /// 50 percent.
    /// </summary>
    public static TheoryData<float, float, string, bool> Progress => new()
    {
        { 0f, 0f, "0", false },
        { 0.2f, 0.2222222f, "22.222223", false },
        { 0.45f, 0.5f, "50", true },
        { 0.9f, 1f, "100", true },
        { 1f, 1f, "100", true },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_loading_screen_shows_the_share_of_the_load_as_a_bare_number_and_the_second_picture_from_40_percent(
        float progress, float slider, string text, bool second)
    {
        // The root is switched off before the start so that no load of its own moves the bar; what
        // shows then comes from the call to Show.
        var f = Front.Start(GameScenes.Loading, Front.Consented(), beforeStart: s => s.Runtime.Scenes.Active!.Roots[0].SetActive(false));
        var loader = f.Runtime.Scenes.Active!.Roots[0].GetComponent<loadingscene>()!;
        loader.Show(progress);
        Assert.Equal(slider, loader.progressSlider.Value, 5);
        Assert.Equal(text, loader.progressText.Text);
        var picture = loader.panel.GetComponent<Image>()!.Sprite;
        Assert.Same(second ? loader.loadingSecondImage : FrontArt.LoadingBackground, picture);
    }

    [Fact]
    public void The_loading_screen_adds_the_level_to_itself_showing_its_true_progress_and_goes_once_the_level_is_live()
    {
        // One stage of the level's build a frame, so every run shows the same steps.
        var f = Front.Start(GameScenes.Loading, Front.Consented((SavedKeys.Level, 3), (SavedKeys.Tutorial, 0)),
            beforeStart: s => s.Runtime.Scenes.BackgroundBudgetSeconds = 0);
        var loader = f.Find<loadingscene>();
        // The value before the first frame is recorded too, which supplies the leading 0 in the
        // expected steps.
        var shown = new List<float> { loader.progressSlider.Value };
        // The cap of 600 readings ends the loop if the level never loads, and the assertions below
        // then fail instead of the test hanging.
        while (f.Runtime.Scenes.Loaded.Count < 2 && shown.Count < 600)
        {
            f.Host.Frame();
            shown.Add(loader.progressSlider.Value);
        }
        Assert.Equal(GameScenes.MainScene, loader.levelName);
        // Distinct folds the frames in which the bar stood still and keeps the order of first
        // appearance, so this checks the steps and their sequence together.
        Assert.Equal([0f, 0.05f, 0.2f, 0.4f, 0.6f, 0.75f, 0.9f, 1f], shown.Distinct().Select(v => MathF.Round(v, 3)));
        // The screen still covers the level at the moment its load ends and goes within the next
        // two frames.
        Assert.True(loader.loadobj.ActiveSelf);
        f.Host.RunFrames(2);
        Assert.False(loader.loadobj.ActiveSelf);
        Assert.Contains("Loading complete", f.Host.LogLines);
        // The level is added beside the loading scene, which stays loaded and active; the loader
        // hides its object rather than unloading itself.
        Assert.Equal(GameScenes.Loading, f.ActiveScene);
        Assert.Equal([GameScenes.Loading, GameScenes.MainScene], f.Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal(3, f.Find<GameManager>().level);
    }

    [Fact]
    public void F5_switches_full_screen_once_per_press_in_every_scene()
    {
        foreach (string scene in new[] { GameScenes.MainMenu, GameScenes.MainScene })
        {
            var f = Front.Start(scene, Front.Consented());
            f.Host.App.DisplayWidth = 1920;
            f.Host.App.DisplayHeight = 1080;
            f.Hold(Key.F5, 1);
            Assert.True(f.Host.App.FullScreen);
            f.Hold(Key.F5, 1);
            Assert.False(f.Host.App.FullScreen);
            Assert.Equal((1280, 720), f.Host.App.WindowSize);
            // A second instance would answer the same press and switch full screen straight back.
            Assert.Single(f.Runtime.Components.OfType<FullScreenOption>());
        }
    }
}
