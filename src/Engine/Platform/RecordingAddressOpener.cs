namespace Glimvector.Engine.Platform;

/// <summary>The opener for tests: keeps every address it was given, in order.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string address) => _opened.Add(address);
}
