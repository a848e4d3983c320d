/*
 * Checks BubbleEmitter through its live particle list: how many bubbles there are, where they go,
 * and how they react to time scale, seed and stopping. Build loads a one-object scene in a
 * HeadlessHost, and the tests then advance the host's clock; the allocation test steps the emitter
 * directly.
 */
using System.Numerics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Rendering;

namespace Glimvector.Engine.Tests.Rendering;

public class BubbleEmitterTests
{
    /// <summary>
    /// The setup action runs last inside the scene callback, so it can override the defaults. The
    /// emitter is set only once Load has run that callback.
    /// </summary>
    private static (HeadlessHost Host, BubbleEmitter Emitter) Build(Action<BubbleEmitter>? setup = null)
    {
        BubbleEmitter? e = null;
        var host = new HeadlessHost();
        host.Register("B", s =>
        {
            var go = s.Create("vent");
            go.Transform.Position = new Vector3(10, 0, 5);
            e = go.AddComponent<BubbleEmitter>();
            e.Rate = 20;
            e.Lifetime = 2;
            e.RiseSpeed = 1;
            e.Area = new Vector3(1, 0, 1);
            setup?.Invoke(e);
        });
        host.Load("B");
        return (host, e!);
    }

    [Fact]
    public void A_running_emitter_settles_at_rate_times_lifetime_and_its_bubbles_rise_from_the_vent()
    {
        var (host, e) = Build();
        host.RunSeconds(6);
        int settled = e.Count;
        host.RunSeconds(4);

        // 20 a second living 2 s on average: about 40, within the random spread of lifetimes.
        Assert.InRange(settled, 34, 46);
        Assert.InRange(e.Count, 34, 46);
        Assert.True(e.Count <= e.Capacity);
        foreach (var p in e.Particles)
        {
            // Rising at speed 1 for at most 2.4 s bounds the height; 0.01 is slack.
            Assert.InRange(p.Position.Y, 0f, 1f * 2.4f + 0.01f);
            Assert.InRange(p.Position.X, 10f - 1.2f, 10f + 1.2f);
            Assert.InRange(p.Fade, 0f, 1f);
            Assert.True(p.Age < p.Lifetime);
        }
    }

    [Fact]
    public void Stopped_emission_empties_and_frozen_time_holds_every_bubble_still()
    {
        var (host, e) = Build(x => x.Prewarm = true);
        host.Frame();
        Assert.InRange(e.Count, 30, 50);

        host.Runtime.Time.TimeScale = 0;
        // A copy, because the emitter goes on changing its own particles.
        var before = e.Particles.ToArray();
        host.RunFrames(30);
        Assert.Equal(before, e.Particles.ToArray());

        host.Runtime.Time.TimeScale = 1;
        e.Emitting = false;
        // Longer than the longest lifetime the test allows for, so the last bubble has expired.
        host.RunSeconds(3);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_bubbles()
    {
        var (h1, a) = Build(x => x.Seed = 7);
        var (h2, b) = Build(x => x.Seed = 7);
        h1.RunSeconds(3);
        h2.RunSeconds(3);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }

    [Fact]
    public void Simulating_a_warm_emitter_allocates_nothing()
    {
        var (host, e) = Build();
        host.RunSeconds(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ten simulated seconds, several lifetimes, so bubbles expire and are replaced while
        // allocations are counted.
        for (int i = 0; i < 600; i++)
        {
            e.Simulate(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // An empty emitter would also allocate nothing.
        Assert.True(e.Count > 0);
    }
}
