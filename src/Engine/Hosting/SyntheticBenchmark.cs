using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Glimvector.Engine.Physics;

namespace Glimvector.Engine.Hosting;

/// <summary>
/// A fixed synthetic scene of 1,000 objects (300 static boxes, 50 triggers, one driven body, 200 behaviours
/// with a routine each, the rest plain scenery) run headless, to watch the cost of the engine itself.
/// </summary>
public static class SyntheticBenchmark
{
    public const string SceneName = "bench.synthetic";

    public static void Build(Scene s)
    {
        var city = s.Create("city");
        for (int i = 0; i < 300; i++)
        {
            var box = s.Create($"box{i}", city.Transform);
            box.Transform.Position = new Vector3((i % 20 - 10) * 12f, 2f, (i / 20 - 7) * 12f);
            box.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 6);
        }
        var ground = s.Create("ground", city.Transform);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (int i = 0; i < 50; i++)
        {
            var trigger = s.Create($"trigger{i}");
            trigger.Transform.Position = new Vector3((i % 10 - 5) * 12f + 6f, 1.5f, (i / 10 - 2) * 12f + 6f);
            var c = trigger.AddComponent<BoxCollider>();
            c.Size = new Vector3(3, 3, 3);
            c.IsTrigger = true;
        }
        var car = s.Create("car");
        car.Transform.Position = new Vector3(6, 1, -60);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200;
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        car.AddComponent<Driver>();
        for (int i = 0; i < 200; i++)
        {
            s.Create($"spinner{i}").AddComponent<Spinner>();
        }
        int made = 300 + 1 + 50 + 1 + 1 + 200;
        for (int i = made; i < 1000; i++)
        {
            s.Create($"prop{i}", city.Transform);
        }
    }

    /// <summary>
    /// Warms up, then times <paramref name="frames"/> frames; returns median, p99 (ms) and bytes allocated per frame.
    /// The warm-up lasts until the driven body has gone round its circle, so every contact pair it meets has been
    /// made once (the physics engine allocates the first time a pair touches).
    /// </summary>
    public static (double MedianMs, double P99Ms, double BytesPerFrame) Run(int frames = 3000, int warmup = 2400)
    {
        var host = new HeadlessHost();
        host.Register(SceneName, Build);
        host.Load(SceneName);
        return Measure(host.Driver, frames, warmup);
    }

    /// <summary>Times frames of an already loaded runtime, run through its frame driver with a 1/60 s clock.</summary>
    public static (double MedianMs, double P99Ms, double BytesPerFrame) Measure(FrameDriver driver, int frames, int warmup)
    {
        ArgumentNullException.ThrowIfNull(driver);
        const float dt = FrameClock.Default;
        for (int i = 0; i < warmup; i++)
        {
            driver.Step(dt);
        }
        var times = new double[frames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            driver.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.99)], (double)bytes / frames);
    }

    /// <summary>Drives the body round in a circle so it keeps crossing triggers and touching boxes.</summary>
    private sealed class Driver : Behaviour
    {
        private Rigidbody? _body;

        protected override void Start() => _body = GameObject.GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            if (_body is null)
            {
                return;
            }
            var forward = Transform.Forward;
            var flat = new Vector3(_body.Velocity.X, 0, _body.Velocity.Z);
            if (flat.Length() < 15f)
            {
                _body.AddForce(forward * 12000f);
            }
            _body.AddTorque(new Vector3(0, 900f, 0));
        }
    }

    /// <summary>Spins and keeps one routine alive that waits half a second at a time.</summary>
    private sealed class Spinner : Behaviour
    {
        private static readonly WaitForSeconds Wait = new(0.5f);
        private int _beats;

        protected override void Start() => StartRoutine(Beat());

        protected override void Update() => Transform.Rotate(new Vector3(0, 45f * Time.DeltaTime, 0));

        private IEnumerator Beat()
        {
            while (true)
            {
                _beats++;
                yield return Wait;
            }
        }
    }
}
