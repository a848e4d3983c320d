/*
 * Runs HttpWebRequests over real sockets to check what a fake handler cannot show: content
 * decoding, charset handling and a redirect from https to http. The constructor fills a
 * LocalServer with good and broken answers, and the tests ask for them by path. The redirect test
 * adds a one-shot TLS listener that points back at the same server, whose Asked list then shows
 * whether the client followed.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Glimvector.Engine.Platform;
using Glimvector.Testing;

namespace Glimvector.Engine.Tests.Platform;

/// <summary>
/// Bad answers from a real server on this machine (127.0.0.1), through the same client the game uses:
/// each is a failed result, never an exception.
/// </summary>
public sealed class WebServerTests : IDisposable
{
    private const string Json = "application/json; charset=utf-8";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own server and
    /// an Asked list that starts empty.
    /// </summary>
    private readonly LocalServer _server = new();

    public WebServerTests()
    {
        byte[] empty = Encoding.UTF8.GetBytes("{\"Items\":[]}");
        _server.Bytes("/ok", empty, Json);
        Compressed("/gzip-ok", "gzip", Gzip(Encoding.UTF8.GetBytes("{\"Items\":[\"é\"]}")));
        // Says it is compressed; it is not.
        Compressed("/gzip", "gzip", empty);
        Compressed("/deflate", "deflate", empty);
        // The next two bodies are refused for the charset named in the header, whatever their
        // bytes.
        _server.Bytes("/utf-7", Encoding.ASCII.GetBytes("+AHsAfQ-"), "application/json; charset=utf-7");
        _server.Bytes("/made-up-charset", empty, "application/json; charset=x-glim");
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue it, and 0xFF occurs
        // nowhere in UTF-8. Lenient decoding would put replacement characters here; the client has
        // to fail instead.
        _server.Bytes("/not-utf-8", [(byte)'"', 0xC3, 0x28, 0xFF, (byte)'"'], Json);
    }

    private int Port => _server.Port;

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The errors are compared as prefixes, so a message may go on with further detail.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "/gzip", "the answer's content encoding cannot be decoded" },
        { "/deflate", "the answer's content encoding cannot be decoded" },
        { "/utf-7", "the answer's charset \"utf-7\" is not supported" },
        { "/made-up-charset", "the answer's charset \"x-glim\" is not supported" },
        { "/not-utf-8", "the answer is not valid utf-8 text" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task BadAnswerIsAFailedResult(string path, string error)
    {
        using var web = new HttpWebRequests();

        WebTextResult text = await web.GetTextAsync($"http://127.0.0.1:{Port}{path}", CancellationToken.None);
        // None of these bodies is a picture either, so the image path has to fail too; its message
        // is left open because the reason may differ.
        WebImageResult image = await web.GetImageAsync($"http://127.0.0.1:{Port}{path}", CancellationToken.None);

        Assert.True(text.NetworkError);
        Assert.Null(text.Text);
        Assert.StartsWith(error, text.Error, StringComparison.Ordinal);
        Assert.True(image.NetworkError);
        Assert.Null(image.Rgba);
    }

    [Fact]
    public async Task GoodAnswersStillRead()
    {
        using var web = new HttpWebRequests();

        WebTextResult plain = await web.GetTextAsync($"http://127.0.0.1:{Port}/ok", CancellationToken.None);
        // The é takes two bytes in UTF-8, so this answer reads correctly only if it is unpacked
        // first and then decoded as UTF-8.
        WebTextResult packed = await web.GetTextAsync($"http://127.0.0.1:{Port}/gzip-ok", CancellationToken.None);

        Assert.Equal(WebTextResult.Ok("{\"Items\":[]}"), plain);
        Assert.Equal(WebTextResult.Ok("{\"Items\":[\"é\"]}"), packed);
    }

    [Fact]
    public async Task RedirectFromHttpsDownToHttpIsRefused()
    {
        using X509Certificate2 certificate = SelfSigned();
        using var tls = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is known only once the listener has
        // started.
        tls.Start();
        int tlsPort = ((IPEndPoint)tls.LocalEndpoint).Port;
        // Started before the request, because the client's call cannot finish until this side has
        // shaken hands and answered. It is awaited afterwards so that a failure on the server side
        // fails the test.
        Task redirecting = RedirectOnceAsync(tls, certificate, $"http://127.0.0.1:{Port}/ok");
        // With automatic redirects off, the 302 reaches HttpWebRequests, and its own rule is what
        // gets tested.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            // This test's own certificate, and no other, is trusted.
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, seen, _, _) => seen is not null && seen.GetCertHashString() == certificate.GetCertHashString(),
            },
        };
        using var web = new HttpWebRequests(handler, TimeSpan.FromSeconds(10));

        WebTextResult result = await web.GetTextAsync($"https://127.0.0.1:{tlsPort}/feed", CancellationToken.None);
        await redirecting;

        Assert.Equal(WebTextResult.Failed("redirect from https down to http refused", 302), result);
        // The redirect target is a path that would answer 200, so an empty list shows that the
        // refusal came before any plain http request.
        Assert.Empty(_server.Asked);
    }

    /// <summary>
    /// The header is only a label and the body goes out as given: callers compress it themselves,
    /// or leave it plain to make a false claim. The header must be set before Send writes the
    /// response.
    /// </summary>
    private void Compressed(string path, string encoding, byte[] body) => _server.Map(path, response =>
    {
        response.AddHeader("Content-Encoding", encoding);
        return LocalServer.Send(response, 200, Json, body);
    });

    private static async Task RedirectOnceAsync(TcpListener tls, X509Certificate2 certificate, string location)
    {
        using TcpClient client = await tls.AcceptTcpClientAsync();
        await using var stream = new SslStream(client.GetStream());
        await stream.AuthenticateAsServerAsync(certificate);
        var request = new StringBuilder();
        var buffer = new byte[1024];
        // A blank line ends the request headers. It may be split between two reads, so the whole
        // text gathered so far is searched each time.
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer);
            // Zero bytes means the client closed the connection early; without this exit the loop
            // would never end.
            if (read == 0)
            {
                return;
            }

            request.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        // The zero length tells the client that the answer is complete without a body.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The client connects by IP address, so the certificate names the address as well as the
        // subject.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Valid from yesterday to tomorrow, so that a small clock difference does not matter.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }

    private static byte[] Gzip(byte[] body)
    {
        using var packed = new MemoryStream();
        // The inner block closes the gzip stream before the bytes are taken, since the last data
        // and the trailer are written on closing. ToArray still works on the closed memory stream.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest))
        {
            gzip.Write(body);
        }

        return packed.ToArray();
    }
}
