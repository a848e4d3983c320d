/*
 * Checks how game time, real time and the time scale drive routines, delayed calls and fixed
 * steps. Build loads one object with a RoutineProbe and another with a Probe, then runs a frame so
 * that both have started before a test begins. Tests start a routine, advance the host in steps of
 * 1/60 s and read the probe's journal to see how far it got.
 */
using System.Collections;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;

namespace Glimvector.Engine.Tests.Core;

public class TimeTests
{
    private static (HeadlessHost Host, RoutineProbe Probe, List<string> Journal) Build()
    {
        var host = new HeadlessHost();
        RoutineProbe? probe = null;
        var journal = new List<string>();
        host.Register("T", s =>
        {
            probe = s.Create("r").AddComponent<RoutineProbe>();
            s.Create("f").AddComponent<Probe>().Journal = journal;
        });
        host.Load("T");
        host.Frame();
        return (host, probe!, journal);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_delays_and_fixed_steps_but_not_update()
    {
        var (host, probe, journal) = Build();
        int called = 0;
        probe.StartRoutine(probe.Steps(1f));
        // The delayed call is due at 0.5 s and the routine's wait at 1 s. After 0.25 s neither has
        // fired, so both are pending when time is frozen.
        probe.Invoke(() => called++, 0.5f);
        Assert.Equal(["step0"], probe.Journal);
        host.RunSeconds(0.25f);
        double frozenAt = host.Runtime.Time.GameTime;

        host.Runtime.Time.TimeScale = 0;
        journal.Clear();
        int updates = probe.Updates;
        // 120 frames are two seconds of real time, enough for both to fire if they ignored the
        // scale.
        host.RunFrames(120);
        Assert.Equal(frozenAt, host.Runtime.Time.GameTime);
        Assert.Equal(["step0"], probe.Journal);
        Assert.Equal(0, called);
        Assert.DoesNotContain("f.FixedUpdate", journal);
        Assert.Equal(updates + 120, probe.Updates);
        Assert.Equal(0f, probe.LastDelta);

        host.Runtime.Time.TimeScale = 1;
        // Brings the unfrozen time to 0.25 + 0.25 = 0.5 s, so the call fires but the wait goes on.
        // Another 0.5 s completes the wait, and step2 follows one frame later.
        host.RunSeconds(0.25f);
        Assert.Equal(1, called);
        Assert.Equal(["step0"], probe.Journal);
        host.RunSeconds(0.5f);
        Assert.Equal(["step0", "step1"], probe.Journal);
        host.Frame();
        Assert.Equal(["step0", "step1", "step2"], probe.Journal);
    }

    [Theory]
    [InlineData(0.5f, 29, 30)]
    [InlineData(1f, 59, 60)]
    public void A_wait_of_game_seconds_ends_on_the_frame_that_reaches_it(float seconds, int framesBefore, int framesAt)
    {
        var (host, probe, _) = Build();
        probe.StartRoutine(probe.Steps(seconds));
        host.RunFrames(framesBefore);
        // One entry means only step0 has run. At 0.5 s the wait ends on frame 30 (30 / 60), which
        // adds step1 and makes two; step2 would need one frame more.
        Assert.Single(probe.Journal);
        host.RunFrames(framesAt - framesBefore);
        Assert.Equal(2, probe.Journal.Count);
    }

    [Fact]
    public void Starting_a_routine_runs_its_first_step_inside_the_call()
    {
        var (_, probe, _) = Build();
        var r = probe.StartRoutine(probe.Steps(1f));
        Assert.Equal(["step0"], probe.Journal);
        Assert.False(r.IsDone);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("hide")]
    public void A_routine_stops_when_its_object_goes(string how)
    {
        var (host, probe, _) = Build();
        var r = probe.StartRoutine(probe.Steps(0.1f));
        if (how == "destroy")
        {
            // Destruction waits for the end of the next frame, while hiding acts at once. Either
            // comes well before the 0.1 s wait, about six frames, is over, so step1 must not
            // appear.
            host.Runtime.Destroy(probe.GameObject);
        }
        else
        {
            probe.GameObject.SetActive(false);
        }
        host.RunSeconds(1f);
        Assert.True(r.IsDone);
        Assert.Equal(["step0"], probe.Journal);
    }

    [Fact]
    public void A_routine_keeps_running_while_its_behaviour_is_disabled()
    {
        var (host, probe, _) = Build();
        probe.StartRoutine(probe.Steps(0.1f));
        // Unlike hiding the object, disabling the behaviour leaves its routines alone. 0.5 s is
        // ample for the 0.1 s wait and the extra frame.
        probe.Enabled = false;
        host.RunSeconds(0.5f);
        Assert.Equal(["step0", "step1", "step2"], probe.Journal);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        var (host, probe, _) = Build();
        var journal = new List<string>();
        IEnumerator Real()
        {
            yield return new WaitForRealSeconds(0.5f);
            journal.Add("done");
        }
        host.Runtime.Time.TimeScale = 0;
        probe.StartRoutine(Real());
        // 30 frames make up the 0.5 s, and one more leaves room for rounding.
        host.RunFrames(31);
        Assert.Equal(["done"], journal);
    }
}
