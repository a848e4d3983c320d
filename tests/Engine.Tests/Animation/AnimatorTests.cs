/*
 * Exercises the Animator through whole scenes run by a headless host: states and clips,
 * parameters, transitions, time scales and the refusal of wrong set-ups. Tests build a scene in a
 * callback, step it frame by frame and then read the state name, the normalised time or the
 * transform that the clip moves. A frame lasts a sixtieth of a second, so 30 frames are half of a
 * one-second clip, and many frame counts go one past a boundary to be clear of rounding. Wings and
 * Locomotion supply the two recurring set-ups.
 */
using System.Numerics;
using Glimvector.Engine.Animation;
using Glimvector.Engine.Hosting;

namespace Glimvector.Engine.Tests.Animation;

public class AnimatorTests
{
    private static readonly Vector3 FoldedLeft = new(0, 0, 90);
    private static readonly Vector3 FoldedRight = new(0, 0, -90);

    /// <summary>Wings that unfold in the default state "open" and fold in "close", one second each.</summary>
    private static Animator Wings(Scene s, bool active = true)
    {
        // The object can start hidden, so that a test can look at the animator before it has ever
        // run.
        var wings = s.Create("wings", active: active);
        s.Create("Wing_L", wings.Transform).Transform.LocalEulerAngles = FoldedLeft;
        s.Create("Wing_R", wings.Transform).Transform.LocalEulerAngles = FoldedRight;
        // Tracks name their target by its path below the animator's object, so these names must
        // match the children created above.
        var open = new AnimationClip("open")
            .AddEuler("Wing_L", (0f, FoldedLeft), (1f, Vector3.Zero))
            .AddEuler("Wing_R", (0f, FoldedRight), (1f, Vector3.Zero));
        var close = new AnimationClip("close")
            .AddEuler("Wing_L", (0f, Vector3.Zero), (1f, FoldedLeft))
            .AddEuler("Wing_R", (0f, Vector3.Zero), (1f, FoldedRight));
        var animator = wings.AddComponent<Animator>();
        // No default state is set, and the tests rely on the first one added being the one that
        // plays.
        animator.AddState("open", open);
        animator.AddState("close", close);
        return animator;
    }

    /// <summary>
    /// The build callback has run by the time this returns, which is why tests may use the animator
    /// they captured in it straight away.
    /// </summary>
    private static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Register("T", build);
        host.Load("T");
        return host;
    }

    private static float AngleTo(Transform t, Vector3 euler)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. Rounding
        // can push the dot product just above 1, where Acos gives NaN, hence the cap. Rotations 90
        // degrees apart have a dot of cos 45°, and twice that angle is 90 again.
        float dot = Math.Abs(Quaternion.Dot(t.LocalRotation, MathX.Euler(euler)));
        return 2f * MathF.Acos(Math.Min(1f, dot)) * MathX.Rad2Deg;
    }

    [Fact]
    public void Wings_unfold_in_the_default_state_fold_when_close_is_played_and_unfold_again_when_shown_again()
    {
        Animator? animator = null;
        var host = Host(s => animator = Wings(s, active: false));
        var wings = animator!.GameObject;
        var left = wings.Transform.Find("Wing_L")!;
        var right = wings.Transform.Find("Wing_R")!;

        // Hidden, nothing moves, and a state played meanwhile is not remembered.
        animator.Play("close");
        host.RunFrames(90);
        Assert.True(AngleTo(left, FoldedLeft) < 0.01f);

        wings.SetActive(true);
        Assert.Equal("open", animator.CurrentState);
        host.RunFrames(30);
        // Half of the one-second clip has played, so the wing is halfway from 90 degrees to 0.
        Assert.True(AngleTo(left, new Vector3(0, 0, 45)) < 0.5f);
        // That makes 70 frames against a clip of 60: the last pose is held after the end.
        host.RunFrames(40);
        Assert.True(AngleTo(left, Vector3.Zero) < 0.01f);
        Assert.True(AngleTo(right, Vector3.Zero) < 0.01f);

        animator.Play("close");
        Assert.Equal("close", animator.CurrentState);
        host.RunFrames(61);
        Assert.True(AngleTo(left, FoldedLeft) < 0.01f);
        Assert.True(AngleTo(right, FoldedRight) < 0.01f);
        // The time goes on counting past the end of a clip that does not loop.
        Assert.True(animator.NormalizedTime > 1f);

        // Hiding drops the "close" state, so showing the object again starts "open" from its
        // beginning.
        wings.SetActive(false);
        wings.SetActive(true);
        Assert.Equal("open", animator.CurrentState);
        host.RunFrames(61);
        Assert.True(AngleTo(left, Vector3.Zero) < 0.01f);
    }

    [Fact]
    public void With_keep_state_on_disable_the_animator_goes_on_where_it_was()
    {
        Animator? animator = null;
        var host = Host(s => animator = Wings(s));
        animator!.KeepStateOnDisable = true;
        animator.Play("close");
        host.RunFrames(30);
        // Here only the component is switched off, not its object. No frame runs in between, so
        // the time must still be exactly 30 / 60 = 0.5.
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal("close", animator.CurrentState);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
    }

    /// <summary>
    /// Times between keys show the interpolation: at 0.75 s the position's z is halfway from -2 to
    /// 2, so 0. Times past a track's last key, such as 2 s for position or 3 s for scale, expect
    /// that last value.
    /// </summary>
    public static TheoryData<TrackProperty, float, Vector3> Samples => new()
    {
        { TrackProperty.Position, 0f, new Vector3(0, 0, 0) },
        { TrackProperty.Position, 0.25f, new Vector3(1, 2, -1) },
        { TrackProperty.Position, 0.5f, new Vector3(2, 4, -2) },
        { TrackProperty.Position, 0.75f, new Vector3(2, 4, 0) },
        { TrackProperty.Position, 2f, new Vector3(2, 4, 2) },
        { TrackProperty.Scale, 0.25f, new Vector3(1.5f, 1, 1) },
        { TrackProperty.Scale, 3f, new Vector3(2, 1, 1) },
        // Euler degrees: normalised lerp halfway between two rotations about one axis is the half angle.
        { TrackProperty.Rotation, 0.25f, new Vector3(0, 45, 0) },
        { TrackProperty.Rotation, 0.5f, new Vector3(0, 90, 0) },
        { TrackProperty.Rotation, 0.75f, new Vector3(0, 90, 45) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Tracks_move_position_and_scale_linearly_and_rotation_by_normalised_lerp(TrackProperty property, float seconds, Vector3 expected)
    {
        // The rotation keys are given out of time order on purpose, so the clip has to sort them.
        // The scale track ends at 0.5 s while the clip goes on to 1 s, as its length comes from
        // the longest track.
        var clip = new AnimationClip("move")
            .AddPosition("part", (0f, Vector3.Zero), (0.5f, new Vector3(2, 4, -2)), (1f, new Vector3(2, 4, 2)))
            .AddScale("part", (0f, Vector3.One), (0.5f, new Vector3(2, 1, 1)))
            .AddEuler("part", (0.5f, new Vector3(0, 90, 0)), (0f, Vector3.Zero), (1f, new Vector3(0, 90, 90)));
        Animator? animator = null;
        var host = Host(s =>
        {
            var root = s.Create("root");
            s.Create("part", root.Transform);
            animator = root.AddComponent<Animator>();
            animator.AddState("move", clip);
        });
        // Play takes a start time in clip lengths, not seconds, hence the division.
        animator!.Play("move", seconds / clip.Length);
        // With game time stopped the frame still applies the pose, but at exactly the time asked
        // for and not a frame later.
        host.Runtime.Time.TimeScale = 0f;
        host.Frame();

        var part = animator.Transform.Find("part")!;
        switch (property)
        {
            case TrackProperty.Position:
                Assert.True(Vector3.Distance(expected, part.LocalPosition) < 1e-4f, $"{part.LocalPosition}");
                break;
            case TrackProperty.Scale:
                Assert.True(Vector3.Distance(expected, part.LocalScale) < 1e-4f, $"{part.LocalScale}");
                break;
            default:
                // Rotations are compared by angle, since different Euler triples can describe the
                // same rotation.
                Assert.True(AngleTo(part, expected) < 0.05f, $"{part.LocalEulerAngles}");
                break;
        }
    }

    [Fact]
    public void Parameters_keep_what_is_set_and_undeclared_ones_read_as_defaults_with_one_log_line_each()
    {
        Animator? animator = null;
        var host = Host(s =>
        {
            animator = s.Create("hero").AddComponent<Animator>();
            animator.AddBool("run");
            animator.AddFloat("Vertical", 0.5f);
            animator.AddFloat("Horizontal");
        });
        Assert.False(animator!.GetBool("run"));
        Assert.Equal(0.5f, animator.GetFloat("Vertical"));
        animator.SetBool("run", true);
        animator.SetFloat("Vertical", -1f);
        animator.SetFloat("Horizontal", 0.25f);
        Assert.True(animator.GetBool("run"));
        Assert.Equal(-1f, animator.GetFloat("Vertical"));
        Assert.Equal(0.25f, animator.GetFloat("Horizontal"));

        // Three rounds repeat the same mistakes, yet the log below holds one line for each.
        // Setting and reading "jump" also share a single line.
        for (int i = 0; i < 3; i++)
        {
            animator.SetBool("jump", true);
            Assert.False(animator.GetBool("jump"));
            animator.SetBool("Vertical", true);
            Assert.Equal(0f, animator.GetFloat("run"));
        }
        // The bool written to the float parameter was ignored, so the earlier value is still
        // there.
        Assert.Equal(-1f, animator.GetFloat("Vertical"));
        Assert.Equal(
            [
                "Animator on 'hero': no parameter 'jump'",
                "Animator on 'hero': parameter 'Vertical' is a Float, not a Bool",
                "Animator on 'hero': parameter 'run' is a Bool, not a Float",
            ],
            host.LogLines);
    }

    [Fact]
    public void Parameters_go_back_to_their_initial_values_when_the_animator_is_hidden()
    {
        Animator? animator = null;
        Host(s =>
        {
            animator = s.Create("hero").AddComponent<Animator>();
            animator.AddBool("run");
        });
        // No frame is run: hiding and showing alone must reset the parameter.
        animator!.SetBool("run", true);
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.False(animator.GetBool("run"));
    }

    /// <summary>An idle and a run state, each a still pose: idle at the origin, run at z = 10.</summary>
    private static (HeadlessHost Host, Animator Animator) Locomotion(Action<Animator> setUp)
    {
        Animator? animator = null;
        var host = Host(s =>
        {
            animator = s.Create("hero").AddComponent<Animator>();
            // An empty path means the animator's own object. Both keys are equal, so the pose is
            // the same at any time in the loop and z alone tells how far a blend has gone: 0 is
            // idle, 10 is run.
            animator.AddState("idle", new AnimationClip("idle", WrapMode.Loop).AddPosition("", (0f, Vector3.Zero), (1f, Vector3.Zero)));
            animator.AddState("run", new AnimationClip("run", WrapMode.Loop).AddPosition("", (0f, new Vector3(0, 0, 10)), (1f, new Vector3(0, 0, 10))));
            // The set-up comes after the states because a transition to a state that is not there
            // is refused.
            setUp(animator);
        });
        // One frame passes before the test begins, so a transition whose condition already holds
        // would be taken here.
        host.Frame();
        return (host, animator!);
    }

    [Theory]
    [InlineData(ConditionMode.IsTrue, 1f, true)]
    [InlineData(ConditionMode.IsTrue, 0f, false)]
    [InlineData(ConditionMode.IsFalse, 0f, true)]
    [InlineData(ConditionMode.IsFalse, 1f, false)]
    [InlineData(ConditionMode.Greater, 0.7f, true)]
    [InlineData(ConditionMode.Greater, 0.5f, false)]
    [InlineData(ConditionMode.Less, 0.3f, true)]
    [InlineData(ConditionMode.Less, 0.5f, false)]
    public void A_transition_is_taken_when_its_condition_holds(ConditionMode mode, float value, bool taken)
    {
        bool isBool = mode is ConditionMode.IsTrue or ConditionMode.IsFalse;
        var (host, animator) = Locomotion(a =>
        {
            if (isBool)
            {
                // The parameter starts at the value that fails the condition; otherwise the
                // transition would be taken before the test sets anything.
                a.AddBool("p", initial: mode == ConditionMode.IsFalse);
            }
            else
            {
                // Starting on the threshold itself satisfies neither Greater nor Less, as both are
                // strict.
                a.AddFloat("p", 0.5f);
            }
            a.AddTransition("idle", "run", 0f).When("p", mode, 0.5f);
        });
        Assert.Equal("idle", animator.CurrentState);

        if (isBool)
        {
            animator.SetBool("p", value != 0f);
        }
        else
        {
            animator.SetFloat("p", value);
        }
        host.Frame();

        Assert.Equal(taken ? "run" : "idle", animator.CurrentState);
        // With a blend time of 0 the new pose is there in full on the frame that takes the
        // transition.
        Assert.Equal(taken ? 10f : 0f, animator.Transform.LocalPosition.Z, 4);
    }

    [Fact]
    public void A_transition_blends_from_the_old_pose_to_the_new_one_over_its_blend_time()
    {
        var (host, animator) = Locomotion(a =>
        {
            a.AddBool("run");
            a.AddFloat("Vertical");
            // Both conditions must hold: with "run" set but "Vertical" still at 0, the five frames
            // below change nothing.
            a.AddTransition("idle", "run", 0.5f).WhenTrue("run").WhenGreater("Vertical", 0.1f);
            a.AddTransition("run", "idle", 0.5f).WhenFalse("run");
        });
        animator.SetBool("run", true);
        host.RunFrames(5);
        Assert.Equal("idle", animator.CurrentState);

        animator.SetFloat("Vertical", 1f);
        host.Frame();
        Assert.True(animator.IsInTransition);
        // The frame before only started the blend. It lasts 0.5 s, 30 frames, so 15 more bring it
        // halfway, z = 5, and another 16 carry it past the end.
        host.RunFrames(15);
        Assert.Equal(5f, animator.Transform.LocalPosition.Z, 1);
        host.RunFrames(16);
        Assert.False(animator.IsInTransition);
        Assert.Equal(10f, animator.Transform.LocalPosition.Z, 4);

        animator.SetBool("run", false);
        // One frame starts the blend back and 31 more outlast its 30.
        host.RunFrames(32);
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(0f, animator.Transform.LocalPosition.Z, 4);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up_and_an_exit_time_waits_for_the_clip()
    {
        Animator? animator = null;
        var host = Host(s =>
        {
            animator = s.Create("hero").AddComponent<Animator>();
            animator.AddTrigger("jump");
            animator.AddState("idle");
            animator.AddState("jump", new AnimationClip("jump").AddPosition("", (0f, Vector3.Zero), (0.5f, Vector3.UnitY)));
            // A trigger is tested like a bool, but taking the transition clears it. Otherwise this
            // one, open from every state, would start the jump again after its return to idle.
            animator.AddAnyStateTransition("jump", 0f).WhenTrue("jump");
            // The exit time is counted in clip lengths, so 1 means the whole 0.5 s clip, 30 frames
            // after entering.
            animator.AddTransition("jump", "idle", 0f).AfterExitTime(1f);
        });
        host.Frame();
        animator!.SetTrigger("jump");
        host.Frame();
        Assert.Equal("jump", animator.CurrentState);
        host.RunFrames(15);
        Assert.Equal(0.5f, animator.Transform.LocalPosition.Y, 3);
        // 29 frames after entering, the clip is not yet through; two more take it past 30 and back
        // to idle.
        host.RunFrames(14);
        Assert.Equal("jump", animator.CurrentState);
        host.RunFrames(2);
        Assert.Equal("idle", animator.CurrentState);
        // Used up: the any-state transition does not fire again.
        host.RunFrames(5);
        Assert.Equal("idle", animator.CurrentState);

        animator.SetTrigger("jump");
        // Reset before any frame has run, the trigger is withdrawn and never seen by the
        // transition.
        animator.ResetTrigger("jump");
        host.Frame();
        Assert.Equal("idle", animator.CurrentState);
        animator.SetTrigger("jump");
        host.Frame();
        Assert.Equal("jump", animator.CurrentState);
    }

    [Theory]
    [InlineData(1f, false, 1f, 30, 0.5f)]
    [InlineData(1f, false, 2f, 15, 0.5f)]
    [InlineData(0f, false, 1f, 30, 0f)]
    [InlineData(0f, true, 1f, 30, 0.5f)]
    [InlineData(0.5f, false, 1f, 30, 0.25f)]
    public void Animators_run_in_game_time_unless_told_to_use_real_time(float timeScale, bool unscaled, float speed, int frames, float normalized)
    {
        Animator? animator = null;
        var host = Host(s => animator = Wings(s));
        animator!.UnscaledTime = unscaled;
        animator.Speed = speed;
        host.Runtime.Time.TimeScale = timeScale;
        animator.Play("close");
        host.RunFrames(frames);
        // The clip lasts one second, so the result is frames / 60 times the speed, and times the
        // time scale unless unscaled: 15 / 60 * 2 = 0.5, and 30 / 60 * 0.5 = 0.25.
        Assert.Equal(normalized, animator.NormalizedTime, 3);
    }

    [Fact]
    public void Playing_an_unknown_state_or_animating_a_missing_child_writes_one_log_line_and_leaves_the_rest_working()
    {
        Animator? animator = null;
        var host = Host(s =>
        {
            animator = Wings(s);
            animator.AddState("broken", new AnimationClip("broken")
                .AddEuler("Wing_X", (0f, Vector3.Zero))
                .AddEuler("Wing_L", (0f, new Vector3(0, 0, 30))));
        });
        animator!.Play("fly");
        // An unknown name leaves the current state playing.
        Assert.Equal("open", animator.CurrentState);
        animator.Play("broken");
        // The missing child is met on three frames but logged once, and the clip's other track
        // still poses "Wing_L". Its single key acts as a constant pose.
        host.RunFrames(3);
        Assert.True(AngleTo(animator.Transform.Find("Wing_L")!, new Vector3(0, 0, 30)) < 0.01f);
        Assert.Equal(
            [
                "Animator on 'wings': no state 'fly' to play",
                "Animator on 'wings': clip 'broken' animates 'Wing_X', which is not there",
            ],
            host.LogLines);
    }

    [Fact]
    public void Building_mistakes_are_refused()
    {
        var host = Host(s => s.Create("a").AddComponent<Animator>().AddState("idle"));
        var animator = host.Runtime.Scenes.Find("a")!.GetComponent<Animator>()!;
        Assert.Throws<ArgumentException>(() => animator.AddState("idle"));
        Assert.Throws<ArgumentException>(() => animator.AddTransition("idle", "nowhere"));
        Assert.Throws<ArgumentException>(() => animator.DefaultState = "nowhere");
        // A track needs at least one key.
        Assert.Throws<ArgumentException>(() => new AnimationClip("c").AddPosition("x"));
        // One clip may hold only one position track for a given path.
        Assert.Throws<ArgumentException>(() => new AnimationClip("c").AddPosition("x", (0f, Vector3.Zero)).AddPosition("x", (1f, Vector3.One)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c").AddScale("x", (-1f, Vector3.One)));
    }
}
