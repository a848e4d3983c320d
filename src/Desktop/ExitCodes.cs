namespace Glimvector.Desktop;

/// <summary>What the process returns; smoke runs read these.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A fault nobody caught stopped the game; the log's last line says which.</summary>
    public const int Crashed = 1;
    /// <summary>Bad command line, no display to open a window on, or a data folder that is unusable or in use.</summary>
    public const int CannotStart = 2;
    /// <summary>The final screenshot was saved but shows a single colour.</summary>
    public const int BlankScreenshot = 3;
    /// <summary>The final screenshot could not be read or written.</summary>
    public const int ScreenshotFailed = 4;
    /// <summary>The autopilot did not win every level it set out to play.</summary>
    public const int NotAllWon = 5;
}
