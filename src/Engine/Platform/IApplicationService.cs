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

    void Quit();

    /// <summary>Asks for full screen, or for a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Opens the address when <see cref="AddressPolicy"/> allows it; otherwise logs one line.</summary>
    /// <returns>Whether the address was allowed and the opener took it.</returns>
    bool OpenAddress(string address);
}
