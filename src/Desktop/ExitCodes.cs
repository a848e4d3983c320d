namespace Glimvector.Desktop;

/// <summary>What the process returns; smoke runs read these.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>Bad command line, or no display to open a window on.</summary>
    public const int CannotStart = 2;
    /// <summary>The final screenshot was saved but shows a single colour.</summary>
    public const int BlankScreenshot = 3;
    /// <summary>The final screenshot could not be read or written.</summary>
    public const int ScreenshotFailed = 4;
}
