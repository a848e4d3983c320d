/*
 * Plays single mission objects against a started level: rings, chase cars, the parking plate,
 * score orbs, a finish line, a hazard zone and the car blast. Play brings a level past START, Obj
 * finds a piece of its content by name, and a test then calls the piece directly or uses Touch to
 * put the vehicle on it and let the physics report the contact. Results are read from ScoreUpdate,
 * which holds the score and completes the level when a frame finds the target reached, and from
 * GameManager's flags. Setting scoregot therefore has no effect on completion until a frame has
 * run.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Level;

public class MissionObjectTests
{
    /// <summary>A level started and its play begun, with the selected vehicle's box resting where it was placed.</summary>
    internal static LevelScene Play(int level)
    {
        var s = LevelScene.Start(LevelScene.Seen(level));
        // Real seconds: level 6 freezes the game a second in, until START.
        s.Host.RunSeconds(1.1f);
        // Calls the START handler directly instead of pressing the button; the frame after it is
        // the first of play.
        s.Gm.startok();
        s.Host.Frame();
        return s;
    }

    internal static ScoreUpdate Score(LevelScene s) => s.Gm.GetComponent<ScoreUpdate>()!;

    /// <summary>An object of the level's content by the name the level builder gives it ("Ring r1"), hidden or not.</summary>
    internal static GameObject Obj(LevelScene s, string name) => Find(s.Gm.Levels[s.Gm.level].Transform, name)
        ?? throw new InvalidOperationException($"level {s.Gm.level} has no '{name}'");

    /// <summary>
    /// Searches depth first, the object itself before its children, and does not look at
    /// ActiveSelf, so content in hidden groups is found. With duplicate names the first match wins;
    /// null means no match, which Obj turns into an exception.
    /// </summary>
    private static GameObject? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name)
        {
            return t.GameObject;
        }
        foreach (var c in t.Children)
        {
            if (Find(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Puts the player's vehicle with its box on <paramref name="at"/> and runs frames until the physics has seen it.</summary>
    internal static void Touch(LevelScene s, Vector3 at, int frames = 3)
    {
        // The index is the static one that LevelScene.Start set, so this is the vehicle in play.
        var car = s.Gm.Player[Glimvector.Game.Frontend.gameplay.count];
        var body = car.GetComponent<Rigidbody>()!;
        // Speed left from an earlier move would carry the vehicle off the spot during the frames
        // below.
        body.Velocity = Vector3.Zero;
        // The vehicle's origin goes 0.7 below the wanted point: for a height of 1.5 it is placed
        // at 0.8.
        car.Transform.Position = at - new Vector3(0, 0.7f, 0);
        s.Host.RunFrames(frames);
    }

    /// <summary>
    /// Counts since the last ClearHeard, so a test that expects an exact number clears the list
    /// first.
    /// </summary>
    private static int Collects(LevelScene s) => s.Host.Heard.Count(h => h.Clip == s.Gm.checksound);

    [Fact]
    public void The_score_label_pops_for_one_frame_and_the_target_completes_the_level_once()
    {
        var s = Play(0);
        var label = s.Gm.ScoreObtainedtext;
        Assert.Equal(ScoreUpdate.RestScale, label.Transform.LocalScale.X);

        Score(s).scoregot = 10;
        s.Host.Frame();
        Assert.Equal(new Vector3(ScoreUpdate.PopScale), label.Transform.LocalScale);
        Assert.Equal("10", label.Text);
        s.Host.Frame();
        Assert.Equal(new Vector3(ScoreUpdate.RestScale), label.Transform.LocalScale);
        Assert.True(s.Gm.CompletionPending);

        // Level 0 has a target of 20. Reaching it adds 20 to the saved total; the later 30 still
        // reaches the label, but a second completion would add to the total again.
        int before = s.Host.Store.GetInt(SavedKeys.TotalScore);
        Score(s).scoregot = 20;
        s.Host.Frame();
        Score(s).scoregot = 30;
        s.Host.RunFrames(3);
        Assert.False(s.Gm.CompletionPending);
        Assert.False(s.Gm.decreasetime);
        Assert.Equal(before + 20, s.Host.Store.GetInt(SavedKeys.TotalScore));
        Assert.Equal("30", label.Text);
    }

    [Theory]
    // tag, score before, score after, reward granted
    [InlineData("Ring r1", 0, 10, true)]
    [InlineData("Ring r1", 10, 20, true)]
    [InlineData("Ring r1", 20, 20, false)]
    [InlineData("Ring r1", 35, 35, false)]
    public void A_ring_adds_ten_below_the_target_and_nothing_at_it(string name, int before, int after, bool granted)
    {
        var s = Play(0);
        var ring = Obj(s, name);
        Score(s).scoregot = before;
        // Lets the counter see the starting score, which for 20 and 35 already completes the
        // level. The sounds of that frame are then cleared so that only the ring's own are
        // counted.
        s.Host.Frame();
        s.Host.Runtime.Audio.ClearHeard();

        ring.GetComponent<BoxDetect>()!.clicked();

        Assert.Equal(after, Score(s).scoregot);
        // A granted ring loses its collider and cannot be hit again; a refused one keeps it and
        // stays where it is.
        Assert.Equal(!granted, ring.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(granted, ring.GetComponent<BoxDetect>()!.moveup);
        Assert.Equal(granted ? 1 : 0, Collects(s));
        Assert.Contains("clicked", s.Host.LogLines);
    }

    [Fact]
    public void Two_rings_in_one_frame_add_twenty()
    {
        // No frame runs between the two calls, so the second ring must add to the score the first
        // has just written. Level 3 has a target of 100, which leaves room for both.
        var s = Play(3);
        Obj(s, "Ring c1").GetComponent<BoxDetect>()!.clicked();
        Obj(s, "Ring c2").GetComponent<BoxDetect>()!.clicked();
        Assert.Equal(20, Score(s).scoregot);
    }

    [Theory]
    [InlineData(2, "ChaseCar getaway", 0)]
    [InlineData(4, "ChaseCar courier", 60)]
    [InlineData(6, "Parking parking", 30)]
    public void A_chase_target_or_the_parking_plate_sets_the_target_two_seconds_later_even_when_hidden(int level, string name, int before)
    {
        var s = Play(level);
        var target = Obj(s, name);
        Score(s).scoregot = before;
        target.GetComponent<BoxDetect>()!.waitclicked();
        // Hidden while the wait is running: the score must still arrive, so the wait may not
        // depend on the object being active.
        target.SetActive(false);

        // 1.9 seconds is just short of the two. The three frozen seconds do not count, and 0.2
        // more brings the game time to 2.1.
        s.Host.RunSeconds(1.9f);
        Assert.Equal(before, Score(s).scoregot);
        s.Host.Runtime.Time.TimeScale = 0f;
        s.Host.RunSeconds(3f);
        Assert.Equal(before, Score(s).scoregot);
        s.Host.Runtime.Time.TimeScale = 1f;
        s.Host.RunSeconds(0.2f);
        // The score is set to the target, not raised by a fixed amount: 0 becomes 100, 60 becomes
        // 70 and 30 becomes 60. The log line is the same in the three cases.
        Assert.Equal(s.Gm.scoretowin, Score(s).scoregot);
        Assert.Contains("score 100", s.Host.LogLines);
        s.Host.Frame();
        Assert.False(s.Gm.CompletionPending);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_granted_reward_rises_half_a_unit_per_sixtieth_of_game_time_and_stays_while_frozen(float hz)
    {
        var s = Play(0);
        // Set after Play, so only the rise runs at this rate. hz frames of 1/hz make one second:
        // 60 sixtieths at half a unit give 30 units, which at 144 Hz is about 0.21 a frame.
        s.Host.FrameSeconds = 1f / hz;
        var ring = Obj(s, "Ring r3");
        float y0 = ring.Transform.Position.Y;
        ring.GetComponent<BoxDetect>()!.clicked();
        s.Host.RunFrames((int)hz);
        Assert.Equal(y0 + 30f, ring.Transform.Position.Y, 0.01f);
        s.Host.Runtime.Time.TimeScale = 0f;
        s.Host.RunFrames(30);
        Assert.Equal(y0 + 30f, ring.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void The_blast_throws_every_part_once_with_the_wreck_material_and_clears_up()
    {
        var s = Play(2);
        var car = s.Gm.carstochse[0];
        var blast = car.GetComponent<CarBlast>()!;
        // Copied before the list is replaced below, so the checks keep to the car's own parts.
        var parts = blast.DetachableObjects.ToArray();
        // An empty entry and a part without a renderer: skipped, and left with its own look.
        var plain = car.Scene.Create("Plain part", car.Transform);
        blast.DetachableObjects = [null, .. parts, plain];
        s.Host.Runtime.Audio.ClearHeard();

        blast.Enabled = true;
        s.Host.Frame();
        // Switching on what is already on must not start a second blast; the single sound heard
        // below confirms it.
        blast.Enabled = true;
        s.Host.RunSeconds(0.05f);
        // The parts come off with a delay: still attached after about 0.05 seconds, thrown by
        // about 0.15.
        Assert.All(parts, p => Assert.Same(car.Transform, p!.Transform.Parent));

        s.Host.RunSeconds(0.1f);
        Assert.Single(s.Host.Heard, h => h.Clip == blast.BlastSound);
        foreach (var part in parts)
        {
            // Without a parent the parts outlive the car, which is destroyed before them.
            Assert.Null(part!.Transform.Parent);
            Assert.Same(s.Gm.destroymat, part.GetComponent<MeshRenderer>()!.Material);
            Assert.NotNull(part.GetComponent<BoxCollider>());
            // Wreckage meets the city only: it passes through the cars and through itself.
            Assert.Equal(WorldLayers.Debris, part.Layer);
        }
        var physics = s.Host.Runtime.Physics;
        Assert.True(physics.GetIgnoreLayerCollision(WorldLayers.Debris, WorldLayers.Vehicles) && physics.GetIgnoreLayerCollision(WorldLayers.Debris, WorldLayers.Debris));
        Assert.False(physics.GetIgnoreLayerCollision(WorldLayers.Debris, WorldLayers.City));
        Assert.NotNull(plain.GetComponent<Rigidbody>());
        s.Host.RunSeconds(0.5f);
        // The impulse throws the parts up and out from the car.
        Assert.All(parts, p => Assert.True(p!.Transform.Position.Y > car.Transform.Position.Y + 0.3f, $"{p.Name} at {p.Transform.Position}"));

        // Switched off and on again: a second blast, with nothing left to throw but the plain part.
        blast.Enabled = false;
        blast.Enabled = true;
        s.Host.RunSeconds(0.2f);
        Assert.Equal(2, s.Host.Heard.Count(h => h.Clip == blast.BlastSound));

        // About 4.25 seconds after the first switch-on the car is gone and its parts remain; a
        // second later they are gone too.
        s.Host.RunSeconds(3.4f);
        Assert.True(car.IsDestroyed);
        Assert.All(parts, p => Assert.False(p!.IsDestroyed));
        s.Host.RunSeconds(1f);
        Assert.All(parts, p => Assert.True(p!.IsDestroyed));
    }

    [Fact]
    public void A_score_orb_adds_fifty_once_and_nothing_after_the_target()
    {
        var s = Play(1);
        var finale = Obj(s, "Group finale");
        // The group is switched on by hand, as the test does not play the mission up to it.
        finale.SetActive(true);
        var orb = Obj(s, "ScoreSphere finaleOrb");
        var sphere = orb.GetComponent<SphereCollider>()!;

        Touch(s, orb.Transform.Position);
        Assert.Equal(50, Score(s).scoregot);
        // Scoring turns the orb from a trigger into a solid body, so it cannot be collected again.
        Assert.False(sphere.IsTrigger);

        // A second orb touched once the target is reached neither scores nor turns solid.
        sphere.IsTrigger = true;
        Score(s).scoregot = 60;
        // Moving 30 units away first ends the old contact, so coming back counts as a new touch.
        Touch(s, orb.Transform.Position + new Vector3(0, 30, 0));
        Touch(s, orb.Transform.Position);
        Assert.Equal(60, Score(s).scoregot);
        Assert.True(sphere.IsTrigger);
    }

    [Fact]
    public void A_finish_line_stays_armed_until_the_target_and_then_completes_the_level()
    {
        var s = Play(7);
        Obj(s, "Group course").SetActive(true);
        var line = Obj(s, "FinishLine finish");
        var box = line.GetComponent<BoxCollider>()!;
        var at = line.Transform.Position + new Vector3(0, 1.5f, 0);

        // Level 7 has a target of 60, so at 50 the line must ignore the touch and keep its
        // collider for the next try.
        Score(s).scoregot = 50;
        Touch(s, at);
        Assert.True(box.Enabled);
        Assert.True(s.Gm.CompletionPending);

        // Off the line by 20 units, so that the next Touch is a fresh contact.
        Touch(s, at + new Vector3(0, 0, 20));
        // The score counter would complete it first; hold it back to see the line do it.
        s.Gm.GetComponent<ScoreUpdate>()!.Enabled = false;
        Score(s).scoregot = 60;
        Touch(s, at);
        Assert.False(box.Enabled);
        Assert.False(s.Gm.CompletionPending);
    }

    [Fact]
    public void A_hazard_zone_hides_both_control_sets_at_once_and_fails_a_second_of_game_time_later()
    {
        var s = Play(4);
        var zone = Obj(s, "FailureZone hz1");
        // Touch runs only three frames, so the checks below see the controls hidden while the
        // failure is still waiting.
        Touch(s, zone.Transform.Position + new Vector3(0, 1.5f, 0));
        Assert.False(zone.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(s.Gm.ControlCanvas.GameObject.ActiveSelf);
        Assert.False(s.Gm.BikeCanvas.GameObject.ActiveSelf);
        Assert.False(s.Gm.Failed_PopUp.GameObject.ActiveSelf);

        // Paused meanwhile: the failure waits for time to run again.
        s.Host.Runtime.Time.TimeScale = 0f;
        s.Host.RunSeconds(2f);
        Assert.False(s.Gm.Failed_PopUp.GameObject.ActiveSelf);
        s.Host.Runtime.Time.TimeScale = 1f;
        // Together with the frames already run in Touch, this second takes the wait past its end.
        s.Host.RunSeconds(1f);
        Assert.True(s.Gm.Failed_PopUp.GameObject.ActiveSelf);
        Assert.True(s.Gm.Failed);
    }
}
