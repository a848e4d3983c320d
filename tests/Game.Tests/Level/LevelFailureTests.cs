/*
 * Plays levels through LevelScene and checks what a loss leaves behind: which of two panels opens
 * and what it says, the time scale, sounds, ad requests, saved values and GameManager.FailedCount.
 * A loss comes from running the clock out, from waiting while the rivals race, or from calling
 * showfailure once StartPlay has begun the level. FailedCount is static and carries over a
 * restart, so a test that needs the second loss's panel loses, restarts and loses again.
 * Reloaded() returns the scene to go on with, so `s` has to be reassigned before the next
 * StartPlay.
 */
using Glimvector.Engine.Platform;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;

namespace Glimvector.Game.Tests.Level;

public class LevelFailureTests
{
    /// <summary>Runs the clock of a level in play down to nothing.</summary>
    private static void RunOutOfTime(LevelScene s)
    {
        // Just above zero rather than at it, so the level's own countdown makes the crossing. The
        // five frames must add up to 0.05 s of game time, at least 0.01 s each, and time must not
        // be frozen.
        s.Gm.timeleft = 0.05f;
        s.Host.RunFrames(5);
    }

    /// <summary>
    /// Lists the visible ones in a fixed order, so comparing with a one-name list also proves that
    /// the other panel is hidden. With neither showing the result is empty.
    /// </summary>
    private static string[] FailurePanels(GameManager gm) =>
        [.. new[] { gm.Failed_PopUp, gm.SkipLevel_PopUp }.Where(p => p.GameObject.ActiveSelf).Select(p => p.GameObject.Name)];

    [Fact]
    public void Running_out_of_time_stops_the_selected_car_freezes_the_game_and_names_the_cause_once()
    {
        // Vehicle 1 is the entry at index 1 of gm.Player, which is why the expected engine states
        // further down have their only false in the middle.
        var s = LevelScene.Start(LevelScene.Seen(4), vehicle: 1);
        var gm = s.Gm;
        s.StartPlay();
        s.Host.RunFrames(2);
        var drives = gm.Player.Select(p => p.GetComponent<DriveController>()!).ToArray();
        // Every engine has to be running beforehand, or the single stopped one after the loss
        // would prove nothing.
        Assert.All(drives, d => Assert.True(d.IsEngineOn));
        Assert.True(gm.ControlCanvas.Enabled);

        RunOutOfTime(s);
        Assert.True(gm.failer);
        Assert.Equal(["Failed_PopUp"], FailurePanels(gm));
        Assert.Contains("TIME'S UP", gm.FailedText.Text, StringComparison.Ordinal);
        Assert.Equal(0f, s.TimeScale);
        Assert.Equal(1, GameManager.FailedCount);
        // The selected racer's engine stops; the hidden coupe's and bus's are left alone.
        Assert.Equal([true, false, true], drives.Select(d => d.IsEngineOn));
        Assert.All(LevelCompletionTests.Sources(gm.Player[1]), a => Assert.False(a.Enabled));
        Assert.Single(s.Host.Heard, h => h.ClipName == gm.Failsound!.Name && h.Volume == GameManager.SoundVolume);
        Assert.False(gm.ControlCanvas.Enabled);
        Assert.False(gm.canvasother.GetComponent<Engine.UI.CanvasGroup>()!.Interactable);

        // The label keeps its last text, and nothing runs the failure again.
        string label = gm.Timeremain.Text;
        // The loss froze time, and a frozen clock would keep its label anyway. Setting the scale
        // back to 1 lets 30 frames of game time pass, so the unchanged label, count and sound show
        // that the outcome itself has ended the countdown.
        s.Host.Runtime.Time.TimeScale = 1;
        s.Host.RunFrames(30);
        Assert.Equal(label, gm.Timeremain.Text);
        Assert.Equal(1, GameManager.FailedCount);
        Assert.Single(s.Host.Heard, h => h.ClipName == gm.Failsound!.Name);
    }

    [Fact]
    public void In_level_6_a_player_who_waits_loses_the_race_and_the_failure_panel_names_the_car_that_parked()
    {
        var s = LevelScene.Start(LevelScene.Seen(6));
        var gm = s.Gm;
        s.StartPlay();
        // The cap of 3,600 frames makes a race that never ends fail at the next assertion instead
        // of hanging the run.
        for (int frame = 0; !gm.Failed && frame < 60 * 60; frame++)
        {
            s.Host.Frame();
        }
        Assert.True(gm.Failed_PopUp.GameObject.ActiveSelf);
        // Either rival may park first, so the test accepts both names but demands exactly one of
        // them in the text.
        var racers = new[] { gm.carstochse[3].Name, gm.carstochse[4].Name };
        Assert.Single(racers, name => gm.FailedText.Text.Contains(name, StringComparison.Ordinal));
        Assert.Contains("RACE LOST", gm.FailedText.Text, StringComparison.Ordinal);
        // A lost race sets gm.Failed but leaves failer alone; running out of time is the loss that
        // sets failer.
        Assert.False(gm.failer);
    }

    [Fact]
    public void Failures_across_restarts_alternate_the_failure_and_skip_level_panels()
    {
        // The panel follows the count: loss 1 shows Failed_PopUp, loss 2 SkipLevel_PopUp and loss
        // 3 Failed_PopUp again.
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        RunOutOfTime(s);
        Assert.Equal(["Failed_PopUp"], FailurePanels(s.Gm));

        // Taken just before the press, so that requests made while loading and playing are skipped
        // and the restart must account for exactly one.
        int adsBefore = s.Host.Ads.Requests.Count;
        s.Press(LevelScene.ButtonIn(s.Gm.Failed_PopUp, "Restart"));
        Assert.Equal(new AdRequest(AdRequestKind.ShowInterstitial, AdNetworks.Vendor), Assert.Single(s.Host.Ads.Requests.Skip(adsBefore)));
        Assert.Equal(1f, s.TimeScale);
        s = s.Reloaded();
        s.StartPlay();
        s.Gm.showfailure(FailureCause.Water);
        Assert.Equal(["SkipLevel_PopUp"], FailurePanels(s.Gm));
        Assert.Equal(2, GameManager.FailedCount);

        // Cancel only swaps the panels: time stays frozen, the text of the water loss is kept, and
        // the count does not move, since the next loss makes it 3.
        s.Press(LevelScene.ButtonIn(s.Gm.SkipLevel_PopUp, "Cancel"));
        Assert.Equal(["Failed_PopUp"], FailurePanels(s.Gm));
        Assert.Equal(0f, s.TimeScale);
        Assert.Contains("TRENCH", s.Gm.FailedText.Text, StringComparison.Ordinal);

        s.Press(LevelScene.ButtonIn(s.Gm.Failed_PopUp, "Restart"));
        s = s.Reloaded();
        s.StartPlay();
        s.Gm.showfailure(FailureCause.Zone);
        Assert.Equal(["Failed_PopUp"], FailurePanels(s.Gm));
        Assert.Equal(3, GameManager.FailedCount);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(8, false)]
    public void The_failure_text_names_the_arrow_only_where_the_level_shows_one(int level, bool arrow)
    {
        var s = LevelScene.Start(LevelScene.Seen(level));
        s.StartPlay();
        s.Gm.showfailure(FailureCause.Zone);
        // The arrow object and the wording are held to the same flag, so the text cannot send the
        // player after an arrow that the level does not show.
        Assert.Equal(arrow, s.Gm.pl_arrow[0].ActiveSelf);
        Assert.Equal(arrow, s.Gm.FailedText.Text.Contains("arrow", StringComparison.Ordinal));
    }

    /// <summary>
    /// These names are matched in the switch below, where "Home" is the default branch. A new name
    /// without a case of its own would silently run Home again.
    /// </summary>
    public static TheoryData<string> Resets => ["win", "next", "Home"];

    [Theory]
    [MemberData(nameof(Resets))]
    public void A_win_next_or_home_starts_the_count_again(string reset)
    {
        // One loss and a restart come first. The restart keeps the count at 1, so the zero at the
        // end can only come from the win, next or Home.
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        s.Gm.showfailure(FailureCause.Zone);
        Assert.Equal(1, GameManager.FailedCount);
        s.Press(LevelScene.ButtonIn(s.Gm.Failed_PopUp, "Restart"));
        s = s.Reloaded();
        s.StartPlay();

        switch (reset)
        {
            case "win":
                s.Gm.levelcomplete();
                s.Host.RunFrames(2);
                break;
            case "next":
                s.Gm.next();
                break;
            default:
                s.Gm.Home();
                break;
        }
        Assert.Equal(0, GameManager.FailedCount);
    }

    /// <summary>
    /// Each row gives the level, whether the pause panel is open when the loss comes, and the level
    /// stored after the skip. Level 4 stores 5 and level 6 stores 7, while 9 is the last level, so
    /// it stays 9 and leads to the main menu instead of the level select.
    /// </summary>
    [Theory]
    [InlineData(4, false, 5)]
    [InlineData(9, false, 9)]
    [InlineData(6, true, 7)]
    public void Skipping_passes_the_level_without_score_also_from_the_last_level_and_while_frozen(int level, bool paused, int stored)
    {
        var store = LevelScene.Seen(level);
        // A total other than zero shows both kinds of mistake: points added for the skipped level
        // and a total that was wiped.
        store.SetInt(SavedKeys.TotalScore, 25);
        var s = LevelScene.Start(store);
        s.StandInScenes();
        s.StartPlay();
        // The first of two losses. It only raises the count to 1, so that the second one opens the
        // panel with the Skip button.
        s.Gm.showfailure(FailureCause.Race, s.Gm.carstochse[3]);
        s.Press(LevelScene.ButtonIn(s.Gm.Failed_PopUp, "Restart"));
        s = s.Reloaded();
        s.StartPlay();
        if (paused)
        {
            s.Press(LevelScene.ButtonIn(s.Gm.canvasother, "Pause_button"));
        }
        s.Gm.showfailure(FailureCause.Race, s.Gm.carstochse[3]);
        Assert.Contains(s.Gm.carstochse[3].Name, s.Gm.FailedText.Text, StringComparison.Ordinal);
        Assert.Equal(["SkipLevel_PopUp"], FailurePanels(s.Gm));
        Assert.Equal(0f, s.TimeScale);

        s.Press(LevelScene.ButtonIn(s.Gm.SkipLevel_PopUp, "Skip"));
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(25, store.GetInt(SavedKeys.TotalScore));
        Assert.Equal(stored, store.GetInt(SavedKeys.Level));
        Assert.Equal(0, GameManager.FailedCount);
        Assert.Equal(level == 9 ? GameManager.MainMenuScene : GameManager.LevelSelectScene, s.SceneAfterLoad());
    }

    [Fact]
    public void The_skip_level_panels_retry_plays_the_level_again()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        s.Gm.showfailure(FailureCause.Zone);
        s.Gm.Restart();
        s = s.Reloaded();
        s.StartPlay();
        s.Gm.showfailure(FailureCause.Zone);

        s.Press(LevelScene.ButtonIn(s.Gm.SkipLevel_PopUp, "Retry"));
        Assert.Equal(1f, s.TimeScale);
        s = s.Reloaded();
        Assert.True(s.Gm.LvlInfo_PopUp.GameObject.ActiveSelf);
        // Retry leaves the stored level at 0, where Skip would have moved it on to 1.
        Assert.Equal(0, s.Host.Runtime.Store.GetInt(SavedKeys.Level));
    }

    [Fact]
    public void An_outcome_is_final_a_failure_after_a_win_and_a_win_after_a_failure_change_nothing()
    {
        var store = LevelScene.Seen(0);
        var s = LevelScene.Start(store);
        s.StartPlay();
        s.Gm.levelcomplete();
        s.Host.Frame();
        // A failure zone's late call, a race car, the water and a clock at nothing, all after the win.
        s.Gm.showfailure(FailureCause.Zone);
        s.Gm.showfailure(FailureCause.Water);
        s.Gm.timeleft = 0;
        // Long enough for the success panel to open after the win, so the late failures get their
        // chance both before and after it appears.
        s.Host.RunSeconds(3.1f);
        Assert.True(s.Gm.Success_PopUp.GameObject.ActiveSelf);
        Assert.Empty(FailurePanels(s.Gm));
        Assert.Equal(0, GameManager.FailedCount);
        Assert.DoesNotContain(s.Host.Heard, h => h.ClipName == s.Gm.Failsound!.Name);
        Assert.Equal(20, store.GetInt(SavedKeys.TotalScore));

        // The reverse order, in a second scene: the loss comes first and the win must not pay out.
        var t = LevelScene.Start(LevelScene.Seen(0));
        t.StartPlay();
        t.Gm.showfailure(FailureCause.Water);
        int ads = t.Host.Ads.Requests.Count;
        t.Gm.levelcomplete();
        t.Gm.showfailure(FailureCause.Zone);
        // Unfreezes time by hand, since a delayed success panel could not appear while the loss
        // holds the scale at 0. Four seconds is longer than the 3.1 the real win needed above.
        t.Host.Runtime.Time.TimeScale = 1;
        t.Host.RunSeconds(4);
        Assert.Equal(0, t.Host.Runtime.Store.GetInt(SavedKeys.TotalScore));
        Assert.False(t.Gm.Success_PopUp.GameObject.ActiveSelf);
        // CompletionPending is still true at the end, although no score, panel, sound or ad
        // request came of the late win.
        Assert.True(t.Gm.CompletionPending);
        Assert.Equal(ads, t.Host.Ads.Requests.Count);
        Assert.Equal(1, GameManager.FailedCount);
        Assert.DoesNotContain(t.Host.Heard, h => h.ClipName == t.Gm.Success!.Name);
    }
}
