using System.Diagnostics;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Platform;
using Glimvector.Game.Scenes;

namespace Glimvector.Desktop;

/// <summary>The level scene run headless with the vehicle driving round: build time and simulated frame cost.</summary>
internal static class LevelBench
{
    public static (double BuildMs, double MedianMs, double P99Ms, double BytesPerFrame) Run(int frames = 3000, int warmup = 2400)
    {
        var store = new MemoryStore();
        // A returning player on the first level: no tutorial, so the level runs at once.
        store.SetInt("Tutorial", 0);
        store.SetInt("Level", 0);
        var host = new HeadlessHost(store);
        GameScenes.Register(host.Runtime.Scenes);
        long t0 = Stopwatch.GetTimestamp();
        host.Load(GameScenes.MainScene);
        double buildMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        // Hold the throttle and a gentle steer, so the car circles the streets for the whole run.
        var input = host.Runtime.Input;
        input.SetVirtualAxis("Vertical", 1f);
        input.SetVirtualAxis("Horizontal", 0.35f);
        host.Runtime.Time.TimeScale = 1f;
        var (median, p99, alloc) = SyntheticBenchmark.Measure(host.Runtime, frames, warmup);
        return (buildMs, median, p99, alloc);
    }
}
