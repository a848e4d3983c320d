using System.Diagnostics;
using Glimvector.Game.Player;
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
/// The drawing benchmark: opens a 1280 × 720 window without vsync, loads the level scene with its HUD, and flies
/// the main camera along <see cref="CameraPath.ThroughCity"/> in real time (its chase behaviour switched off),
/// timing every frame from one buffer swap to the next. Needs a display; check for one first.
/// </summary>
internal static class RenderBench
{
    private const int WarmUpFrames = 90;

    /// <param name="screenshotFolder">When set, saves a frame at each quarter of the path there (to see what was measured).</param>
    public static RenderBenchResult Run(string? screenshotFolder = null, bool msaa = true)
    {
        var startedAt = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        string dataDir = Path.Combine(Path.GetTempPath(), $"glimvector-bench-{Environment.ProcessId}");
        var options = new Options { Scene = GameScenes.MainScene, Level = 0, DataDir = dataDir };
        try
        {
            using var session = GameSession.Start(options);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
            Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, "Glimvector benchmark");
            Raylib.SetExitKey(KeyboardKey.Null);
            RenderBenchResult result;
            using (var view = new GameView(session))
            {
                result = Measure(session, view, startedAt, screenshotFolder);
            }
            Raylib.CloseWindow();
            return result;
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    private static RenderBenchResult Measure(GameSession session, GameView view, DateTime startedAt, string? screenshotFolder)
    {
        var runtime = session.Runtime;
        var path = CameraPath.ThroughCity;
        double firstFrameMs = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        var times = new List<double>(4096);
        long allocated = 0;
        int shot = 0;
        double pathStart = -1;

        for (int frame = 0; ; frame++)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - last, 0.25);
            last = now;
            bool measuring = frame >= WarmUpFrames;
            if (measuring && pathStart < 0)
            {
                pathStart = now;
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            float pathTime = pathStart < 0 ? 0f : (float)(now - pathStart);
            if (pathTime > path.Duration)
            {
                break;
            }

            view.BeforeFrame();
            runtime.Simulate(dt);
            PlaceCamera(runtime, path, pathTime);
            view.Draw();
            if (screenshotFolder is not null && measuring && pathTime >= shot * path.Duration / 4f)
            {
                Screenshot.Capture(Path.Combine(screenshotFolder, $"bench-{shot}.png"), session.Log.Log);
                shot++;
            }
            Raylib.EndDrawing();
            runtime.EndFrame();

            double end = clock.Elapsed.TotalSeconds;
            if (frame == 0)
            {
                firstFrameMs = (DateTime.UtcNow - startedAt).TotalMilliseconds;
            }
            if (measuring)
            {
                times.Add((end - now) * 1000.0);
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Between one frame's start and the next: the loop's whole cost, the swap included.
        var frameMs = new List<double>(times.Count);
        for (int i = 1; i < times.Count; i++)
        {
            frameMs.Add(times[i]);
        }
        frameMs.Sort();
        double median = Percentile(frameMs, 0.5);
        return new RenderBenchResult(
            median > 0 ? 1000.0 / median : 0,
            Percentile(frameMs, 0.99),
            firstFrameMs,
            Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0),
            times.Count > 0 ? bytes / (double)times.Count : 0,
            times.Count,
            view.Scene.Stats);
    }

    /// <summary>Puts the main camera on the path; its chase behaviour is switched off so it stays there.</summary>
    private static void PlaceCamera(Glimvector.Engine.Runtime runtime, CameraPath path, float t)
    {
        var camera = runtime.Rendering.MainCamera;
        if (camera is null)
        {
            return;
        }
        if (camera.GameObject.GetComponent<VehicleCamera>() is { Enabled: true } chase)
        {
            chase.Enabled = false;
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
