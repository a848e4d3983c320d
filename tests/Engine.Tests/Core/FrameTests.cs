/*
 * Pins down the order of work inside one frame: fixed steps, contact callbacks, Update, routines,
 * LateUpdate and then scene changes. The tests build a scene around probes that write into a
 * shared journal, advance a headless host by frames or seconds, and compare the journal with the
 * expected sequence or count. Loading a scene runs no frame, so the time accumulator starts empty
 * in each test.
 */
using System.Collections;
using Glimvector.Engine;
using System.Numerics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Physics;

namespace Glimvector.Engine.Tests.Core;

public class FrameTests
{
    private sealed class Stepper : Probe
    {
        public IEnumerator NextFrame()
        {
            Note("routine0");
            yield return null;
            Note("routine1");
        }
    }

    private sealed class TriggerProbe : Probe
    {
        protected internal override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");
    }

    [Fact]
    public void Contact_callbacks_come_after_the_fixed_step_and_before_update()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Register("T", s =>
        {
            var zone = s.Create("zone");
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 1, 4);
            box.IsTrigger = true;
            var p = zone.AddComponent<TriggerProbe>();
            p.Journal = journal;
            p.Label = "z";

            var ball = s.Create("ball");
            // The ball starts clear of the one-unit-high trigger and has to fall into it, so the
            // contact arises in the middle of the run and not at load.
            ball.Transform.Position = new Vector3(0, 3, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<Rigidbody>();
        });
        host.Load("T");
        host.RunSeconds(2f);
        int enter = journal.IndexOf("z.OnTriggerEnter");
        // IndexOf gives -1 when the call is missing, and this check also keeps the enter - 1
        // lookup below in range. A 1/60 s frame is shorter than the 0.02 s step and so holds at
        // most one step, which is why the direct neighbours must be FixedUpdate and Update.
        Assert.True(enter > 0, "the ball never entered the trigger");
        Assert.Equal("z.FixedUpdate", journal[enter - 1]);
        Assert.Equal("z.Update", journal[enter + 1]);
        Assert.Single(journal, c => c == "z.OnTriggerEnter");
    }

    [Theory]
    // With 1/60 s frames the 0.02 s accumulator runs 0,1,1,1,1,1 steps: five per six frames.
    [InlineData(6, 5)]
    [InlineData(60, 50)]
    [InlineData(1, 0)]
    public void Fixed_steps_follow_the_accumulator(int frames, int steps)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Register("T", s => s.Create("p").AddComponent<Probe>().Journal = journal);
        host.Load("T");
        host.RunFrames(frames);
        Assert.Equal(steps, journal.Count(c => c == "p.FixedUpdate"));
    }

    /// <summary>
    /// A one second frame would hold 50 steps of 0.02 s, but only 0.1 / 0.02 = 5 are run. Game time
    /// still moves on by the whole second, so the cap limits the steps and not the clock.
    /// </summary>
    [Fact]
    public void A_long_frame_catches_up_at_most_a_tenth_of_a_second()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Register("T", s => s.Create("p").AddComponent<Probe>().Journal = journal);
        host.Load("T");
        host.Frame(1f);
        Assert.Equal(5, journal.Count(c => c == "p.FixedUpdate"));
        Assert.Equal(1.0, host.Runtime.Time.GameTime, 6);
    }

    [Fact]
    public void Routines_resume_after_update_and_before_late_update()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        Stepper? stepper = null;
        host.Register("T", s =>
        {
            stepper = s.Create("s").AddComponent<Stepper>();
            stepper.Journal = journal;
            stepper.Label = "s";
        });
        host.Load("T");
        // Gets Start out of the way, so that the later frame shows only the recurring calls.
        host.Frame();
        journal.Clear();
        stepper!.StartRoutine(stepper.NextFrame());
        Assert.Equal(["s.routine0"], journal);
        journal.Clear();
        host.Frame();
        // This second frame also holds a fixed step, which is filtered out because only the order
        // around Update matters here.
        Assert.Equal(["s.Update", "s.routine1", "s.LateUpdate"], journal.Where(c => c != "s.FixedUpdate"));
    }

    [Fact]
    public void A_scene_load_asked_in_update_takes_effect_after_that_frames_late_update()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Register("A", s =>
        {
            var p = s.Create("a").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "a";
            p.OnUpdate = self => self.Runtime.Scenes.LoadScene("B");
        });
        host.Register("B", s =>
        {
            var p = s.Create("b").AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "b";
        });
        host.Load("A");
        // Drops a.Awake and a.OnEnable from the load. What remains is a single frame: the old
        // scene is torn down before the new one wakes, and b.Start is absent because it waits for
        // the next frame.
        journal.Clear();
        host.Frame();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable"], journal);
        Assert.Equal("B", host.Runtime.Scenes.Active!.Name);
    }
}
