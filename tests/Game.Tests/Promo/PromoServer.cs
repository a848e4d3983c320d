using System.Net;
using System.Text;
using Glimvector.Testing;

namespace Glimvector.Game.Tests.Promo;

/// <summary>An HTTP server of the test's own on 127.0.0.1: each path answers as the test maps it; others get 404.</summary>
internal sealed class PromoServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, Func<HttpListenerResponse, Task>> _routes = new(StringComparer.Ordinal);
    private readonly Task _serving;

    public PromoServer()
    {
        Port = LocalListener.Start(_listener);
        _serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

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
        try
        {
            if (_routes.TryGetValue(context.Request.Url!.AbsolutePath, out var answer))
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
