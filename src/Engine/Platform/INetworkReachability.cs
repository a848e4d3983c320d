using System.Net.NetworkInformation;

namespace Glimvector.Engine.Platform;

public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>Reachability as the system reports it: some network interface is up.</summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public bool IsReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }
}

/// <summary>Reachability fixed by a test (or by the host for an offline run).</summary>
public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}
