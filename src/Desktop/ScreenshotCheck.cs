using System.Buffers.Binary;

namespace Glimvector.Desktop;

internal enum ScreenshotOutcome
{
    /// <summary>Written, and the picture shows more than one colour.</summary>
    Saved,
    /// <summary>Written, but every pixel has the same colour: nothing was drawn.</summary>
    Blank,
    /// <summary>The frame could not be read or the file could not be written.</summary>
    Failed,
}

internal static class ScreenshotCheck
{
    /// <summary>True when every pixel of the RGBA picture (rows of width × 4 bytes) has one colour.</summary>
    public static bool IsBlank(ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        long expected = (long)width * height * 4;
        if (rgba.Length != expected)
        {
            throw new ArgumentException($"expected {expected} bytes for {width} x {height} RGBA, got {rgba.Length}", nameof(rgba));
        }
        if (rgba.Length == 0)
        {
            return true;
        }
        uint first = BinaryPrimitives.ReadUInt32LittleEndian(rgba);
        for (int i = 4; i < rgba.Length; i += 4)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(rgba[i..]) != first)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The process's exit code after a run whose last frame was saved with this outcome.</summary>
    public static int ExitCodeFor(ScreenshotOutcome outcome) => outcome switch
    {
        ScreenshotOutcome.Saved => ExitCodes.Ok,
        ScreenshotOutcome.Blank => ExitCodes.BlankScreenshot,
        _ => ExitCodes.ScreenshotFailed,
    };
}
