/*
 * Checks when a behaviour receives its lifecycle calls as objects are created, shown, hidden and
 * destroyed. Build loads a scene filled by the test's callback and hands back the host with the
 * journal its probes write to; the tests then run frames or change state and compare the journal.
 * Waking, enabling and disabling happen inside the call that causes them, while Start waits for a
 * frame and destruction for the end of one.
 */
using Glimvector.Engine;
using Glimvector.Engine.Hosting;

namespace Glimvector.Engine.Tests.Core;

public class LifecycleTests
{
    private static (HeadlessHost Host, List<string> Journal) Build(Action<Scene, List<string>> fill)
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        host.Register("T", s => fill(s, journal));
        host.Load("T");
        return (host, journal);
    }

    /// <summary>
    /// The journal and label are set only after AddComponent returns, yet Awake is still recorded
    /// under them, because during a scene build components wake after the fill callback has
    /// finished. A probe added to an active object outside a build may not have that grace.
    /// </summary>
    private static Probe AddProbe(GameObject go, List<string> journal, string label)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    [Fact]
    public void Calls_come_in_the_documented_order()
    {
        var (host, journal) = Build((s, j) => AddProbe(s.Create("a"), j, "a"));
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        journal.Clear();

        // Three 1/60 s frames hold one 0.02 s fixed step (in the second frame).
        host.RunFrames(2);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
        journal.Clear();

        host.Runtime.Scenes.Find("a")!.SetActive(false);
        // Find skips inactive objects, so the hidden one is reached through the scene's roots.
        // Showing it again brings only OnEnable: Awake and Start are not repeated.
        host.Runtime.Scenes.Active!.Roots[0].SetActive(true);
        Assert.Equal(["a.OnDisable", "a.OnEnable"], journal);
        journal.Clear();

        host.Runtime.Destroy(host.Runtime.Scenes.Find("a")!);
        host.Frame();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal);
    }

    [Theory]
    // A component disabled at scene start is woken with its object but starts only when first enabled.
    [InlineData(true, new[] { "d.Awake" }, new[] { "d.OnEnable" })]
    // An object inactive at scene start is woken when first shown.
    [InlineData(false, new string[0], new[] { "d.Awake", "d.OnEnable" })]
    public void Late_comers_wake_and_start_when_they_first_become_effective(bool disabledComponent, string[] beforeShown, string[] whenShown)
    {
        Probe? probe = null;
        var (host, journal) = Build((s, j) =>
        {
            // One flag sets up both cases: true gives an active object with its component
            // disabled, false an inactive object with its component enabled.
            probe = AddProbe(s.Create("d", active: disabledComponent), j, "d");
            probe.Enabled = !disabledComponent;
        });
        host.RunFrames(3);
        Assert.Equal(beforeShown, journal);
        journal.Clear();

        if (disabledComponent)
        {
            probe!.Enabled = true;
        }
        else
        {
            probe!.GameObject.SetActive(true);
        }
        // Checked before another frame runs, so these calls must come from inside the setter or
        // SetActive itself.
        Assert.Equal(whenShown, journal);
        journal.Clear();
        host.Frame();
        Assert.Equal(["d.Start", "d.Update", "d.LateUpdate"], journal.Where(c => c != "d.FixedUpdate"));
    }

    [Fact]
    public void A_hidden_object_gets_no_per_frame_calls_and_nor_do_its_children()
    {
        var (host, journal) = Build((s, j) =>
        {
            var parent = s.Create("parent");
            AddProbe(s.Create("child", parent.Transform), j, "child");
            // The parent is hidden while the scene is still being built, so the child is not even
            // woken and the journal stays completely empty.
            parent.SetActive(false);
        });
        host.RunFrames(10);
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroy_during_update_takes_effect_at_the_end_of_the_frame()
    {
        Probe? victim = null;
        var (host, journal) = Build((s, j) =>
        {
            var killer = AddProbe(s.Create("killer"), j, "k");
            victim = AddProbe(s.Create("victim"), j, "v");
            // The lambda reads victim when it runs, by which time it is assigned. It runs again on
            // the second frame, so the test also covers asking to destroy an object that is
            // already gone.
            killer.OnUpdate = k => k.Destroy(victim!.GameObject);
        });
        host.Frame();
        Assert.False(victim!.GameObject.ActiveInHierarchy);
        Assert.True(victim.IsDestroyed);
        // The victim still ran its Update and LateUpdate in the frame it was destroyed.
        Assert.Contains("v.LateUpdate", journal);
        Assert.Equal(["v.OnDisable", "v.OnDestroy"], journal.TakeLast(2));
        journal.Clear();
        host.Frame();
        Assert.DoesNotContain(journal, c => c.StartsWith("v.", StringComparison.Ordinal));
        Assert.Null(host.Runtime.Scenes.Find("victim"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_in_game_time()
    {
        var (host, _) = Build((s, j) => AddProbe(s.Create("x"), j, "x"));
        var x = host.Runtime.Scenes.Find("x")!;
        host.Runtime.Destroy(x, 0.5f);
        // 0.4 s falls short of the 0.5 s delay, and the further 0.15 s brings the total to 0.55 s,
        // just past it.
        host.RunSeconds(0.4f);
        Assert.False(x.IsDestroyed);
        host.RunSeconds(0.15f);
        Assert.True(x.IsDestroyed);
    }
}
