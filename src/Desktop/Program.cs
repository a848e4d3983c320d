using System.Diagnostics;

namespace Glimvector.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = Options.Parse(args);
        if (!parsed.IsValid)
        {
            Console.Error.WriteLine(parsed.Error);
            return ExitCodes.CannotStart;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(Options.HelpText);
            return ExitCodes.Ok;
        }
        if (options.Bench)
        {
            return Bench.Run(options);
        }
        if (options.Headless)
        {
            using var session = GameSession.Start(options);
            return RunHeadless(session, options.Frames);
        }
        string? problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"Glimvector: {problem}");
            return ExitCodes.CannotStart;
        }
        using (var session = GameSession.Start(options))
        {
            return WindowHost.Run(session, options);
        }
    }

    /// <summary>No window: a fixed 1/60 s clock as fast as it goes for N frames, else real time until quit.</summary>
    private static int RunHeadless(GameSession session, int? frames)
    {
        var runtime = session.Runtime;
        if (frames is int n)
        {
            for (int i = 0; i < n && !session.App.QuitRequested; i++)
            {
                runtime.Tick(1f / 60f);
            }
            return ExitCodes.Ok;
        }
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!session.App.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            runtime.Tick((float)(now - last));
            last = now;
            Thread.Sleep(16);
        }
        return ExitCodes.Ok;
    }
}
