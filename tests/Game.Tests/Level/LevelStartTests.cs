/*
 * Starts a level headless and checks what the start sequence leaves behind: clock, target,
 * vehicle, pointer, panels, flags, log lines and the requests made to the ad service.
 * LevelScene.Start writes the chosen vehicle to the static gameplay.count, loads the main scene,
 * runs an optional hook and then the first frame, so the tests look at a level whose START has not
 * been pressed. Tests of delayed steps then run further frames, measured in game time while it
 * flows and in frames or real seconds where it may stand still.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Platform;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Level;
using Glimvector.Game.Player;
using Glimvector.Game.Promo;

namespace Glimvector.Game.Tests.Level;

public class LevelStartTests
{
    /// <summary>
    /// Reads the object's switch, not the component's Enabled: at the start the OK button is shown
    /// by this measure while its Enabled is still false.
    /// </summary>
    private static bool Shown(Component c) => c.GameObject.ActiveSelf;

    /// <summary>
    /// A row gives the stored level, its time limit, its score target and the tag its pointer looks
    /// for. The same values are checked twice, on the running level and in LevelCatalogue, so
    /// changing a level's balance means changing its row here too.
    /// </summary>
    [Theory]
    [InlineData(0, 181f, 20, Tags.Rings)]
    [InlineData(1, 150f, 60, Tags.Rescue)]
    [InlineData(2, 120f, 100, Tags.Chase)]
    [InlineData(3, 240f, 100, Tags.Rescue)]
    [InlineData(4, 240f, 70, Tags.Chase)]
    [InlineData(5, 240f, 140, Tags.Stars)]
    [InlineData(6, 60f, 60, Tags.Parking)]
    [InlineData(7, 120f, 60, Tags.Rescue)]
    [InlineData(8, 300f, 120, Tags.Stars)]
    [InlineData(9, 120f, 50, Tags.Chase)]
    public void Each_level_starts_with_its_clock_target_pointer_and_place(int index, float time, int target, string tag)
    {
        // Vehicle 1 and not the default 0, so the checks on index 1 of the pointers and players
        // fail if the start ignores the choice and takes the first entry.
        var s = LevelScene.Start(LevelScene.Seen(index), vehicle: 1);
        var gm = s.Gm;

        Assert.Equal(index, gm.level);
        Assert.Equal(index, gm.StartedLevel);
        // The exact match after a frame holds because the clock stands until START; a clock
        // already running would show slightly less.
        Assert.Equal(time, gm.timeleft);
        Assert.Equal(target, gm.scoretowin);
        Assert.Equal(target.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.ScoreText.Text);
        Assert.Equal("0", gm.ScoreObtainedtext.Text);
        Assert.Equal(tag, gm.pl_arrow[1].GetComponent<lookAt>()!.tagg);
        // The briefing text is filled from the host's current key bindings, so the expected text
        // is built the same way. The check for a brace then catches a placeholder that the filling
        // left in place.
        Assert.Equal(Glimvector.Game.Scenes.BoundText.Fill(gm.Leveltext[index], s.Host.Runtime.Input.Bindings), gm.LevelInfo.Text);
        Assert.DoesNotContain("{", gm.LevelInfo.Text, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(gm.LevelInfo.Text));

        Assert.Equal([false, true, false], gm.Player.Select(p => p.ActiveSelf));
        // Compares the whole sequence, so it also fixes the number of levels at ten. For index 3
        // it expects three times false, one true and six times false.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i == index), gm.Levels.Select(l => l.ActiveSelf));
        var spawn = gm.PlayerPos[index].Transform;
        // A frame of physics has run since the vehicle was placed, hence a tolerance. A dot
        // product of 0.9999 between unit quaternions is a turn of about 1.6 degrees.
        Assert.True(Vector3.Distance(spawn.Position, gm.Player[1].Transform.Position) < 0.05f);
        Assert.True(Quaternion.Dot(spawn.Rotation, gm.Player[1].Transform.Rotation) > 0.9999f);
        Assert.Same(gm.Player[1].Transform, gm.MainCamera.GetComponent<VehicleCamera>()!.target);

        Assert.True(LevelCatalogue.TryGet(index, out var row));
        Assert.Equal((time, target, tag), (row.TimeLimit, row.ScoreTarget, row.PointerTag));
    }

    [Fact]
    public void The_start_sequence_leaves_the_briefing_state()
    {
        var s = LevelScene.Start(LevelScene.Seen(3));
        var gm = s.Gm;

        // The facade is up (consent, initialisation) before the level's banner request, the level's only one.
        Assert.Equal(
            [
                new AdRequest(AdRequestKind.UserConsent, "accepted"),
                new AdRequest(AdRequestKind.Initialize, ""),
                new AdRequest(AdRequestKind.ShowBanner, "Top Smart"),
            ],
            s.Host.Ads.Requests);
        Assert.True(gm.MainCanvas.Enabled);
        Assert.All([gm.RateUs_PopUp, gm.Success_PopUp, gm.Pause_PopUp, gm.Unlocked_PopUp, gm.Failed_PopUp, gm.SkipLevel_PopUp], p => Assert.False(Shown(p)));
        Assert.All([gm.Pause_button, gm.Info_button, gm.CarControlType_button], b => Assert.False(Shown(b)));
        Assert.True(gm.canvasother.ActiveSelf);
        Assert.True(Shown(gm.LvlInfo_PopUp));
        Assert.True(Shown(gm.LvlInfoOk_button));
        // Visible but not yet pressable: the button's Enabled follows after a second of game time.
        Assert.False(gm.LvlInfoOk_button.Enabled);
        Assert.False(gm.ControlCanvas.Enabled);
        Assert.False(gm.BikeCanvas.Enabled);
        Assert.False(gm.fastrunbutton.ActiveSelf);
        // The briefing shows the clock the mission gives, standing until START.
        Assert.True(gm.Timebar.ActiveSelf);
        Assert.False(gm.fly.ActiveSelf);
        Assert.NotEmpty(gm.FishModel_Level);
        Assert.All(gm.FishModel_Level, f => Assert.True(f.ActiveSelf));

        Assert.Same(gm.GetComponent<Engine.Audio.AudioSource>(), gm.Audio);
        Assert.Contains(gm.VehiclePhysics, gm.Player.Select(p => p.GetComponent<Packages.DriveController>()));
        // Both tuples list the flags in the same order, so a flag added to one needs its value at
        // the same place in the other. enteredcar is true and enteredbike false for vehicle 0, the
        // default.
        Assert.Equal(
            (false, false, false, true, false, true, true, true),
            (gm.decreasetime, gm.failer, gm.levelup, gm.enteredcar, gm.enteredbike, gm.CompletionPending, gm.flyon, gm.checkcontrol));
        Assert.Equal(0, GameManager.FailedCount);
        Assert.Equal(1f, s.TimeScale);
    }

    /// <summary>
    /// Valid levels run from 0 to 9: the rows take the value just below, the value just above and
    /// one far outside. The stored number is kept in gm.level as it is, not clamped.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(42)]
    public void A_level_outside_the_catalogue_places_nothing_and_sets_no_clock(int stored)
    {
        var s = LevelScene.Start(LevelScene.Seen(stored));
        var gm = s.Gm;

        Assert.Equal(stored, gm.level);
        Assert.Equal(0f, gm.timeleft);
        Assert.Equal(0, gm.scoretowin);
        Assert.All(gm.Player, p => Assert.False(p.ActiveSelf));
        Assert.All(gm.Levels, l => Assert.False(l.ActiveSelf));
        Assert.False(Shown(gm.LvlInfo_PopUp));
        Assert.Equal("Enemy", gm.pl_arrow[0].GetComponent<lookAt>()!.tagg);
        // Twice the wait after which a valid level enables its OK button, so a delayed step
        // started by mistake would show here.
        s.Host.RunSeconds(2);
        Assert.Equal(1f, s.TimeScale);
        Assert.False(gm.LvlInfoOk_button.Enabled);
    }

    [Fact]
    public void Level_2_shows_the_chase_target()
    {
        // The hook hides the car before the first frame, so finding it active proves that the
        // start switched it on and not that the scene was built that way.
        var s = LevelScene.Start(LevelScene.Seen(2), beforeStart: gm => gm.carstochse[0].SetActive(false));
        Assert.True(s.Gm.carstochse[0].ActiveSelf);
    }

    [Fact]
    public void Level_5_shows_the_pointer_even_when_hidden_and_hides_fly()
    {
        var s = LevelScene.Start(LevelScene.Seen(5), vehicle: 2, beforeStart: gm =>
        {
            // Both objects are set to the opposite of what is expected, so the checks cannot pass
            // on the scene's initial state.
            gm.pl_arrow[2].SetActive(false);
            gm.fly.SetActive(true);
        });
        Assert.True(s.Gm.pl_arrow[2].ActiveSelf);
        Assert.False(s.Gm.fly.ActiveSelf);
    }

    [Theory]
    [InlineData(8, false)]
    [InlineData(7, true)]
    public void Only_level_8_hides_the_pointer(int index, bool shown)
    {
        var s = LevelScene.Start(LevelScene.Seen(index));
        Assert.Equal(shown, s.Gm.pl_arrow[0].ActiveSelf);
        // Looks again after the delayed step of the briefing, which must not bring the pointer
        // back or hide it.
        s.Host.RunSeconds(1);
        Assert.Equal(shown, s.Gm.pl_arrow[0].ActiveSelf);
    }

    [Fact]
    public void Level_6_shows_the_race_cars_a_second_after_the_panel_and_freezes_with_the_ok_button_ready()
    {
        var s = LevelScene.Start(LevelScene.Seen(6));
        var gm = s.Gm;
        Assert.True(Shown(gm.LvlInfo_PopUp));

        s.RunUntilGameTime(0.95);
        Assert.False(gm.carstochse[3].ActiveSelf || gm.carstochse[4].ActiveSelf);
        Assert.Equal(1f, s.TimeScale);

        // Counts frames because game time stops at the freeze: RunUntilGameTime would wait for a
        // moment that never comes and fail at its frame limit.
        s.Host.RunFrames(6);
        Assert.True(gm.carstochse[3].ActiveSelf && gm.carstochse[4].ActiveSelf);
        Assert.Equal(0f, s.TimeScale);
        Assert.True(gm.LvlInfoOk_button.Enabled);
    }

    [Fact]
    public void The_ok_button_takes_presses_one_second_of_game_time_after_the_panel()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var gm = s.Gm;
        var ui = s.Host.Runtime.Ui;
        // What the pointer reaches on the OK button's place.
        UiGraphic? AtOk() => ui.HitTest(gm.LvlInfoOk_button.GetComponent<UiRect>()!.ScreenRect.Center);
        // The panel opened in the frame that Start ran, so the wait is measured from here.
        double opened = s.Host.Runtime.Time.GameTime;

        // Frozen time holds the button back however long it lasts.
        s.Host.Runtime.Time.TimeScale = 0;
        s.Host.RunSeconds(3);
        Assert.False(gm.LvlInfoOk_button.Enabled);
        s.Host.Runtime.Time.TimeScale = 1;

        s.RunUntilGameTime(opened + 0.97);
        Assert.False(gm.LvlInfoOk_button.Enabled);
        // The button's place is on screen, yet the pointer does not reach the button until it is
        // enabled.
        Assert.NotSame(gm.LvlInfoOk_button, AtOk());

        s.RunUntilGameTime(opened + 1.0);
        // The loop may stop right on the mark, so one more frame gives the wait room to end.
        s.Host.Frame();
        Assert.True(gm.LvlInfoOk_button.Enabled);
        Assert.Same(gm.LvlInfoOk_button, AtOk());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_bus_sets_the_camera_further_back(int vehicle, bool bus)
    {
        var s = LevelScene.Start(LevelScene.Seen(4), vehicle);
        var camera = s.Gm.MainCamera.GetComponent<VehicleCamera>()!;
        // An exact comparison with the constant: vehicles 0 and 1 need only differ from the bus
        // distance, and their own distance is not checked here.
        Assert.Equal(bus, camera.distance == GameManager.BusCameraDistance);
        Assert.Equal(bus ? 1 : 0, s.Host.LogLines.Count(l => l == "buss active"));
        Assert.True(s.Gm.Player[vehicle].ActiveSelf);
    }

    [Fact]
    public void A_closed_rewarded_video_changes_nothing_in_the_level()
    {
        var store = LevelScene.Seen(4);
        var s = LevelScene.Start(store);
        // Marked ready before the request, so that a video is pending when CompletePendingVideo is
        // called below.
        s.Host.Ads.IsRewardedVideoReady = true;
        Allads.instance!.ShowRewardedVideo();
        s.Host.RunFrames(3);
        var gm = s.Gm;
        var before = (gm.timeleft, gm.scoretowin, gm.level, gm.decreasetime, gm.levelup, gm.failer, s.TimeScale, Shown(gm.LvlInfo_PopUp));
        // ToDictionary makes a copy; comparing the store's live entries with themselves would hide
        // a change.
        var entries = ((MemoryStore)s.Host.Store).Ints.ToDictionary();

        Assert.True(s.Host.Ads.CompletePendingVideo(true));
        s.Host.Frame();
        // The completed outcome came through the ad service; the other one is handed straight to
        // the facade.
        Allads.instance.CompleteMethod(false);
        s.Host.Frame();

        Assert.Equal(before, (gm.timeleft, gm.scoretowin, gm.level, gm.decreasetime, gm.levelup, gm.failer, s.TimeScale, Shown(gm.LvlInfo_PopUp)));
        Assert.Equal(entries, ((MemoryStore)s.Host.Store).Ints);
        Assert.Equal(["Closed rewarded from:  -> Completed True", "Closed rewarded from:  -> Completed False"],
            s.Host.LogLines.Where(l => l.StartsWith("Closed rewarded", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reloading_the_level_keeps_one_facade_and_asks_for_the_banner_again()
    {
        var s = LevelScene.Start(LevelScene.Seen(1));
        var facade = Allads.instance;
        s.Host.Runtime.Scenes.ReloadActiveScene();
        // As in LevelScene.Reloaded, one frame carries out the load and the next runs the new
        // scene's start.
        s.Host.RunFrames(2);

        Assert.Same(facade, Allads.instance);
        Assert.Single(s.Host.Runtime.Components.OfType<Allads>());
        Assert.Equal(1, s.Host.Ads.Requests.Count(r => r.Kind == AdRequestKind.Initialize));
        // One banner request per start of the level, two in total, while initialisation and
        // consent stay at one because the facade survives the reload.
        Assert.Equal(2, s.Host.Ads.Requests.Count(r => r.Kind == AdRequestKind.ShowBanner));
        Assert.DoesNotContain(s.Host.Ads.Requests, r => r.Kind == AdRequestKind.HideBanners);
        Assert.Equal(1, s.Host.Ads.Requests.Count(r => r.Kind == AdRequestKind.UserConsent));
    }
}
