/*
 * Checks the web client's promise that a request ends in a result value, whether it succeeds or
 * fails. Most tests put a FakeHandler under HttpWebRequests, so no network is used: the handler's
 * function makes the answer, and its Asked list shows which addresses really went out. The next
 * two tests drive RecordingWebRequests, the in-memory form that answers from prepared results and
 * can hold them back. The last one goes through HeadlessHost and WebFetch to check when an answer
 * reaches game code.
 */
using System.Net;
using System.Text;
using Glimvector.Engine.Platform;

namespace Glimvector.Engine.Tests.Platform;

public sealed class WebRequestsTests
{
    private const string Feed = "https://feed.example/promo.json";

    /// <summary>
    /// The client gets the fake handler in place of a real connection. Ten seconds is ample for
    /// handlers that answer at once; only the timeout test passes its own value. The caller
    /// disposes the client.
    /// </summary>
    private static HttpWebRequests Web(FakeHandler handler, double timeoutSeconds = 10) =>
        new(handler, TimeSpan.FromSeconds(timeoutSeconds));

    [Fact]
    public async Task TextAnswerIsReturnedWithoutAByteOrderMark()
    {
        // The body starts with U+FEFF. A JSON parser may reject that character, so the expected
        // text below starts at the brace.
        var handler = new FakeHandler(_ => FakeHandler.Text(HttpStatusCode.OK, "\uFEFF{\"Items\":[]}"));
        using HttpWebRequests web = Web(handler);

        WebTextResult result = await web.GetTextAsync(Feed, CancellationToken.None);

        // Comparing whole results also pins the status and the empty error string that marks
        // success.
        Assert.Equal(new WebTextResult(false, 200, "{\"Items\":[]}", ""), result);
        Assert.Equal([new Uri(Feed)], handler.Asked);
    }

    /// <summary>
    /// An HTTP error is not a network error: the server did answer, so the status and body are kept
    /// and Error is built from the code and its reason phrase.
    /// </summary>
    [Fact]
    public async Task HttpErrorStillCarriesTheBody()
    {
        var handler = new FakeHandler(_ => FakeHandler.Text(HttpStatusCode.NotFound, "<html>gone</html>", "text/html"));
        using HttpWebRequests web = Web(handler);

        WebTextResult result = await web.GetTextAsync(Feed, CancellationToken.None);

        Assert.False(result.NetworkError);
        Assert.Equal(404, result.StatusCode);
        Assert.Equal("<html>gone</html>", result.Text);
        Assert.Equal("HTTP 404 Not Found", result.Error);
    }

    /// <summary>
    /// The cases are three schemes other than http and https, an address with no scheme, one with a
    /// raw space, and an empty one. The handler would answer 200 to anything, so the empty Asked
    /// list proves that both the text and the image path refuse before sending.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://feed.example/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("feed.example/promo.json")]
    [InlineData("https://feed.example/a b")]
    [InlineData("")]
    public async Task OnlyWebAddressesAreAsked(string url)
    {
        var handler = new FakeHandler(_ => FakeHandler.Text(HttpStatusCode.OK, "x"));
        using HttpWebRequests web = Web(handler);

        WebTextResult text = await web.GetTextAsync(url, CancellationToken.None);
        WebImageResult image = await web.GetImageAsync(url, CancellationToken.None);

        Assert.True(text.NetworkError);
        Assert.Null(text.Text);
        Assert.StartsWith("address refused", text.Error, StringComparison.Ordinal);
        Assert.True(image.NetworkError);
        Assert.Empty(handler.Asked);
    }

    /// <summary>
    /// Both bodies are one byte over the cap. ByteArrayContent knows its length, so the excess can
    /// be seen from the headers; the case labelled "streamed" is for a length that only shows while
    /// reading. Factories are used because content is disposed with its response and each run needs
    /// a fresh one.
    /// </summary>
    public static TheoryData<string, Func<HttpContent>> Oversized => new()
    {
        { "declared", () => new ByteArrayContent(new byte[HttpWebRequests.MaxTextBytes + 1]) },
        { "streamed", () => new UnsizedContent(new byte[HttpWebRequests.MaxTextBytes + 1]) },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public async Task TextOverTheCapIsRefused(string how, Func<HttpContent> content)
    {
        // The label only tells the cases apart in the test's name; the discard marks it as unused
        // on purpose.
        _ = how;
        var handler = new FakeHandler(_ => new HttpResponseMessage(HttpStatusCode.OK) { Content = content() });
        using HttpWebRequests web = Web(handler);

        WebTextResult result = await web.GetTextAsync(Feed, CancellationToken.None);

        Assert.True(result.NetworkError);
        Assert.Null(result.Text);
        Assert.Contains("cap", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TextAtTheCapIsRead()
    {
        // The letter takes one byte in UTF-8, so the string's length equals its byte count and the
        // body lands exactly on the cap, which is inclusive.
        string body = new('a', HttpWebRequests.MaxTextBytes);
        var handler = new FakeHandler(_ => new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new UnsizedContent(Encoding.UTF8.GetBytes(body)),
        });
        using HttpWebRequests web = Web(handler);

        WebTextResult result = await web.GetTextAsync(Feed, CancellationToken.None);

        Assert.Equal(body, result.Text);
    }

    /// <summary>
    /// The path is a step counter: /0 redirects to /1 and so on until step equals hops. With 5 hops
    /// the client asks /0 to /5 and gets the text; with 6 it asks the same six addresses, and the
    /// redirect to /6 is one too many.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public async Task RedirectsAreFollowedAtMostFiveTimes(int hops, bool answered)
    {
        var handler = new FakeHandler(request =>
        {
            int step = int.Parse(request.RequestUri!.AbsolutePath.Trim('/'), System.Globalization.CultureInfo.InvariantCulture);
            // Even steps answer 302 and odd ones 308, so both kinds are followed. The target is a
            // bare path, which the client has to resolve against the address it just asked.
            return step < hops
                ? FakeHandler.Redirect(step % 2 == 0 ? HttpStatusCode.Found : HttpStatusCode.PermanentRedirect, $"/{step + 1}")
                : FakeHandler.Text(HttpStatusCode.OK, "end");
        });
        using HttpWebRequests web = Web(handler);

        WebTextResult result = await web.GetTextAsync("https://feed.example/0", CancellationToken.None);

        Assert.Equal(answered, !result.NetworkError);
        Assert.Equal(answered ? "end" : null, result.Text);
        // Six either way: 5 + 1 when answered, and the first request plus five followed redirects
        // when refused.
        Assert.Equal(answered ? hops + 1 : 6, handler.Asked.Count);
        Assert.Equal("https://feed.example/1", handler.Asked[1].AbsoluteUri);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://feed.example/x")]
    [InlineData("javascript:alert(1)")]
    public async Task RedirectsLeaveOnlyForWebAddresses(string target)
    {
        // The handler gives this redirect to any request, so a client that followed it would show
        // a second entry in Asked. The failed result still carries the 301.
        var handler = new FakeHandler(_ => FakeHandler.Redirect(HttpStatusCode.MovedPermanently, target));
        using HttpWebRequests web = Web(handler);

        WebTextResult result = await web.GetTextAsync(Feed, CancellationToken.None);

        Assert.True(result.NetworkError);
        Assert.Equal(301, result.StatusCode);
        Assert.Contains("redirect", result.Error, StringComparison.Ordinal);
        Assert.Single(handler.Asked);
    }

    [Fact]
    public async Task ConnectionFailureIsANetworkError()
    {
        // The exception stands for a failed lookup or connection. It must not escape GetTextAsync;
        // its message becomes the error of the result.
        var handler = new FakeHandler((_, _) => throw new HttpRequestException("Name or service not known"));
        using HttpWebRequests web = Web(handler);

        WebTextResult result = await web.GetTextAsync(Feed, CancellationToken.None);

        Assert.Equal(WebTextResult.Failed("Name or service not known"), result);
    }

    [Fact]
    public async Task SlowServerTimesOutAndCancellingIsAFailureToo()
    {
        var handler = new FakeHandler(async (_, ct) =>
        {
            // The wait ends only through the token, so the handler never answers by itself. This
            // also proves that the client passes its timeout and the caller's cancellation down to
            // the handler.
            await Task.Delay(Timeout.Infinite, ct);
            return FakeHandler.Text(HttpStatusCode.OK, "late");
        });
        using HttpWebRequests web = Web(handler, timeoutSeconds: 0.05);

        WebTextResult timedOut = await web.GetTextAsync(Feed, CancellationToken.None);
        Assert.True(timedOut.NetworkError);
        Assert.StartsWith("timed out", timedOut.Error, StringComparison.Ordinal);

        using HttpWebRequests patient = Web(handler, timeoutSeconds: 600);
        using var cancel = new CancellationTokenSource();
        // Not awaited yet, so that the cancel below hits a request still in flight. The 600-second
        // limit rules out the timeout as the cause, and the error must read "cancelled" instead of
        // "timed out".
        Task<WebImageResult> pending = patient.GetImageAsync(Feed, cancel.Token);
        await cancel.CancelAsync();
        WebImageResult cancelled = await pending;
        Assert.Equal(WebImageResult.Failed("cancelled"), cancelled);
    }

    [Fact]
    public async Task PictureIsDecodedToRgba()
    {
        var handler = new FakeHandler(_ => FakeHandler.Bytes(Png.Gradient(3, 2)));
        using HttpWebRequests web = Web(handler);

        WebImageResult result = await web.GetImageAsync("https://cdn.example/banner.png", CancellationToken.None);

        Assert.False(result.NetworkError);
        Assert.Equal((200, 3, 2, ""), (result.StatusCode, result.Width, result.Height, result.Error));
        // Four bytes a pixel, row by row from the top, with pixel (x, y) holding x, y, x + y and
        // full alpha. The last one, (2, 1), is therefore 2, 1, 3, 255.
        Assert.Equal(
            new byte[] { 0, 0, 0, 255, 1, 0, 1, 255, 2, 0, 2, 255, 0, 1, 1, 255, 1, 1, 2, 255, 2, 1, 3, 255 },
            result.Rgba);
    }

    /// <summary>
    /// The two size cases go one pixel over on one side and keep the other at 1, so each side is
    /// checked by itself. The cut picture keeps only its first 60 bytes, and the last body is one
    /// byte over the download cap.
    /// </summary>
    public static TheoryData<string, Func<HttpResponseMessage>> BadPictures => new()
    {
        { "too wide", () => FakeHandler.Bytes(Png.Gradient(HttpWebRequests.MaxImageSide + 1, 1)) },
        { "too tall", () => FakeHandler.Bytes(Png.Gradient(1, HttpWebRequests.MaxImageSide + 1)) },
        { "not a picture", () => FakeHandler.Bytes(Encoding.UTF8.GetBytes("<html>hello</html>")) },
        { "cut short", () => FakeHandler.Bytes(Png.Gradient(64, 64)[..60]) },
        { "too many bytes", () => FakeHandler.Bytes(new byte[HttpWebRequests.MaxImageBytes + 1]) },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public async Task BadPictureIsAFailedRequest(string how, Func<HttpResponseMessage> answer)
    {
        _ = how;
        var handler = new FakeHandler(_ => answer());
        using HttpWebRequests web = Web(handler);

        WebImageResult result = await web.GetImageAsync("https://cdn.example/x.png", CancellationToken.None);

        Assert.True(result.NetworkError);
        Assert.Null(result.Rgba);
        // The cases fail for different reasons, so only the presence of a message is checked, not
        // its wording.
        Assert.NotEqual("", result.Error);
    }

    [Fact]
    public async Task PictureAtTheSideCapIsDecoded()
    {
        var handler = new FakeHandler(_ => FakeHandler.Bytes(Png.Gradient(HttpWebRequests.MaxImageSide, 1)));
        using HttpWebRequests web = Web(handler);

        WebImageResult result = await web.GetImageAsync("https://cdn.example/x.png", CancellationToken.None);

        Assert.Equal((HttpWebRequests.MaxImageSide, 1), (result.Width, result.Height));
        // The longest allowed side is accepted, and the buffer holds exactly four bytes for each
        // pixel of the single row.
        Assert.Equal(HttpWebRequests.MaxImageSide * 4, result.Rgba!.Length);
    }

    [Fact]
    public async Task PictureHttpErrorGivesTheStatusAndNoPicture()
    {
        var handler = new FakeHandler(_ => FakeHandler.Text(HttpStatusCode.Forbidden, "no"));
        using HttpWebRequests web = Web(handler);

        WebImageResult result = await web.GetImageAsync("https://cdn.example/x.png", CancellationToken.None);

        // The image path drops the body of an HTTP error, unlike the text path, which returns it.
        Assert.Equal(WebImageResult.HttpError(403, "HTTP 403 Forbidden"), result);
    }

    [Fact]
    public async Task RecordingFormAnswersFromItsCansAndKeepsTheAddresses()
    {
        var web = new RecordingWebRequests();
        web.SetText(Feed, "{\"Items\":[]}");
        web.SetImage("https://cdn.example/a.png", WebImageResult.Ok([1, 2, 3, 4], 1, 1));

        Assert.Equal("{\"Items\":[]}", (await web.GetTextAsync(Feed, CancellationToken.None)).Text);
        Assert.Equal(1, (await web.GetImageAsync("https://cdn.example/a.png", CancellationToken.None)).Width);
        WebTextResult unknown = await web.GetTextAsync("https://other.example/", CancellationToken.None);

        Assert.True(unknown.NetworkError);
        // An address with no prepared answer fails as a network error but is still recorded, in
        // the order asked.
        Assert.Equal([Feed, "https://cdn.example/a.png", "https://other.example/"], web.Requested);
    }

    [Fact]
    public async Task RecordingFormCanHoldAnswersUntilReleased()
    {
        var web = new RecordingWebRequests { HoldAnswers = true };
        Task<WebTextResult> first = web.GetTextAsync(Feed, CancellationToken.None);
        Task<WebTextResult> second = web.GetTextAsync(Feed, CancellationToken.None);
        // The answer is set after both requests were made and still reaches them, so a held
        // request looks its answer up on release, not when it is asked.
        web.SetText(Feed, WebTextResult.Ok("late"));

        Assert.False(first.IsCompleted);
        Assert.Equal(2, web.HeldCount);
        web.ReleaseHeld();

        Assert.Equal("late", (await first).Text);
        Assert.Equal("late", (await second).Text);
        Assert.Equal(0, web.HeldCount);
    }

    [Fact]
    public async Task AnAnswerFromAnotherThreadIsHandedOverAtTheNextFrameAndAReleasedOneIsDropped()
    {
        var host = new Engine.Hosting.HeadlessHost();
        host.Web.HoldAnswers = true;
        host.Web.SetText(Feed, "{\"Items\":[]}");
        host.Web.SetImage("https://cdn.example/a.png", WebImageResult.Ok([1, 2, 3, 4, 5, 6, 7, 8], 2, 1));
        var text = WebFetch.Get(host.Runtime, Feed).Send();
        var picture = WebFetch.GetTexture(host.Runtime, "https://cdn.example/a.png").Send();
        var dropped = WebFetch.Get(host.Runtime, Feed).Send();
        // Disposed while its answer is still held, so the later release has to pass this request
        // by.
        dropped.Dispose();

        // Releasing from a pool thread imitates a network thread. The request must not look
        // finished yet: game code sees answers only at a frame, on the thread that runs it.
        await Task.Run(host.Web.ReleaseHeld);
        Assert.False(text.IsDone);
        host.Frame();

        Assert.True(text.IsDone);
        Assert.Equal(("{\"Items\":[]}", 200, false), (text.Text, text.ResponseCode, text.IsNetworkError));
        // The picture is two pixels wide and one high, so the red of pixel (1, 0) is the fifth
        // byte, 5.
        Assert.Equal((2, 1, (byte)5), (picture.Texture!.Width, picture.Texture.Height, picture.Texture.GetPixel(1, 0).R));
        // A disposed request counts as done, so code waiting on it does not hang, but it has no
        // text.
        Assert.True(dropped.IsDone);
        Assert.Null(dropped.Text);
    }
}
