using System.Diagnostics;
using System.Numerics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Game;
using Glimvector.Game.Scenes;
using Raylib_cs;

namespace Glimvector.Desktop.Rendering;

/// <summary>What one run of the render benchmark measured.</summary>
internal sealed record RenderBenchResult(
    double FirstFrameMs,
    double PeakMemoryMb,
    FrameFigures Ceiling,
    IReadOnlyList<StretchFigures> Stretches,
    IReadOnlyList<ViewFigures> Views)
{
    /// <summary>The lowest of the stretches' ratios to the ceiling: what the game keeps of this machine at worst.</summary>
    public double Ratio => Stretches.Count == 0 ? 0 : Stretches.Min(s => s.Ratio);
}

/// <summary>Frame rate figures of a run of timed frames.</summary>
/// <param name="WorstSecondFps">The fewest frames finished in any one second of the run.</param>
internal sealed record FrameFigures(double MedianFps, double P99FrameMs, double WorstSecondFps, int Frames)
{
    /// <param name="frames">Each frame's length in milliseconds, in the order they ran, back to back.</param>
    public static FrameFigures Of(IReadOnlyList<double> frames)
    {
        var sorted = frames.ToList();
        sorted.Sort();
        double median = Percentile(sorted, 0.5);
        return new FrameFigures(median > 0 ? 1000.0 / median : 0, Percentile(sorted, 0.99), WorstSecond(frames), frames.Count);
    }

    /// <summary>
    /// The fewest frames that ended within one second before the end of a frame, over every frame a second or
    /// more into the run; a run shorter than a second counts as its own rate.
    /// </summary>
    public static double WorstSecond(IReadOnlyList<double> frames)
    {
        var ends = new double[frames.Count];
        double at = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            at += frames[i];
            ends[i] = at;
        }
        if (at <= 0)
        {
            return 0;
        }
        if (at < 1000.0)
        {
            return frames.Count * 1000.0 / at;
        }
        int worst = int.MaxValue;
        int first = 0;
        for (int last = 0; last < ends.Length; last++)
        {
            while (ends[first] <= ends[last] - 1000.0)
            {
                first++;
            }
            if (ends[last] >= 1000.0)
            {
                worst = Math.Min(worst, last - first + 1);
            }
        }
        return worst;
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

/// <summary>
/// A stretch of play as timed, beside the ceiling scene timed just before it in the same window.
/// <see cref="Triangles"/> and <see cref="Draws"/> are the medians over its frames.
/// </summary>
internal sealed record StretchFigures(string Name, FrameFigures Play, FrameFigures Ceiling, int Triangles, int Draws)
{
    public double Ratio => Ceiling.MedianFps > 0 ? Play.MedianFps / Ceiling.MedianFps : 0;
}

/// <summary>What one fixed view of the benchmark cost: its median frame and what it sent to the GPU.</summary>
/// <param name="CpuMsPerFrame">Processor time of all the process's threads (the rasteriser's too) per frame: the work a frame takes, less swayed by a busy machine than its time.</param>
/// <param name="MainCpuMsPerFrame">The part of it on the thread that runs the game and sends the drawing (NaN where the system does not say which thread that is).</param>
internal sealed record ViewFigures(string Name, double MedianFrameMs, double CpuMsPerFrame, double MainCpuMsPerFrame, RenderStats Stats);

/// <summary>A fixed camera for the benchmark: where it stands and what it looks at.</summary>
internal sealed record BenchView(string Name, Vector3 Eye, Vector3 Target)
{
    /// <summary>
    /// The views measured after the stretches: the worst one, at street level down the middle road with the
    /// whole length of the city ahead, and one from over the towers.
    /// </summary>
    public static IReadOnlyList<BenchView> All { get; } =
    [
        new("street", new Vector3(0, 2.5f, -185), new Vector3(0, 2.5f, 0)),
        new("towers", new Vector3(-40, 38, 110), new Vector3(30, 0, 10)),
    ];
}

/// <summary>
/// The drawing benchmark, in a 1280 × 720 window without vsync. First the game's default start (the launch
/// scene) draws its first frame. Then, for each of the game's stretches of play, the ceiling scene is timed
/// for a few seconds and the stretch is played in a data folder of its own, in real time: its saves, its
/// level, its script (START pressed, then the controls held), every frame timed whole (input, simulation,
/// drawing and the buffer swap). Last, fixed views of the city count what a frame sends. Needs a display;
/// check for one first. <see cref="RenderBenchResult.FirstFrameMs"/> counts from the start of the process,
/// so it means start-up time only when the benchmark is the first thing the process does.
/// </summary>
internal static class RenderBench
{
    /// <summary>Seconds the ceiling scene is drawn before each stretch, after <see cref="CeilingSettleFrames"/>.</summary>
    private const double CeilingSeconds = 3.0;

    private const int CeilingSettleFrames = 30;

    /// <summary>Frames drawn at each fixed view; the first ones settle, the rest are timed.</summary>
    private const int ViewFrames = 100;

    private const int ViewSettleFrames = 10;

    /// <param name="screenshotFolder">When set, saves the frame halfway through each stretch, the ceiling's and each fixed view's there, to see what was measured.</param>
    /// <param name="cacheFolder">Where the game keeps its drawing cache between runs, so a second run starts as a returning player's does.</param>
    public static RenderBenchResult Run(string? screenshotFolder = null, string? cacheFolder = null)
    {
        var startedAt = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        string root = Path.Combine(Path.GetTempPath(), $"glimvector-bench-{Environment.ProcessId}");
        try
        {
            WindowHost.Open(ConfigFlags.ResizableWindow, "Glimvector benchmark", verbose: false);
            double firstFrameMs = FirstFrameOfDefaultStart(Path.Combine(root, "launch"), startedAt, cacheFolder);
            var stretches = new List<StretchFigures>();
            var ceilingFrames = new List<double>();
            IReadOnlyList<ViewFigures> views = [];
            using (var ceiling = new CeilingScene())
            {
                foreach (var stretch in GameSetup.PlayStretches)
                {
                    var ceilingRun = TimeCeiling(ceiling, screenshotFolder is null || stretches.Count > 0 ? null : Path.Combine(screenshotFolder, "ceiling.png"));
                    ceilingFrames.AddRange(ceilingRun);
                    bool last = stretches.Count == GameSetup.PlayStretches.Count - 1;
                    var (figures, lastViews) = PlayStretch(stretch, Path.Combine(root, stretch.Name), cacheFolder, screenshotFolder, measureViews: last);
                    stretches.Add(figures with { Ceiling = FrameFigures.Of(ceilingRun) });
                    if (last)
                    {
                        views = lastViews;
                    }
                    // What the stretch's session left is not the next one's: the peak is that of one session at play.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                }
            }
            Raylib.CloseWindow();
            return new RenderBenchResult(
                firstFrameMs,
                Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0),
                FrameFigures.Of(ceilingFrames),
                stretches,
                views);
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
        WindowHost.ShowPending();
        double ms = (DateTime.UtcNow - startedAt).TotalMilliseconds;
        driver.Host = null;
        return ms;
    }

    /// <summary>The ceiling scene's frames, each timed whole with its buffer swap.</summary>
    private static List<double> TimeCeiling(CeilingScene ceiling, string? screenshot)
    {
        WindowHost.ShowPending();
        var times = new List<double>(1024);
        var clock = Stopwatch.StartNew();
        double timed = 0;
        for (int frame = 0; timed < CeilingSeconds * 1000.0; frame++)
        {
            long began = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            ceiling.Draw((float)clock.Elapsed.TotalSeconds, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (screenshot is not null && frame == CeilingSettleFrames - 1)
            {
                Screenshot.Capture(screenshot, Console.Error.WriteLine);
            }
            Raylib.EndDrawing();
            if (frame >= CeilingSettleFrames)
            {
                double ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
                times.Add(ms);
                timed += ms;
            }
        }
        return times;
    }

    /// <summary>
    /// Plays one stretch in a session of its own and times its frames; the last one also measures the fixed
    /// views in its city once the stretch is over.
    /// </summary>
    private static (StretchFigures Figures, IReadOnlyList<ViewFigures> Views) PlayStretch(
        BenchStretch stretch, string dataDir, string? cacheFolder, string? screenshotFolder, bool measureViews)
    {
        var scenario = stretch.Scenario;
        var options = new Options { DataDir = dataDir };
        using var session = GameSession.Open(options, Console.Error, out string? refusal)
            ?? throw new InvalidOperationException(refusal);
        var runtime = session.Runtime;
        scenario.Prepare?.Invoke(runtime.Store);
        var driver = new FrameDriver(runtime);
        if (scenario.Script is { } script)
        {
            driver.Script = new PlayScriptPlayer(script, runtime);
        }
        session.Begin(options, scenario.Scene);
        using var view = new GameView(session, cacheFolder);
        driver.Host = new WindowHost(session, view) { ReadsDevices = false };

        var frames = new List<double>(2048);
        var triangles = new List<int>(2048);
        var draws = new List<int>(2048);
        var clock = FrameClock.RealTime();
        bool shot = screenshotFolder is null;
        int frozen = 0;
        double end = stretch.From + stretch.Seconds;
        while (runtime.Time.UnscaledTime < end)
        {
            double at = runtime.Time.UnscaledTime;
            bool measuring = at >= stretch.From;
            bool shooting = measuring && !shot && at >= stretch.From + stretch.Seconds / 2;
            long began = Stopwatch.GetTimestamp();
            driver.Step(clock.Next(), shooting ? Path.Combine(screenshotFolder!, $"stretch-{stretch.Name}.png") : null, last: shooting);
            double ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            shot |= shooting;
            if (!measuring || shooting)
            {
                continue;
            }
            frames.Add(ms);
            var stats = view.Scene.Stats;
            triangles.Add(stats.Triangles);
            draws.Add(stats.Draws);
            if (runtime.Time.TimeScale == 0f)
            {
                frozen++;
            }
        }
        if (frozen > 0)
        {
            Console.Error.WriteLine($"Glimvector: bench: the {stretch.Name} stretch stood frozen for {frozen} of its {frames.Count} frames; they time a panel, not play");
        }
        var views = measureViews ? MeasureViews(session, view, driver, screenshotFolder) : [];
        WindowHost.ShowPending();
        driver.Host = null;
        var figures = new StretchFigures(stretch.Name, FrameFigures.Of(frames), FrameFigures.Of([]), Median(triangles), Median(draws));
        return (figures, views);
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
            TimeSpan? main = null;
            for (int frame = 0; frame < ViewFrames; frame++)
            {
                double now = clock.Elapsed.TotalSeconds;
                if (frame == ViewSettleFrames)
                {
                    cpu = Process.GetCurrentProcess().TotalProcessorTime;
                    main = MainThreadTime();
                }
                bool shooting = screenshotFolder is not null && frame == ViewFrames - 1;
                driver.Step((float)Math.Min(now - last, 0.25), shooting ? Path.Combine(screenshotFolder!, $"view-{v.Name}.png") : null, last: shooting);
                last = now;
                if (frame >= ViewSettleFrames && !shooting)
                {
                    times.Add((clock.Elapsed.TotalSeconds - now) * 1000.0);
                }
            }
            int timed = Math.Max(times.Count, 1);
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / timed;
            double mainMs = main is { } m0 && MainThreadTime() is { } m1 ? (m1 - m0).TotalMilliseconds / timed : double.NaN;
            times.Sort();
            figures.Add(new ViewFigures(v.Name, times.Count > 0 ? times[times.Count / 2] : 0, cpuMs, mainMs, view.Scene.Stats));
        }
        view.Scene.PatternSeconds = null;
        return figures;
    }

    /// <summary>Puts the main camera at a fixed view; the camera's behaviours are switched off so nothing else moves it.</summary>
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

    /// <summary>The processor time of the process's first thread, which runs the game (on Linux its id is the process's).</summary>
    private static TimeSpan? MainThreadTime()
    {
        using var process = Process.GetCurrentProcess();
        foreach (ProcessThread thread in process.Threads)
        {
            if (thread.Id == Environment.ProcessId)
            {
                return thread.TotalProcessorTime;
            }
        }
        return null;
    }

    private static int Median(List<int> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        values.Sort();
        return values[values.Count / 2];
    }
}
