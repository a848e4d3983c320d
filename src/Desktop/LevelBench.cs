using System.Diagnostics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Game;

namespace Glimvector.Desktop;

/// <summary>The game's level scenario run headless: build time and simulated frame cost.</summary>
internal static class LevelBench
{
    public static (double BuildMs, double MedianMs, double P99Ms, double BytesPerFrame) Run(int frames = 3000, int warmup = 2400)
    {
        var scenario = GameSetup.LevelDrive;
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime);
        scenario.Prepare?.Invoke(host.Runtime.Store);
        if (scenario.Script is { } script)
        {
            host.Driver.Script = new PlayScriptPlayer(script, host.Runtime);
        }
        long t0 = Stopwatch.GetTimestamp();
        host.Load(scenario.Scene);
        double buildMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var (median, p99, alloc) = SyntheticBenchmark.Measure(host.Driver, frames, warmup);
        return (buildMs, median, p99, alloc);
    }
}
