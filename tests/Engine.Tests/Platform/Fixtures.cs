/*
 * Helpers for the platform tests: a temporary folder, a clock set by hand, a fake HTTP handler and
 * HTTP content of unknown length. They let tests use real files, fixed times and canned web
 * answers without a network. TempFolder must be disposed by its user, which deletes everything in
 * it.
 */
using System.IO.Compression;
using System.Net;
using System.Text;

namespace Glimvector.Engine.Tests.Platform;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The random part keeps tests that run at the same time out of each other's folders. Path
        // is written out in full because the property below hides the system class of that name.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glimvector-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path, which may hold subfolders; nothing is created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// A folder that is already gone or still in use raises an IOException, which is ignored so
    /// that cleaning up does not fail a test. Other exceptions still come through.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A clock that stands still where the test puts it.</summary>
internal sealed class ManualTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    /// <summary>
    /// Only the wall clock is replaced; timers and time stamps taken from the base class still
    /// follow the real one.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Answers HTTP requests from a function, recording each address asked.</summary>
internal sealed class FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer)
    : HttpMessageHandler
{
    public FakeHandler(Func<HttpRequestMessage, HttpResponseMessage> answer)
        : this((request, _) => Task.FromResult(answer(request)))
    {
    }

    public List<Uri> Asked { get; } = [];

    public static HttpResponseMessage Text(HttpStatusCode status, string body, string mediaType = "application/json") =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, mediaType) };

    public static HttpResponseMessage Bytes(byte[] body) => new(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };

    public static HttpResponseMessage Redirect(HttpStatusCode status, string location)
    {
        var response = new HttpResponseMessage(status);
        // Accepts relative locations too, as a server may send them. The handler does not follow
        // the redirect; the caller gets this response as it is.
        response.Headers.Location = new Uri(location, UriKind.RelativeOrAbsolute);
        return response;
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Recorded before the answer runs, so a request whose answer throws is still listed.
        Asked.Add(request.RequestUri!);
        return answer(request, cancellationToken);
    }
}

/// <summary>Content that never says its length, so only reading it shows how large it is.</summary>
internal sealed class UnsizedContent(byte[] body) : HttpContent
{
    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(body).AsTask();

    protected override bool TryComputeLength(out long length)
    {
        // Returning false leaves the Content-Length header unset. The zero only satisfies the out
        // parameter.
        length = 0;
        return false;
    }
}
