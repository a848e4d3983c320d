using System.Globalization;
using Glimvector.Engine.Hosting;

namespace Glimvector.Desktop;

/// <summary>The benchmark: one figure a line, as "name value unit".</summary>
internal static class Bench
{
    public static int Run(Options options)
    {
        _ = options;
        var (median, p99, alloc) = SyntheticBenchmark.Run();
        Print("engine.synthetic.frame.median", median, "ms");
        Print("engine.synthetic.frame.p99", p99, "ms");
        Print("engine.synthetic.alloc", alloc, "bytes/frame");

        var level = LevelBench.Run();
        Print("scene.build.MainScene", level.BuildMs, "ms");
        Print("sim.frame.median", level.MedianMs, "ms");
        Print("sim.frame.p99", level.P99Ms, "ms");
        Print("sim.alloc", level.BytesPerFrame, "bytes/frame");
        return ExitCodes.Ok;
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));
}
