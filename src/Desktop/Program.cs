using Glimvector.Engine.Hosting;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Platform;

namespace Glimvector.Desktop;

internal static class Program
{
    /// <summary>The log of the running session, for the last line of a run that fails outside the frame.</summary>
    private static DebugLog? sessionLog;

    private static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Fatal(e.ExceptionObject as Exception);
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            Fatal(e);
            return ExitCodes.Crashed;
        }
    }

    private static int Run(string[] args)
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

        PlayScript? script = null;
        if (options.Play is string playFile)
        {
            var loaded = PlayScript.Load(playFile);
            if (!loaded.IsValid)
            {
                Console.Error.WriteLine($"Glimvector: {loaded.Error}");
                return ExitCodes.CannotStart;
            }
            script = loaded.Script;
        }
        if (options.Headless && options.Frames is null && script is not { Quits: true })
        {
            Console.Error.WriteLine("Glimvector: nothing would end this headless run: give --frames N or a --play script that quits");
            return ExitCodes.CannotStart;
        }
        if (!options.Headless && DisplayCheck.Problem() is string problem)
        {
            Console.Error.WriteLine($"Glimvector: {problem}");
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
                Console.Error.WriteLine($"Glimvector: cannot write the trace {traceFile}: {e.Message}");
                return ExitCodes.CannotStart;
            }
        }
        using (trace)
        using (var session = GameSession.Open(options, trace))
        {
            sessionLog = session.Log;
            if (session.FirstScene(options) is not string scene)
            {
                Console.Error.WriteLine($"Glimvector: no scene named '{options.Scene}'; the scenes are: {string.Join(", ", session.Runtime.Scenes.Names)}");
                return ExitCodes.CannotStart;
            }
            var driver = new FrameDriver(session.Runtime) { Trace = trace };
            if (script is not null)
            {
                driver.Script = new PlayScriptPlayer(script, session.Runtime);
            }
            session.Begin(options, scene);
            int code = options.Headless
                ? driver.Run(FrameClock.Fixed(), options.Frames)
                : WindowHost.Run(session, options, driver);
            sessionLog = null;
            return code;
        }
    }

    /// <summary>The game stopped on a fault nobody caught: the log hears why before the process ends.</summary>
    private static void Fatal(Exception? e)
    {
        string line = $"Glimvector stopped on an unexpected fault: {e?.GetType().Name}: {e?.Message}";
        sessionLog?.Warn($"{line}\n{e}");
        Console.Error.WriteLine(line);
    }
}
