using Glimvector.Engine.Rendering;

namespace Glimvector.Engine.Platform;

/// <summary>
/// One GET made from the main thread for a behaviour: the download (and a picture's decoding) runs off it, and
/// the answer is handed back on it through <see cref="Runtime.Post"/>, at the start of a frame. A routine yields
/// the request to wait for it. <see cref="Dispose"/> releases it: a request still out is cancelled, and an
/// answer that comes after is dropped, so nothing reaches a behaviour that is gone.
/// </summary>
public sealed class WebFetch : IWait, IDisposable
{
    private readonly Runtime _runtime;
    private readonly bool _picture;
    private readonly int _maxWidth;
    private readonly int _maxHeight;
    private readonly CancellationTokenSource _cancel = new();
    private bool _sent;
    private bool _released;

    private WebFetch(Runtime runtime, string url, bool picture, int maxWidth = int.MaxValue, int maxHeight = int.MaxValue)
    {
        _runtime = runtime;
        Url = url;
        _picture = picture;
        _maxWidth = Math.Max(1, maxWidth);
        _maxHeight = Math.Max(1, maxHeight);
    }

    public string Url { get; }

    /// <summary>The answer has arrived on the main thread (or the request was released before it did).</summary>
    public bool IsDone { get; private set; }

    /// <summary>No usable answer at all: no connection, time-out, refused address, too large, not a picture.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The server answered with an error status (4xx, 5xx).</summary>
    public bool IsHttpError => ResponseCode >= 400;

    public int ResponseCode { get; private set; }

    /// <summary>The answer's text, also for an error status; null for a picture request or no answer.</summary>
    public string? Text { get; private set; }

    /// <summary>The decoded picture of a picture request that succeeded.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Why the request failed, or why the server refused it; empty when all went well.</summary>
    public string Error { get; private set; } = string.Empty;

    public static WebFetch Get(Runtime runtime, string url) => new(runtime, url, picture: false);

    /// <summary>A picture; one larger than <paramref name="maxWidth"/> × <paramref name="maxHeight"/> comes scaled down to fit.</summary>
    public static WebFetch GetTexture(Runtime runtime, string url, int maxWidth = int.MaxValue, int maxHeight = int.MaxValue) =>
        new(runtime, url, picture: true, maxWidth, maxHeight);

    /// <summary>Starts the request (once); yield what it returns to wait for the answer.</summary>
    public WebFetch Send()
    {
        ObjectDisposedException.ThrowIf(_released, this);
        if (_sent)
        {
            return this;
        }
        _sent = true;
        IWebRequests web = _runtime.Services.Web;
        if (_picture)
        {
            Deliver(web.GetImageAsync(Url, _cancel.Token), static (request, answer) =>
            {
                // Built here, off the main thread: copying and shrinking a large picture is not the frame's work.
                var texture = answer.Rgba is { } rgba
                    ? new Texture2D(answer.Width, answer.Height, rgba, "web " + request.Url) { Wrap = TextureWrap.Clamp }
                        .ShrunkToFit(request._maxWidth, request._maxHeight)
                    : null;
                return () => request.Finish(answer.NetworkError, answer.StatusCode, null, texture, answer.Error);
            });
        }
        else
        {
            Deliver(web.GetTextAsync(Url, _cancel.Token), static (request, answer) =>
                () => request.Finish(answer.NetworkError, answer.StatusCode, answer.Text, null, answer.Error));
        }
        return this;
    }

    /// <summary>Releases the request; one still out is cancelled and its answer dropped.</summary>
    public void Dispose()
    {
        if (_released)
        {
            return;
        }
        _released = true;
        IsDone = true;
        // Not disposed: the download may still hold its token, and a source without a timer holds nothing.
        _cancel.Cancel();
    }

    void IWait.Begin(Routine routine, Runtime runtime)
    {
    }

    bool IWait.KeepWaiting(Routine routine, Runtime runtime) => !IsDone;

    private void Deliver<T>(Task<T> task, Func<WebFetch, T, Action> arrived)
    {
        // An answer ready at once (a test's canned one) is posted at once, so a test sees it on the next frame.
        task.ContinueWith(
            done =>
            {
                Action finish = done.IsCompletedSuccessfully
                    ? arrived(this, done.Result)
                    : () => Finish(true, 0, null, null, "the request failed: " + (done.Exception?.InnerException?.Message ?? "cancelled"));
                _runtime.Post(finish);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void Finish(bool networkError, int status, string? text, Texture2D? texture, string error)
    {
        if (_released)
        {
            return;
        }
        IsNetworkError = networkError;
        ResponseCode = status;
        Text = text;
        Texture = texture;
        Error = error;
        IsDone = true;
    }
}
