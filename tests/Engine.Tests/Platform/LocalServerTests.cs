/*
 * Checks that the tests' HTTP server moves on to another port when the one it was offered is
 * already bound. A listener holds the first port for the whole test, and a real request shows that
 * the server answers on the second.
 */
using System.Net;
using System.Net.Sockets;
using Glimvector.Testing;

namespace Glimvector.Engine.Tests.Platform;

/// <summary>The tests' own HTTP server, when another process takes its port between probing and binding.</summary>
public sealed class LocalServerTests
{
    [Fact]
    public async Task A_port_taken_before_the_server_binds_it_is_given_up_for_the_next()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int takenPort = ((IPEndPoint)taken.LocalEndpoint).Port;
        int free = LocalServer.FreePort();
        var offered = new Queue<int>([takenPort, free]);

        // The queue is the server's source of ports and holds two. A third request would throw, so
        // the server has to succeed on its second try.
        using var server = new LocalServer(offered.Dequeue);
        server.Text("/hello", "hi", type: "text/plain");

        Assert.Equal(free, server.Port);
        using var client = new HttpClient();
        Assert.Equal("hi", await client.GetStringAsync(server.Url("/hello")));
    }
}
