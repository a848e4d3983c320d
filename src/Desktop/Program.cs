using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Platform;
using Glimvector.Game.Autopilot;

namespace Glimvector.Desktop;

internal static class Program
{
    /// <summary>The log of the running session, for the last line of a run that fails outside the frame.</summary>
    private static DebugLog? _sessionLog;

    /// <summary>The autopilot's seed: the same run every time.</summary>
    private const int AutopilotSeed = 20;

    private static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Fatal(e.ExceptionObject as Exception, _sessionLog, Console.Error);
        try
        {
            return Run(args, Console.Error, Console.Out);
        }
        catch (Exception e)
        {
            Fatal(e, _sessionLog, Console.Error);
            return ExitCodes.Crashed;
        }
    }

    /// <summary>The whole run; a refusal is one line on <paramref name="error"/> and exit code 2; the autopilot reports on <paramref name="output"/>.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter error, TextWriter? output = null)
    {
        var parsed = Options.Parse(args);
        if (!parsed.IsValid)
        {
            error.WriteLine(parsed.Error);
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

        PlayScript? script = null;
        if (options.Play is string playFile)
        {
            var loaded = PlayScript.Load(playFile);
            if (!loaded.IsValid)
            {
                error.WriteLine($"Glimvector: {loaded.Error}");
                return ExitCodes.CannotStart;
            }
            script = loaded.Script;
        }
        if (options.Headless && options.Frames is null && script is not { Quits: true } && !options.Autopilot)
        {
            error.WriteLine("Glimvector: nothing would end this headless run: give --frames N, a --play script that quits, or --autopilot");
            return ExitCodes.CannotStart;
        }
        if (!options.Headless && DisplayCheck.Problem() is string problem)
        {
            error.WriteLine($"Glimvector: {problem}");
            return ExitCodes.CannotStart;
        }

        TraceWriter? trace = null;
        if (options.Trace is string traceFile)
        {
            try
            {
                trace = TraceWriter.Create(traceFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"Glimvector: cannot write the trace {traceFile}: {e.Message}");
                return ExitCodes.CannotStart;
            }
        }
        using (trace)
        using (var session = GameSession.Open(options, error, out string? refusal, trace))
        {
            if (session is null)
            {
                error.WriteLine($"Glimvector: {refusal}");
                return ExitCodes.CannotStart;
            }
            _sessionLog = session.Log;
            if (session.FirstScene(options) is not string scene)
            {
                error.WriteLine($"Glimvector: no scene named '{options.Scene}'; the scenes are: {string.Join(", ", session.Runtime.Scenes.Names)}");
                return ExitCodes.CannotStart;
            }
            var driver = new FrameDriver(session.Runtime) { Trace = trace };
            if (script is not null)
            {
                driver.Script = new PlayScriptPlayer(script, session.Runtime);
            }
            Autopilot? pilot = null;
            if (options.Autopilot)
            {
                pilot = new Autopilot(output ?? TextWriter.Null, AutopilotSeed, options.Level);
                driver.Hands = new AutopilotDriver(session.Runtime, pilot);
            }
            if (options.Headless)
            {
                // On the fixed clock a background load does the same work each frame, however fast the machine:
                // one stage a frame, so the level starts on the same frame every run.
                session.Runtime.Scenes.BackgroundBudgetSeconds = 0;
            }
            session.Begin(options, scene);
            int code = options.Headless
                ? driver.Run(FrameClock.Fixed(), options.Frames)
                : WindowHost.Run(session, options, driver);
            _sessionLog = null;
            if (pilot is null)
            {
                return code;
            }
            // A run cut short (the window closed, --frames ran out) still tells what was won.
            pilot.Stop();
            return code == ExitCodes.Ok && !pilot.AllWon ? ExitCodes.NotAllWon : code;
        }
    }

    /// <summary>The game stopped on a fault nobody caught: the log hears why (with the stack) before the process ends.</summary>
    internal static void Fatal(Exception? e, DebugLog? log, TextWriter error)
    {
        string line = $"Glimvector stopped on an unexpected fault: {e?.GetType().Name}: {e?.Message}";
        log?.Warn($"{line}\n{e}");
        error.WriteLine(line);
    }
}
