namespace Glimvector.Engine.Platform;

/// <summary>Screen orientations a game may lock to; recorded only on the desktop.</summary>
public enum ScreenOrientation
{
    AutoRotation,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}

public interface IApplicationService
{
    /// <summary>"Linux", "Windows" or "macOS".</summary>
    string PlatformName { get; }

    /// <summary>Whether the platform has a back key (on the desktop: Escape).</summary>
    bool HasBackKey { get; }

    bool QuitRequested { get; }

    ScreenOrientation OrientationLock { get; set; }

    bool FullScreen { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The size of the display the window is on: what full screen covers.</summary>
    int DisplayWidth { get; }

    int DisplayHeight { get; }

    /// <summary>The window's size whenever it is not full screen.</summary>
    (int Width, int Height) WindowSize { get; }

    /// <summary>Whether frames wait for the display's refresh (the host may turn it off for a run).</summary>
    bool VSync { get; set; }

    /// <summary>Whether the host draws the frames a second and the frame time in a corner.</summary>
    bool ShowFrameRate { get; set; }

    void Quit();

    /// <summary>Shows the player a short line for a few seconds over whatever is on screen ("Screenshot saved").</summary>
    void ShowNotice(string text);

    /// <summary>Asks for full screen, or for a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Opens the address when <see cref="AddressPolicy"/> allows it; otherwise logs one line.</summary>
    /// <returns>Whether the address was allowed and the opener took it.</returns>
    bool OpenAddress(string address);
}
