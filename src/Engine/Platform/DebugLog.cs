using System.Globalization;
using System.Text;

namespace Glimvector.Engine.Platform;

/// <summary>
/// The debug log. Every line stays in memory as written (tests read <see cref="Lines"/>); optionally it also
/// goes to a size-bounded log file and, when verbose, to standard error. Logging never throws: a log that
/// cannot be written must not take the game down with it.
/// <para>
/// A line logged again while it is still among the last <see cref="FoldWindow"/> different lines is counted, not
/// written: lines a frame loop repeats (and their interleaving with each other) fold into one
/// "LINE … repeated N times" line, written when the line drops out of that window or at <see cref="Flush"/>.
/// Counting a repeat allocates nothing.
/// </para>
/// </summary>
public sealed class DebugLog
{
    public const string DefaultFileName = "glimvector.log";

    public const long DefaultMaxFileBytes = 1024 * 1024;

    /// <summary>How many different recent lines a repeat is looked for among.</summary>
    public const int FoldWindow = 8;

    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];
    private readonly string? _filePath;
    private readonly long _maxFileBytes;
    private readonly TextWriter? _errorOut;
    private readonly TimeProvider _time;
    private string[]? _snapshot;
    private long _fileBytes = -1;
    private bool _fileBroken;
    private readonly string[] _recent = new string[FoldWindow];
    private readonly long[] _repeats = new long[FoldWindow];
    private readonly long[] _lastSeen = new long[FoldWindow];
    private int _recentCount;
    private long _sequence;

    /// <param name="filePath">Log file, or null for memory only. When it grows past
    /// <paramref name="maxFileBytes"/> it becomes <c>NAME.1</c> (replacing the older one) and a fresh file starts.</param>
    /// <param name="verbose">Also write every line to <paramref name="errorOut"/> (standard error by default).</param>
    public DebugLog(
        string? filePath = null,
        bool verbose = false,
        long maxFileBytes = DefaultMaxFileBytes,
        TextWriter? errorOut = null,
        TimeProvider? time = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        _filePath = filePath;
        _maxFileBytes = maxFileBytes;
        _errorOut = verbose ? errorOut ?? Console.Error : null;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Every line logged so far, as written (a snapshot; safe to read while others log).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _snapshot ??= [.. _lines];
            }
        }
    }

    public string? FilePath => _filePath;

    /// <summary>Raised after each line written with <see cref="Warn"/>, on the thread that wrote it.</summary>
    public event Action<string>? Warned;

    /// <summary>A line at warning level: something went wrong that the player or a maintainer should hear of.</summary>
    /// <remarks>A repeat folded into a count raises no <see cref="Warned"/>.</remarks>
    public void Warn(string line)
    {
        line ??= string.Empty;
        if (Write(line))
        {
            Warned?.Invoke(line);
        }
    }

    public void Log(string line) => Write(line ?? string.Empty);

    /// <summary>Writes the count of every line repeated since it was written and starts the fold afresh (at exit, or to read the counts).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            for (int i = 0; i < _recentCount; i++)
            {
                WriteRepeats(i);
            }
            Array.Clear(_recent, 0, _recentCount);
            _recentCount = 0;
        }
    }

    /// <summary>Writes the line, or counts it as a repeat; true when written.</summary>
    private bool Write(string line)
    {
        lock (_gate)
        {
            _sequence++;
            int oldest = 0;
            for (int i = 0; i < _recentCount; i++)
            {
                if (string.Equals(_recent[i], line, StringComparison.Ordinal))
                {
                    _repeats[i]++;
                    _lastSeen[i] = _sequence;
                    return false;
                }
                if (_lastSeen[i] < _lastSeen[oldest])
                {
                    oldest = i;
                }
            }
            int slot;
            if (_recentCount < FoldWindow)
            {
                slot = _recentCount++;
            }
            else
            {
                // The line seen longest ago leaves the window with its count.
                slot = oldest;
                WriteRepeats(slot);
            }
            _recent[slot] = line;
            _repeats[slot] = 0;
            _lastSeen[slot] = _sequence;
            Append(line);
            return true;
        }
    }

    private void WriteRepeats(int slot)
    {
        long n = _repeats[slot];
        if (n > 0)
        {
            Append(string.Create(CultureInfo.InvariantCulture, $"{_recent[slot]} … repeated {n} {(n == 1 ? "time" : "times")}"));
            _repeats[slot] = 0;
        }
    }

    private void Append(string line)
    {
        _lines.Add(line);
        _snapshot = null;
        WriteToFile(line);
        WriteToErrorOut(line);
    }

    private void WriteToErrorOut(string line)
    {
        if (_errorOut is null)
        {
            return;
        }

        try
        {
            _errorOut.WriteLine(line);
            _errorOut.Flush();
        }
        catch (IOException)
        {
            // A closed standard error is no reason to stop logging elsewhere.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void WriteToFile(string line)
    {
        if (_filePath is null || _fileBroken)
        {
            return;
        }

        string stamped = _time.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)
            + " " + line + "\n";
        byte[] bytes = Encoding.UTF8.GetBytes(stamped);
        try
        {
            if (_fileBytes < 0)
            {
                _fileBytes = File.Exists(_filePath) ? new FileInfo(_filePath).Length : 0;
            }

            if (_fileBytes > 0 && _fileBytes + bytes.Length > _maxFileBytes)
            {
                File.Move(_filePath, _filePath + ".1", overwrite: true);
                _fileBytes = 0;
            }

            using (var stream = new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                stream.Write(bytes);
            }

            _fileBytes += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
            or ArgumentException)
        {
            // Stop trying the file (one line in memory says why) instead of failing on every line.
            _fileBroken = true;
            string notice = $"log: cannot write the log file {_filePath} ({e.Message}); logging to memory only";
            _lines.Add(notice);
            WriteToErrorOut(notice);
        }
    }
}
