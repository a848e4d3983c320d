/*
 * Makes a behaviour throw from one chosen callback and checks how the engine contains it: one log
 * entry, that behaviour disabled, the rest of the frame unharmed. Build sets up a scene in which
 * every callback of Faulty gets its turn, and Play runs 60 frames of 0.02 s with a click on the
 * way. Bystander counts frames that got through, and a second set of cases turns rethrowing on and
 * expects the exception itself.
 */
using System.Collections;
using System.Numerics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Physics;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Tests.Core;

public class FaultBoundaryTests
{
    /// <summary>Throws from the one call it is told to, every time that call comes.</summary>
    private sealed class Faulty : Behaviour
    {
        public string Fails { get; set; } = "";

        public int Updates { get; private set; }

        protected override void Awake() => Throw(nameof(Awake));

        protected override void OnEnable() => Throw(nameof(OnEnable));

        protected override void Start()
        {
            Throw(nameof(Start));
            // Comes after the throw, so when Start is the failing call neither the routine nor the
            // delayed call is set up and no second fault can follow.
            StartRoutine(Steps());
            Invoke(Later, 0.1f);
        }

        protected override void FixedUpdate() => Throw(nameof(FixedUpdate));

        protected override void Update()
        {
            // Counted before the throw, so a failing update is included and the expected total is
            // 1, not 0.
            Updates++;
            Throw(nameof(Update));
        }

        protected override void LateUpdate() => Throw(nameof(LateUpdate));

        protected internal override void OnTriggerEnter(Collider other) => Throw(nameof(OnTriggerEnter));

        public void Clicked() => Throw(nameof(Clicked));

        private void Later() => Throw(nameof(Later));

        private IEnumerator Steps()
        {
            // Puts the throw on a later step of the routine, away from the StartRoutine call
            // inside Start.
            yield return null;
            Throw(nameof(Steps));
        }

        /// <summary>
        /// Its name and parameter are part of what is tested: the log's first stack line must read
        /// "Faulty.Throw(String call)", so renaming either breaks that check.
        /// </summary>
        private void Throw(string call)
        {
            if (call == Fails)
            {
                throw new InvalidOperationException("boom in " + call);
            }
        }
    }

    /// <summary>Counts its updates: the frame goes on around a fault.</summary>
    private sealed class Bystander : Behaviour
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    private sealed record Stage(HeadlessHost Host, Faulty Faulty, Bystander Bystander, Button Button);

    private static Stage Build(string fails, bool rethrow)
    {
        var host = new HeadlessHost { FrameSeconds = 0.02f };
        // The host rethrows by default, so the logged cases must turn it off before the scene
        // loads, or the fault would escape into the test.
        host.Runtime.RethrowFaults = rethrow;
        Faulty faulty = null!;
        Bystander bystander = null!;
        Button button = null!;
        host.Register("T", s =>
        {
            var zone = s.Create("zone");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            var car = s.Create("car");
            car.Transform.Position = new Vector3(-3, 0, 0);
            car.AddComponent<SphereCollider>();
            var body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            // Carries the car from x = -3 through the zone: at 10 units per second it covers 12
            // units in the 1.2 s that Play runs, passing x = 0 after about 15 frames. Without
            // gravity it doesn't drop below the trigger.
            body.Velocity = new Vector3(10, 0, 0);
            faulty = car.AddComponent<Faulty>();
            // Set after AddComponent, yet the Awake case works, because Awake doesn't run until
            // the scene callback has got past this point.
            faulty.Fails = fails;
            bystander = s.Create("bystander").AddComponent<Bystander>();
            var canvas = s.Create("canvas").AddComponent<Canvas>();
            button = s.Create("button", canvas.Transform).AddComponent<Image>().GameObject.AddComponent<Button>();
            button.Bind(faulty, nameof(Faulty.Clicked));
        });
        host.Load("T");
        return new Stage(host, faulty, bystander, button);
    }

    private static void Play(Stage stage)
    {
        for (int i = 0; i < 60; i++)
        {
            stage.Host.Frame();
            // The click comes between two frames, after the eleventh, when the scene has long been
            // started.
            if (i == 10)
            {
                stage.Host.Runtime.Ui.Click(stage.Button);
            }
        }
    }

    [Theory]
    [InlineData("Awake", "Faulty.Awake")]
    [InlineData("OnEnable", "Faulty.OnEnable")]
    [InlineData("Start", "Faulty.Start")]
    [InlineData("FixedUpdate", "Faulty.FixedUpdate")]
    [InlineData("Update", "Faulty.Update")]
    [InlineData("LateUpdate", "Faulty.LateUpdate")]
    [InlineData("Steps", "Faulty.routine Steps")]
    [InlineData("Later", "Faulty.delayed call Later")]
    [InlineData("OnTriggerEnter", "Faulty.OnTriggerEnter")]
    [InlineData("Clicked", "Faulty.Clicked (clicked)")]
    public void A_fault_is_logged_once_with_path_behaviour_and_stack_and_disables_the_behaviour_while_the_frame_goes_on(string fails, string call)
    {
        var stage = Build(fails, rethrow: false);
        Play(stage);

        // Faulty would throw at each call, so a single entry shows that the callback wasn't run
        // again after the first fault.
        var line = Assert.Single(stage.Host.LogLines, l => l.StartsWith("Fault in", StringComparison.Ordinal));
        Assert.StartsWith($"Fault in T/car: {call} threw InvalidOperationException: boom in {fails}; the behaviour is disabled.", line);
        // The entry spans several lines: the message comes first and the top of the stack second.
        Assert.Contains("Faulty.Throw(String call)", line.Split(Environment.NewLine)[1]);
        Assert.False(stage.Faulty.Enabled);
        Assert.Equal(60, stage.Bystander.Updates);
    }

    [Fact]
    public void A_behaviour_throwing_in_every_update_runs_once_and_then_rests()
    {
        var stage = Build("Update", rethrow: false);
        Play(stage);
        Assert.Equal(1, stage.Faulty.Updates);
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("Steps")]
    [InlineData("OnTriggerEnter")]
    public void With_faults_rethrown_the_frame_throws_the_fault_itself(string fails)
    {
        var stage = Build(fails, rethrow: true);
        // Build stays outside the assertion, so the cases here must be faults that occur while
        // frames run, not ones raised during the load.
        var fault = Assert.Throws<InvalidOperationException>(() => Play(stage));
        Assert.Equal("boom in " + fails, fault.Message);
        Assert.DoesNotContain(stage.Host.LogLines, l => l.StartsWith("Fault in", StringComparison.Ordinal));
    }

    /// <summary>
    /// Other tests lean on this default: a behaviour that throws under the headless host fails the
    /// test instead of leaving just a log line.
    /// </summary>
    [Fact]
    public void The_headless_host_rethrows_by_default() => Assert.True(new HeadlessHost().Runtime.RethrowFaults);
}
