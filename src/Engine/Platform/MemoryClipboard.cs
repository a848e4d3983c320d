namespace Glimvector.Engine.Platform;

/// <summary>
/// The clipboard as the engine sees it: text kept in memory. The host passes new text on to the window
/// system (<see cref="TakePending"/>), since only the host talks to the window.
/// </summary>
public sealed class MemoryClipboard : IClipboard
{
    private readonly List<string> _writes = [];
    private string _text = string.Empty;
    private string? _pending;

    /// <summary>Every text set, in order.</summary>
    public IReadOnlyList<string> Writes => _writes;

    public void SetText(string text)
    {
        _text = text ?? string.Empty;
        _pending = _text;
        _writes.Add(_text);
    }

    public string GetText() => _text;

    /// <summary>The text set since the last call, once; null when nothing new was set.</summary>
    public string? TakePending()
    {
        string? taken = _pending;
        _pending = null;
        return taken;
    }
}
