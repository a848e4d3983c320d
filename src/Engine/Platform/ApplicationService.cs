namespace Glimvector.Engine.Platform;

/// <summary>
/// The application service of the desktop. The host reads the requests (quit, full screen, the window's size)
/// and writes back the window's state (<see cref="FullScreen"/>, screen and display size).
/// </summary>
public sealed class ApplicationService(IAddressOpener opener, DebugLog log, AddressPolicy? policy = null)
    : IApplicationService
{
    public AddressPolicy Policy { get; } = policy ?? new AddressPolicy();

    public string PlatformName { get; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    public bool HasBackKey => true;

    public bool QuitRequested { get; private set; }

    /// <summary>Recorded only: a desktop window does not rotate.</summary>
    public ScreenOrientation OrientationLock { get; set; } = ScreenOrientation.AutoRotation;

    /// <summary>The wanted full-screen state; the host applies it and sets what the window really is.</summary>
    public bool FullScreen { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public int DisplayWidth { get; set; } = 1280;

    public int DisplayHeight { get; set; } = 720;

    /// <summary>The window's size asked for, used whenever the game is not full screen; the host writes the size the player gives it.</summary>
    public (int Width, int Height) WindowSize { get; set; } = (1280, 720);

    public bool VSync { get; set; } = true;

    public bool ShowFrameRate { get; set; }

    /// <summary>The last notice asked for, or null; the host shows it for a few seconds.</summary>
    public string? Notice { get; private set; }

    /// <summary>Grows with every notice, so the host can tell a new one from the same text again.</summary>
    public int NoticeSerial { get; private set; }

    public void Quit() => QuitRequested = true;

    public void ShowNotice(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        Notice = text;
        NoticeSerial++;
        log.Log($"notice: {text}");
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        FullScreen = fullScreen;
        if (!fullScreen && width > 0 && height > 0)
        {
            WindowSize = (width, height);
        }
    }

    public bool OpenAddress(string address)
    {
        AddressDecision decision = Policy.Check(address);
        if (!decision.Allowed)
        {
            log.Warn($"open address refused ({decision.Reason}): {AddressPolicy.Printable(address)}");
            return false;
        }

        return opener.Open(decision.Address);
    }
}
