/*
 * Checks how the vehicle changes between car and flyer in level 0, and who has control at each
 * step. Tests start a scene, trigger a switch by button, key, pad or direct call, then advance
 * game time and compare which components and buttons are on. A switch runs over several frames, so
 * each check is tied to a time counted from its start. The remaining tests cover what surrounds a
 * switch: frozen time, the first-flight help, muting, the fade and a win that arrives halfway.
 */
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Engine.Physics;
using Glimvector.Engine.UI;
using Glimvector.Game.Common;
using Glimvector.Game.Content;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;
using Glimvector.Game.Tests.Level;

namespace Glimvector.Game.Tests.Flight;

public class TransformationTests
{
    /// <summary>Who is on at one moment of a switch.</summary>
    private sealed record Moment(bool Drive, bool Flight, bool Panel, bool FlyIn, bool FlyOut, bool CarControls, bool Wings)
    {
        public static Moment Of(GameManager gm, transformation tr)
        {
            var car = tr.car!;
            return new Moment(
                car.GetComponent<DriveController>()!.Enabled,
                car.GetComponent<HelicopterController>()!.Enabled,
                tr.flyingcfpp!.ActiveSelf,
                tr.btnflyin!.ActiveSelf,
                tr.btnflyout!.ActiveSelf,
                gm.ControlCanvas.Enabled,
                gm.Player_wings[0].ActiveSelf);
        }
    }

    /// <summary>Level 0 in play, START pressed; the coupe on the road.</summary>
    private static (LevelScene S, transformation Tr) Playing()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        s.Host.Frame();
        return (s, s.Gm.GetComponent<transformation>()!);
    }

    /// <summary>
    /// Switch steps are timed against this clock, which stands still while TimeScale is 0.
    /// </summary>
    private static double Now(LevelScene s) => s.Host.Runtime.Time.GameTime;

    /// <summary>
    /// Samples are taken a little after each expected change, such as 1.05 s for a step due at
    /// about 1 s, so frame rounding doesn't decide the result. If the timing of a step changes,
    /// both tables need to change with it.
    /// </summary>
    [Fact]
    public void The_two_switches_hand_the_car_over_step_by_step()
    {
        var (s, tr) = Playing();
        var gm = s.Gm;
        Assert.Same(gm.Player[0], tr.car);
        Assert.Same(gm.CFPP, tr.flyingcfpp);
        Assert.Same(gm.fly, tr.btnflyin);
        Assert.Equal(new Moment(true, false, false, true, false, true, false), Moment.Of(gm, tr));

        s.Press(tr.btnflyin!.GetComponent<Button>()!);
        double t0 = Now(s);
        var body = tr.car!.GetComponent<Rigidbody>()!;
        // Control flag and engine sound go off at the press itself, well before driving is
        // disabled at about 1 s.
        Assert.False(gm.checkcontrol);
        // The order going up is: button gone and wings out at once, driving off by 1.05 s, then
        // flight, its panel and the car canvas exchanged by 1.6 s. Between those steps neither
        // controller is on. The landing button comes last, so a landing can't be pressed before
        // the take-off is over.
        Assert.False(tr.car.GetComponent<AudioSource>()!.Enabled);
        (double At, Moment Expected)[] intoFlight =
        [
            (0.0, new(true, false, false, false, false, true, true)),
            (0.5, new(true, false, false, false, false, true, true)),
            (1.05, new(false, false, false, false, false, true, true)),
            (1.6, new(false, true, true, false, false, false, true)),
            (2.2, new(false, true, true, false, true, false, true)),
        ];
        foreach (var (at, expected) in intoFlight)
        {
            s.RunUntilGameTime(t0 + at);
            Assert.True(expected == Moment.Of(gm, tr), $"into flight at {at} s: {Moment.Of(gm, tr)}");
            if (at >= 1.6)
            {
                // The flying body has more drag than the car and can't rotate about its Z axis;
                // landing must undo both.
                Assert.Equal(0.5f, body.Drag);
                Assert.Equal(RigidbodyConstraints.FreezeRotationZ, body.Constraints);
            }
        }
        Assert.Equal(PlayerMode.Flyer, tr.Mode);

        s.Press(tr.btnflyout!.GetComponent<Button>()!);
        double t1 = Now(s);
        Assert.True(gm.checkcontrol);
        Assert.True(tr.car.GetComponent<AudioSource>()!.Enabled);
        // The fold animation starts at the press, but the wings stay active until after 1.6 s so
        // that it can be seen.
        Assert.Equal(transformation.FoldState, gm.Player_wings[0].GetComponent<Engine.Animation.Animator>()!.CurrentState);
        (double At, Moment Expected)[] backToCar =
        [
            (0.0, new(false, true, true, false, false, false, true)),
            (1.05, new(true, true, true, false, false, false, true)),
            (1.6, new(true, false, true, false, false, true, true)),
            (2.6, new(true, false, false, false, false, true, false)),
            (3.2, new(true, false, false, true, false, true, false)),
        ];
        foreach (var (at, expected) in backToCar)
        {
            s.RunUntilGameTime(t1 + at);
            Assert.True(expected == Moment.Of(gm, tr), $"back to car at {at} s: {Moment.Of(gm, tr)}");
            if (at >= 1.6)
            {
                Assert.Equal(0.03f, body.Drag);
                Assert.Equal(RigidbodyConstraints.None, body.Constraints);
            }
        }
        Assert.Equal(PlayerMode.Car, tr.Mode);
        // One whoosh for each switch; a switch started twice would raise the count.
        Assert.Equal(2, s.Host.Heard.Count(h => h.Clip == Sounds.Whoosh));
    }

    /// <summary>
    /// Stops time 0.5 s into a take-off and runs 120 frames. A switch that counted frames or real
    /// time would move on meanwhile; this one must still be driving at 0.95 s of game time and stop
    /// only by 1.05 s.
    /// </summary>
    [Fact]
    public void A_frozen_game_holds_a_switch_where_it_stands()
    {
        var (s, tr) = Playing();
        tr.in_fly();
        double t0 = Now(s);
        s.RunUntilGameTime(t0 + 0.5);
        s.Host.Runtime.Time.TimeScale = 0f;
        s.Host.RunFrames(120);
        Assert.True(tr.car!.GetComponent<DriveController>()!.Enabled);
        Assert.Equal(PlayerMode.Switching, tr.Mode);
        s.Host.Runtime.Time.TimeScale = 1f;
        s.RunUntilGameTime(t0 + 0.95);
        Assert.True(tr.car.GetComponent<DriveController>()!.Enabled);
        s.RunUntilGameTime(t0 + 1.05);
        Assert.False(tr.car.GetComponent<DriveController>()!.Enabled);
    }

    /// <summary>
    /// The help opens between 1.05 s and 1.2 s into the flight and closes between 5.0 s and 5.2 s,
    /// so it shows for about 4 s. Showing it sets a static flag, which outlives the scene and
    /// suppresses the help on later flights.
    /// </summary>
    [Fact]
    public void The_flight_help_shows_on_the_first_flight_of_a_run_only()
    {
        var (s, tr) = Playing();
        tr.in_fly();
        double t0 = Now(s);
        s.RunUntilGameTime(t0 + 1.05);
        Assert.False(tr.firstpnl!.ActiveSelf);
        s.RunUntilGameTime(t0 + 1.2);
        Assert.True(tr.firstpnl.ActiveSelf);
        Assert.True(staticclass.Tat);
        s.RunUntilGameTime(t0 + 5.0);
        Assert.True(tr.firstpnl.ActiveSelf);
        s.RunUntilGameTime(t0 + 5.2);
        Assert.False(tr.firstpnl.ActiveSelf);

        // Down and up again in the same level, then in a fresh level scene of the same run: no help.
        tr.in_car();
        s.RunUntilGameTime(Now(s) + 3.2);
        tr.in_fly();
        s.RunUntilGameTime(Now(s) + 2);
        Assert.False(tr.firstpnl.ActiveSelf);
        s.Host.Load(GameScenes.MainScene);
        s.Host.Frame();
        // The load builds new objects, so manager and transformation are looked up again; the
        // earlier ones belong to the previous scene.
        var again = s.Host.Runtime.Scenes.FindObjectOfType<GameManager>()!;
        var tr2 = again.GetComponent<transformation>()!;
        again.startok();
        tr2.in_fly();
        s.Host.RunSeconds(2);
        Assert.False(tr2.firstpnl!.ActiveSelf);

        // A new run of the game shows it again.
        GameStatics.ResetForTests();
        // The vehicle is still flying here, so it has to land fully before a new first flight can
        // begin.
        tr2.in_car();
        s.Host.RunSeconds(3.2f);
        tr2.in_fly();
        s.Host.RunSeconds(1.2f);
        Assert.True(tr2.firstpnl.ActiveSelf);
    }

    /// <summary>
    /// Only sources on active objects are switched off. The inactive horn keeps its enabled state,
    /// so it sounds as soon as its object is activated, even while the car is muted.
    /// </summary>
    [Fact]
    public void Muting_leaves_sources_on_hidden_children_as_they_are()
    {
        var (s, tr) = Playing();
        var car = tr.car!;
        var horn = s.Host.Runtime.Scenes.Active!.Create("Horn", car.Transform, active: false).AddComponent<AudioSource>();
        horn.Clip = Sounds.Click;
        horn.Loop = true;
        tr.SoundOFF();
        Assert.False(car.GetComponent<AudioSource>()!.Enabled);
        Assert.True(horn.Enabled);
        horn.GameObject.SetActive(true);
        Assert.True(horn.IsPlaying);
        tr.SoundON();
        Assert.True(car.GetComponent<AudioSource>()!.Enabled);
    }

    /// <summary>
    /// Keys act through the same conditions as the on-screen buttons: no effect under the briefing,
    /// nor for H while driving. The whoosh count shows whether a switch began, even when the mode
    /// alone might not.
    /// </summary>
    [Fact]
    public void G_and_H_press_the_fly_buttons_only_while_a_player_could()
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var tr = s.Gm.GetComponent<transformation>()!;
        var input = s.Host.Runtime.Input;

        // The briefing is up: the fly button is not there to press.
        input.ReportKey(Key.G, true);
        s.Host.RunFrames(10);
        input.ReportKey(Key.G, false);
        Assert.Equal(PlayerMode.Car, tr.Mode);
        Assert.Equal(0, s.Host.Heard.Count(h => h.Clip == Sounds.Whoosh));

        s.StartPlay();
        s.Host.Frame();
        // H while driving does nothing; G held for ten frames starts one flight.
        input.ReportKey(Key.H, true);
        s.Host.RunFrames(5);
        input.ReportKey(Key.H, false);
        Assert.Equal(PlayerMode.Car, tr.Mode);
        input.ReportKey(Key.G, true);
        // The key stays down for ten frames, yet only one whoosh may follow, as the fly button is
        // gone after the first press.
        s.Host.RunFrames(10);
        input.ReportKey(Key.G, false);
        Assert.Equal(1, s.Host.Heard.Count(h => h.Clip == Sounds.Whoosh));
        s.Host.RunSeconds(2.2f);
        Assert.Equal(PlayerMode.Flyer, tr.Mode);

        // The pad's Y lands the flyer as H does.
        input.ReportPadButton(PadButton.Y, true);
        s.Host.RunFrames(3);
        input.ReportPadButton(PadButton.Y, false);
        Assert.Equal(PlayerMode.Switching, tr.Mode);
        s.Host.RunSeconds(3.2f);
        Assert.Equal(PlayerMode.Car, tr.Mode);
        Assert.Equal(2, s.Host.Heard.Count(h => h.Clip == Sounds.Whoosh));
    }

    /// <summary>
    /// The second fade neither prolongs the black image nor leaves it on: started at the same
    /// moment, both are over between 1.75 s and 1.85 s.
    /// </summary>
    [Fact]
    public void Two_fades_started_together_end_together()
    {
        var (s, tr) = Playing();
        var black = tr.blackimage!.GameObject;
        Assert.False(black.ActiveSelf);
        tr.fade();
        tr.fade();
        double t0 = Now(s);
        Assert.True(black.ActiveSelf);
        s.RunUntilGameTime(t0 + 1.75);
        Assert.True(black.ActiveSelf);
        s.RunUntilGameTime(t0 + 1.85);
        Assert.False(black.ActiveSelf);
    }

    /// <summary>
    /// The first value says whether the vehicle is flying beforehand; the second is how many
    /// seconds into a further switch the win comes, with a negative value meaning no switch. So
    /// true with 1.5 is a win 1.5 s into a landing.
    /// </summary>
    public static TheoryData<bool, float> WinsDuringPlay => new()
    {
        // Won while driving and while flying, then won halfway through taking off and halfway through landing.
        { false, -1f },
        { true, -1f },
        { false, 0.5f },
        { true, 1.5f },
    };

    [Theory]
    [MemberData(nameof(WinsDuringPlay))]
    public void A_win_holds_the_vehicle_still_and_takes_both_fly_buttons_away_even_in_the_middle_of_a_switch(bool flying, float switchFor)
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        var gm = s.Gm;
        var tr = gm.GetComponent<transformation>()!;
        var input = s.Host.Runtime.Input;
        s.StartPlay();
        s.Host.Frame();
        if (flying)
        {
            tr.in_fly();
            s.Host.RunSeconds(2.2f);
            Assert.Equal(PlayerMode.Flyer, tr.Mode);
        }
        if (switchFor >= 0f)
        {
            if (flying)
            {
                tr.in_car();
            }
            else
            {
                tr.in_fly();
            }
            s.Host.RunSeconds(switchFor);
            // Confirms that the win really falls inside the switch; otherwise the case would only
            // repeat one of the settled ones.
            Assert.Equal(PlayerMode.Switching, tr.Mode);
        }

        gm.levelcomplete();
        s.Host.RunFrames(2);
        // Neither key nor pad switches the vehicle during the orbit.
        input.ReportKey(Key.G, true);
        input.ReportKey(Key.H, true);
        s.Host.RunFrames(10);
        input.ReportKey(Key.G, false);
        input.ReportKey(Key.H, false);
        // Long enough for any leftover steps to show. A landing takes up to 3.2 s and was 1.5 s
        // in, so an unstopped one would finish within these 3 s, bring back the fly button and
        // release the body.
        s.Host.RunSeconds(3f);

        Assert.False(tr.btnflyin!.ActiveSelf || tr.btnflyout!.ActiveSelf);
        Assert.False(tr.flyingcfpp!.ActiveSelf || gm.ControlCanvas.Enabled);
        // The switch steps set constraints of their own, FreezeRotationZ or None, so finding
        // FreezeAll shows that none of them ran after the win.
        Assert.Equal(RigidbodyConstraints.FreezeAll, tr.car!.GetComponent<Rigidbody>()!.Constraints);
        Assert.True(gm.Success_PopUp.GameObject.ActiveSelf);
    }
}
