namespace Glimvector.Engine.Platform;

/// <summary>
/// Keeps the player's settings and the running game in step. At start it puts the settings into the runtime
/// (volumes and music, the keys, the window's wishes, the overlay); after every frame it looks at what the game
/// and the window have now and, once a change has stood for <see cref="SettleSeconds"/> (a slider being dragged, a
/// window being resized), writes the file. The live objects are the truth: whatever changes a volume, a key or the
/// window, the next frames save it.
/// </summary>
public sealed class SettingsKeeper
{
    /// <summary>How long a change must stand before it is written.</summary>
    public const double SettleSeconds = 0.4;

    private readonly SettingsFile? _file;
    private UserSettings _saved;
    private Stamp _seen;
    private double _changedAt = double.NaN;

    /// <param name="file">Where the settings live; null keeps them in memory for the run.</param>
    public SettingsKeeper(SettingsFile? file)
    {
        _file = file;
        _saved = file?.Load() ?? new UserSettings();
    }

    /// <summary>The settings as last read or written.</summary>
    public UserSettings Saved => _saved;

    /// <summary>The promotion feed's address: the run's own (<c>--promo-feed</c>) over the file's; null when neither has one.</summary>
    public string? PromoFeed => RunPromoFeed ?? _saved.PromoFeed;

    /// <summary>An address given for this run only; it is not written to the file.</summary>
    public string? RunPromoFeed { get; set; }

    /// <summary>Puts the settings into the runtime, as at start.</summary>
    public void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = _saved;
        var audio = runtime.Audio;
        audio.MasterVolume = s.MasterVolume;
        audio.MusicVolume = s.MusicVolume;
        audio.EffectsVolume = s.EffectsVolume;
        audio.MusicMuted = !s.Music;
        runtime.Input.Bindings.Load(s.Keys);
        var app = runtime.App;
        app.VSync = s.VSync;
        app.ShowFrameRate = s.FrameRateOverlay;
        app.SetResolution(s.WindowWidth, s.WindowHeight, fullScreen: false);
        if (s.FullScreen)
        {
            app.SetResolution(app.DisplayWidth, app.DisplayHeight, fullScreen: true);
        }
        _seen = Stamp.Of(runtime);
    }

    /// <summary>After a frame: notes a change, and writes it once it has settled.</summary>
    public void Keep(Runtime runtime, double now)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var stamp = Stamp.Of(runtime);
        if (stamp != _seen)
        {
            _seen = stamp;
            _changedAt = now;
            return;
        }
        if (!double.IsNaN(_changedAt) && now - _changedAt >= SettleSeconds)
        {
            Flush(runtime);
        }
    }

    /// <summary>Writes what the runtime holds now, if it differs from the file (at exit, and for tests).</summary>
    public void Flush(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _changedAt = double.NaN;
        _seen = Stamp.Of(runtime);
        var now = Capture(runtime);
        if (now.SameAs(_saved))
        {
            return;
        }
        _saved = now;
        _file?.Save(now);
    }

    private UserSettings Capture(Runtime runtime)
    {
        var s = _saved.Clone();
        var audio = runtime.Audio;
        s.MasterVolume = audio.MasterVolume;
        s.MusicVolume = audio.MusicVolume;
        s.EffectsVolume = audio.EffectsVolume;
        s.Music = !audio.MusicMuted;
        var app = runtime.App;
        s.FullScreen = app.FullScreen;
        s.VSync = app.VSync;
        s.FrameRateOverlay = app.ShowFrameRate;
        (s.WindowWidth, s.WindowHeight) = ClampWindow(app.WindowSize);
        s.Keys.Clear();
        foreach (var (id, keys) in runtime.Input.Bindings.Export())
        {
            s.Keys[id] = keys;
        }
        return s;
    }

    private static (int, int) ClampWindow((int Width, int Height) size) => (
        Math.Clamp(size.Width, UserSettings.MinWindowWidth, UserSettings.MaxWindowSide),
        Math.Clamp(size.Height, UserSettings.MinWindowHeight, UserSettings.MaxWindowSide));

    /// <summary>What changes when a setting does, read without allocating.</summary>
    private readonly record struct Stamp(int Audio, int Keys, bool FullScreen, bool VSync, bool Overlay, (int, int) Window)
    {
        public static Stamp Of(Runtime runtime)
        {
            var app = runtime.App;
            return new(runtime.Audio.Version, runtime.Input.Bindings.Version, app.FullScreen, app.VSync, app.ShowFrameRate, app.WindowSize);
        }
    }
}
