/*
 * Picks the font file the window's text is drawn from, in two stages: fontconfig's suggestion
 * first, then the first existing file of a fixed list. The parameterless Find hands the real
 * process call, file check and list to the overload, which only decides and so can run with
 * substitutes. A machine without fontconfig is an ordinary case, answered with null instead of an
 * exception.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Glimvector.Desktop;

/// <summary>Finds a TrueType font on this machine; null means the built-in font is used.</summary>
internal static class FontLocator
{
    /// <summary>
    /// Order is priority: the first path that exists wins, and paths of other systems drop out
    /// because they are absent.
    /// </summary>
    internal static readonly IReadOnlyList<string> KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    public static string? Find() => Find(AskFontconfig, File.Exists, KnownPaths);

    internal static string? Find(Func<string?> fontconfig, Func<string, bool> exists, IEnumerable<string> knownPaths)
    {
        string? fromFontconfig = fontconfig();
        if (IsLoadable(fromFontconfig) && exists(fromFontconfig!))
        {
            return fromFontconfig;
        }
        // Null when no listed file exists either, which FontCache.Load answers with the built-in
        // font.
        return knownPaths.FirstOrDefault(exists);
    }

    /// <summary>fontconfig answers with its nearest match, which can be a format the font loader cannot read.</summary>
    internal static bool IsLoadable(string? path) =>
        !string.IsNullOrWhiteSpace(path)
        && Path.IsPathFullyQualified(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? AskFontconfig()
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add("DejaVu Sans");
        try
        {
            using Process? p = Process.Start(start);
            if (p is null)
            {
                return null;
            }
            // Both pipes are drained while the process runs; a full one would block it until the
            // wait below ran out.
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // Waits two seconds at most, because the caller is held up here.
            if (!p.WaitForExit(2000))
            {
                p.Kill(entireProcessTree: true);
                return null;
            }
            return p.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig here; the known paths still apply.
            return null;
        }
    }
}
