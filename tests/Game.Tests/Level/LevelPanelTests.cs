/*
 * Drives the level's panels by button, key, pad and window focus, and checks what each one
 * freezes, hides, restores and asks of the ad service. Most tests start a scene, call StartPlay to
 * get past the briefing, open a panel and then compare the time scale and the two sets of
 * controls: ControlCanvas for the car and CFPP for flight. Ad checks note the request count before
 * an action and compare only what came after it. Tests set up mid-mission states by writing
 * GameManager's fields directly, so those fields must agree with each other as they would in play.
 */
using Glimvector.Engine;
using Glimvector.Engine.Input;
using Glimvector.Engine.Platform;
using Glimvector.Engine.UI;
using Glimvector.Game.Level;
using Glimvector.Game.Promo;

namespace Glimvector.Game.Tests.Level;

public class LevelPanelTests
{
    /// <summary>
    /// Skips what was requested earlier and keeps the order. Comparing with a full list therefore
    /// also rules out extra requests.
    /// </summary>
    private static List<AdRequest> AdsSince(LevelScene s, int before) => [.. s.Host.Ads.Requests.Skip(before)];

    /// <summary>
    /// Press and release get a frame each, so a second tap of the same key counts as a new press.
    /// Two frames pass per tap, which moves the clock on unless time is frozen.
    /// </summary>
    private static void Tap(LevelScene s, Key key)
    {
        s.Host.Runtime.Input.ReportKey(key, true);
        s.Host.Frame();
        s.Host.Runtime.Input.ReportKey(key, false);
        s.Host.Frame();
    }

    private static void Pad(LevelScene s, PadButton button)
    {
        s.Host.Runtime.Input.ReportPadButton(button, true);
        s.Host.Frame();
        s.Host.Runtime.Input.ReportPadButton(button, false);
        s.Host.Frame();
    }

    /// <summary>
    /// Needs both the panel and the frozen time: a visible panel over a running game does not count
    /// as paused.
    /// </summary>
    private static bool Paused(LevelScene s) => s.Gm.Pause_PopUp.GameObject.ActiveSelf && s.TimeScale == 0f;

    [Fact]
    public void Start_runs_the_clock_with_the_car_controls_and_asks_for_an_interstitial()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var gm = s.Gm;
        // Noted before StartPlay, so requests made while the level loads stay out of the
        // comparison.
        int before = s.Host.Ads.Requests.Count;
        s.StartPlay();

        Assert.Equal([new AdRequest(AdRequestKind.ShowInterstitial, AdNetworks.Admob)], AdsSince(s, before));
        Assert.True(gm.decreasetime);
        Assert.True(gm.ControlCanvas.Enabled);
        Assert.True(gm.fly.ActiveSelf);
        Assert.False(gm.CFPP.ActiveSelf);
        Assert.True(gm.Pause_button.GameObject.ActiveSelf && gm.Info_button.GameObject.ActiveSelf);
        Assert.False(gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void Level_5_keeps_the_fly_button_hidden_after_start_until_its_flag_clears()
    {
        var s = LevelScene.Start(LevelScene.Seen(5));
        s.StartPlay();
        Assert.False(s.Gm.fly.ActiveSelf);
        // Clearing the flag does not show the button by itself. The briefing is reopened and
        // confirmed because its start button is what looks at the flag again.
        s.Gm.flyon = false;
        s.Gm.showinfo();
        s.Press(s.Gm.LvlInfoOk_button.GetComponent<Button>()!);
        Assert.True(s.Gm.fly.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reopening_the_briefing_freezes_and_its_start_restores_the_controls_of_the_current_mode(bool inCar)
    {
        var s = LevelScene.Start(LevelScene.Seen(1));
        var gm = s.Gm;
        s.StartPlay();
        if (!inCar)
        {
            // In the air: the flight controls are up instead of the car's.
            gm.checkcontrol = false;
            gm.ControlCanvas.Enabled = false;
            gm.CFPP.SetActive(true);
        }

        // The briefing hides both sets of controls, so their visibility cannot tell its start
        // button which to bring back. That has to come from the remembered mode, checkcontrol, set
        // above.
        s.Press(LevelScene.ButtonIn(gm.canvasother, "Info_button"));
        Assert.True(gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        Assert.Equal(0f, s.TimeScale);
        Assert.False(gm.ControlCanvas.Enabled || gm.CFPP.ActiveSelf);
        Assert.False(gm.Pause_button.GameObject.ActiveSelf);
        Assert.Single(s.Host.Heard, h => h.ClipName == gm.sound_touch!.Name);

        int before = s.Host.Ads.Requests.Count;
        s.Press(gm.LvlInfoOk_button.GetComponent<Button>()!);
        Assert.Equal([new AdRequest(AdRequestKind.ShowInterstitial, AdNetworks.Admob)], AdsSince(s, before));
        // Exactly one set returns: in the car the pair is (true, false), in the air (false, true).
        Assert.Equal((inCar, !inCar), (gm.ControlCanvas.Enabled, gm.CFPP.ActiveSelf));
        Assert.Equal(inCar, gm.fly.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void P_and_the_pause_button_ask_for_an_interstitial_and_the_back_key_and_a_lost_focus_do_not()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var gm = s.Gm;
        s.StartPlay();
        s.Host.RunFrames(5);
        var input = s.Host.Runtime.Input;

        // One full round of pausing, waiting and resuming. It leaves the level running with its
        // controls up, so the calls below can follow one another in the same scene.
        void PausedBy(Action pause, bool withAd)
        {
            int before = s.Host.Ads.Requests.Count;
            pause();
            Assert.True(Paused(s));
            Assert.False(gm.ControlCanvas.Enabled || gm.CarControlType_button.GameObject.ActiveSelf || gm.Pause_button.GameObject.ActiveSelf);
            Assert.False(gm.canvasother.GetComponent<CanvasGroup>()!.Interactable);
            Assert.Equal(withAd ? [new AdRequest(AdRequestKind.ShowInterstitial, AdNetworks.Facebook)] : [], AdsSince(s, before));

            // Frozen: the clock stands still however long the panel stays.
            float left = gm.timeleft;
            s.Host.RunSeconds(2);
            Assert.Equal(left, gm.timeleft);

            s.Press(LevelScene.ButtonIn(gm.Pause_PopUp, "Resume"));
            Assert.False(gm.Pause_PopUp.GameObject.ActiveSelf);
            Assert.True(gm.ControlCanvas.Enabled && gm.CarControlType_button.GameObject.ActiveSelf && gm.Pause_button.GameObject.ActiveSelf);
            Assert.True(gm.canvasother.GetComponent<CanvasGroup>()!.Interactable);
            Assert.Equal(1f, s.TimeScale);
            // A single frame after resuming must already take time off the clock.
            s.Host.Frame();
            Assert.True(gm.timeleft < left);
        }

        PausedBy(() => s.Press(LevelScene.ButtonIn(gm.canvasother, "Pause_button")), withAd: true);
        PausedBy(() => Tap(s, Key.P), withAd: true);
        PausedBy(() => Pad(s, PadButton.Start), withAd: true);
        PausedBy(() => Tap(s, Key.Escape), withAd: false);
        PausedBy(() => Pad(s, PadButton.B), withAd: false);
        PausedBy(() =>
        {
            // The loss of focus needs a frame of its own; reporting both changes before one frame
            // could hide it from the game.
            input.ReportFocus(false);
            s.Host.Frame();
            // Still paused when the focus comes back.
            input.ReportFocus(true);
            s.Host.RunFrames(3);
        }, withAd: false);
    }

    [Fact]
    public void Resuming_in_the_air_brings_back_the_flight_controls_alone()
    {
        var s = LevelScene.Start(LevelScene.Seen(1));
        var gm = s.Gm;
        s.StartPlay();
        // Puts the player in the air by hand: the mode flag and both sets of controls have to
        // change together.
        gm.checkcontrol = false;
        gm.ControlCanvas.Enabled = false;
        gm.CFPP.SetActive(true);

        Tap(s, Key.P);
        Assert.False(gm.CFPP.ActiveSelf);
        Tap(s, Key.Return);
        Assert.True(gm.CFPP.ActiveSelf);
        Assert.False(gm.ControlCanvas.Enabled);
        // The control choice button comes back in the air as well, although the car controls
        // themselves stay down.
        Assert.True(gm.CarControlType_button.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_the_pause_panel_Enter_Escape_P_and_pad_A_B_Start_resume()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        // Escape and P also open this panel, so a tap that closed it and at once paused again
        // would fail here.
        foreach (var resume in new Action[]
                 {
                     () => Tap(s, Key.Return), () => Tap(s, Key.Escape), () => Tap(s, Key.P),
                     () => Pad(s, PadButton.A), () => Pad(s, PadButton.B), () => Pad(s, PadButton.Start),
                 })
        {
            // Opens the panel by a direct call, so that the key or button under test is pressed
            // only once per round.
            s.Gm.BackButton();
            s.Host.Frame();
            resume();
            Assert.False(s.Gm.Pause_PopUp.GameObject.ActiveSelf);
            Assert.Equal(1f, s.TimeScale);
        }
    }

    [Fact]
    public void The_pause_keys_do_nothing_over_the_briefing_an_instruction_or_an_outcome()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var gm = s.Gm;
        // Play has not begun, so the panel open here is the briefing, and it must still be open
        // after the keys and the lost focus.
        s.RunUntilGameTime(1.1);
        Tap(s, Key.P);
        Tap(s, Key.Escape);
        s.Host.Runtime.Input.ReportFocus(false);
        s.Host.Frame();
        s.Host.Runtime.Input.ReportFocus(true);
        Assert.False(gm.Pause_PopUp.GameObject.ActiveSelf);
        Assert.True(gm.LvlInfo_PopUp.GameObject.ActiveSelf);

        s.StartPlay();
        // Opened by hand with time frozen. P must not put the pause panel over it, while Enter
        // closes it and sets the scale back to 1.
        gm.FlyInstr.SetActive(true);
        s.Host.Runtime.Time.TimeScale = 0;
        Tap(s, Key.P);
        Assert.False(gm.Pause_PopUp.GameObject.ActiveSelf);
        Tap(s, Key.Return);
        Assert.False(gm.FlyInstr.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);

        // While the camera circles the won level, and over the failure panel, pausing is over.
        gm.levelcomplete();
        s.Host.Frame();
        Tap(s, Key.Escape);
        Tap(s, Key.P);
        Assert.False(gm.Pause_PopUp.GameObject.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void Home_from_the_pause_panel_hides_the_banner_and_leaves_time_frozen_until_the_menu_starts()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StandInScenes();
        s.StartPlay();
        Tap(s, Key.Escape);
        int before = s.Host.Ads.Requests.Count;
        s.Press(LevelScene.ButtonIn(s.Gm.Pause_PopUp, "Home"));
        Assert.Equal([new AdRequest(AdRequestKind.HideBanners, "")], AdsSince(s, before));
        // Restart sets the scale back to 1, but Home leaves it at 0, even after the next scene has
        // loaded.
        Assert.Equal(0f, s.TimeScale);
        Assert.Equal(GameManager.MainMenuScene, s.SceneAfterLoad());
        Assert.Equal(0f, s.TimeScale);
    }

    [Fact]
    public void Restart_from_the_pause_panel_reloads_the_level_and_quit_closes_the_game()
    {
        var s = LevelScene.Start(LevelScene.Seen(3));
        s.StartPlay();
        s.Host.RunSeconds(1);
        Tap(s, Key.P);
        s.Press(LevelScene.ButtonIn(s.Gm.Pause_PopUp, "Restart"));
        Assert.Equal(1f, s.TimeScale);
        s = s.Reloaded();
        // A second of play was used up before the pause, so the full 240 shows that the clock was
        // set anew and not carried over.
        Assert.Equal(240f, s.Gm.timeleft);
        Assert.True(s.Gm.LvlInfo_PopUp.GameObject.ActiveSelf);

        s.StartPlay();
        Tap(s, Key.P);
        Assert.False(s.Host.App.QuitRequested);
        s.Press(LevelScene.ButtonIn(s.Gm.Pause_PopUp, "Quit"));
        Assert.True(s.Host.App.QuitRequested);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_and_stays_until_continue()
    {
        var s = LevelScene.Start(LevelScene.Seen(2));
        s.StartPlay();
        s.Gm.levelcomplete();
        // By then the rating panel is open for this level's win, and the success panel waits
        // behind it until the rating is closed.
        s.Host.RunSeconds(3.1f);
        s.Press(LevelScene.ButtonIn(s.Gm.RateUs_PopUp, "Rate"));
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + Constids.PACKAGE_NAME], s.Host.Opener.Opened);
        Assert.True(s.Gm.RateUs_PopUp.GameObject.ActiveSelf);
        // Escape does the work of Continue here: it closes the rating and lets the success panel
        // follow.
        Tap(s, Key.Escape);
        Assert.False(s.Gm.RateUs_PopUp.GameObject.ActiveSelf);
        Assert.True(s.Gm.Success_PopUp.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Panels are given by name because the rows are built without a level; the test finds the
    /// object once its scene exists.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Instructions => new()
    {
        // panel, button's handler, car controls after, flight controls after
        { "FlyInstr", nameof(GameManager.Ok), true, false },
        { "raceintr", nameof(GameManager.racestart), true, false },
        { "rescueintrc", nameof(GameManager.RescuePanel), true, false },
        { "rescueintrc1", nameof(GameManager.RescuePanel1), true, false },
    };

    [Theory]
    [MemberData(nameof(Instructions))]
    public void Each_instruction_panels_ok_closes_it_and_lets_time_run(string name, string handler, bool car, bool flight)
    {
        var s = LevelScene.Start(LevelScene.Seen(7));
        var gm = s.Gm;
        s.StartPlay();
        // As a mission trigger opens it: the game frozen, the HUD layer and the controls down.
        var panel = new[] { gm.FlyInstr, gm.raceintr, gm.rescueintrc, gm.rescueintrc1 }.Single(p => p.Name == name);
        panel.SetActive(true);
        // Everything the Ok button should restore is taken down first; otherwise the assertions
        // could pass without the handler doing anything.
        gm.othercanvas.Enabled = false;
        gm.HideGui();
        gm.fly.SetActive(false);
        s.Host.Runtime.Time.TimeScale = 0;

        var ok = LevelScene.ButtonIn(panel, "Ok");
        Assert.Equal(handler, ok.HandlerName);
        s.Press(ok);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
        Assert.True(gm.othercanvas.Enabled);
        Assert.Equal((car, flight), (gm.ControlCanvas.Enabled, gm.CFPP.ActiveSelf));
        // Closing FlyInstr is the one case that brings the fly button back; the other three leave
        // it hidden.
        Assert.Equal(name == "FlyInstr", gm.fly.ActiveSelf);
    }

    [Fact]
    public void Ride_bike_puts_up_the_bike_controls_in_place_of_the_car()
    {
        var s = LevelScene.Start(LevelScene.Seen(7), vehicle: 2);
        var gm = s.Gm;
        s.StartPlay();
        // The button starts hidden, so it has to be shown before it can be pressed.
        gm.EnterBike.SetActive(true);
        s.Press(gm.EnterBike.GetComponent<Button>()!);
        Assert.True(gm.BikeCanvas.Enabled);
        // Vehicle 2 was chosen at the start, so Player[2] is the car that must give way to the
        // bike.
        Assert.False(gm.Player[2].ActiveSelf || gm.EnterBike.ActiveSelf || gm.fastrunbutton.ActiveSelf);
    }

    [Fact]
    public void A_stored_level_outside_the_catalogue_is_logged_once_and_the_back_key_leads_home()
    {
        var s = LevelScene.Start(LevelScene.Seen(42));
        s.StandInScenes();
        // Exactly one line may mention 42, counting everything logged since the scene started.
        Assert.Single(s.Host.LogLines, l => l.Contains("42", StringComparison.Ordinal));
        s.Host.RunSeconds(2);
        // No briefing opens for such a level, so there is no panel to leave by. The back key still
        // has to pause, because Home on that panel is the way out.
        Assert.Empty(s.Host.Runtime.Ui.ShownPanels);

        Tap(s, Key.Escape);
        Assert.True(Paused(s));
        s.Press(LevelScene.ButtonIn(s.Gm.Pause_PopUp, "Home"));
        Assert.Equal(GameManager.MainMenuScene, s.SceneAfterLoad());
    }

    [Fact]
    public void A_tutorial_already_past_its_last_page_leaves_the_briefing_running_with_its_ok_ready()
    {
        // The store is empty, so the tutorial would normally run. Progress is set to 99, far past
        // its six pages, before the scene starts, because the start is where the value has to be
        // handled.
        var s = LevelScene.Start(new MemoryStore(), beforeStart: gm => gm.GetComponent<Tutorials>()!.progress = 99);
        Assert.False(s.Tutorial.tutorialPanel.GameObject.ActiveSelf);
        Assert.True(s.Gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
        s.StartPlay();
        Assert.True(s.Gm.decreasetime);
    }
}
