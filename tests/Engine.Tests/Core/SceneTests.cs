/*
 * Covers loading, reloading and adding scenes, and the objects that outlive a load. Scenes are
 * registered as build callbacks on a headless host, and a requested load takes effect only while a
 * frame runs, so the tests call Frame before checking the outcome. Staged stands for a slow scene
 * built in parts, and Loader watches such a load from inside a routine. Single keeps static state
 * that outlasts a test, so the test using it resets that state first.
 */
using System.Collections;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;

namespace Glimvector.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>Keeps the first instance and destroys later copies at once, the way the game's run-wide objects do.</summary>
    private sealed class Single : Behaviour
    {
        public static Single? Instance;
        public static int Awakes;
        public static int Updates;

        protected override void Awake()
        {
            // A destroyed instance does not count as present, so a new copy may take its place.
            if (Instance is not null && !Instance.IsDestroyed)
            {
                DestroyImmediate(GameObject);
                // Leaving here keeps the copy from replacing Instance or raising Awakes, which is
                // what lets the count show how many instances were accepted.
                return;
            }
            Instance = this;
            Awakes++;
            DontDestroyOnLoad(GameObject);
        }

        protected override void Update() => Updates++;
    }

    private sealed class Loader : Behaviour
    {
        public List<float> Seen { get; } = [];

        public SceneLoad? Load { get; private set; }

        public IEnumerator LoadAdditive(string name)
        {
            Load = Runtime.Scenes.LoadSceneAdditiveAsync(name);
            // Takes one progress sample a frame while the load runs. The extra sample after the
            // loop records the final value, so the last entry in Seen is the one taken when the
            // load was done.
            while (!Load.IsDone)
            {
                Seen.Add(Load.Progress);
                yield return null;
            }
            Seen.Add(Load.Progress);
        }
    }

    /// <summary>
    /// Each yield ends a stage and reports the fraction built: 0.2, 0.4, 0.6, 0.8 and 1 for the
    /// five parts.
    /// </summary>
    private static IEnumerable<float> Staged(Scene s)
    {
        for (int i = 0; i < 5; i++)
        {
            s.Create($"part{i}");
            yield return (i + 1) / 5f;
        }
    }

    [Fact]
    public void A_single_load_destroys_everything_but_surviving_objects()
    {
        var host = new HeadlessHost();
        host.Register("A", s =>
        {
            s.Create("a1");
            s.Create("a2");
            var keep = s.Create("keep");
            keep.AddComponent<Probe>();
        });
        host.Register("B", s => s.Create("b1"));
        host.Load("A");
        host.Runtime.Scenes.DontDestroyOnLoad(host.Runtime.Scenes.Find("keep")!);
        // The request only queues the load; the Frame below carries it out.
        host.Runtime.Scenes.LoadScene("B");
        host.Frame();
        Assert.Null(host.Runtime.Scenes.Find("a1"));
        Assert.NotNull(host.Runtime.Scenes.Find("b1"));
        Assert.NotNull(host.Runtime.Scenes.Find("keep"));
        Assert.Equal("B", host.Runtime.Scenes.Active!.Name);
    }

    [Fact]
    public void An_additive_load_reports_rising_progress_then_one_and_keeps_the_active_scene()
    {
        var host = new HeadlessHost();
        // With no time budget the five stages do not all finish in one frame, which the check for
        // at least three samples relies on.
        host.Runtime.Scenes.BackgroundBudgetSeconds = 0;
        Loader? loader = null;
        host.Register("Loading", s => loader = s.Create("loader").AddComponent<Loader>());
        host.Register("Level", Staged);
        host.Load("Loading");
        loader!.StartRoutine(loader.LoadAdditive("Level"));
        host.RunFrames(10);

        Assert.True(loader.Load!.IsDone);
        Assert.Equal(1f, loader.Seen[^1]);
        var building = loader.Seen.Take(loader.Seen.Count - 1).ToList();
        Assert.True(building.Count >= 3);
        // The first sample is taken inside StartRoutine, before any frame has had a chance to
        // build a stage. Later ones stay at or below 0.9 even though Staged itself reports up to
        // 1, so a reading of 1 is kept for a finished load.
        Assert.Equal(0f, building[0]);
        Assert.All(building, p => Assert.InRange(p, 0f, 0.9f));
        // Equality with its own sorted copy means the sequence does not fall at any point; equal
        // neighbours are allowed.
        Assert.Equal(building.OrderBy(p => p), building);
        Assert.Equal("Loading", host.Runtime.Scenes.Active!.Name);
        Assert.NotNull(host.Runtime.Scenes.Find("part4"));
        Assert.NotNull(host.Runtime.Scenes.Find("loader"));
    }

    [Fact]
    public void Objects_of_a_scene_still_building_are_not_found()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.BackgroundBudgetSeconds = 0;
        host.Register("Empty", _ => { });
        host.Register("Level", Staged);
        host.Load("Empty");
        host.Runtime.Scenes.LoadSceneAdditiveAsync("Level");
        host.Frame();
        Assert.Null(host.Runtime.Scenes.Find("part0"));
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_afresh()
    {
        var host = new HeadlessHost();
        int builds = 0;
        host.Register("A", s =>
        {
            builds++;
            s.Create("a");
        });
        host.Load("A");
        // The reference is kept across the reload to show that the old object was destroyed and
        // the name now belongs to a new one.
        var first = host.Runtime.Scenes.Find("a");
        host.Runtime.Scenes.ReloadActiveScene();
        host.Frame();
        Assert.Equal(2, builds);
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, host.Runtime.Scenes.Find("a"));
    }

    private sealed class Survivor : Behaviour
    {
        protected override void Awake() => DontDestroyOnLoad(GameObject);
    }

    /// <summary>
    /// The keeper moves itself into the persistent scene while its own scene is still waking its
    /// roots. If the wake pass went by index over the shrinking list, next would slide into the
    /// keeper's place and be skipped.
    /// </summary>
    [Fact]
    public void A_root_that_survives_loads_from_its_awake_does_not_hide_the_next_root()
    {
        var host = new HeadlessHost();
        Probe? next = null;
        host.Register("A", s =>
        {
            s.Create("keeper").AddComponent<Survivor>();
            next = s.Create("next").AddComponent<Probe>();
        });
        host.Load("A");
        Assert.True(next!.IsAwake);
        Assert.Equal("(persistent)", host.Runtime.Scenes.Find("keeper")!.Scene.Name);
    }

    [Fact]
    public void A_run_wide_object_stays_single_across_loads()
    {
        Single.Instance = null;
        Single.Awakes = 0;
        Single.Updates = 0;
        var host = new HeadlessHost();
        host.Register("Menu", s => s.Create("facade").AddComponent<Single>());
        host.Load("Menu");
        for (int i = 0; i < 3; i++)
        {
            // Each load creates another facade, which finds the survivor in its Awake and destroys
            // itself. The survivor is updated in these three frames and in the one after the loop,
            // which makes the expected four.
            host.Runtime.Scenes.LoadScene("Menu");
            host.Frame();
        }
        host.Frame();
        var all = new List<GameObject>();
        // Goes through all scenes because the survivor no longer lives in the active one.
        int count = host.Runtime.Scenes.AllScenes().SelectMany(s => s.Roots).Count(r => r.Name == "facade");
        Assert.Equal(1, count);
        Assert.Equal(1, Single.Awakes);
        // Only the survivor ever updated: one call per frame.
        Assert.Equal(4, Single.Updates);
    }
}
