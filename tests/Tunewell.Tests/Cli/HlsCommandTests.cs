/*
 * Runs probe, play and test-all against a local HLS station and checks the printed lines, the
 * events and the exit codes. Each test starts its own server through Hls and disposes it at the
 * end. Hls takes only Container and Encrypted from the options passed in and sets the low-bitrate
 * files itself, so any other option a test wants must first be copied there.
 */
using Tunewell.Cli;
using Tunewell.Station;
using Tunewell.Station.Hls;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

/// <summary>The verbs on the local HLS station: a master playlist with two variants, live media playlists, segments.</summary>
public sealed class HlsCommandTests : CliWorld
{
    /// <summary>
    /// The server announces these titles and the tests expect them back; both must start with
    /// "Artist " for the check in the play test.
    /// </summary>
    private static readonly string[] Titles = ["Artist A - Song A", "Artist B - Song B"];

    /// <summary>
    /// Probe prints this directly after its prefix. Play puts it at the end of a longer message as
    /// a sentence with a capital, so that text is spelled out in the test.
    /// </summary>
    private const string Encrypted = "the station's HLS stream is encrypted (EXT-X-KEY METHOD=AES-128), which cannot be played.";

    [Fact]
    public void Probe_names_the_hls_stream_its_variant_its_titles_and_its_audio()
    {
        using var server = Hls(new HlsStationOptions());

        var (exit, lines, errors) = Invoke("probe", server.Url, "--seconds", "15");

        // The error stream is the assertion's message, so a failed run shows its reason.
        Assert.True(exit == ExitCode.OK, errors);
        Assert.Contains("Content-Type: application/vnd.apple.mpegurl", lines);
        var stream = lines.FindIndex(l => l.StartsWith("Stream: ", StringComparison.Ordinal));
        // A missing line gives index -1 and fails here with an exception. The two variants are the
        // 64 and 32 kbit/s file sets from Hls.
        Assert.Equal("Stream: HLS, 2 variants, playing 66 kbit/s", lines[stream]);
        // Only the first two titles are compared, in order, since a longer probe may report more.
        Assert.Equal(Titles, lines.Where(l => l.StartsWith("Title: ", StringComparison.Ordinal)).Select(l => l["Title: ".Length..]).Take(2));
        Assert.Equal("Audio: AAC, 44100 Hz, 2 channels", lines[^1]);
    }

    /// <summary>
    /// Both verbs must give the same code for the same station, and play must stop before any audio
    /// starts.
    /// </summary>
    [Fact]
    public void Probe_and_play_refuse_an_encrypted_hls_station_as_audio_that_cannot_be_played()
    {
        using var server = Hls(new HlsStationOptions { Encrypted = true });

        var (probeExit, _, probeErrors) = Invoke("probe", server.Url, "--seconds", "15");
        var (playExit, lines, playErrors) = Invoke("play", server.Url, "--seconds", "2");

        Assert.Equal((ExitCode.NOT_AUDIO, "probe: " + Encrypted), (probeExit, Verdict(probeErrors)));
        Assert.Equal(ExitCode.NOT_AUDIO, playExit);
        Assert.EndsWith("The station's HLS stream is encrypted (EXT-X-KEY METHOD=AES-128), which cannot be played.", Verdict(playErrors), StringComparison.Ordinal);
        Assert.DoesNotContain("OnAudioStart", lines);
    }

    [Fact]
    public void Play_plays_the_hls_station_with_its_titles()
    {
        // The transport stream container is used here, so playback covers a different segment
        // format from the one the probe test gets by default.
        using var server = Hls(new HlsStationOptions { Container = HlsContainer.TransportStream });

        var (exit, lines, errors) = Invoke("play", server.Url, "--seconds", "2");

        Assert.True(exit == ExitCode.OK, errors);
        // The first four lines are pinned in order: buffering has to begin and end before audio
        // starts.
        Assert.Equal(["OnPlaybackStart", "OnBufferingStart", "OnBufferingEnd", "OnAudioStart"], lines[..4]);
        // The prefix accepts either song, so the test does not depend on where in the live window
        // playback begins.
        Assert.Contains(lines, l => l.StartsWith("OnRecordChange Artist ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("OnErrorInfo", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("stations.m3u")]
    [InlineData("stations.pls")]
    [InlineData("stations.txt")]
    public void An_hls_address_in_a_list_plays_in_test_all(string name)
    {
        using var server = Hls(new HlsStationOptions());
        var list = Path.Combine(folder, name);
        // Only the text list names a format; the two playlists carry just a title and the address,
        // so HLS has to be recognised without that help.
        File.WriteAllText(list, Path.GetExtension(name) switch
        {
            ".m3u" => "#EXTM3U\n#EXTINF:-1,Tunewell HLS\n" + server.Url + "\n",
            ".pls" => "[playlist]\nFile1=" + server.Url + "\nTitle1=Tunewell HLS\nNumberOfEntries=1\n",
            _ => "Tunewell HLS;" + server.Url + ";Stream;AAC\n",
        });

        var (exit, lines, errors) = Invoke("test-all", list, "--report", Path.Combine(folder, "report.txt"));

        Assert.True(exit == ExitCode.OK, string.Join(Environment.NewLine, lines) + errors);
        // The list holds one station and the run ends with OK, so 0/1 is the good result, not a
        // count of stations that played.
        Assert.Contains("+++ Verification ended: 0/1 +++", lines);
    }

    // Two-second segments behind a master playlist with the station's songs at 64 and 32 kbit/s, as
    // live radio serves them (relative segment addresses, a sliding window of five).
    private static StationServer Hls(HlsStationOptions hls) => StationServer.Start(new StationOptions
    {
        Files = [Tests.Station.Fixtures.Path("station/song-a-64.aac"), Tests.Station.Fixtures.Path("station/song-b-64.aac")],
        Titles = Titles,
        Hls = new HlsStationOptions
        {
            Container = hls.Container,
            Encrypted = hls.Encrypted,
            LowFiles = [Tests.Station.Fixtures.Path("station/song-a-32.aac"), Tests.Station.Fixtures.Path("station/song-b-32.aac")],
        },
    });
}
