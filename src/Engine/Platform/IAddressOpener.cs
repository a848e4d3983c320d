namespace Glimvector.Engine.Platform;

/// <summary>Hands an address that <see cref="AddressPolicy"/> allowed to whatever shows it.</summary>
public interface IAddressOpener
{
    /// <returns>Whether it was handed on: false when the program that shows it could not be started.</returns>
    bool Open(string address);
}
