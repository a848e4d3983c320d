namespace Glimvector.Engine.Platform;

/// <summary>The opener for tests: keeps every address it was given, in order.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    private readonly List<string> opened = [];

    public IReadOnlyList<string> Opened => opened;

    public void Open(string address) => opened.Add(address);
}
