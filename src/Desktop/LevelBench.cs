using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Game;

namespace Glimvector.Desktop;

/// <summary>The game's level scenarios run headless: simulated frame cost, without and with a trace.</summary>
internal static class LevelBench
{
    /// <summary>The scenario's frames after <paramref name="warmup"/> (the driving one unless named).</summary>
    public static (double MedianMs, double P99Ms, double BytesPerFrame) Run(BenchScenario? scenario = null, int frames = 3000, int warmup = 2400)
    {
        scenario ??= GameSetup.LevelDrive;
        var host = Prepare(trace: null, scenario);
        host.Load(scenario.Scene);
        var figures = SyntheticBenchmark.Measure(host.Driver, frames, warmup);
        // A level won or lost on the way stands frozen, and its frames would measure nothing.
        if (host.Runtime.Time.TimeScale == 0f)
        {
            Console.Error.WriteLine("Glimvector: bench: the level stood frozen at the end of the measured frames; its figures measure a panel, not play");
        }
        return figures;
    }

    /// <summary>Bytes allocated per frame with a trace written, over the frames that write no state line.</summary>
    public static double TracedBytesPerFrame(int frames = 3000, int warmup = 2400)
    {
        using var trace = new TraceWriter(Stream.Null);
        var scenario = GameSetup.LevelDrive;
        var host = Prepare(trace, scenario);
        host.Load(scenario.Scene);
        host.RunFrames(warmup);
        long bytes = 0;
        int counted = 0;
        for (int i = 0; i < frames; i++)
        {
            long lines = trace.StateLines;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (trace.StateLines == lines)
            {
                bytes += after - before;
                counted++;
            }
        }
        return counted > 0 ? (double)bytes / counted : 0;
    }

    private static HeadlessHost Prepare(TraceWriter? trace, BenchScenario scenario)
    {
        var host = new HeadlessHost();
        trace?.Attach(host.Runtime);
        host.Driver.Trace = trace;
        GameSetup.Install(host.Runtime);
        scenario.Prepare?.Invoke(host.Runtime.Store);
        if (scenario.Script is { } script)
        {
            host.Driver.Script = new PlayScriptPlayer(script, host.Runtime);
        }
        return host;
    }
}
