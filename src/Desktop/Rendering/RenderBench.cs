using System.Diagnostics;
using System.Numerics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Rendering;
using Glimvector.Game;
using Glimvector.Game.Scenes;
using Raylib_cs;

namespace Glimvector.Desktop.Rendering;

/// <summary>What one run of the render benchmark measured.</summary>
internal sealed record RenderBenchResult(
    double MedianFps,
    double P99FrameMs,
    double FirstFrameMs,
    double PeakMemoryMb,
    double AllocatedBytesPerFrame,
    int Frames,
    RenderStats LastStats,
    IReadOnlyList<ViewFigures> Views);

/// <summary>What one fixed view of the benchmark cost: its median frame and what it sent to the GPU.</summary>
/// <param name="CpuMsPerFrame">Processor time of all the process's threads (the rasteriser's too) per frame: the work a frame takes, less swayed by a busy machine than its time.</param>
internal sealed record ViewFigures(string Name, double MedianFrameMs, double CpuMsPerFrame, RenderStats Stats);

/// <summary>A fixed camera for the benchmark: where it stands and what it looks at.</summary>
internal sealed record BenchView(string Name, Vector3 Eye, Vector3 Target)
{
    /// <summary>
    /// The views measured after the path: the worst one, at street level down the middle road with the whole
    /// length of the city ahead, and one from over the towers.
    /// </summary>
    public static IReadOnlyList<BenchView> All { get; } =
    [
        new("street", new Vector3(0, 2.5f, -185), new Vector3(0, 2.5f, 0)),
        new("towers", new Vector3(-40, 38, 110), new Vector3(30, 0, 10)),
    ];
}

/// <summary>
/// The drawing benchmark: opens a 1280 × 720 window without vsync and plays the game's city tour in a data
/// folder of its own: the scenario's saves and scene, its script (the briefing's START pressed), and the main
/// camera flown along the scenario's path in real time (the camera's behaviours switched off), timing every
/// frame of the path whole: input, simulation, drawing and the buffer swap. Before it, in the same window, the
/// game's default start (the launch scene) draws its first frame. Needs a display; check for one first.
/// <see cref="RenderBenchResult.FirstFrameMs"/> counts from the start of the process, so it means start-up time
/// only when the benchmark is the first thing the process does.
/// </summary>
internal static class RenderBench
{
    /// <summary>Seconds drawn at the path's start before timing begins (uploads, shader forms, the merge, the briefing).</summary>
    private const double WarmUpSeconds = 2.0;

    /// <summary>Frames drawn at each fixed view; the first ones settle, the rest are timed.</summary>
    private const int ViewFrames = 100;

    private const int ViewSettleFrames = 10;

    /// <param name="screenshotFolder">When set, saves the frame at each quarter of the path and at each fixed view there, to see what was measured.</param>
    /// <param name="multisample">Ask for 4× multisampling, as a window can; under software GL it halves the frame rate.</param>
    /// <param name="cacheFolder">Where the game keeps its drawing cache between runs, so a second run starts as a returning player's does.</param>
    public static RenderBenchResult Run(string? screenshotFolder = null, bool multisample = false, string? cacheFolder = null)
    {
        var startedAt = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var scenario = GameSetup.CityTour;
        var path = scenario.CameraPath ?? throw new InvalidOperationException("the city tour has no camera path");
        string root = Path.Combine(Path.GetTempPath(), $"glimvector-bench-{Environment.ProcessId}");
        try
        {
            WindowHost.Open(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow, "Glimvector benchmark", verbose: false);
            double firstFrameMs = FirstFrameOfDefaultStart(Path.Combine(root, "launch"), startedAt, cacheFolder);
            var options = new Options { DataDir = Path.Combine(root, "tour") };
            using var session = GameSession.Open(options, Console.Error, out string? refusal)
                ?? throw new InvalidOperationException(refusal);
            scenario.Prepare?.Invoke(session.Runtime.Store);
            var driver = new FrameDriver(session.Runtime);
            if (scenario.Script is { } script)
            {
                driver.Script = new PlayScriptPlayer(script, session.Runtime);
            }
            session.Begin(options, scenario.Scene);
            RenderBenchResult result;
            using (var view = new GameView(session, cacheFolder))
            {
                result = Measure(session, view, driver, path, screenshotFolder) with { FirstFrameMs = firstFrameMs };
            }
            Raylib.CloseWindow();
            return result;
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    /// <summary>
    /// A first launch as the player makes it, in a fresh data folder: the launch scene built and its first frame
    /// drawn and shown; milliseconds from the start of the process. The drawing cache, like the driver's shader
    /// cache, is the machine's: kept between runs in <paramref name="cacheFolder"/>.
    /// </summary>
    private static double FirstFrameOfDefaultStart(string dataDir, DateTime startedAt, string? cacheFolder)
    {
        var options = new Options { DataDir = dataDir };
        using var session = GameSession.Open(options, Console.Error, out string? refusal)
            ?? throw new InvalidOperationException(refusal);
        var driver = new FrameDriver(session.Runtime);
        session.Begin(options, GameScenes.LaunchScene);
        using var view = new GameView(session, cacheFolder);
        driver.Host = new WindowHost(session, view) { ReadsDevices = false };
        driver.Step(FrameClock.Default);
        double ms = (DateTime.UtcNow - startedAt).TotalMilliseconds;
        driver.Host = null;
        return ms;
    }

    private static RenderBenchResult Measure(GameSession session, GameView view, FrameDriver driver, CameraPath path, string? screenshotFolder)
    {
        var runtime = session.Runtime;
        var clock = Stopwatch.StartNew();
        double last = 0;
        var times = new List<double>(8192);
        long allocated = 0;
        int shot = 0;
        double pathStart = -1;
        float pathTime = 0;
        driver.Host = new WindowHost(session, view)
        {
            ReadsDevices = false,
            BeforeDraw = () => PlaceCamera(runtime, path, pathTime),
        };

        while (true)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - last, 0.25);
            last = now;
            bool measuring = now >= WarmUpSeconds;
            if (measuring && pathStart < 0)
            {
                pathStart = now;
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            pathTime = pathStart < 0 ? 0f : (float)(now - pathStart);
            if (pathTime > path.Duration)
            {
                break;
            }

            bool shooting = screenshotFolder is not null && measuring && pathTime >= shot * path.Duration / 4f;
            string? shotPath = shooting ? Path.Combine(screenshotFolder!, $"bench-{shot++}.png") : null;
            driver.Step(dt, shotPath, last: shooting);

            double end = clock.Elapsed.TotalSeconds;
            if (measuring && !shooting)
            {
                times.Add((end - now) * 1000.0);
            }
        }
        driver.Host = null;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        times.Sort();
        double median = Percentile(times, 0.5);
        var lastStats = view.Scene.Stats;
        var views = MeasureViews(session, view, driver, screenshotFolder);
        return new RenderBenchResult(
            median > 0 ? 1000.0 / median : 0,
            Percentile(times, 0.99),
            0,
            Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0),
            times.Count > 0 ? bytes / (double)times.Count : 0,
            times.Count,
            lastStats,
            views);
    }

    private static List<ViewFigures> MeasureViews(GameSession session, GameView view, FrameDriver driver, string? screenshotFolder)
    {
        var runtime = session.Runtime;
        var figures = new List<ViewFigures>(BenchView.All.Count);
        var times = new List<double>(ViewFrames);
        var clock = Stopwatch.StartNew();
        var current = BenchView.All[0];
        driver.Host = new WindowHost(session, view)
        {
            ReadsDevices = false,
            BeforeDraw = () => PlaceCamera(runtime, current.Eye, current.Target - current.Eye),
        };
        // The water's light stands still, so the views' pictures repeat from run to run.
        view.Scene.PatternSeconds = 0;
        foreach (var v in BenchView.All)
        {
            current = v;
            times.Clear();
            double last = clock.Elapsed.TotalSeconds;
            TimeSpan cpu = TimeSpan.Zero;
            for (int frame = 0; frame < ViewFrames; frame++)
            {
                double now = clock.Elapsed.TotalSeconds;
                if (frame == ViewSettleFrames)
                {
                    cpu = Process.GetCurrentProcess().TotalProcessorTime;
                }
                bool shooting = screenshotFolder is not null && frame == ViewFrames - 1;
                driver.Step((float)Math.Min(now - last, 0.25), shooting ? Path.Combine(screenshotFolder!, $"view-{v.Name}.png") : null, last: shooting);
                last = now;
                if (frame >= ViewSettleFrames && !shooting)
                {
                    times.Add((clock.Elapsed.TotalSeconds - now) * 1000.0);
                }
            }
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / Math.Max(times.Count, 1);
            times.Sort();
            figures.Add(new ViewFigures(v.Name, Percentile(times, 0.5), cpuMs, view.Scene.Stats));
        }
        view.Scene.PatternSeconds = null;
        driver.Host = null;
        return figures;
    }

    /// <summary>Puts the main camera on the path; the camera's behaviours are switched off so nothing else moves it.</summary>
    private static void PlaceCamera(Glimvector.Engine.Runtime runtime, CameraPath path, float t) =>
        PlaceCamera(runtime, path.PositionAt(t), path.ForwardAt(t));

    private static void PlaceCamera(Glimvector.Engine.Runtime runtime, Vector3 pos, Vector3 forward)
    {
        var camera = runtime.Rendering.MainCamera;
        if (camera is null)
        {
            return;
        }
        var components = camera.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Glimvector.Engine.Behaviour { Enabled: true } behaviour)
            {
                behaviour.Enabled = false;
            }
        }
        camera.Transform.Position = pos;
        camera.Transform.LookAt(pos + forward);
    }

    private static double Percentile(List<double> sorted, double q)
    {
        if (sorted.Count == 0)
        {
            return 0;
        }
        int i = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }
}
