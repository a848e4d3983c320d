using System.Numerics;
using Glimvector.Desktop.Input;
using Glimvector.Desktop.Rendering;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Engine.Platform;
using Raylib_cs;

namespace Glimvector.Desktop;

/// <summary>
/// The window as the frame driver's host: reads the devices, applies what the game asked of the window (full
/// screen), draws the view, saves screenshots and swaps the buffers. The frame itself is the driver's.
/// A frame is shown one step late: its commands go out at the end of its step, and its buffer swap, which
/// waits until the rasteriser has shaded it all, comes in the next step after the simulation and the work
/// out of what to draw. Under software GL the shading of one frame then runs beside the simulation of the
/// next instead of after it.
/// </summary>
internal sealed class WindowHost : IFrameHost
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    private readonly GameSession _session;
    private readonly GameView _view;
    /// <summary>A frame was drawn and sent but not yet shown (one window per process, as raylib has).</summary>
    private static bool _pending;

    private bool _hidden;
    private bool _vsync;
    // Questions to the X server are round trips, a fifth of a millisecond or more each: asked now and then, not
    // every frame. Hidden, the window draws ten frames a second, so it sees itself shown again within one.
    private Every _displayCheck = new(0.5);
    private Every _mapCheck = new(0.1);
    private bool _unmapped;
    private (int Width, int Height, bool Focused, bool Hidden) _drawnWindow;

    public WindowHost(GameSession session, GameView view)
    {
        _session = session;
        _view = view;
        _vsync = Raylib.IsWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Whether this run may wait for the display at all (not with --no-vsync, nor in a counted smoke run).</summary>
    public bool VSyncAllowed { get; init; }

    /// <summary>Whether the keyboard, mouse and pad reach the game (the benchmark keeps them out).</summary>
    public bool ReadsDevices { get; init; } = true;

    /// <summary>Asks the X server whether the window is shown at all (null: only minimising counts as hidden).</summary>
    public X11WindowState? ServerState { get; init; }

    /// <summary>Runs after the simulation, before drawing (the benchmark places its camera here).</summary>
    public Action? BeforeDraw { get; init; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Opens the window, runs the game in it until it ends, and closes it; returns the exit code.</summary>
    public static int Run(GameSession session, Options options, FrameDriver driver)
    {
        // No multisampling: under software GL it halves the frame rate for little gain at this resolution.
        var flags = ConfigFlags.ResizableWindow;
        bool vsyncAllowed = !options.NoVsync && options.Frames is null;
        if (vsyncAllowed && session.App.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        var (width, height) = session.App.WindowSize;
        Open(flags, "Glimvector", options.Verbose, width, height);
        WindowIcon.Set();
        session.Log.Log($"window: {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}{(session.App.FullScreen ? ", full screen asked" : "")}, "
            + $"vsync {(flags.HasFlag(ConfigFlags.VSyncHint) ? "on" : "off")}");
        int code;
        using (var view = new GameView(session))
        using (var serverState = X11WindowState.TryOpen(session.Log.Log))
        {
            driver.Host = new WindowHost(session, view) { ServerState = serverState, VSyncAllowed = vsyncAllowed };
            driver.ScreenshotFolder = session.DataDir;
            // Paused, a frame is drawn only when something on screen changes (real-time play only, as the waits).
            driver.DrawsOnlyChanges = options.Frames is null;
            // Smoke runs step a fixed 1/60 s so their screenshots repeat.
            var clock = options.Frames is null ? FrameClock.RealTime() : FrameClock.Fixed();
            // Hidden, or frozen without the focus, the window draws at most 10 frames a second (real-time play only).
            driver.IdleWait = clock.IsFixed ? null : Thread.Sleep;
            code = driver.Run(clock, options.Frames, options.Screenshot);
            ShowPending();
            driver.Host = null;
            driver.IdleWait = null;
        }
        Raylib.CloseWindow();
        return code;
    }

    /// <summary>Opens the window the game and the benchmark draw in (1280 × 720 unless the player chose another size).</summary>
    public static void Open(ConfigFlags flags, string title, bool verbose, int width = WindowWidth, int height = WindowHeight)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(UserSettings.MinWindowWidth, UserSettings.MinWindowHeight);
        // A size remembered from a larger display is brought inside this one.
        int monitor = Raylib.GetCurrentMonitor();
        int fitW = Math.Min(width, Math.Max(UserSettings.MinWindowWidth, Raylib.GetMonitorWidth(monitor)));
        int fitH = Math.Min(height, Math.Max(UserSettings.MinWindowHeight, Raylib.GetMonitorHeight(monitor)));
        if (Raylib.GetMonitorWidth(monitor) > 0 && (fitW != width || fitH != height))
        {
            Raylib.SetWindowSize(fitW, fitH);
        }
    }

    public void ReadDevices(DeviceFrame devices)
    {
        bool modal = _view.CapturesInput;
        _view.BeforeFrame();
        devices.Pointer = Raylib.GetMousePosition();
        devices.Focused = !ReadsDevices || Raylib.IsWindowFocused();
        if (ServerState is { } server && _mapCheck.Due(Raylib.GetTime()))
        {
            _unmapped = server.IsHidden;
        }
        _hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden() || _unmapped;
        devices.Hidden = _hidden;
        // The ad placeholder is modal: its close click or Escape must not reach the game too.
        if (!ReadsDevices || modal || !Raylib.IsWindowFocused())
        {
            return;
        }
        foreach (var (native, key) in KeyMap.Entries)
        {
            devices.SetKey(key, Raylib.IsKeyDown(native));
        }
        devices.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            devices.Stick = stick.Length() < 0.15f ? Vector2.Zero : stick;
            var right = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            devices.RightStick = right.Length() < 0.15f ? Vector2.Zero : right;
            // Triggers rest at -1 and press to +1.
            devices.LeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            devices.RightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            devices.SetPad(PadButton.A, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
            devices.SetPad(PadButton.B, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
            devices.SetPad(PadButton.X, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft));
            devices.SetPad(PadButton.Y, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp));
            devices.SetPad(PadButton.Start, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
            devices.SetPad(PadButton.Select, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft));
            devices.SetPad(PadButton.LeftBumper, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1));
            devices.SetPad(PadButton.RightBumper, Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1));
            devices.SetPad(PadButton.DPadUp, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
            devices.SetPad(PadButton.DPadDown, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
            devices.SetPad(PadButton.DPadLeft, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
            devices.SetPad(PadButton.DPadRight, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
        }
    }

    public void Draw()
    {
        ApplyFullScreen();
        ApplyVSync();
        if (_session.Clipboard.TakePending() is { } copied)
        {
            Raylib.SetClipboardText(copied);
        }
        BeforeDraw?.Invoke();
        // Minimised, nobody sees the picture: the frame only plays its sound and keeps the window's events moving.
        _view.Prepare(picture: !_hidden);
        ShowPending();
        Raylib.BeginDrawing();
        _view.Draw();
        _drawnWindow = WindowNow();
    }

    /// <summary>
    /// The window's own part moved: its size, its focus or its showing (a window uncovered may need its picture
    /// again), the full-screen option not yet applied, or an overlay that changes by itself (a notice fading, the
    /// frame rate, the motion blur settling, the ad placeholders).
    /// </summary>
    public bool PictureChanged =>
        WindowNow() != _drawnWindow
        || _session.App.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)
        || (VSyncAllowed && _session.App.VSync) != _vsync
        || _view.IsAnimating;

    public void Skip()
    {
        _view.PlaySound();
        // The last frame drawn is shown now if it still waits; else the window's events are taken in on their own.
        if (_pending)
        {
            ShowPending();
        }
        else
        {
            Raylib.PollInputEvents();
        }
    }

    private (int, int, bool, bool) WindowNow() => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.IsWindowFocused(), _hidden);

    public int Capture(string path) => ScreenshotCheck.ExitCodeFor(Screenshot.Capture(path, _session.Log.Log));

    /// <summary>Sends the frame's last commands, so its shading starts now; the next step shows it.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
        _pending = true;
    }

    /// <summary>Shows the frame drawn last, once it is shaded, and takes in the window's events; nothing when none waits.</summary>
    public static void ShowPending()
    {
        if (_pending)
        {
            _pending = false;
            Raylib.EndDrawing();
        }
    }

    /// <summary>Waits for the display's refresh or not, as the settings say (and as this run allows).</summary>
    private void ApplyVSync()
    {
        bool want = VSyncAllowed && _session.App.VSync;
        if (want == _vsync)
        {
            return;
        }
        _vsync = want;
        if (want)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        _session.Log.Log(want ? "Vsync on" : "Vsync off");
    }

    /// <summary>Makes the window what the game asked for (its F5 option) and reports the window's and the display's size.</summary>
    private void ApplyFullScreen()
    {
        var app = _session.App;
        bool wantFull = app.FullScreen;
        bool isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        bool resized = Raylib.IsWindowResized();
        // Finding the display under the window asks the X server several questions, half a millisecond of every
        // frame; it is asked again when the window changes, and now and then for a window dragged across.
        if (wantFull != isFull || resized || _displayCheck.Due(Raylib.GetTime()))
        {
            int monitor = Raylib.GetCurrentMonitor();
            app.DisplayWidth = Raylib.GetMonitorWidth(monitor);
            app.DisplayHeight = Raylib.GetMonitorHeight(monitor);
        }
        if (wantFull != isFull)
        {
            // Borderless at the display's size; back to the window size asked for.
            Raylib.ToggleBorderlessWindowed();
            var (w, h) = app.WindowSize;
            if (!wantFull)
            {
                Raylib.SetWindowSize(w, h);
            }
            _session.Log.Log(wantFull
                ? $"Full screen at {app.DisplayWidth} x {app.DisplayHeight}"
                : $"Windowed at {w} x {h}");
        }
        else if (!isFull && resized)
        {
            // The player's own size for the window, remembered for full screen's end and the next start.
            app.WindowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        app.ScreenWidth = Raylib.GetRenderWidth();
        app.ScreenHeight = Raylib.GetRenderHeight();
    }

    /// <summary>Says when a period of <paramref name="seconds"/> has passed since it last said so (at once the first time).</summary>
    private struct Every(double seconds)
    {
        private double _last = double.NegativeInfinity;

        public bool Due(double now)
        {
            if (now - _last < seconds)
            {
                return false;
            }
            _last = now;
            return true;
        }
    }
}
