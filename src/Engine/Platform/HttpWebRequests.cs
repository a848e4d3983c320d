/*
 * Fetches text and pictures over HTTP GET and hands back result objects in which every failure is
 * a value carrying a message and, once a server has answered, its status code. Both public fetches
 * go through FetchAsync, which checks the address, follows redirects and passes the final response
 * to ReadBodyAsync. Those two return a Fetched holding either a failure or the raw bytes, and the
 * caller then decodes the bytes as text or as RGBA pixels. Concurrent requests share only the
 * client and the time limit; everything else is local to the call.
 */
using System.Globalization;
using System.Net;
using System.Text;
using StbImageSharp;

namespace Glimvector.Engine.Platform;

/// <summary>
/// Web requests over HttpClient: http and https only (redirects included, followed here, at most five, never
/// from https down to http), one time limit for the whole request, and caps on what is read, so a slow or
/// hostile server can neither hang nor flood the game. Pictures are decoded off the caller's thread. Every bad
/// answer (an encoding that does not decode, a charset that cannot be read) is a failed result: no exception
/// leaves this class.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    /// <summary>
    /// Caps on body bytes, counted after decompression, because the stream being read is already
    /// unpacked.
    /// </summary>
    public const int MaxTextBytes = 1024 * 1024;
    public const int MaxImageBytes = 4 * 1024 * 1024;
    /// <summary>
    /// Bounds the decoded size: 4096 x 4096 pixels at 4 bytes each come to 64 MiB, which a small,
    /// well-compressed download could otherwise exceed.
    /// </summary>
    public const int MaxImageSide = 4096;
    public const int MaxRedirects = 5;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;

    public HttpWebRequests()
        : this(DefaultTimeout)
    {
    }

    /// <param name="timeout">The time limit of one whole request, redirects and body included.</param>
    public HttpWebRequests(TimeSpan timeout)
        : this(
            new SocketsHttpHandler
            {
                AllowAutoRedirect = false,
                AutomaticDecompression = DecompressionMethods.All,
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            },
            timeout)
    {
    }

    /// <param name="handler">Must not follow redirects itself; this class does.</param>
    internal HttpWebRequests(HttpMessageHandler handler, TimeSpan timeout)
    {
        // The client's own timeout is off because, with headers-only completion, it would stop
        // counting before the body is read. FetchAsync applies the limit through a token instead.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Glimvector/1.0");
        _timeout = timeout;
    }

    public async Task<WebTextResult> GetTextAsync(string url, CancellationToken ct)
    {
        try
        {
            Fetched answer = await FetchAsync(url, MaxTextBytes, ct).ConfigureAwait(false);
            if (answer.Failure is not null)
            {
                return WebTextResult.Failed(answer.Failure, answer.StatusCode);
            }

            // Decoding comes before the status check, so an error page in an unreadable charset
            // reports the charset problem rather than the HTTP error.
            string? text = DecodeText(answer.Body!, answer.CharSet, out string? failure);
            if (text is null)
            {
                return WebTextResult.Failed(failure!, answer.StatusCode);
            }

            // An HTTP error still carries the server's text, so the caller can read an explanation
            // sent with, say, a 404.
            return IsSuccess(answer.StatusCode)
                ? WebTextResult.Ok(text, answer.StatusCode)
                : new WebTextResult(false, answer.StatusCode, text, HttpErrorText(answer));
        }
        // The layer's edge: whatever a decoder or the network stack throws is a failed request.
        catch (Exception e)
        {
            return WebTextResult.Failed("the request failed: " + e.Message);
        }
    }

    public async Task<WebImageResult> GetImageAsync(string url, CancellationToken ct)
    {
        try
        {
            Fetched answer = await FetchAsync(url, MaxImageBytes, ct).ConfigureAwait(false);
            if (answer.Failure is not null)
            {
                return WebImageResult.Failed(answer.Failure, answer.StatusCode);
            }

            // The status is checked before decoding, so a 404 with an HTML page is reported as
            // that HTTP error and not as a broken picture. Unlike the text path, the body is
            // dropped.
            if (!IsSuccess(answer.StatusCode))
            {
                return WebImageResult.HttpError(answer.StatusCode, HttpErrorText(answer));
            }

            // Not cancellable once downloaded: a cancelled Task.Run would throw into the caller.
            return await Task.Run(() => DecodeImage(answer.Body!, answer.StatusCode), CancellationToken.None)
                .ConfigureAwait(false);
        }
        catch (Exception e)
        {
            return WebImageResult.Failed("the request failed: " + e.Message);
        }
    }

    /// <summary>
    /// Also disposes the handler and its pooled connections, since the client was created as their
    /// owner.
    /// </summary>
    public void Dispose() => _client.Dispose();

    internal static WebImageResult DecodeImage(byte[] body, int statusCode)
    {
        try
        {
            // Reads only the picture's header, which is enough to learn its dimensions without
            // allocating the pixels.
            ImageInfo? info;
            using (var stream = new MemoryStream(body, writable: false))
            {
                info = ImageInfo.FromStream(stream);
            }

            if (info is null)
            {
                return WebImageResult.Failed("the answer is not a picture that can be decoded", statusCode);
            }

            // Checked before decoding: the decoded size, not the download, is what could run out of memory.
            ImageInfo size = info.Value;
            if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxImageSide || size.Height > MaxImageSide)
            {
                return WebImageResult.Failed(
                    $"picture of {size.Width}x{size.Height} px is over the {MaxImageSide}x{MaxImageSide} cap",
                    statusCode);
            }

            // Forces four channels whatever the source has, so the data is always width x height x
            // 4 bytes.
            ImageResult image = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
            return WebImageResult.Ok(image.Data, image.Width, image.Height, statusCode);
        }
        // The decoder reports bad data with assorted exceptions; each one is a failed request.
        catch (Exception e)
        {
            return WebImageResult.Failed("the picture cannot be decoded: " + e.Message, statusCode);
        }
    }

    private static bool IsSuccess(int status) => status is >= 200 and < 300;

    private static string HttpErrorText(Fetched answer) =>
        string.IsNullOrEmpty(answer.ReasonPhrase)
            ? $"HTTP {answer.StatusCode}"
            : $"HTTP {answer.StatusCode} {answer.ReasonPhrase}";

    /// <summary>The body as text in its charset (UTF-8 when none is named), or null and why not.</summary>
    private static string? DecodeText(byte[] body, string? charSet, out string? failure)
    {
        failure = null;
        // The header may quote the charset, and the quotes arrive with it: "\"utf-8\"" must become
        // "utf-8" before the lookup.
        string name = string.IsNullOrWhiteSpace(charSet) ? "utf-8" : charSet.Trim('"', ' ');
        Encoding encoding;
        try
        {
            // Strict: bytes that are not text in the named charset fail the request instead of turning into "?".
            encoding = Encoding.GetEncoding(name, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            failure = $"the answer's charset \"{name}\" is not supported";
            return null;
        }

        try
        {
            string text = encoding.GetString(body);
            // GetString keeps a leading byte order mark as a character; it is cut here so that
            // parsers don't trip over it.
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException)
        {
            failure = $"the answer is not valid {encoding.WebName} text";
            return null;
        }
    }

    private static bool IsRedirect(HttpStatusCode status) =>
        status is HttpStatusCode.MultipleChoices or HttpStatusCode.MovedPermanently or HttpStatusCode.Found
            or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private async Task<Fetched> FetchAsync(string url, int cap, CancellationToken ct)
    {
        AddressDecision web = AddressPolicy.CheckWeb(url);
        if (!web.Allowed)
        {
            return Fetched.Fail($"address refused ({web.Reason})");
        }

        // One token covers the caller's cancellation and the time limit. It is created outside the
        // loop, so redirects share a single allowance instead of each starting a new one.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(_timeout);
        var current = new Uri(web.Address);
        // Stays 0 until a first response arrives, then holds the latest one: a timeout on the
        // second hop after a 302 is reported with 302.
        int status = 0;
        try
        {
            for (int hop = 0; ; hop++)
            {
                // Returns once the headers are in, leaving the body unread so that ReadBodyAsync
                // can enforce the cap. Request and response are disposed on each pass, including
                // when a redirect continues the loop.
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                using HttpResponseMessage response = await _client
                    .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token)
                    .ConfigureAwait(false);
                status = (int)response.StatusCode;
                Uri? location = response.Headers.Location;
                // A redirect status without a Location has nowhere to go, so it falls through and
                // is read as a final answer, which then counts as an HTTP error.
                if (IsRedirect(response.StatusCode) && location is not null)
                {
                    // Hop counts the redirects already followed: requests run from hop 0 to hop 5,
                    // and a redirect answered to the sixth request fails.
                    if (hop == MaxRedirects)
                    {
                        return Fetched.Fail($"more than {MaxRedirects} redirects", status);
                    }

                    // A relative Location resolves against the current address, not the first one:
                    // "c" from /a/b leads to /a/c.
                    Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (next.Scheme != Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttp)
                    {
                        return Fetched.Fail($"redirect to a \"{next.Scheme}\" address refused", status);
                    }

                    if (current.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps)
                    {
                        return Fetched.Fail("redirect from https down to http refused", status);
                    }

                    current = next;
                    continue;
                }

                return await ReadBodyAsync(response, cap, limit.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return Fetched.Fail("cancelled", status);
        }
        catch (OperationCanceledException)
        {
            return Fetched.Fail(
                $"timed out after {_timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s", status);
        }
        catch (InvalidDataException e)
        {
            return Fetched.Fail("the answer's content encoding cannot be decoded: " + e.Message, status);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return Fetched.Fail(e.Message, status);
        }
    }

    private static async Task<Fetched> ReadBodyAsync(HttpResponseMessage response, int cap, CancellationToken ct)
    {
        int status = (int)response.StatusCode;
        long? declared = response.Content.Headers.ContentLength;
        // Fails early when the size is announced. With no declared length the comparison is false,
        // and the count in the loop decides.
        if (declared > cap)
        {
            return Fetched.Fail($"answer of {declared} bytes is over the {cap}-byte cap", status);
        }

        Stream stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var body = new MemoryStream();
            byte[] buffer = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
            {
                // Checked before writing, so the buffer never grows past the cap; a body of
                // exactly the cap passes. With 1 MiB, twelve full reads give 983040 bytes and a
                // thirteenth would reach 1064960, so it fails.
                if (body.Length + read > cap)
                {
                    return Fetched.Fail($"answer is over the {cap}-byte cap", status);
                }

                body.Write(buffer, 0, read);
            }

            return new Fetched(null, status, body.ToArray(), response.Content.Headers.ContentType?.CharSet,
                response.ReasonPhrase);
        }
    }

    /// <summary>
    /// Failure and Body exclude each other: a null Failure guarantees a Body, possibly empty, even
    /// when the status is an HTTP error.
    /// </summary>
    private sealed record Fetched(string? Failure, int StatusCode, byte[]? Body, string? CharSet, string? ReasonPhrase)
    {
        public static Fetched Fail(string failure, int statusCode = 0) => new(failure, statusCode, null, null, null);
    }
}
