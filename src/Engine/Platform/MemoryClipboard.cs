namespace Glimvector.Engine.Platform;

/// <summary>
/// The clipboard as the engine sees it: text kept in memory. The host passes new text on to the window
/// system (<see cref="TakePending"/>), since only the host talks to the window.
/// </summary>
public sealed class MemoryClipboard : IClipboard
{
    private readonly List<string> writes = [];
    private string text = string.Empty;
    private string? pending;

    /// <summary>Every text set, in order.</summary>
    public IReadOnlyList<string> Writes => writes;

    public void SetText(string text)
    {
        this.text = text ?? string.Empty;
        pending = this.text;
        writes.Add(this.text);
    }

    public string GetText() => text;

    /// <summary>The text set since the last call, once; null when nothing new was set.</summary>
    public string? TakePending()
    {
        string? taken = pending;
        pending = null;
        return taken;
    }
}
