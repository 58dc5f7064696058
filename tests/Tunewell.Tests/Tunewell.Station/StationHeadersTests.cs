/*
 * Checks the response head that StationServer sends, and the request it records, over connections
 * to 127.0.0.1. Each test starts a server of its own from a StationOptions, connects, and compares
 * what came back mostly with literal values, so a changed default fails here. The plain HTTP tests
 * go through RawStationClient, which exposes the status line and headers; the HTTPS tests use
 * HttpClient, so a standard client's TLS and header parsing take part too. The using declarations
 * dispose in reverse order, so the client is gone before its server stops.
 */
using Tunewell.Station;
using Xunit;

namespace Tunewell.Tests.Station;

public class StationHeadersTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Mp3StationAnswersWithIcyHeadersAndMetaintOnlyWhenAsked(bool metadata)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        using var client = await RawStationClient.GetAsync(server, metadata: metadata);

        Assert.Equal("HTTP/1.0 200 OK", client.StatusLine);
        Assert.Equal("audio/mpeg", client.Header("Content-Type"));
        Assert.Equal("Tunewell Station", client.Header("icy-name"));
        Assert.Equal("Test", client.Header("icy-genre"));
        Assert.Equal("128", client.Header("icy-br"));
        Assert.Equal(server.Url, client.Header("icy-url"));
        Assert.Equal("Tunewell.Station<BR>", client.Header("icy-notice2"));
        Assert.Equal("0", client.Header("icy-pub"));
        // MetaInt is unset, so 16000 is the interval the server picks by itself. Without the
        // request header it must be absent, because a client that did not ask would play the
        // metadata blocks as audio.
        Assert.Equal(metadata ? "16000" : null, client.Header("icy-metaint"));
    }

    /// <summary>
    /// For Ogg a null and a 0 interval both leave icy-metaint out, while for MP3 an unset interval
    /// turns into 16000. A positive value such as 8192 is sent as its decimal text.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(0, null)]
    [InlineData(8192, "8192")]
    public async Task OggStationSendsMetaintOnlyWhenConfigured(int? metaInt, string? expected)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-b.ogg")], MetaInt = metaInt });
        using var client = await RawStationClient.GetAsync(server);

        Assert.Equal("application/ogg", client.Header("Content-Type"));
        Assert.Equal("96", client.Header("icy-br"));
        Assert.Equal(expected, client.Header("icy-metaint"));
    }

    [Fact]
    public async Task StationFieldsAndHeaderReplacementsAreSentAsGiven()
    {
        // The dictionary covers three cases: ICY-BR replaces a header in spite of its different
        // casing, a null value removes icy-pub, and icy-description adds a header.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("song-a.mp3")],
            Name = "Radio Ä",
            Genre = "Jazz, Blues",
            StationUrl = "http://example.invalid/radio",
            Notice = "",
            Headers = new Dictionary<string, string?> { ["ICY-BR"] = "128,128", ["icy-pub"] = null, ["icy-description"] = "extra" },
        });
        using var client = await RawStationClient.GetAsync(server);

        // The non-ASCII letter survives only if the server writes headers in the same encoding
        // that RawStationClient reads them with.
        Assert.Equal("Radio Ä", client.Header("icy-name"));
        Assert.Equal("Jazz, Blues", client.Header("icy-genre"));
        Assert.Equal("http://example.invalid/radio", client.Header("icy-url"));
        // Header gives null for a header that was not sent, so the empty string proves that an
        // empty Notice still sends its header.
        Assert.Equal("", client.Header("icy-notice2"));
        Assert.Equal("128,128", client.Header("icy-br"));
        Assert.Null(client.Header("icy-pub"));
        Assert.Equal("extra", client.Header("icy-description"));
        // A lookup by name would hide a duplicate. Counting without regard to case shows that
        // ICY-BR took the place of icy-br and was not sent beside it.
        Assert.Single(client.Headers, h => h.Key.Equals("icy-br", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task RequestHeadersAreRecordedInOrderAndReported()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        // RunContinuationsAsynchronously keeps the rest of this test from running inside the
        // server's event call. The handler is attached before the client connects, or the request
        // could pass unreported.
        var seen = new TaskCompletionSource<StationRequest>(TaskCreationOptions.RunContinuationsAsynchronously);
        server.RequestReceived += r => seen.TrySetResult(r);

        // The odd line "GET: / HTTP/1.1" has the shape of a header named GET. It must be recorded
        // as that header and not be taken for a second request line.
        using var client = await RawStationClient.GetAsync(server, "/stream?x=1", metadata: true,
            ["GET: / HTTP/1.1", "User-Agent: WinampMPEG/5.09"]);
        // The timeout turns an event that never comes into a failure instead of a hung test.
        var reported = await seen.Task.WaitAsync(RawStationClient.Timeout);

        var request = server.LastRequest;
        Assert.NotNull(request);
        Assert.Same(reported, request);
        Assert.Equal("GET /stream?x=1 HTTP/1.1", request.RequestLine);
        // Path drops the query that RequestLine keeps: "/stream?x=1" becomes "/stream".
        Assert.Equal("/stream", request.Path);
        Assert.Equal(1, request.Connection);
        // Names, values, casing and order are all compared: first the two headers the client
        // writes itself, then the extra lines in the order given.
        KeyValuePair<string, string>[] sent =
            [new("Host", $"127.0.0.1:{server.Port}"), new("Icy-MetaData", "1"), new("GET", "/ HTTP/1.1"), new("User-Agent", "WinampMPEG/5.09")];
        Assert.Equal(sent, request.Headers);
        Assert.True(request.WantsMetadata);
        Assert.Equal("WinampMPEG/5.09", request.GetHeader("user-agent"));
        Assert.Equal(1, server.ConnectionsAccepted);
    }

    [Fact]
    public async Task HttpClientReadsTheStreamThroughAnHttpsStationWithTheTrustedCertificate()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Https = true });
        Assert.StartsWith("https://127.0.0.1:", server.Url);
        Assert.NotNull(server.Certificate);
        Assert.False(server.Certificate.HasPrivateKey);

        using var handler = new SocketsHttpHandler();
        // Accepts just the certificate this server presents, by its hash, whatever chain errors
        // the platform reports. A missing certificate gives null, which does not equal the hash,
        // so it is refused.
        handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, _) => cert?.GetCertHashString() == server.Certificate.GetCertHashString();
        using var http = new HttpClient(handler) { Timeout = RawStationClient.Timeout };
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Url);
        request.Headers.Add("Icy-MetaData", "1");
        // The station's body has no end to wait for, so the call must return once the headers are
        // in; buffering the content would run into the timeout.
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        // The first metadata block comes after 16000 audio bytes, so a read of this length is pure
        // audio and can be compared with the file's frames directly.
        var first = new byte[16000];
        await body.ReadExactlyAsync(first);

        Assert.Equal("16000", response.Headers.GetValues("icy-metaint").Single());
        Assert.Equal(Fixtures.Mp3Frames("song-a.mp3")[..16000], first);
    }

    [Fact]
    public async Task HttpsStationFailsTheHandshakeForAClientThatDoesNotTrustItsCertificate()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Https = true });
        using var http = new HttpClient { Timeout = RawStationClient.Timeout };

        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(server.Url, HttpCompletionOption.ResponseHeadersRead));
        // The inner exception tells a rejected certificate from other causes of
        // HttpRequestException, such as a refused connection. This client has no validation
        // callback, so the platform's own trust check decides.
        Assert.IsType<System.Security.Authentication.AuthenticationException>(failure.InnerException);
    }
}
