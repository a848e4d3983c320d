using System.Diagnostics;
using System.Globalization;
using Glimvector.Engine.Hosting.Play;
using Glimvector.Engine.Input;

namespace Glimvector.Engine.Hosting;

/// <summary>What a frame driver needs of the host it runs in: a window, or nothing at all when headless.</summary>
public interface IFrameHost
{
    /// <summary>The window's close button was pressed.</summary>
    bool CloseRequested { get; }

    /// <summary>Before the frame: what the devices hold now (nothing while the window has no focus), the screen size.</summary>
    void ReadDevices(DeviceFrame devices);

    /// <summary>Between the simulation and the end of the frame: the host applies what the game asked of the window and draws.</summary>
    void Draw();

    /// <summary>Saves the frame just drawn to <paramref name="path"/>; returns the process exit code for the outcome (0 saved).</summary>
    int Capture(string path);

    /// <summary>Shows what was drawn.</summary>
    void Present();

    /// <summary>
    /// Whether the host's own part of the picture (what it draws over the game, the window's size) moved since it
    /// last drew; a host that cannot tell says it did.
    /// </summary>
    bool PictureChanged => true;

    /// <summary>A frame with nothing new to show, in place of <see cref="Draw"/> and <see cref="Present"/>: the host plays its sound and keeps the window's events moving.</summary>
    void Skip()
    {
    }
}

/// <summary>
/// Runs the frame the same way for the window, the headless host and the benchmark: the devices (and a play
/// script's hands over them) in, the simulation, the host's own key (F12 screenshot), the
/// drawing, the trace's state line, the end of the frame. Nothing here allocates per frame.
/// </summary>
public sealed class FrameDriver
{
    /// <summary>What the window shows for a moment once the screenshot key saved a picture.</summary>
    public const string ScreenshotNotice = "Screenshot saved";

    /// <summary>The exit code of a screenshot asked of a host that draws nothing.</summary>
    public const int NothingDrawn = 4;

    /// <summary>The shortest frame while the window idles (hidden, or the game frozen and the window not focused): 10 a second.</summary>
    public const double IdleFrameSeconds = 0.1;

    /// <summary>The shortest frame of a paused game with nothing new to show: it still answers the player within a frame.</summary>
    public const double StillFrameSeconds = 1.0 / 60.0;

    private readonly Runtime _runtime;
    private readonly DeviceFrame _devices = new();
    private readonly DeviceFrame _reported = new();
    private readonly ScreenDigest _digest = new();
    private ulong _drawnDigest;
    private bool _digestDrawn;

    public FrameDriver(Runtime runtime, IFrameHost? host = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        Host = host;
    }

    public Runtime Runtime => _runtime;

    /// <summary>The window (or whatever draws), or null for a headless run.</summary>
    public IFrameHost? Host { get; set; }

    /// <summary>The play script whose actions are laid over the devices, or null.</summary>
    public PlayScriptPlayer? Script { get; set; }

    /// <summary>The hands of a player inside the game, laid over the devices after the script's, or null.</summary>
    public IFrameHands? Hands { get; set; }

    /// <summary>The trace written while the frames run, or null.</summary>
    public TraceWriter? Trace { get; set; }

    /// <summary>Where the screenshot key saves a picture; null saves none.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>
    /// How the driver waits out the rest of an idle frame, so a window nobody looks at does not keep the cores busy;
    /// null waits never (headless and fixed-step runs go as fast as they can).
    /// </summary>
    public Action<TimeSpan>? IdleWait { get; set; }

    /// <summary>
    /// When set, a paused game (time scale 0) draws a frame only when something it shows has changed (its
    /// <see cref="ScreenDigest"/>, or the host's own part) or a screenshot is taken; the window keeps the last
    /// picture, and a frame left undrawn waits out the rest of <see cref="StillFrameSeconds"/> through
    /// <see cref="IdleWait"/>. Playing, every frame is drawn.
    /// </summary>
    public bool DrawsOnlyChanges { get; set; }

    /// <summary>Frames a paused game left undrawn, having nothing new to show.</summary>
    public long FramesUndrawn { get; private set; }

    /// <summary>The last frame found the window hidden, or the game frozen while the window had no focus.</summary>
    public bool IsIdle => _devices.Hidden || (!_devices.Focused && _runtime.Time.TimeScale == 0f);

    /// <summary>Frames run by this driver.</summary>
    public long Frames { get; private set; }

    /// <summary>The game asked to quit, the window is closing, or the hands have played all there was.</summary>
    public bool ShouldStop => _runtime.App.QuitRequested || (Host?.CloseRequested ?? false) || (Hands?.Done ?? false);

    /// <summary>
    /// Runs frames until the game quits, the window closes or <paramref name="frames"/> have run. The last frame is
    /// saved to <paramref name="screenshot"/> when one is named; the result is the exit code of that capture (0 without one).
    /// </summary>
    public int Run(FrameClock clock, int? frames = null, string? screenshot = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        int code = 0;
        long start = Frames;
        while (!ShouldStop && (frames is not int n || Frames - start < n))
        {
            bool countedOut = frames is int m && Frames - start + 1 >= m;
            code = Step(clock.Next(), screenshot, countedOut);
        }
        return code;
    }

    /// <summary>
    /// One frame of <paramref name="realSeconds"/>. With <paramref name="screenshot"/> named, the frame is saved there
    /// when it is the last one (<paramref name="last"/>, or the game asked to stop during it); returns that capture's exit code, else 0.
    /// </summary>
    public int Step(float realSeconds, string? screenshot = null, bool last = false)
    {
        long began = Stopwatch.GetTimestamp();
        var time = _runtime.Time;
        double now = time.UnscaledTime;
        Trace?.BeginFrame(now, time.FrameCount + 1);

        _devices.Release();
        Host?.ReadDevices(_devices);
        Script?.Apply(now, _devices);
        Hands?.Apply(now, _devices);
        Report();

        _runtime.Simulate(realSeconds);
        var input = _runtime.Input;
        // F5 is the game's own key (its full-screen option asks the application service); the host only applies it.
        if (input.GetActionDown(StandardActions.FrameRate))
        {
            _runtime.App.ShowFrameRate = !_runtime.App.ShowFrameRate;
        }
        bool shoot = screenshot is not null && (last || ShouldStop);
        bool screenshotKey = input.GetActionDown(StandardActions.Screenshot);
        bool draw = Host is null || !DrawsOnlyChanges || shoot || screenshotKey || PictureChanged();
        int code = 0;
        if (draw)
        {
            Host?.Draw();
            if (shoot)
            {
                code = Capture(screenshot!);
            }
            if (screenshotKey)
            {
                SaveScreenshot();
            }
            Host?.Present();
        }
        else
        {
            Host!.Skip();
            FramesUndrawn++;
        }
        Trace?.AfterFrame();
        _runtime.EndFrame();
        _runtime.Settings.Keep(_runtime, time.UnscaledTime);
        Frames++;
        if (IdleWait is { } wait && (IsIdle || !draw))
        {
            // A frame that already took its share of a second waits for nothing, but still yields.
            var rest = TimeSpan.FromSeconds(IsIdle ? IdleFrameSeconds : StillFrameSeconds) - Stopwatch.GetElapsedTime(began);
            wait(rest > TimeSpan.Zero ? rest : TimeSpan.Zero);
        }
        // What happens between frames (a test's own calls, a finished download) belongs to the next one.
        Trace?.BeginFrame(time.UnscaledTime, time.FrameCount + 1);
        return code;
    }

    /// <summary>Whether this frame must be drawn: always in play; paused, when its digest or the host's own part moved.</summary>
    private bool PictureChanged()
    {
        if (_runtime.Time.TimeScale != 0f)
        {
            _digestDrawn = false;
            return true;
        }
        ulong digest = _digest.Of(_runtime);
        bool changed = !_digestDrawn || digest != _drawnDigest || Host!.PictureChanged;
        _drawnDigest = digest;
        _digestDrawn = true;
        return changed;
    }

    private int Capture(string path)
    {
        if (Host is null)
        {
            _runtime.Log.Warn($"screenshot: nothing is drawn without a window; {path} not written");
            return NothingDrawn;
        }
        return Host.Capture(path);
    }

    private void SaveScreenshot()
    {
        if (ScreenshotFolder is null || Host is null)
        {
            _runtime.Log.Log("screenshot: the screenshot key saves nothing here (no window or no folder)");
            return;
        }
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(ScreenshotFolder, $"screenshot-{stamp}.png");
        // Two in one second keep both.
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(ScreenshotFolder, $"screenshot-{stamp}-{n}.png");
        }
        if (Host.Capture(path) == 0)
        {
            _runtime.Log.Log($"Screenshot saved to {path}");
            _runtime.App.ShowNotice(ScreenshotNotice);
        }
    }

    /// <summary>Hands the runtime's input only what changed, so input reported by others (tests) stands.</summary>
    private void Report()
    {
        var input = _runtime.Input;
        for (var k = (Key)1; k < Key.Count; k++)
        {
            bool down = _devices.IsKeyDown(k);
            if (down != _reported.IsKeyDown(k))
            {
                input.ReportKey(k, down);
            }
        }
        for (var b = PadButton.A; b < PadButton.Count; b++)
        {
            bool down = _devices.IsPadDown(b);
            if (down != _reported.IsPadDown(b))
            {
                input.ReportPadButton(b, down);
            }
        }
        if (_devices.Pointer != _reported.Pointer || _devices.PointerDown != _reported.PointerDown)
        {
            input.ReportPointer(_devices.Pointer, _devices.PointerDown);
        }
        if (_devices.Stick != _reported.Stick || _devices.RightStick != _reported.RightStick
            || _devices.LeftTrigger != _reported.LeftTrigger || _devices.RightTrigger != _reported.RightTrigger)
        {
            input.ReportGamepad(_devices.Stick, _devices.LeftTrigger, _devices.RightTrigger, _devices.RightStick);
        }
        if (_devices.Focused != _reported.Focused)
        {
            input.ReportFocus(_devices.Focused);
        }
        _devices.CopyTo(_reported);
    }
}

/// <summary>How long each frame is: a fixed step (headless, smoke runs, tests) or the real time since the last frame.</summary>
public sealed class FrameClock
{
    private readonly float _fixed;
    private readonly float _maxStep;
    private readonly Stopwatch? _watch;
    private double _last;

    private FrameClock(float fixedStep, float maxStep, Stopwatch? watch)
    {
        _fixed = fixedStep;
        _maxStep = maxStep;
        _watch = watch;
    }

    public const float Default = 1f / 60f;

    /// <summary>Every frame <paramref name="seconds"/> long, however long it really took.</summary>
    public static FrameClock Fixed(float seconds = Default) => new(seconds, seconds, null);

    /// <summary>Real time, each frame at most <paramref name="maxStep"/> (a stall does not become a leap).</summary>
    public static FrameClock RealTime(float maxStep = 0.25f) => new(0, maxStep, Stopwatch.StartNew());

    public bool IsFixed => _watch is null;

    public float Next()
    {
        if (_watch is null)
        {
            return _fixed;
        }
        double now = _watch.Elapsed.TotalSeconds;
        float dt = (float)Math.Min(now - _last, _maxStep);
        _last = now;
        return dt;
    }
}
