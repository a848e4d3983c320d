using System.Diagnostics;
using System.Numerics;
using Glimvector.Desktop.Input;
using Glimvector.Desktop.Rendering;
using Glimvector.Engine.Input;
using Raylib_cs;

namespace Glimvector.Desktop;

/// <summary>
/// The window: feeds the real clock and the devices into the runtime's frame, draws between the simulation
/// and the end of the frame, and owns the host keys (F5 full screen, F12 screenshot).
/// </summary>
internal static class WindowHost
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    public static int Run(GameSession session, Options options)
    {
        // No multisampling: under software GL it halves the frame rate for little gain at this resolution.
        var flags = ConfigFlags.ResizableWindow;
        if (!options.NoVsync && options.Frames is null)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Glimvector");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        int code = ExitCodes.Ok;
        using (var view = new GameView(session))
        {
            code = Loop(session, options, view);
        }
        Raylib.CloseWindow();
        return code;
    }

    private static int Loop(GameSession session, Options options, GameView view)
    {
        var runtime = session.Runtime;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !session.App.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            // Smoke runs step a fixed 1/60 s so their screenshots repeat.
            float dt = options.Frames is null ? (float)Math.Min(now - last, 0.25) : 1f / 60f;
            last = now;

            bool modal = view.CapturesInput;
            view.BeforeFrame();
            if (modal)
            {
                // The ad placeholder is modal: its close click or Escape must not reach the game too.
                runtime.Input.ReleaseAll();
            }
            else
            {
                ReadInput(runtime.Input);
            }
            HandleHostKeys(session);
            runtime.Simulate(dt);
            view.Draw();
            frame++;
            bool lastFrame = options.Frames is int n && frame >= n;
            if (lastFrame && options.Screenshot is string shot)
            {
                var outcome = Screenshot.Capture(shot, session.Log.Log);
                Raylib.EndDrawing();
                runtime.EndFrame();
                return ScreenshotCheck.ExitCodeFor(outcome);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                string path = Path.Combine(session.DataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
                Screenshot.Capture(path, session.Log.Log);
                session.Log.Log($"Screenshot saved to {path}");
            }
            Raylib.EndDrawing();
            runtime.EndFrame();
            if (lastFrame)
            {
                break;
            }
        }
        return ExitCodes.Ok;
    }

    private static void ReadInput(InputState input)
    {
        foreach (var (native, key) in KeyMap.Entries)
        {
            input.ReportKey(key, Raylib.IsKeyDown(native));
        }
        input.ReportPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < 0.15f)
            {
                stick = Vector2.Zero;
            }
            // Triggers rest at -1 and press to +1.
            float lt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            float rt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            input.ReportGamepad(stick, lt, rt);
            input.ReportPadButton(PadButton.A, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
            input.ReportPadButton(PadButton.B, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
            input.ReportPadButton(PadButton.X, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft));
            input.ReportPadButton(PadButton.Y, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp));
            input.ReportPadButton(PadButton.Start, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
            input.ReportPadButton(PadButton.Select, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft));
            // B is the back key, as Escape is.
            input.ReportKey(Key.Back, Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
        }
        if (!Raylib.IsWindowFocused())
        {
            input.ReleaseAll();
        }
    }

    private static void HandleHostKeys(GameSession session)
    {
        bool wantFull = session.App.FullScreen;
        if (Raylib.IsKeyPressed(KeyboardKey.F5))
        {
            wantFull = !wantFull;
            session.App.RequestFullScreen(wantFull);
        }
        bool isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (wantFull != isFull)
        {
            // Borderless at the display's size; back to the 1280 × 720 window.
            Raylib.ToggleBorderlessWindowed();
            if (!wantFull)
            {
                Raylib.SetWindowSize(WindowWidth, WindowHeight);
            }
            int monitor = Raylib.GetCurrentMonitor();
            session.Log.Log(wantFull
                ? $"Full screen at {Raylib.GetMonitorWidth(monitor)} x {Raylib.GetMonitorHeight(monitor)}"
                : $"Windowed at {WindowWidth} x {WindowHeight}");
        }
        session.App.ScreenWidth = Raylib.GetRenderWidth();
        session.App.ScreenHeight = Raylib.GetRenderHeight();
    }
}
