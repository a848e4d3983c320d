/*
 * Checks the end of a level: the clock, what levelcomplete does at once and what it does later,
 * the panel each level ends on, and where Next leads. Winning is forced by calling levelcomplete,
 * after which the tests run time forward. The interstitial follows after two seconds, and after
 * three the panel opens with the time scale at 0. Score, unlocks and progress are read from the
 * store. Ad requests are counted against a baseline taken just before the step under test, so that
 * earlier requests do not count.
 */
using System.Text;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Physics;
using Glimvector.Engine.Platform;
using Glimvector.Game.Level;
using Glimvector.Game.Player;

namespace Glimvector.Game.Tests.Level;

public class LevelCompletionTests
{
    internal static List<AudioSource> Sources(GameObject vehicle)
    {
        var sources = new List<AudioSource>();
        vehicle.GetComponentsInChildren(sources);
        // An empty list would let a caller's Assert.All pass without checking anything.
        Assert.NotEmpty(sources);
        return sources;
    }

    /// <summary>
    /// The time is first rounded to the millisecond and then cut to whole seconds: 180.9996 becomes
    /// 181.000 and shows 03:01, while 180.98 stays below 181 and shows 03:00. Times below zero show
    /// as 00:00.
    /// </summary>
    [Theory]
    [InlineData(181f, "03:01")]
    [InlineData(180.9996f, "03:01")]
    [InlineData(180.98f, "03:00")]
    [InlineData(59.5f, "00:59")]
    [InlineData(300f, "05:00")]
    [InlineData(0.0004f, "00:00")]
    [InlineData(-0.3f, "00:00")]
    public void The_clock_shows_minutes_and_whole_seconds_of_the_time_rounded_to_the_millisecond(float seconds, string text) =>
        Assert.Equal(text, GameManager.FormatClock(seconds));

    [Fact]
    public void Level_0_shows_03_01_from_the_briefing_to_the_first_frame_of_play_and_03_00_on_the_next()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var gm = s.Gm;
        Assert.True(gm.Timebar.ActiveSelf);
        Assert.Equal("03:01", gm.Timeremain.Text);
        // The clock stands still during the briefing, however long it is read.
        s.Host.RunSeconds(2f);
        Assert.Equal("03:01", gm.Timeremain.Text);
        s.StartPlay();

        s.Host.Frame();
        Assert.True(gm.Timebar.ActiveSelf);
        Assert.Equal("03:01", gm.Timeremain.Text);
        // The second frame takes the time below 181 seconds, and cutting the fraction moves the
        // text to 03:00 at once.
        s.Host.Frame();
        Assert.Equal("03:00", gm.Timeremain.Text);
    }

    [Fact]
    public void Reaching_the_target_with_half_a_second_left_stops_the_clock_and_the_level_never_fails()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var gm = s.Gm;
        s.StartPlay();
        gm.timeleft = 0.5f;
        s.Host.Frame();
        gm.levelcomplete();
        float stopped = gm.timeleft;
        // Ten times what was left on the clock, so a countdown still running would have reached
        // zero and failed the level.
        s.Host.RunSeconds(5);

        Assert.Equal(stopped, gm.timeleft);
        Assert.False(gm.decreasetime || gm.failer || gm.Failed);
        Assert.False(gm.Failed_PopUp.GameObject.ActiveSelf || gm.SkipLevel_PopUp.GameObject.ActiveSelf);
        Assert.True(gm.Success_PopUp.GameObject.ActiveSelf);
        Assert.Equal(0, GameManager.FailedCount);
    }

    [Fact]
    public void Completion_credits_once_with_the_success_sound_then_orbits_and_freezes_into_the_panel_three_seconds_later()
    {
        var store = LevelScene.Seen(1);
        // Starting from 40 tells one credit from two: a single reward of 60 makes 100, a double
        // one would make 160.
        store.SetInt(SavedKeys.TotalScore, 40);
        var s = LevelScene.Start(store, vehicle: 2);
        var gm = s.Gm;
        s.StartPlay();
        s.Host.RunSeconds(1);
        var ads = s.Host.Ads;
        // Taken after a second of play, so that requests made while the level starts are left out.
        int adsBefore = ads.Requests.Count;
        var stream = new MemoryStream();
        using var trace = new TraceWriter(stream);
        trace.Attach(s.Host.Runtime);

        // Won in the air: the flight controls are up.
        gm.CFPP.SetActive(true);
        // Called twice in a row on purpose: the trace event, the credit and the sound below must
        // still come once.
        gm.levelcomplete();
        gm.levelcomplete();
        // The vehicle falls silent.
        Assert.All(Sources(gm.Player[2]), a => Assert.False(a.Enabled));
        Assert.Single(Encoding.UTF8.GetString(stream.ToArray()).Split('\n'), l => l.Contains("\"event\":\"level_completed\",\"level\":1}", StringComparison.Ordinal));
        Assert.Equal(100, store.GetInt(SavedKeys.TotalScore));
        Assert.Single(s.Host.Heard, h => h.ClipName == gm.Success!.Name && h.Volume == GameManager.SoundVolume);
        Assert.False(gm.decreasetime);
        Assert.False(gm.ControlCanvas.Enabled);
        // The later steps are timed from this moment in game time, not from the start of the
        // level.
        double won = s.Host.Runtime.Time.GameTime;

        s.Host.Frame();
        var camera = gm.MainCamera;
        Assert.True(camera.GetComponent<rotatearound>()!.Enabled);
        Assert.Same(gm.Player[2].Transform, camera.GetComponent<rotatearound>()!.player);
        Assert.False(camera.GetComponent<VehicleCamera>()!.Enabled);
        // The vehicle is held in place so that the camera circles a still target.
        Assert.Equal(RigidbodyConstraints.FreezeAll, gm.Player[2].GetComponent<Rigidbody>()!.Constraints);
        Assert.False(gm.Pause_button.Enabled || gm.Info_button.Enabled);
        Assert.False(gm.CarControlType_button.GameObject.ActiveSelf || gm.BikeCanvas.GameObject.ActiveSelf);
        Assert.False(gm.CFPP.ActiveSelf);
        Assert.Contains(" levlllllllllllllllllllllllllllllllllllllll", s.Host.LogLines);

        // The interstitial 2 s after completion, the panel 1 s after that with the game frozen.
        s.RunUntilGameTime(won + 1.98);
        // Read 0.02 seconds before and after the two-second mark, little more than a frame at 60 a
        // second on either side.
        Assert.Equal(adsBefore, ads.Requests.Count);
        s.RunUntilGameTime(won + 2.02);
        Assert.Equal(new AdRequest(AdRequestKind.ShowInterstitial, AdNetworks.Admob), Assert.Single(ads.Requests.Skip(adsBefore)));
        s.RunUntilGameTime(won + 2.98);
        Assert.False(gm.Success_PopUp.GameObject.ActiveSelf);
        // Counted in frames because the panel sets the time scale to 0; game time stops there, so
        // waiting for a later game time would not end.
        s.Host.RunFrames(3);
        Assert.True(gm.Success_PopUp.GameObject.ActiveSelf);
        Assert.False(gm.canvasother.ActiveSelf);
        Assert.Equal(0f, s.TimeScale);
        Assert.Contains("+60", gm.SuccessText.Text, StringComparison.Ordinal);
        Assert.Contains("100", gm.SuccessText.Text, StringComparison.Ordinal);

        // Nothing comes twice, however long the panel stays.
        s.Host.RunSeconds(5);
        Assert.Single(ads.Requests.Skip(adsBefore));
        Assert.Equal(100, store.GetInt(SavedKeys.TotalScore));
    }

    /// <summary>
    /// Columns are the level, whether the cars are already unlocked, and the panel expected. Levels
    /// 3 and 6 show the unlock panel on the first win and the success panel after that; level 2
    /// asks for a rating either way, and the rest go straight to success.
    /// </summary>
    public static TheoryData<int, bool, string> Panels => new()
    {
        { 0, false, "Success_PopUp" },
        { 1, false, "Success_PopUp" },
        { 2, false, "RateUs_PopUp" },
        { 2, true, "RateUs_PopUp" },
        { 3, false, "Unlocked_PopUp" },
        { 3, true, "Success_PopUp" },
        { 4, false, "Success_PopUp" },
        { 5, false, "Success_PopUp" },
        { 6, false, "Unlocked_PopUp" },
        { 6, true, "Success_PopUp" },
        { 7, false, "Success_PopUp" },
        { 8, false, "Success_PopUp" },
        { 9, false, "Success_PopUp" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_level_asks_for_its_interstitial_and_shows_its_panel_and_a_second_win_skips_the_unlock(int level, bool wonBefore, string panel)
    {
        var store = LevelScene.Seen(level);
        // An earlier win is told by the car keys in the store, so setting them is enough to play a
        // second one.
        if (wonBefore)
        {
            store.SetInt(SavedKeys.Car1, 1);
            store.SetInt(SavedKeys.Car2, 1);
        }
        var s = LevelScene.Start(store);
        var gm = s.Gm;
        s.StartPlay();
        s.Host.Frame();
        int adsBefore = s.Host.Ads.Requests.Count;
        gm.levelcomplete();
        // Just past the three seconds after which the panel opens.
        s.Host.RunSeconds(3.1f);

        Assert.True(LevelCatalogue.TryGet(level, out var row));
        Assert.Equal(new AdRequest(AdRequestKind.ShowInterstitial, row.CompletionAd switch
        {
            CompletionAd.FbIntAd => AdNetworks.Facebook,
            CompletionAd.AdmobInt => AdNetworks.Admob,
            _ => AdNetworks.Vendor,
        }), Assert.Single(s.Host.Ads.Requests.Skip(adsBefore)));
        var shown = new[] { gm.Success_PopUp, gm.Unlocked_PopUp, gm.RateUs_PopUp }.Where(p => p.GameObject.ActiveSelf).Select(p => p.GameObject.Name);
        Assert.Equal([panel], shown);
        Assert.Equal(0f, s.TimeScale);
        // The success panel hides the other canvas when it comes up directly; the unlock and
        // rating panels leave it active.
        Assert.Equal(panel != "Success_PopUp", gm.canvasother.ActiveSelf);
        // Holds for a second win too, since the key was already 1 and must not be lost.
        if (level is 3 or 6)
        {
            Assert.Equal(1, store.GetInt(level == 3 ? SavedKeys.Car1 : SavedKeys.Car2));
        }
        if (panel == "Unlocked_PopUp")
        {
            Assert.Contains(level == 3 ? "RACER" : "BUS", gm.UnlockedText.Text, StringComparison.Ordinal);
        }
        if (panel != "Success_PopUp")
        {
            // Its dismiss button leads to the success panel and leaves the HUD's buttons as they were.
            var dismiss = LevelScene.ButtonIn(panel == "RateUs_PopUp" ? gm.RateUs_PopUp : gm.Unlocked_PopUp, panel == "RateUs_PopUp" ? "Continue" : "Ok");
            // The press has to work with the time scale at 0, as the panel froze the game.
            s.Press(dismiss);
            Assert.Equal(["Success_PopUp"], new[] { gm.Success_PopUp, gm.Unlocked_PopUp, gm.RateUs_PopUp }.Where(p => p.GameObject.ActiveSelf).Select(p => p.GameObject.Name));
            Assert.True(gm.canvasother.ActiveSelf);
        }
    }

    /// <summary>
    /// Level becomes the one just won plus 1, and SavedQuest the larger of that and its old value.
    /// Replaying level 4 with 7 on record stores 5 and keeps 7; winning level 7 raises both to 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(4, 7, 5, 7)]
    [InlineData(7, 7, 8, 8)]
    [InlineData(8, 8, 9, 9)]
    public void Next_unlocks_the_following_level_and_opens_the_level_select(int level, int savedQuest, int nextLevel, int quest)
    {
        var store = LevelScene.Seen(level);
        store.SetInt(SavedKeys.SavedQuest, savedQuest);
        var s = LevelScene.Start(store, vehicle: 1);
        s.StandInScenes();
        s.StartPlay();
        s.Gm.levelcomplete();
        s.Host.RunSeconds(3.1f);
        int adsBefore = s.Host.Ads.Requests.Count;

        s.Press(LevelScene.ButtonIn(s.Gm.Success_PopUp, "Next"));
        Assert.Equal((nextLevel, quest), (store.GetInt(SavedKeys.Level), store.GetInt(SavedKeys.SavedQuest)));
        // The log line marks real progress, so it must be missing when an older level is replayed.
        Assert.Equal(quest > savedQuest, s.Host.LogLines.Contains("Proceed to level : " + nextLevel));
        Assert.Contains("1", s.Host.LogLines);
        Assert.Equal(new AdRequest(AdRequestKind.HideBanners, ""), Assert.Single(s.Host.Ads.Requests.Skip(adsBefore)));
        // Next undoes the freeze of the panel; otherwise the scene it opens would start with time
        // standing still.
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(GameManager.LevelSelectScene, s.SceneAfterLoad());
    }

    [Fact]
    public void Next_after_the_last_level_opens_the_main_menu_and_writes_nothing()
    {
        var store = LevelScene.Seen(9);
        store.SetInt(SavedKeys.SavedQuest, 9);
        var s = LevelScene.Start(store);
        s.StandInScenes();
        s.StartPlay();
        s.Gm.levelcomplete();
        s.Host.RunSeconds(3.1f);
        Assert.Contains("main menu", s.Gm.SuccessText.Text, StringComparison.Ordinal);
        // ToDictionary makes a copy, so writes made by the press cannot change the side they are
        // compared with.
        var before = store.Ints.ToDictionary();

        s.Press(LevelScene.ButtonIn(s.Gm.Success_PopUp, "Next"));
        Assert.Equal(before, store.Ints.ToDictionary());
        Assert.Equal(1f, s.TimeScale);
        // There is no level after 9 to choose, so Next leads to the main menu instead of the level
        // select.
        Assert.Equal(GameManager.MainMenuScene, s.SceneAfterLoad());
    }
}
