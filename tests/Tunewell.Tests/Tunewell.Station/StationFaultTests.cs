/*
 * Checks the faults and special replies a StationServer can be told to produce: early close,
 * stall, error status, redirect, ICY status line, bad interval header and chunked body. Most tests
 * read through RawStationClient, which exposes the status line, headers and body bytes as sent.
 * HttpClient is used where the reaction of an ordinary client matters. The expected audio comes
 * from the MP3 frames of the same fixture that the station serves, so a missing or extra byte
 * shows up.
 */
using System.Text;
using Tunewell.Station;
using Xunit;

namespace Tunewell.Tests.Station;

public class StationFaultTests
{
    /// <summary>
    /// With metadata, 50,000 audio bytes pass the 16,000 interval three times. The title block
    /// takes 1 + 48 bytes and the two empty ones 1 each, which gives 50,051. The drop limit counts
    /// audio only.
    /// </summary>
    [Theory]
    [InlineData(true, 50_000, 50_051)] // a full title block, then two empty ones
    [InlineData(false, 50_000, 50_000)]
    [InlineData(true, 16000, 16000)] // right at a block boundary: the block is not sent
    [InlineData(false, 0, 0)]
    public async Task DropClosesTheConnectionAfterExactlyThatManyAudioBytes(bool metadata, int drop, int bodyBytes)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], DropAfterBytes = drop });
        using var client = await RawStationClient.GetAsync(server, metadata: metadata);
        var body = await client.ReadToEndAsync();

        Assert.Equal(bodyBytes, body.Length);
        // Splitting at the interval removes the blocks, so both modes compare pure audio.
        var audio = metadata ? IcyBody.Split(body, 16000).Audio.ToArray() : body;
        Assert.Equal(Fixtures.Mp3Frames("song-a.mp3")[..drop], audio);
    }

    [Fact]
    public async Task StallKeepsTheConnectionOpenWithoutDataUntilTheClientLeaves()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], StallAfterBytes = 20000 });
        // Not a using declaration, because disposing the client is itself the step under test
        // further down.
        var client = await RawStationClient.GetAsync(server, metadata: false);
        Assert.Equal(Fixtures.Mp3Frames("song-a.mp3")[..20000], await client.ReadBodyAsync(20000));

        Assert.Equal(0, await client.ReadForAsync(TimeSpan.FromSeconds(1))); // nothing more, and not closed
        // Shows that the silence above is a stall and not a close.
        Assert.Equal(1, server.ActiveConnections);

        client.Dispose();
        // The server notices the departure on its own time, so the count is polled.
        await WaitUntil(() => server.ActiveConnections == 0);
    }

    [Theory]
    [InlineData(404, "HTTP/1.0 404 Not Found")]
    [InlineData(500, "HTTP/1.0 500 Internal Server Error")]
    [InlineData(503, "HTTP/1.0 503 Service Unavailable")]
    public async Task ErrorStatusAnswersWithAShortTextBody(int status, string statusLine)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], ErrorStatus = status });
        using var client = await RawStationClient.GetAsync(server);

        Assert.Equal(statusLine, client.StatusLine);
        Assert.Equal("text/plain", client.Header("Content-Type"));
        Assert.Null(client.Header("icy-metaint"));
        var body = Encoding.ASCII.GetString(await client.ReadToEndAsync());
        // The body repeats the status line without its protocol part, such as 404 Not Found and a
        // newline, 14 bytes.
        Assert.Equal(statusLine["HTTP/1.0 ".Length..] + "\n", body);
        // The text is ASCII, so its character count equals the byte count in the header.
        Assert.Equal(body.Length.ToString(), client.Header("Content-Length"));
    }

    /// <summary>
    /// The mount itself must answer with audio; if it redirected too, a client would go round in
    /// circles.
    /// </summary>
    [Theory]
    [InlineData("/", "HTTP/1.0 302 Found", "/live")]
    [InlineData("/other", "HTTP/1.0 302 Found", "/live")]
    [InlineData("/live", "HTTP/1.0 200 OK", null)]
    public async Task RedirectSendsOtherPathsToTheMount(string path, string statusLine, string? location)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Mount = "/live", RedirectTo = "/live" });
        using var client = await RawStationClient.GetAsync(server, path);

        Assert.Equal(statusLine, client.StatusLine);
        Assert.Equal(location, client.Header("Location"));
        // The advertised address already includes the mount, so clients using it skip the
        // redirect.
        Assert.EndsWith("/live", server.Url);
    }

    [Fact]
    public async Task RedirectToAnotherServerIsFollowedByHttpClient()
    {
        // The two stations serve different songs, so the audio received tells which one answered.
        using var target = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-b.mp3")] });
        using var front = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], RedirectTo = target.Url });
        using var http = new HttpClient { Timeout = RawStationClient.Timeout };

        // Returns once the headers are in. The default would wait for the whole body, and a
        // station's stream has no end.
        using var response = await http.GetAsync(front.Url, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        var first = new byte[4096];
        await body.ReadExactlyAsync(first);

        Assert.Equal(Fixtures.Mp3Frames("song-b.mp3")[..4096], first);
        // One connection on each server proves a single hop, with no retry.
        Assert.Equal(1, front.ConnectionsAccepted);
        Assert.Equal(1, target.ConnectionsAccepted);
    }

    [Fact]
    public async Task MountAnswersNotFoundForOtherPathsWithoutRedirect()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Mount = "/live" });
        using var client = await RawStationClient.GetAsync(server, "/");

        Assert.Equal("HTTP/1.0 404 Not Found", client.StatusLine);
    }

    [Fact]
    public async Task IcyStatusLineReplacesTheHttpOneAndHttpClientRejectsIt()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], IcyStatusLine = true });
        using (var client = await RawStationClient.GetAsync(server))
        {
            Assert.Equal("ICY 200 OK", client.StatusLine);
            Assert.Equal("16000", client.Header("icy-metaint"));
            // Stops right before the first block, so the bytes are audio only.
            Assert.Equal(Fixtures.Mp3Frames("song-a.mp3")[..16000], await client.ReadBodyAsync(16000));
        }

        using var http = new HttpClient { Timeout = RawStationClient.Timeout };
        // HttpClient fails while parsing the status line, and its message quotes that line.
        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(server.Url, HttpCompletionOption.ResponseHeadersRead));
        Assert.Contains("ICY 200 OK", failure.Message);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("-5")]
    [InlineData("")]
    public async Task InvalidMetaintHeaderIsSentAsGivenOverPlainAudio(string value)
    {
        // The burst covers all the bytes read below, so the test does not wait for play-time
        // pacing.
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], MetaIntHeader = value, BurstBytes = 40000 });
        using var client = await RawStationClient.GetAsync(server);

        Assert.Equal(value, client.Header("icy-metaint"));
        // The 40,000 bytes reach well past the usual interval of 16,000, so a block inserted in
        // spite of the odd header would break the match.
        Assert.Equal(Fixtures.Mp3Frames("song-a.mp3")[..40000], await client.ReadBodyAsync(40000));
    }

    [Fact]
    public async Task ChunkedBodyCarriesMetadataCountedInDechunkedBytes()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Chunked = true, MetaInt = 5000, BurstBytes = 30000 });
        using var client = await RawStationClient.GetAsync(server);
        Assert.Equal("HTTP/1.1 200 OK", client.StatusLine);
        Assert.Equal("chunked", client.Header("Transfer-Encoding"));

        var body = new MemoryStream();
        // Six blocks follow 30,000 audio bytes at an interval of 5,000. Counting each at the full
        // 49 bytes overshoots, since five are a single byte, so the sixth block is certain to be
        // in the body.
        while (body.Length < 30000 + 6 * 49)
        {
            // The chunk size is a line in hexadecimal: 1388 means 5,000 bytes.
            int size = Convert.ToInt32(Encoding.ASCII.GetString(await ReadLineAsync(client)), 16);
            // A size of zero would mark the end of the body.
            Assert.True(size > 0);
            body.Write(await client.ReadBodyAsync(size));
            // The line break after each chunk has to be consumed, or the next size line would
            // start with it.
            Assert.Equal("\r\n"u8.ToArray(), await client.ReadBodyAsync(2));
        }

        var icy = IcyBody.Split(body.ToArray(), 5000);
        // The loop reads past 30,000 audio bytes, so the surplus is cut off. The match also shows
        // that chunk framing does not count towards the interval.
        Assert.Equal(Fixtures.Mp3Frames("song-a.mp3")[..30000], icy.Audio.ToArray()[..30000]);
        Assert.Equal("StreamTitle='Artist A - Song A';StreamUrl='';", icy.Blocks[0].Utf8);
        // The title has not changed, so the later blocks are only a zero length byte.
        Assert.All(icy.Blocks.Skip(1).Take(5), b => Assert.Equal(0, b.LengthByte));
    }

    [Fact]
    public async Task HttpClientDechunksTheBody()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Chunked = true });
        using var http = new HttpClient { Timeout = RawStationClient.Timeout };
        using var response = await http.GetAsync(server.Url, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        var first = new byte[20000];
        await body.ReadExactlyAsync(first);

        Assert.Equal(Fixtures.Mp3Frames("song-a.mp3")[..20000], first);
    }

    /// <summary>
    /// Reads one byte at a time so that nothing of the chunk data after the line is taken. The byte
    /// before the newline, the carriage return, is left out of the result.
    /// </summary>
    private static async Task<byte[]> ReadLineAsync(RawStationClient client)
    {
        var line = new List<byte>();
        while (true)
        {
            byte b = (await client.ReadBodyAsync(1))[0];
            if (b == '\n')
            {
                return [.. line.Take(line.Count - 1)];
            }

            line.Add(b);
        }
    }

    /// <summary>
    /// Polls until the condition holds and fails the test at the deadline, so a count that never
    /// changes cannot hang the run.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + RawStationClient.Timeout;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not met in time");
            await Task.Delay(20);
        }
    }
}
