/*
 * Runs HlsReader against a local HLS station and checks what reaches a recording sink: audio
 * bytes, segment numbers, positions, timestamps and song titles. Start returns a task that ends
 * with the reason for a failure, or with null once the reader is disposed; Refused tells
 * unplayable stations from failing ones. Tests that need a running reader wait for a number of
 * segments before they look at the sink. The Station helper starts the server with short segments,
 * so playlist reloads happen within seconds.
 */
using System.Text;
using Tunewell.Station;
using Tunewell.Station.Hls;
using Vantora.Radio.Streaming.Decoding.Aac;
using Vantora.Radio.Streaming.Hls;
using Vantora.Radio.Streaming.Tests.Decoding.Aac;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Hls;

public class HlsReaderTests
{
    /// <summary>
    /// Upper limit for each wait, so that a stuck reader fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    // A 1.5 s song then a 6 s one, both 44.1 kHz stereo, in half-second segments: the first
    // playlist holds the first song, the second starts a few segments later.
    private static readonly string[] Files = [Fixture("aac/sine-44k-128.aac"), Fixture("station/song-a-64.aac")];
    private static readonly string[] Titles = ["Tunewell - Sine 440", "Artist A - Song A"];

    [Theory]
    [InlineData(HlsContainer.PackedAudio)]
    [InlineData(HlsContainer.TransportStream)]
    public async Task SegmentsAndReloadsMakeOneGaplessStreamWithTitlesAtTheirSegments(HlsContainer container)
    {
        using var server = Station(new HlsStationOptions { Container = container });
        var sink = new RecordingHlsSink();
        using var reader = new HlsReader(new Uri(server.Url), sink);
        _ = reader.Start();

        // Three segments from the first playlist, the rest from reloads as the live point moves.
        Assert.True(await sink.WaitForSegmentsAsync(8, Bound), "segments did not keep arriving");
        // The reader is stopped before the sink is examined, so segments and audio belong to the
        // same finished run. A null completion means it was stopped, not that it failed.
        reader.Dispose();
        Assert.Null(await reader.Completion!.WaitAsync(Bound));

        var segments = sink.Segments();
        var audio = sink.Audio();
        // Numbers must run 0, 1, 2 and on: a repeated segment or a skipped one at a reload breaks
        // the sequence.
        Assert.Equal(Enumerable.Range(0, segments.Length).Select(i => (long)i), segments.Select(s => s.Sequence));
        // The audio must be the exact beginning of the two files joined, which also proves that
        // timestamp tags and transport packets were stripped. Eight half-second segments are about
        // 4 s of the loop's 7.5 s; the slice throws if the audio ever outgrows one loop.
        byte[] loop = [.. File.ReadAllBytes(Files[0]), .. File.ReadAllBytes(Files[1])];
        Assert.Equal(loop.AsSpan(0, audio.Length).ToArray(), audio);

        // Every segment starts on a frame, and its timestamp is its first sample's time.
        using var decoder = new AacDecoder(new MemoryStream(audio));
        // Maps the byte offset of each whole ADTS frame to the number of its first sample, at 1024
        // samples a frame.
        var samplesAt = new Dictionary<long, long>();
        long frames = 0;
        for (int at = 0; AdtsHeader.TryRead(audio.AsSpan(at), out var header) && at + header.FrameLength <= audio.Length; at += header.FrameLength)
        {
            samplesAt[at] = frames++ * 1024;
        }

        foreach (var segment in segments)
        {
            Assert.True(samplesAt.ContainsKey(segment.Position), $"segment {segment.Sequence} starts inside a frame");
            // Timestamps tick at 90 kHz. A segment starting at frame 21 begins at sample 21504,
            // which is 43885.7 ticks after the first; the integer division drops the fraction,
            // hence the tolerance of 1.
            Assert.Equal(segments[0].Timestamp + samplesAt[segment.Position] * 90000 / 44100, segment.Timestamp, tolerance: 1);
        }

        var decoded = AacFixtures.DecodeAll(decoder);
        Assert.Equal(0, decoder.ConcealedFrames);
        // The decoded samples are interleaved stereo, so dividing by 2 and then by 1024 gives
        // frames. The decoder may give one frame fewer than were counted.
        Assert.InRange(decoded.Length / 2 / 1024, frames - 1, frames);
        long secondSong = new FileInfo(Files[0]).Length;
        // The second song begins exactly where the first file ends, so a segment must start at
        // that byte and its title must be reported there.
        Assert.Contains(segments, s => s.Position == secondSong);
        Assert.Equal([(Titles[0], 0L), (Titles[1], secondSong)], sink.Songs());
    }

    [Theory]
    [InlineData(null, "/hi/")]
    [InlineData(60_000L, "/lo/")]
    [InlineData(1_000L, "/lo/")]
    public async Task TheHighestVariantIsPickedUnlessALimitSaysOtherwise(long? maxBandwidth, string variant)
    {
        using var server = Station(new HlsStationOptions(), low: true);
        var sink = new RecordingHlsSink();
        using var reader = new HlsReader(new Uri(server.Url), sink, maxBandwidth);
        _ = reader.Start();

        Assert.True(await sink.WaitForSegmentsAsync(1, Bound));
        // Requests for the chosen variant's playlist and segments lie under its own folder, so the
        // last path shows which variant is really being fetched. The limit of 1000 is below both
        // variants and still gives the lower one.
        Assert.StartsWith(variant, server.LastRequest!.Path);
        // Both prefixes are four characters long, which is why the path is cut at 4.
        Assert.Equal((2, variant), (reader.VariantCount, reader.Variant?.Uri.AbsolutePath[..4]));
    }

    // Refused: the station's playlists cannot be played, whatever the network does.
    public static TheoryData<HlsStationOptions, string, bool> Failures => new()
    {
        { new HlsStationOptions { FreezePlaylistAfter = TimeSpan.Zero }, "The station's playlist stopped updating: no new segment for 3 seconds.", false },
        { new HlsStationOptions { SegmentErrorStatus = 404, SegmentErrorsFrom = 4 }, "Segment 4 of the station's stream failed 3 times (HTTP 404).", false },
        { new HlsStationOptions { SegmentErrorStatus = 500 }, "Segment 0 of the station's stream failed 3 times (HTTP 500).", false },
        { new HlsStationOptions { Encrypted = true }, "The station's HLS stream is encrypted (EXT-X-KEY METHOD=AES-128), which cannot be played.", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task EachFailureEndsTheReaderWithItsReason(HlsStationOptions options, string reason, bool refused)
    {
        using var server = Station(options);
        using var reader = new HlsReader(new Uri(server.Url), new RecordingHlsSink());

        // Start's task gives the reason as its result, not as an exception; only the time limit
        // throws here.
        Assert.Equal(reason, await reader.Start().WaitAsync(Bound));
        Assert.Equal(refused, reader.Refused);
    }

    [Fact]
    public async Task AMasterWithoutAnAudioVariantIsRefused()
    {
        // CODECS names a video codec only, so the reader knows there is no audio and refuses
        // without asking for video.m3u8.
        var master = "#EXTM3U\n#EXT-X-STREAM-INF:BANDWIDTH=800000,CODECS=\"avc1.4d401f\"\nvideo.m3u8\n";
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Files[0]],
            Body = Encoding.UTF8.GetBytes(master),
            Headers = new Dictionary<string, string?> { ["Content-Type"] = "application/vnd.apple.mpegurl" },
        });
        using var reader = new HlsReader(new Uri(server.Url), new RecordingHlsSink());

        Assert.Equal("The station's master playlist lists no variant with audio, so there is nothing to play.", await reader.Start().WaitAsync(Bound));
        Assert.True(reader.Refused);
    }

    [Fact]
    public async Task ASegmentThatFailsOnceIsFetchedAgainWithoutAGap()
    {
        // Segment 1 answers with HTTP 500 once and is then served, which stays below the three
        // failures that end the reader.
        using var server = Station(new HlsStationOptions { SegmentErrorStatus = 500, SegmentErrorsFrom = 1, SegmentErrorTimes = 1 });
        var sink = new RecordingHlsSink();
        using var reader = new HlsReader(new Uri(server.Url), sink);
        _ = reader.Start();

        Assert.True(await sink.WaitForSegmentsAsync(4, Bound));
        // More than four segments may have arrived by now, so only the first four are compared.
        Assert.Equal([0L, 1, 2, 3], sink.Segments().Take(4).Select(s => s.Sequence));
        Assert.False(reader.Completion!.IsCompleted);
    }

    [Fact]
    public async Task AStationThatRestartsItsNumbersIsJoinedAnew()
    {
        // Not in a using, because this server has to be disposed midway to free its port for the
        // second one.
        var first = Station(new HlsStationOptions());
        int port = first.Port;
        var sink = new RecordingHlsSink();
        using var reader = new HlsReader(new Uri(first.Url), sink);
        _ = reader.Start();
        Assert.True(await sink.WaitForSegmentsAsync(8, Bound));

        // The same address, a fresh stream: its media sequence starts again near 0 and, in
        // two-second segments, stays below the first stream's for many seconds.
        first.Dispose();
        // Taken after the first server is gone, so the entry at this index is the next segment to
        // be recorded.
        int before = sink.Segments().Length;
        long highest = sink.Segments().Max(s => s.Sequence);
        // Started directly because the Station helper fixes segments at half a second. Longer
        // segments make the numbers climb four times more slowly.
        using var second = StationServer.Start(new StationOptions { Files = Files, Port = port, Hls = new HlsStationOptions { SegmentSeconds = 2, WindowSegments = 3 } });

        Assert.True(await sink.WaitForSegmentsAsync(before + 1, Bound), "the restarted stream was not joined");
        // A lower number than one already taken proves that the reader began again, instead of
        // waiting for the new stream to pass the old numbers.
        Assert.True(sink.Segments()[before].Sequence < highest);
        Assert.False(reader.Completion!.IsCompleted);
    }

    [Fact]
    public async Task DisposeStopsTheReaderAtOnce()
    {
        using var server = Station(new HlsStationOptions());
        var sink = new RecordingHlsSink();
        var reader = new HlsReader(new Uri(server.Url), sink);
        var run = reader.Start();
        // Waiting for a segment makes sure Dispose meets a reader in the middle of its work and
        // not one still starting.
        Assert.True(await sink.WaitForSegmentsAsync(1, Bound));

        var watch = System.Diagnostics.Stopwatch.StartNew();
        reader.Dispose();
        Assert.Null(await run.WaitAsync(Bound));
        Assert.InRange(watch.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(1));
    }

    [Theory]
    [InlineData("file:///tmp/live.m3u8")]
    [InlineData("ftp://127.0.0.1/live.m3u8")]
    public void OnlyWebAddressesAreRead(string address)
    {
        // The constructor itself throws, before any request is made, and names its address
        // parameter.
        var refused = Assert.Throws<ArgumentException>(() => new HlsReader(new Uri(address), new RecordingHlsSink()));
        Assert.Equal("address", refused.ParamName);
    }

    /// <summary>
    /// Builds new HLS options and copies over only the ones listed. SegmentSeconds and
    /// WindowSegments set by a caller are replaced, and a test that sets any further option must
    /// have it copied here too, or it has no effect. With low set, the station offers a second
    /// variant.
    /// </summary>
    private static StationServer Station(HlsStationOptions hls, bool low = false) => StationServer.Start(new StationOptions
    {
        // The two variants carry the same songs at 64 and 32 kbit/s.
        Files = low ? [Fixture("station/song-a-64.aac"), Fixture("station/song-b-64.aac")] : Files,
        Titles = Titles,
        Hls = new HlsStationOptions
        {
            SegmentSeconds = 0.5,
            WindowSegments = 3,
            Container = hls.Container,
            LowFiles = low ? [Fixture("station/song-a-32.aac"), Fixture("station/song-b-32.aac")] : [],
            FreezePlaylistAfter = hls.FreezePlaylistAfter,
            SegmentErrorStatus = hls.SegmentErrorStatus,
            SegmentErrorsFrom = hls.SegmentErrorsFrom,
            SegmentErrorTimes = hls.SegmentErrorTimes,
            Encrypted = hls.Encrypted,
        },
    });

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);
}
