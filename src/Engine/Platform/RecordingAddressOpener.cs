namespace Glimvector.Engine.Platform;

/// <summary>The opener for tests: keeps every address it was given, in order.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>What <see cref="Open"/> answers, as an opener that cannot start would.</summary>
    public bool Succeeds { get; set; } = true;

    public bool Open(string address)
    {
        _opened.Add(address);
        return Succeeds;
    }
}
