/*
 * Runs the probe verb against a local station server and checks its exit code, its verdict on the
 * error output and its JSON document. The theory feeds in bodies that are not playable audio and
 * expects one exact sentence for each. The two JSON tests, one for a success and one for a
 * failure, compare the report with the same field list. Each test starts its own server and
 * disposes it at the end, so no server state passes from one to the next.
 */
using System.Text.Json;
using Tunewell.Cli;
using Tunewell.Station;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

/// <summary>"probe" says what an address serves: audio it names by format, or which kind of not-audio, with a code of its own; --json gives one stable document.</summary>
public sealed class ProbeCommandTests : CliWorld
{
    /// <summary>
    /// Compared as a sequence, so a field that is added, dropped, renamed or moved fails both JSON
    /// tests. Change this list together with the command's report.
    /// </summary>
    private static readonly string[] ReportFields =
        ["url", "status", "reason", "headers", "contentType", "metaInterval", "format", "audioBytes", "titles", "exitCode", "error"];

    /// <summary>
    /// Each row holds the Content-Type to send, the body and the exact verdict. The MP4 row sends
    /// only zero bytes, so its verdict can come from the header alone. The last row claims
    /// audio/mpeg but repeats the alphabet; its 60000 bytes exceed the 49152 the verdict names, so
    /// the body is long enough to reach that limit.
    /// </summary>
    public static TheoryData<string, byte[], string> NotAudio => new()
    {
        { "text/html", "<html><body>Listen live!</body></html>"u8.ToArray(), "probe: the address serves a web page (text/html), not an audio stream; use the stream's own address." },
        { "audio/mp4", new byte[20000], "probe: the station sends MP4 audio (audio/mp4), which cannot be played." },
        { "audio/mpeg", Enumerable.Range(0, 60000).Select(i => (byte)('a' + i % 26)).ToArray(), "probe: the first 49152 bytes the server sent are not MP3, Ogg, FLAC or AAC audio; check the address." },
    };

    [Theory]
    [MemberData(nameof(NotAudio))]
    public void What_is_not_audio_fails_saying_which(string contentType, byte[] body, string verdict)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Tests.Station.Fixtures.Path("song-a.mp3")],
            Body = body,
            MetaInt = 0,
            Headers = new Dictionary<string, string?> { ["Content-Type"] = contentType },
        });

        var (exit, _, errors) = Invoke("probe", server.Url, "--seconds", "5");

        Assert.Equal(ExitCode.NOT_AUDIO, exit);
        Assert.Equal(verdict, Verdict(errors));
    }

    [Fact]
    public void Json_names_the_format_the_headers_and_the_titles()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Tests.Station.Fixtures.Path("song-a.mp3")],
            Titles = ["Artist A - Song A"],
            MetaInt = 4000,
            Name = "Json Radio",
        });

        var (exit, lines, _) = Invoke("probe", server.Url, "--titles", "1", "--json");

        Assert.Equal(ExitCode.OK, exit);
        // The document may span several output lines, so they are joined before parsing.
        using var document = JsonDocument.Parse(string.Join("\n", lines));
        var root = document.RootElement;
        Assert.Equal(ReportFields, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(200, root.GetProperty("status").GetInt32());
        Assert.Equal("Json Radio", root.GetProperty("headers").GetProperty("icy-name").GetString());
        Assert.Equal(4000, root.GetProperty("metaInterval").GetInt32());
        Assert.Equal("MP3", root.GetProperty("format").GetString());
        Assert.Equal(["Artist A - Song A"], root.GetProperty("titles").EnumerateArray().Select(t => t.GetString()));
        // GetProperty throws on a missing field, so a success must still write error, with the
        // value null.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("error").ValueKind);
    }

    [Fact]
    public void Json_of_a_failure_keeps_its_shape_and_carries_the_verdict()
    {
        using var server = StationServer.Start(new StationOptions { Files = [Tests.Station.Fixtures.Path("song-a.mp3")], ErrorStatus = 404 });

        var (exit, lines, errors) = Invoke("probe", server.Url, "--json");

        Assert.Equal(ExitCode.UNREACHABLE, exit);
        using var document = JsonDocument.Parse(string.Join("\n", lines));
        var root = document.RootElement;
        Assert.Equal(ReportFields, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(404, root.GetProperty("status").GetInt32());
        Assert.Equal(ExitCode.UNREACHABLE, root.GetProperty("exitCode").GetInt32());
        // The report's error is the verdict without its "probe: " prefix, which ties the two texts
        // to each other.
        Assert.Equal(Verdict(errors), "probe: " + root.GetProperty("error").GetString());
    }
}
