/*
 * Plays small clips on a LegacyAnimation inside a HeadlessHost and checks the pose, the playing
 * state and the log. Build registers a scene, loads it and hands back the host with the component;
 * a test then calls Play, CrossFade or Stop and steps frames by hand. A frame here lasts 1/60 s,
 * so the expected positions follow from frame counts. The rotation test sets up its own scene, as
 * it needs rotation clips instead of the shared position clips.
 */
using System.Numerics;
using Glimvector.Engine.Animation;
using Glimvector.Engine.Hosting;

namespace Glimvector.Engine.Tests.Animation;

public class LegacyAnimationTests
{
    /// <summary>"slide" moves x from 0 to 1 over 0.5 s; "left" and "right" hold x at -2 and 2.</summary>
    private static (HeadlessHost Host, LegacyAnimation Animation) Build(WrapMode slideWrap = WrapMode.Once, bool playAutomatically = false)
    {
        // Filled in by the scene callback, which runs during Load, so the host must load "T"
        // before the value is returned.
        LegacyAnimation? animation = null;
        var host = new HeadlessHost();
        host.Register("T", s =>
        {
            animation = s.Create("door").AddComponent<LegacyAnimation>();
            animation.PlayAutomatically = playAutomatically;
            // Added first, which makes "slide" the default clip that automatic play picks. It
            // covers 2 units per second: 15 frames, or 0.25 s, give x = 0.5.
            animation.AddClip(new AnimationClip("slide", slideWrap).AddPosition("", (0f, Vector3.Zero), (0.5f, Vector3.UnitX)));
            animation.AddClip(new AnimationClip("left", WrapMode.Loop).AddPosition("", (0f, new Vector3(-2, 0, 0)), (1f, new Vector3(-2, 0, 0))));
            animation.AddClip(new AnimationClip("right", WrapMode.Loop).AddPosition("", (0f, new Vector3(2, 0, 0)), (1f, new Vector3(2, 0, 0))));
        });
        host.Load("T");
        return (host, animation!);
    }

    private static float X(LegacyAnimation a) => a.Transform.LocalPosition.X;

    [Theory]
    // 45 frames = 0.75 s, past the 0.5 s clip.
    [InlineData(WrapMode.Once, false, 1f)]
    [InlineData(WrapMode.Loop, true, 0.5f)]
    [InlineData(WrapMode.Clamp, true, 1f)]
    public void Wrap_modes_stop_loop_or_hold_at_the_end(WrapMode wrap, bool stillPlaying, float x)
    {
        var (host, animation) = Build(wrap);
        Assert.True(animation.Play("slide"));
        // Halfway through the clip x is 0.5 in all three modes; they part only after its end. At
        // 0.75 s Loop has wrapped to 0.25 s and reads 0.5 again, Clamp holds 1 and still counts as
        // playing, and Once leaves x at 1 but has stopped.
        host.RunFrames(15);
        Assert.Equal(0.5f, X(animation), 3);
        host.RunFrames(30);
        Assert.Equal(stillPlaying, animation.IsPlaying("slide"));
        Assert.Equal(stillPlaying, animation.IsPlayingAny);
        Assert.Equal(x, X(animation), 3);
    }

    [Fact]
    public void Cross_fade_blends_the_old_clip_into_the_new_one_then_stops_the_old()
    {
        var (host, animation) = Build();
        animation.Play("left");
        host.Frame();
        Assert.Equal(-2f, X(animation), 4);

        animation.CrossFade("right", 0.5f);
        Assert.True(animation.IsPlaying("left") && animation.IsPlaying("right"));
        // With the clips held at -2 and 2, x = -2 + 4w for a new-clip weight w. After 15 of the
        // fade's 30 frames w is 0.5 and x is 0; after 25 it is 5/6 and x is 4/3.
        host.RunFrames(15);
        Assert.Equal(0f, X(animation), 2);
        Assert.Equal(0.5f, animation["right"]!.Weight, 2);
        host.RunFrames(10);
        Assert.Equal(4f / 3f, X(animation), 2);

        // Brings the fade to 31 frames, one past its 0.5 s, so rounding in the summed frame times
        // can't leave the old clip with a sliver of weight.
        host.RunFrames(6);
        Assert.False(animation.IsPlaying("left"));
        Assert.True(animation.IsPlaying("right"));
        Assert.Equal(2f, X(animation), 4);
    }

    [Fact]
    public void Cross_fading_rotations_takes_the_short_way_whatever_sign_the_keys_carry()
    {
        LegacyAnimation? animation = null;
        var host = new HeadlessHost();
        host.Register("T", s =>
        {
            animation = s.Create("flap").AddComponent<LegacyAnimation>();
            animation.PlayAutomatically = false;
            animation.AddClip(new AnimationClip("level", WrapMode.Loop).AddRotation("", (0f, Quaternion.Identity)));
            // 20 degrees about Y, written as the negated quaternion.
            var tilted = MathX.Euler(0, 20, 0);
            // A quaternion and its negation are the same rotation, but blending towards the
            // negated one without matching signs takes the long way round. Half of the short way
            // from 0 to 20 degrees is the 10 checked below.
            animation.AddClip(new AnimationClip("tilted", WrapMode.Loop).AddRotation("", (0f, -tilted)));
        });
        host.Load("T");
        animation!.Play("level");
        host.Frame();
        animation.CrossFade("tilted", 0.5f);
        host.RunFrames(15);
        Assert.Equal(10f, animation.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Play_cuts_the_others_at_once_and_does_not_rewind_a_clip_already_playing()
    {
        var (host, animation) = Build(WrapMode.Clamp);
        animation.Play("slide");
        host.RunFrames(15);
        animation.CrossFade("left", 1f);
        host.Frame();
        // "slide" kept running under the fade and stands at 16 frames. Play drops "left" and gives
        // "slide" full weight but keeps its time, so the next frame makes 17/60 s and x = 2 *
        // 17/60 = 17/30.
        animation.Play("slide");
        Assert.False(animation.IsPlaying("left"));
        host.Frame();
        Assert.Equal(17 / 60f, animation["slide"]!.Time, 3);
        Assert.Equal(1f, animation["slide"]!.Weight);
        Assert.Equal(17 / 30f, X(animation), 3);

        animation.Stop();
        Assert.False(animation.IsPlayingAny);
    }

    [Fact]
    public void The_default_clip_plays_by_itself_and_stops_when_the_component_is_disabled()
    {
        var (host, animation) = Build(WrapMode.Loop, playAutomatically: true);
        Assert.Equal("slide", animation.Clip!.Name);
        Assert.True(animation.IsPlaying("slide"));
        host.RunFrames(15);
        // Disabling stops the clip but leaves the pose where it was: x stays 0.5 over the next
        // five frames. Play is refused meanwhile, and enabling starts the default clip again from
        // time 0.
        animation.Enabled = false;
        Assert.False(animation.IsPlayingAny);
        Assert.False(animation.Play("left"));
        host.RunFrames(5);
        Assert.Equal(0.5f, X(animation), 3);
        animation.Enabled = true;
        Assert.True(animation.IsPlaying("slide"));
        Assert.Equal(0f, animation["slide"]!.Time);
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0.5f)]
    [InlineData(1f, false, 0.5f)]
    public void Clips_run_in_game_time_unless_told_to_use_real_time(float timeScale, bool unscaled, float x)
    {
        var (host, animation) = Build(WrapMode.Loop);
        animation.UnscaledTime = unscaled;
        // A scale of 0 freezes game time, so x stays 0 unless UnscaledTime is set, in which case
        // 15 frames still advance the clip by 0.25 s to x = 0.5.
        host.Runtime.Time.TimeScale = timeScale;
        animation.Play("slide");
        host.RunFrames(15);
        Assert.Equal(x, X(animation), 3);
    }

    [Fact]
    public void Asking_for_an_unknown_clip_writes_a_log_line_each_time_and_changes_nothing()
    {
        var (host, animation) = Build();
        animation.Play("left");
        Assert.False(animation.Play("open"));
        animation.CrossFade("open", 0.2f);
        Assert.True(animation.IsPlaying("left"));
        Assert.False(animation.IsPlaying("open"));
        Assert.Null(animation["open"]);
        // Equal messages in a row are folded, and the count of repeats is written out by the
        // flush. Play and CrossFade share one message, so the second call shows up as "repeated 1
        // time".
        host.Runtime.Log.Flush();
        Assert.Equal(
            ["Animation on 'door': no clip 'open' to play", "Animation on 'door': no clip 'open' to play … repeated 1 time"],
            host.LogLines);
    }
}
