/*
 * Runs the drawing, engine, scene-building, simulation and handling measurements one after another
 * in this process and writes each figure to standard output. Run calls the separate benchmarks and
 * prints what they return, and Print alone fixes the format of a line. Drawing is the part that
 * depends on the display check: when that reports a problem, its figures are left out, the reason
 * goes to standard error and the rest still runs.
 */
using System.Globalization;
using Glimvector.Desktop.Rendering;
using Glimvector.Engine.Hosting;
using Glimvector.Game;

namespace Glimvector.Desktop;

/// <summary>The benchmark: one figure a line, as "name value unit".</summary>
internal static class Bench
{
    /// <summary>
    /// Returns Ok even when the drawing figures were skipped, so a caller has to notice the missing
    /// lines or the note on standard error. Exceptions are not caught here; lines printed before
    /// one stay printed.
    /// </summary>
    public static int Run(Options options)
    {
        // Drawing first, so the start-up figure (the default start's first frame) is that of a fresh process.
        string? problem = DisplayCheck.Problem();
        // On Windows and macOS the check returns null without probing, so drawing is attempted
        // there.
        if (problem is null)
        {
            // Saves go to a folder of the benchmark's own, emptied after; its drawing cache stays (in --data-dir if
            // given), so a second run starts as a returning player does.
            string cache = Path.Combine(options.DataDir ?? Path.Combine(Path.GetTempPath(), "glimvector-bench"), "cache");
            var render = RenderBench.Run(options.Screenshot, cacheFolder: cache);
            Print("startup.first_frame", render.FirstFrameMs, "ms");
            Print("render.ceiling.fps", render.Ceiling.MedianFps, "fps");
            foreach (var stretch in render.Stretches)
            {
                // The name becomes part of the first field, so a space in it would break the
                // three-field line.
                string name = "render." + stretch.Name;
                Print(name + ".fps.median", stretch.Play.MedianFps, "fps");
                Print(name + ".frame.p99", stretch.Play.P99FrameMs, "ms");
                Print(name + ".fps.worst_second", stretch.Play.WorstSecondFps, "fps");
                Print(name + ".ratio", stretch.Ratio, "");
                Print(name + ".draws", stretch.Draws, "draws");
                Print(name + ".triangles", stretch.Triangles, "triangles");
            }
            Print("render.ratio", render.Ratio, "");
            Print("memory.peak", render.PeakMemoryMb, "MB");
            foreach (var view in render.Views)
            {
                Print($"render.view.{view.Name}.frame", view.MedianFrameMs, "ms");
                Print($"render.view.{view.Name}.cpu", view.CpuMsPerFrame, "ms");
                // NaN marks a view without this figure; its line is left out rather than printed
                // as NaN.
                if (!double.IsNaN(view.MainCpuMsPerFrame))
                {
                    Print($"render.view.{view.Name}.cpu.main", view.MainCpuMsPerFrame, "ms");
                }
                Print($"render.view.{view.Name}.draws", view.Stats.Draws, "draws");
                Print($"render.view.{view.Name}.triangles", view.Stats.Triangles, "triangles");
            }
        }
        else
        {
            Console.Error.WriteLine($"Glimvector: drawing figures skipped: {problem}");
        }

        var (median, p99, alloc) = SyntheticBenchmark.Run();
        Print("engine.synthetic.frame.median", median, "ms");
        Print("engine.synthetic.frame.p99", p99, "ms");
        Print("engine.synthetic.alloc", alloc, "bytes/frame");

        foreach (var (scene, ms) in SceneBench.Run())
        {
            Print("scene.build." + scene, ms, "ms");
        }

        var level = LevelBench.Run();
        Print("sim.frame.median", level.MedianMs, "ms");
        Print("sim.frame.p99", level.P99Ms, "ms");
        Print("sim.alloc", level.BytesPerFrame, "bytes/frame");
        Print("sim.alloc.traced", LevelBench.TracedBytesPerFrame(), "bytes/frame");

        var flight = LevelBench.Run(GameSetup.LevelFlight);
        Print("sim.flight.frame.median", flight.MedianMs, "ms");
        Print("sim.flight.frame.p99", flight.P99Ms, "ms");
        Print("sim.flight.alloc", flight.BytesPerFrame, "bytes/frame");

        foreach (var h in GameSetup.HandlingDrive())
        {
            // Invariant lowering keeps the figure names the same under any culture; Turkish rules
            // would turn "I" into a dotless letter.
            string name = h.Vehicle.ToLowerInvariant();
            Print($"handling.{name}.zero_to_20", h.ZeroTo20, "s");
            Print($"handling.{name}.top_speed", h.TopSpeed, "m/s");
            Print($"handling.{name}.circle_at_10", h.CircleAt10, "m");
            Print($"handling.{name}.circle_at_top", h.CircleAtTop, "m");
        }

        var roam = LevelBench.Run(GameSetup.FreeRoamRun);
        Print("sim.freeroam.frame.median", roam.MedianMs, "ms");
        Print("sim.freeroam.frame.p99", roam.P99Ms, "ms");
        Print("sim.freeroam.alloc", roam.BytesPerFrame, "bytes/frame");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point. At most three decimals are kept:
    /// 16.66667 prints as 16.667, 60 as 60, and 0.0004 as 0. TrimEnd drops the space left by an
    /// empty unit, as the ratios have.
    /// </summary>
    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}").TrimEnd());
}
