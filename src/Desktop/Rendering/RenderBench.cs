using System.Diagnostics;
using Glimvector.Engine.UI;
using Glimvector.Game.Level;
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
/// The drawing benchmark: opens a 1280 × 720 window without vsync, loads the level scene (level 0) in a data
/// folder of its own, confirms the level briefing so the play HUD shows, and flies the main camera along <see cref="CameraPath.ThroughCity"/> in real
/// time (its chase behaviour switched off), timing every frame of the path whole: input, simulation, drawing
/// and the buffer swap. Needs a display; check for one first. <see cref="RenderBenchResult.FirstFrameMs"/>
/// counts from the start of the process, so it means start-up time only when the benchmark is the first thing
/// the process does.
/// </summary>
internal static class RenderBench
{
    /// <summary>Seconds drawn at the path's start before timing begins (uploads, shader forms, the merge, the briefing).</summary>
    private const double WarmUpSeconds = 2.0;

    /// <summary>When the briefing's START button can be pressed (it waits a second before it takes a press).</summary>
    private const double StartPressSeconds = 1.3;

    /// <param name="screenshotFolder">When set, saves the frame at each quarter of the path there, to see what was measured.</param>
    /// <param name="multisample">Ask for 4× multisampling, as a window can; under software GL it halves the frame rate.</param>
    public static RenderBenchResult Run(string? screenshotFolder = null, bool multisample = false)
    {
        var startedAt = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        string dataDir = Path.Combine(Path.GetTempPath(), $"glimvector-bench-{Environment.ProcessId}");
        var options = new Options { Scene = GameScenes.MainScene, Level = 0, DataDir = dataDir };
        try
        {
            using var session = GameSession.Start(options);
            // A first visit would open the tutorial over the level; the benchmark measures the level as played.
            session.Store.SetInt(SavedKeys.Tutorial, 0);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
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
        var times = new List<double>(8192);
        long allocated = 0;
        int shot = 0;
        double pathStart = -1;
        bool started = false;

        for (int frame = 0; ; frame++)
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
            float pathTime = pathStart < 0 ? 0f : (float)(now - pathStart);
            if (pathTime > path.Duration)
            {
                break;
            }

            if (!started && now >= StartPressSeconds)
            {
                started = true;
                PressStart(runtime, session.Log.Log);
            }
            view.BeforeFrame();
            runtime.Simulate(dt);
            PlaceCamera(runtime, path, pathTime);
            view.Draw();
            bool shooting = screenshotFolder is not null && measuring && pathTime >= shot * path.Duration / 4f;
            if (shooting)
            {
                Screenshot.Capture(Path.Combine(screenshotFolder!, $"bench-{shot}.png"), session.Log.Log);
                shot++;
            }
            Raylib.EndDrawing();
            runtime.EndFrame();

            double end = clock.Elapsed.TotalSeconds;
            if (frame == 0)
            {
                firstFrameMs = (DateTime.UtcNow - startedAt).TotalMilliseconds;
            }
            if (measuring && !shooting)
            {
                times.Add((end - now) * 1000.0);
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        times.Sort();
        double median = Percentile(times, 0.5);
        return new RenderBenchResult(
            median > 0 ? 1000.0 / median : 0,
            Percentile(times, 0.99),
            firstFrameMs,
            Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0),
            times.Count > 0 ? bytes / (double)times.Count : 0,
            times.Count,
            view.Scene.Stats);
    }

    /// <summary>Confirms the level briefing as a player's click on START would, so the play HUD shows.</summary>
    private static void PressStart(Glimvector.Engine.Runtime runtime, Action<string> log)
    {
        var manager = runtime.Scenes.FindObjectOfType<GameManager>();
        var start = manager?.LvlInfoOk_button;
        if (start is { Enabled: true, GameObject.ActiveInHierarchy: true } && start.GameObject.TryGetComponent<Button>(out var button) &&
            button.OnClick.ListenerCount > 0)
        {
            button.OnClick.Invoke();
        }
        else
        {
            log("bench: the level briefing could not be confirmed; measuring the level as it shows");
        }
    }

    /// <summary>Puts the main camera on the path; its chase behaviour is switched off so it stays there.</summary>
    private static void PlaceCamera(Glimvector.Engine.Runtime runtime, CameraPath path, float t)
    {
        var camera = runtime.Rendering.MainCamera;
        if (camera is null)
        {
            return;
        }
        if (camera.GameObject.TryGetComponent<VehicleCamera>(out var chase) && chase.Enabled)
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
