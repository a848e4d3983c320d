using System.Diagnostics;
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
    RenderStats LastStats);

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

    /// <param name="screenshotFolder">When set, saves the frame at each quarter of the path there, to see what was measured.</param>
    /// <param name="multisample">Ask for 4× multisampling, as a window can; under software GL it halves the frame rate.</param>
    public static RenderBenchResult Run(string? screenshotFolder = null, bool multisample = false)
    {
        var startedAt = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var scenario = GameSetup.CityTour;
        var path = scenario.CameraPath ?? throw new InvalidOperationException("the city tour has no camera path");
        string root = Path.Combine(Path.GetTempPath(), $"glimvector-bench-{Environment.ProcessId}");
        try
        {
            WindowHost.Open(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow, "Glimvector benchmark", verbose: false);
            double firstFrameMs = FirstFrameOfDefaultStart(Path.Combine(root, "launch"), startedAt);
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
            using (var view = new GameView(session))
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
    /// drawn and shown; milliseconds from the start of the process.
    /// </summary>
    private static double FirstFrameOfDefaultStart(string dataDir, DateTime startedAt)
    {
        var options = new Options { DataDir = dataDir };
        using var session = GameSession.Open(options, Console.Error, out string? refusal)
            ?? throw new InvalidOperationException(refusal);
        var driver = new FrameDriver(session.Runtime);
        session.Begin(options, GameScenes.LaunchScene);
        using var view = new GameView(session);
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
        return new RenderBenchResult(
            median > 0 ? 1000.0 / median : 0,
            Percentile(times, 0.99),
            0,
            Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0),
            times.Count > 0 ? bytes / (double)times.Count : 0,
            times.Count,
            view.Scene.Stats);
    }

    /// <summary>Puts the main camera on the path; the camera's behaviours are switched off so nothing else moves it.</summary>
    private static void PlaceCamera(Glimvector.Engine.Runtime runtime, CameraPath path, float t)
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
        var pos = path.PositionAt(t);
        camera.Transform.Position = pos;
        camera.Transform.LookAt(pos + path.ForwardAt(t));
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
