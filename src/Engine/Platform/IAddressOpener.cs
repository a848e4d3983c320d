namespace Glimvector.Engine.Platform;

/// <summary>Hands an address that <see cref="AddressPolicy"/> allowed to whatever shows it.</summary>
public interface IAddressOpener
{
    void Open(string address);
}
