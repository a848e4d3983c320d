using System.Net;
using System.Net.Sockets;

namespace Glimvector.Testing;

/// <summary>An HTTP listener of a test's own on 127.0.0.1, on a port no one else holds.</summary>
internal static class LocalListener
{
    private const int Tries = 20;

    /// <summary>
    /// Starts <paramref name="listener"/> on a free port and returns the port. A port found free can be taken by
    /// another process (the other test projects run at the same time) before the listener binds it, so a taken
    /// one is given up for a new one.
    /// </summary>
    public static int Start(HttpListener listener)
    {
        for (int attempt = 1; ; attempt++)
        {
            int port = FreePort();
            string prefix = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(prefix);
            try
            {
                listener.Start();
                return port;
            }
            catch (HttpListenerException) when (attempt < Tries)
            {
                listener.Prefixes.Remove(prefix);
            }
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
