using Raylib_cs;

namespace Glimvector.Desktop;

internal static class Screenshot
{
    /// <summary>
    /// Saves what has been drawn this frame to exactly <paramref name="path"/> (its extension picks the format,
    /// .png is the safe one), creating its folder. Call it after the last draw of the frame and before
    /// EndDrawing: after the buffer swap the frame is gone.
    /// </summary>
    public static unsafe ScreenshotOutcome Capture(string path, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        WindowGuard.Require("a screenshot");
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log($"screenshot: cannot prepare '{path}': {e.Message}");
            return ScreenshotOutcome.Failed;
        }

        // Pending 2D drawing (the UI) still sits in the batch; without this it would be missing.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                log("screenshot: the frame could not be read");
                return ScreenshotOutcome.Failed;
            }
            bool blank = ScreenshotCheck.IsBlank(
                new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            // The built-in screenshot call drops the folder of its path; exporting the image keeps it.
            if (!Raylib.ExportImage(image, full))
            {
                log($"screenshot: could not write '{full}'");
                return ScreenshotOutcome.Failed;
            }
            log(blank
                ? $"screenshot: saved {full} ({image.Width} x {image.Height}) but it is a single colour"
                : $"screenshot: saved {full} ({image.Width} x {image.Height})");
            return blank ? ScreenshotOutcome.Blank : ScreenshotOutcome.Saved;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
