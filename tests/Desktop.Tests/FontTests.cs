/*
 * Checks which font file is chosen, which loaded size serves a wanted size, and which characters
 * are loaded. FontLocator.Find gets its fontconfig answer and its file test as delegates, so the
 * path rows need no such fonts on the machine. FontCache is tested through its static size and
 * codepoint helpers.
 */
namespace Glimvector.Desktop.Tests;

public class FontTests
{
    private const string Dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Arial = "/Library/Fonts/Arial.ttf";

    /// <summary>
    /// The second value lists the files that exist, parted by a bar. A match is taken only if it is
    /// an absolute path to an existing ttf or otf file, in either letter case.
    /// </summary>
    [Theory]
    [InlineData("/opt/fonts/Match.ttf", "/opt/fonts/Match.ttf|" + Dejavu, "/opt/fonts/Match.ttf")]
    [InlineData("/opt/fonts/Match.OTF", "/opt/fonts/Match.OTF", "/opt/fonts/Match.OTF")]
    // fontconfig's nearest match may be a format the loader cannot read, or a stale path.
    [InlineData("/usr/share/fonts/type1/n019003l.pfb", "/usr/share/fonts/type1/n019003l.pfb|" + Dejavu, Dejavu)]
    [InlineData("/gone/Font.ttf", Dejavu, Dejavu)]
    [InlineData("relative/Font.ttf", "relative/Font.ttf|" + Arial, Arial)]
    [InlineData(null, Arial, Arial)]
    [InlineData("", "", null)]
    internal void Prefers_fontconfig_then_the_usual_paths(string? fromFontconfig, string existing, string? expected)
    {
        var present = new HashSet<string>(existing.Split('|', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        string? found = FontLocator.Find(() => fromFontconfig, present.Contains, FontLocator.KnownPaths);
        Assert.Equal(expected, found);
    }

    [Fact]
    internal void Usual_paths_cover_linux_windows_and_macos()
    {
        Assert.Contains(Dejavu, FontLocator.KnownPaths);
        Assert.Contains(@"C:\Windows\Fonts\segoeui.ttf", FontLocator.KnownPaths);
        Assert.Contains("/System/Library/Fonts/Supplemental/Arial.ttf", FontLocator.KnownPaths);
    }

    /// <summary>
    /// Distance decides: 19.9 is 3.9 from 16 and 4.1 from 24, so 16 wins, while 20 is 4 from both.
    /// Sizes outside the range get the nearest end.
    /// </summary>
    [Theory]
    [InlineData(1f, 16)]
    [InlineData(16f, 16)]
    [InlineData(19.9f, 16)]
    [InlineData(20f, 24)]  // a tie goes to the larger size
    [InlineData(30f, 32)]
    [InlineData(40f, 48)]  // tie between 32 and 48
    [InlineData(60f, 72)]  // tie between 48 and 72
    [InlineData(300f, 72)]
    internal void Picks_the_nearest_loaded_size(float wanted, int expected)
    {
        int[] sizes = FontCache.DefaultSizes;
        // NearestIndex returns a place in the array, not a size.
        Assert.Equal(expected, sizes[FontCache.NearestIndex(sizes, wanted)]);
    }

    [Fact]
    internal void Nearest_size_needs_at_least_one_size()
    {
        Assert.Throws<ArgumentException>(() => FontCache.NearestIndex([], 12f));
        Assert.Equal(0, FontCache.NearestIndex([30], 12f));
    }

    [Fact]
    internal void Glyphs_cover_ascii_latin1_and_typographic_marks_once_each()
    {
        int[] cps = FontCache.Codepoints();
        Assert.Equal(cps.Length, cps.Distinct().Count());
        foreach (char c in "Az09 !~éüßÑ©°×€…“”–")
        {
            Assert.Contains(c, cps.Select(cp => (char)cp));
        }
        // 0x7F and 0x9F are control characters with nothing to draw.
        Assert.DoesNotContain(0x7F, cps);
        Assert.DoesNotContain(0x9F, cps);
    }
}
