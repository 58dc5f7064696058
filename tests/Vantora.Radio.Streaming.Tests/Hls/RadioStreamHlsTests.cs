/*
 * Plays HLS stations through RadioStream, from opening the address to reading decoded samples.
 * Each test starts a local station, opens a stream on it and then reads through ReadUntil, because
 * titles, FramesRead and the final state move on as samples are read. The tests cover title
 * changes, playlist detection, passwords in addresses, the reason given for each failure, and
 * disposal. The Station helper supplies the short segments and the two songs that most of them
 * share.
 */
using System.Diagnostics;
using System.Text;
using Tunewell.Station;
using Tunewell.Station.Hls;
using Vantora.Radio.Streaming.Decoding.Aac;
using Microsoft.Extensions.Logging;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;
using static Vantora.Radio.Streaming.Tests.Support.StreamRig;

namespace Vantora.Radio.Streaming.Tests.Hls;

/// <summary>HLS stations through <see cref="RadioStream"/>, as a listener meets them: the local HLS station, live.</summary>
public class RadioStreamHlsTests
{
    /// <summary>
    /// Limit for each opening and each reading loop; reaching it fails the test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(25);

    // A 1.5 s song then a 6 s one in half-second segments: the first playlist holds the first song
    // only, so the second comes from reloads of the live playlist.
    private static readonly string[] Songs = ["aac/sine-44k-128.aac", "station/song-a-64.aac"];
    private static readonly string[] Titles = ["Tunewell - Sine 440", "Artist A - Song A"];

    // Starts on the first second of audio: a 32 KiB buffer would wait for reloads first.
    private static readonly RadioStreamOptions QuickStart = new() { BufferSize = 32 * 1024, StartAfterSeconds = 1 };

    [Theory]
    [InlineData(HlsContainer.PackedAudio, false)]
    [InlineData(HlsContainer.TransportStream, false)]
    [InlineData(HlsContainer.PackedAudio, true)]
    public async Task An_hls_station_plays_across_reloads_and_switches_the_title_at_the_next_songs_first_sample(HlsContainer container, bool behindAList)
    {
        using var server = Station(new HlsStationOptions { Container = container });
        // An M3U list whose one entry is the HLS station, as station sites hand them out.
        using var list = behindAList ? StationServer.Start(new StationOptions
        {
            Files = Files(Songs[0]),
            Body = Encoding.UTF8.GetBytes("#EXTM3U\n#EXTINF:-1,Tunewell HLS\n" + server.Url + "\n"),
            Headers = new Dictionary<string, string?> { ["Content-Type"] = "audio/x-mpegurl" },
        }) : null;
        // When a list is in front, its address is the one opened, and the stream has to follow the
        // entry to the station.
        await using var stream = await RadioStream.OpenAsync((list ?? server).Url, QuickStart).WaitAsync(Patience);

        Assert.Equal((44100, 2), (stream.SampleRate, stream.Channels));
        // The headers are those of the HLS playlist, even when the list in front of it was sent as
        // audio/x-mpegurl.
        Assert.Equal("application/vnd.apple.mpegurl", stream.Headers?.ContentType);
        // Two floats are one stereo frame, enough to bring playback to the first song before its
        // title is checked.
        stream.Read(new float[2]);
        Assert.Equal(Titles[0], stream.CurrentTitle);

        const int block = 256;
        long switchedAt = -1;
        var loud = 0f;
        // The callback sees every block read. It keeps the loudest sample, and the frame count at
        // the first block after which the title differs.
        Assert.True(ReadUntil(stream, () => switchedAt >= 0, Patience, block, each: samples =>
        {
            loud = Math.Max(loud, samples.Max(Math.Abs));
            if (switchedAt < 0 && stream.CurrentTitle != Titles[0])
            {
                switchedAt = stream.FramesRead;
            }
        }), "the second song's title did not come");

        Assert.Equal(Titles[1], stream.CurrentTitle);
        // The title must change at the first sample of the second song. It is looked at only after
        // each block, so the change may be seen up to 256 frames late: a first song of 65 frames
        // would allow 66560 to 66816.
        Assert.InRange(switchedAt, AdtsFrames(Songs[0]) * 1024, AdtsFrames(Songs[0]) * 1024 + block);
        // Two seconds of the second song: more segments from later reloads.
        Assert.True(ReadUntil(stream, () => stream.FramesRead > switchedAt + 2 * 44100, Patience, block), "the stream did not play on");
        // Frames are counted even if they hold only zeros, so loudness is checked separately.
        Assert.True(loud > 0.05f, "the stream gave only silence");
        Assert.Null(stream.Error);
    }

    [Theory]
    [InlineData(HlsContainer.PackedAudio)]
    [InlineData(HlsContainer.TransportStream)]
    public async Task An_mp3_hls_station_plays_and_changes_to_the_next_songs_title(HlsContainer container)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = Files("song-a.mp3", "song-b.mp3"),
            Titles = ["Artist A - Song A", "Artist B - Song B"],
            Hls = new HlsStationOptions { SegmentSeconds = 0.5, WindowSegments = 3, Container = container },
        });
        await using var stream = await RadioStream.OpenAsync(server.Url, QuickStart).WaitAsync(Patience);

        Assert.Equal((44100, 2), (stream.SampleRate, stream.Channels));
        // As with AAC, one frame is read first so that the title belongs to audio being played.
        stream.Read(new float[2]);
        Assert.Equal("Artist A - Song A", stream.CurrentTitle);
        Assert.True(ReadUntil(stream, () => stream.CurrentTitle == "Artist B - Song B", Patience), "the second song's title did not come");
        Assert.Null(stream.Error);
    }

    [Theory]
    [InlineData("application/x-mpegURL")]
    [InlineData("audio/mpegurl")]
    [InlineData("audio/x-mpegurl")]
    [InlineData("application/octet-stream")]
    public async Task A_playlist_is_known_as_hls_by_any_m3u_media_type_or_else_by_its_m3u8_address(string contentType)
    {
        // The media type alone does not settle it: audio/x-mpegurl also carries the plain station
        // list in the first test. For application/octet-stream the .m3u8 address has to decide.
        using var server = Station(new HlsStationOptions { PlaylistContentType = contentType });
        await using var stream = await RadioStream.OpenAsync(server.Url, QuickStart).WaitAsync(Patience);

        // The type is reported just as the station sent it, not replaced by a standard HLS one.
        Assert.Equal(contentType, stream.Headers?.ContentType);
        Assert.True(ReadUntil(stream, () => stream.FramesRead > 44100, Patience), "the stream did not play");
        Assert.Null(stream.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_password_in_the_address_reaches_the_station_as_basic_authentication_and_never_the_log(bool hls)
    {
        // Both kinds of station are tried, since an HLS station is asked again and again, for
        // playlists and segments, and each request needs the password.
        using var server = hls ? Station(new HlsStationOptions()) : StationServer.Start(new StationOptions { Files = Files("song-a.mp3") });
        var log = new ListLogger();
        var address = server.Url.Replace("http://", "http://alice:s3cretPW@", StringComparison.Ordinal);

        await using var stream = await RadioStream.OpenAsync(address, new RadioStreamOptions { BufferSize = 32 * 1024, StartAfterSeconds = 1, Logger = log }).WaitAsync(Patience);

        // Single fails both when the header is missing and when it is sent twice. On an HLS
        // station the last request can be one that came after the first playlist.
        var authorization = server.LastRequest!.Headers.Single(h => h.Key.Equals("Authorization", StringComparison.OrdinalIgnoreCase)).Value;
        Assert.Equal("Basic " + Convert.ToBase64String("alice:s3cretPW"u8.ToArray()), authorization);
        // Joins the texts of the Information, Warning and Error levels, so one search covers them
        // all.
        var logged = string.Join("\n", new[] { LogLevel.Information, LogLevel.Warning, LogLevel.Error }.SelectMany(log.Texts));
        Assert.DoesNotContain("s3cretPW", logged, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first name of each pair picks the server in the test below. Names ending in "while it
    /// plays" also tell it to expect audio before the failure, so that ending must be kept when a
    /// case is added or renamed.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "encrypted", "The station's HLS stream is encrypted (EXT-X-KEY METHOD=AES-128), which cannot be played." },
        { "no audio variant", "The station's master playlist lists no variant with audio, so there is nothing to play." },
        { "first segment failing", "Segment 0 of the station's stream failed 3 times (HTTP 500)." },
        { "segment failing while it plays", "Segment 8 of the station's stream failed 3 times (HTTP 404)." },
        { "playlist stalled while it plays", "The station's playlist stopped updating: no new segment for 3 seconds." },
    };

    // The AAC start waits for the byte buffer, 32 KiB: the first song and a second of the next.
    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_ends_the_stream_with_its_reason_after_what_was_received_played(string fault, string reason)
    {
        // Failing from segment 8 leaves segments 0 to 7, about 4 s of audio, to be played first.
        // The default branch serves the stalled playlist, and would also take any name not listed
        // above it.
        using var server = fault switch
        {
            "encrypted" => Station(new HlsStationOptions { Encrypted = true }),
            "no audio variant" => StationServer.Start(new StationOptions
            {
                Files = Files(Songs[0]),
                Body = "#EXTM3U\n#EXT-X-STREAM-INF:BANDWIDTH=800000,CODECS=\"avc1.4d401f\"\nvideo.m3u8\n"u8.ToArray(),
                Headers = new Dictionary<string, string?> { ["Content-Type"] = "application/vnd.apple.mpegurl" },
            }),
            "first segment failing" => Station(new HlsStationOptions { SegmentErrorStatus = 500 }),
            "segment failing while it plays" => Station(new HlsStationOptions { SegmentErrorStatus = 404, SegmentErrorsFrom = 8 }),
            _ => Station(new HlsStationOptions { FreezePlaylistAfter = TimeSpan.FromSeconds(2) }),
        };
        // Failures are read from State and Error on the stream that Open returns, so the test
        // needs that stream even for a station that is refused.
        using var stream = RadioStream.Open(server.Url, QuickStart);

        // Ended also stops the loop, so a stream that ends without a failure is caught by the next
        // check at once rather than after the full wait.
        Assert.True(ReadUntil(stream, () => stream.State is RadioStreamState.Failed or RadioStreamState.Ended, Patience), fault + ": still " + stream.State);
        Assert.Equal(RadioStreamState.Failed, stream.State);
        Assert.Equal(reason, stream.Error);
        // The segments before a failure while it plays are heard; a refused station plays nothing.
        Assert.Equal(fault.EndsWith("while it plays", StringComparison.Ordinal), stream.FramesRead > 44100);
    }

    [Fact]
    public void Dispose_stops_an_hls_stream_at_once()
    {
        using var server = Station(new HlsStationOptions());
        var stream = RadioStream.Open(server.Url, QuickStart);
        // Reading a first frame shows that reader and worker are both running before they are
        // stopped.
        Assert.True(ReadUntil(stream, () => stream.FramesRead > 0, Patience));

        var watch = Stopwatch.StartNew();
        stream.Dispose();

        // Dispose may return before both have finished, so they are polled; the limit of two
        // seconds counts from before the call.
        Assert.True(WaitFor(() => !stream.IsReaderAlive && !stream.IsWorkerAlive, TimeSpan.FromSeconds(2)));
        Assert.InRange(watch.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// Counts whole ADTS frames by stepping from header to header, and stops at the first spot
    /// without a header or at a frame cut off by the end of the file. Multiplied by 1024 it gives
    /// the song's length in samples per channel.
    /// </summary>
    private static long AdtsFrames(string name)
    {
        var bytes = File.ReadAllBytes(Fixture(name));
        long frames = 0;
        for (int at = 0; AdtsHeader.TryRead(bytes.AsSpan(at), out var header) && at + header.FrameLength <= bytes.Length; at += header.FrameLength)
        {
            frames++;
        }

        return frames;
    }

    /// <summary>
    /// Serves the two songs with fixed segment length and window. Only the options copied here
    /// reach the server, so a test that sets another one must have it added to this list.
    /// </summary>
    private static StationServer Station(HlsStationOptions hls) => StationServer.Start(new StationOptions
    {
        Files = Files(Songs),
        Titles = Titles,
        Hls = new HlsStationOptions
        {
            SegmentSeconds = 0.5,
            WindowSegments = 3,
            Container = hls.Container,
            FreezePlaylistAfter = hls.FreezePlaylistAfter,
            SegmentErrorStatus = hls.SegmentErrorStatus,
            SegmentErrorsFrom = hls.SegmentErrorsFrom,
            Encrypted = hls.Encrypted,
            PlaylistContentType = hls.PlaylistContentType,
        },
    });
}
