using Glimvector.Engine.Platform;
using Raylib_cs;

namespace Glimvector.Desktop;

internal static class Screenshot
{
    /// <summary>
    /// Saves what has been drawn this frame as a PNG file at exactly <paramref name="path"/>, creating its
    /// folder. Call it after the last draw of the frame and before EndDrawing: after the buffer swap the frame
    /// is gone. A failure says why in the log and on standard error.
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
            if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            {
                return Fail(log, $"cannot write '{path}': screenshots are PNG files, so its name must end in .png");
            }
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(log, $"cannot prepare '{path}': {e.Message}");
        }

        // Pending 2D drawing (the UI) still sits in the batch; without this it would be missing.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                return Fail(log, "the frame could not be read back from the window");
            }
            bool blank = ScreenshotCheck.IsBlank(
                new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            if (Write(image, full, out string? why) is false)
            {
                return Fail(log, $"cannot write '{full}': {why}");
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

    /// <summary>
    /// Encodes in memory and writes with the base library, which says why a write fails (the image library's own
    /// export only answers false); the file appears whole or not at all.
    /// </summary>
    private static unsafe bool Write(Image image, string full, out string? why)
    {
        why = null;
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
        {
            png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }
        if (png == null || size <= 0)
        {
            why = "the picture could not be encoded as PNG";
            return false;
        }
        try
        {
            DurableFile.Write(full, new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    private static ScreenshotOutcome Fail(Action<string> log, string reason)
    {
        string line = "screenshot: " + reason;
        log(line);
        Console.Error.WriteLine("Glimvector: " + line);
        return ScreenshotOutcome.Failed;
    }
}
