using Raylib_cs;

namespace Glimvector.Desktop;

/// <summary>
/// One font rasterised at a few sizes; text asks for a size and gets the nearest one, scaled with bilinear
/// filtering. Falls back to the built-in font when the file is missing or cannot be read. A bold face found
/// next to the regular file is rasterised on first use.
/// </summary>
internal sealed class FontCache : IDisposable
{
    internal static readonly int[] DefaultSizes = [16, 24, 32, 48, 72];

    /// <summary>Each face keeps at most this many rasterised sizes; past it, requests take the nearest.</summary>
    internal const int MaxSizesPerFace = 32;

    private static readonly string[] BoldSuffixes = ["-Bold", " Bold", "bd", "b"];

    private static int[]? _codepoints;

    private readonly Face? _regular;
    private readonly Face? _bold;
    private readonly Action<string> _log;
    private bool _disposed;

    private FontCache(Face? regular, Face? bold, Action<string> log)
    {
        _regular = regular;
        _bold = bold;
        _log = log;
    }

    /// <summary>The file the glyphs came from; null when the built-in font is used.</summary>
    public string? Path => _regular?.Path;

    /// <summary>The bold face's file; null when there is none and bold is drawn by overprinting.</summary>
    public string? BoldPath => _bold?.Path;

    /// <summary>True when every request answers with the built-in font.</summary>
    public bool IsBuiltIn => _regular is null || _disposed;

    /// <summary>Printable ASCII, Latin-1 and the typographic marks that game text tends to contain.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return [.. list];
    }

    /// <summary>Needs the window: the glyphs go into textures.</summary>
    public static FontCache Load(string? path, Action<string> log, IReadOnlyList<int>? sizes = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        WindowGuard.Require("loading fonts");
        int[] wanted = [.. (sizes ?? DefaultSizes).Where(s => s > 0).Distinct().Order()];
        if (path is null || wanted.Length == 0)
        {
            log("font: no font file found, using the built-in font");
            return new FontCache(null, null, log);
        }
        if (!File.Exists(path))
        {
            log($"font: '{path}' does not exist, using the built-in font");
            return new FontCache(null, null, log);
        }

        var face = new Face(path);
        foreach (int size in wanted)
        {
            face.TryAdd(size, log);
        }
        if (face.Count == 0)
        {
            log("font: using the built-in font");
            return new FontCache(null, null, log);
        }
        log($"font: {path} at {string.Join(", ", face.Sizes)} px");
        string? boldPath = BoldPathFor(path, File.Exists);
        return new FontCache(face, boldPath is null ? null : new Face(boldPath), log);
    }

    /// <summary>The font to draw text of <paramref name="size"/> pixels with.</summary>
    public Font Get(float size) => IsBuiltIn ? Raylib.GetFontDefault() : _regular!.Nearest(size);

    /// <summary>
    /// The font to draw text of <paramref name="size"/> pixels with, rasterising a closer size first when the
    /// nearest one is off by more than <see cref="IsCloseEnough"/> allows (this happens once per size). Its
    /// <c>BaseSize</c> is the size to draw at for crisp glyphs. <paramref name="overprint"/> is true when bold
    /// was asked for and there is no bold face: draw twice, a pixel apart.
    /// </summary>
    public Font Request(float size, bool bold, out bool overprint)
    {
        overprint = false;
        if (IsBuiltIn)
        {
            overprint = bold;
            return Raylib.GetFontDefault();
        }
        var face = _regular!;
        if (bold)
        {
            if (_bold is { Broken: false } b && (b.Count > 0 || b.TryAdd(Pixels(size), _log)))
            {
                face = b;
            }
            else
            {
                overprint = true;
            }
        }
        if (!IsCloseEnough(face.Sizes[face.NearestIndex(size)], size) && face.Count < MaxSizesPerFace)
        {
            face.TryAdd(Pixels(size), _log);
        }
        return face.Nearest(size);
    }

    /// <summary>A rasterised size serves a wanted one when within a pixel or 4 %, so glyphs are drawn unscaled.</summary>
    internal static bool IsCloseEnough(int loaded, float wanted) => MathF.Abs(loaded - wanted) <= MathF.Max(1f, wanted * 0.04f);

    /// <summary>Index of the size closest to <paramref name="size"/>; a tie goes to the larger, which scales down better.</summary>
    internal static int NearestIndex(IReadOnlyList<int> sizes, float size)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        if (sizes.Count == 0)
        {
            throw new ArgumentException("no sizes", nameof(sizes));
        }
        int best = 0;
        for (int i = 1; i < sizes.Count; i++)
        {
            float d = MathF.Abs(sizes[i] - size);
            float bestD = MathF.Abs(sizes[best] - size);
            if (d < bestD || (d == bestD && sizes[i] > sizes[best]))
            {
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The bold face that ships beside a regular file: "Name-Bold", "Name Bold" (macOS), "Namebd" and "Nameb"
    /// (Windows) with the same extension. A file that is itself bold is its own bold face.
    /// </summary>
    internal static string? BoldPathFor(string path, Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(exists);
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        if (name.Length == 0)
        {
            return null;
        }
        if (name.EndsWith("Bold", StringComparison.OrdinalIgnoreCase) || name.EndsWith("bd", StringComparison.OrdinalIgnoreCase))
        {
            return path;
        }
        string folder = System.IO.Path.GetDirectoryName(path) ?? string.Empty;
        string extension = System.IO.Path.GetExtension(path);
        foreach (string suffix in BoldSuffixes)
        {
            string candidate = System.IO.Path.Combine(folder, name + suffix + extension);
            if (exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _regular?.Dispose();
        _bold?.Dispose();
    }

    private static int Pixels(float size) => Math.Clamp((int)MathF.Round(size), 6, 256);

    // A failed load can hand back the built-in font, which is not ours to unload.
    private static unsafe void UnloadOwned(Font font)
    {
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        bool isBuiltIn = font.Texture.Id != 0 && font.Texture.Id == builtIn;
        if (!isBuiltIn && (font.Texture.Id != 0 || font.Glyphs != null || font.Recs != null))
        {
            Raylib.UnloadFont(font);
        }
    }

    /// <summary>One font file's rasterised sizes, kept in ascending order.</summary>
    private sealed class Face(string path) : IDisposable
    {
        private readonly List<int> _sizes = [];
        private readonly List<Font> _fonts = [];
        private readonly HashSet<int> _failed = [];

        public string Path { get; } = path;

        public IReadOnlyList<int> Sizes => _sizes;

        public int Count => _sizes.Count;

        /// <summary>Set after the file failed to give any glyphs; with the failed sizes, it keeps a bad file from being read every frame.</summary>
        public bool Broken { get; private set; }

        public int NearestIndex(float size) => FontCache.NearestIndex(_sizes, size);

        public Font Nearest(float size) => _fonts[NearestIndex(size)];

        public bool TryAdd(int size, Action<string> log)
        {
            if (_sizes.Contains(size))
            {
                return true;
            }
            if (Broken || _failed.Contains(size))
            {
                return false;
            }
            int[] codepoints = _codepoints ??= Codepoints();
            Font font = Raylib.LoadFontEx(Path, size, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
            {
                log($"font: could not load '{Path}' at {size} px");
                UnloadOwned(font);
                _failed.Add(size);
                Broken = _sizes.Count == 0;
                return false;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            int at = _sizes.BinarySearch(size);
            at = at < 0 ? ~at : at;
            _sizes.Insert(at, size);
            _fonts.Insert(at, font);
            return true;
        }

        public void Dispose()
        {
            foreach (Font f in _fonts)
            {
                UnloadOwned(f);
            }
            _fonts.Clear();
            _sizes.Clear();
        }
    }
}
