using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimvector.Testing;

/// <summary>An HTTP server of the test's own on 127.0.0.1: each path answers as the test maps it; others get 404.</summary>
internal sealed class LocalServer : IDisposable
{
    private const int PortTries = 20;

    private readonly HttpListener _listener;
    private readonly Dictionary<string, Func<HttpListenerResponse, Task>> _routes = new(StringComparer.Ordinal);
    private readonly List<string> _asked = [];
    private readonly Task _serving;

    /// <param name="ports">Where the ports to try come from; free ones found by the system when not given.</param>
    public LocalServer(Func<int>? ports = null)
    {
        (_listener, Port) = Start(ports ?? FreePort);
        _serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The paths asked for so far, in the order they came.</summary>
    public IReadOnlyList<string> Asked
    {
        get
        {
            lock (_asked)
            {
                return [.. _asked];
            }
        }
    }

    public void Map(string path, Func<HttpListenerResponse, Task> answer) => _routes[path] = answer;

    public void Text(string path, string text, int status = 200, string type = "application/json; charset=utf-8") =>
        Map(path, response => Send(response, status, type, Encoding.UTF8.GetBytes(text)));

    public void Bytes(string path, byte[] body, string type = "image/png") => Map(path, response => Send(response, 200, type, body));

    public void Redirect(string path, string location) => Map(path, response =>
    {
        response.StatusCode = 302;
        response.RedirectLocation = location;
        response.Close();
        return Task.CompletedTask;
    });

    public static async Task Send(HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    public void Dispose()
    {
        _listener.Close();
        _ = _serving.Wait(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Starts a listener on a free port. A port found free can be taken by another process (the test projects
    /// run at the same time) before the listener binds it, so a taken one is given up for a new one, with a new
    /// listener: one whose start failed is closed.
    /// </summary>
    private static (HttpListener Listener, int Port) Start(Func<int> ports)
    {
        for (int attempt = 1; ; attempt++)
        {
            int port = ports();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < PortTries)
            {
                listener.Close();
            }
        }
    }

    /// <summary>A port nothing on this machine listens on at the moment of asking.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Each on its own, so a slow answer holds up no other.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        lock (_asked)
        {
            _asked.Add(path);
        }
        try
        {
            if (_routes.TryGetValue(path, out var answer))
            {
                await answer(context.Response);
            }
            else
            {
                await Send(context.Response, 404, "text/html", Encoding.UTF8.GetBytes("<html><body>Not found</body></html>"));
            }
        }
        // The client gave up (a time-out) or the server closed: nothing to answer.
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
        }
    }
}
