/*
 * Requests the playlists and segments of a live HLS station over HTTP and checks them with regular
 * expressions, a transport stream demultiplexer and the source files. Each test starts its own
 * server through the Start helpers, which fix segments of 0.5 s and a window of four. The server's
 * address names the master playlist, and the tests reach variants and segments by replacing that
 * file name. Since the window moves with the clock, expectations are taken from the sequence
 * number of the playlist just read.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tunewell.Station;
using Tunewell.Station.Hls;
using Vantora.Radio.Streaming.Hls;
using Xunit;

namespace Tunewell.Tests.Station;

public class StationHlsTests
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    [Fact]
    public async Task TheMasterListsTwoVariantsOfDifferentBandwidth()
    {
        using var server = Start(StationFormat.Aac, HlsContainer.PackedAudio, low: true);

        var master = await Http.GetStringAsync(server.Url);

        // Group 1 is the bandwidth in bits per second and group 2 the variant's folder. They are
        // swapped into name and number here, and their order in the playlist is kept.
        var bandwidths = Regex.Matches(master, @"BANDWIDTH=(\d+),CODECS=""mp4a.40.2""\n(\w+)/live.m3u8").Select(m => (m.Groups[2].Value, long.Parse(m.Groups[1].Value))).ToList();
        Assert.Equal(["hi", "lo"], bandwidths.Select(b => b.Item1));
        Assert.InRange(bandwidths[0].Item2, 60_000, 72_000);
        Assert.InRange(bandwidths[1].Item2, 28_000, 40_000);
    }

    [Fact]
    public async Task TheLivePlaylistSlidesWithTheClock()
    {
        using var server = Start(StationFormat.Aac, HlsContainer.PackedAudio);
        var address = server.Url.Replace("master.m3u8", "hi/live.m3u8");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var first = await Http.GetStringAsync(address);
        await Task.Delay(TimeSpan.FromSeconds(1.6));
        var later = await Http.GetStringAsync(address);
        double elapsed = clock.Elapsed.TotalSeconds;

        Assert.Contains("#EXT-X-TARGETDURATION:1\n", first);
        // At 44100 Hz, 20 frames last 20 * 1024 / 44100 = 0.46 s. If 1.7 s have passed, the upper
        // bound is 3 + 1 = 4 segments, the extra one for a boundary crossed between the requests.
        long firstSequence = MediaSequence(first), laterSequence = MediaSequence(later);
        // Segments of 20 or 21 frames (0.46 to 0.49 s), less the requests' own time.
        Assert.InRange(laterSequence - firstSequence, 2, (long)(elapsed / 0.46) + 1);
        foreach (var playlist in new[] { first, later })
        {
            var durations = Regex.Matches(playlist, @"#EXTINF:([\d.]+),(.+)\n(\d+)\.aac").ToList();
            Assert.Equal(4, durations.Count);
            Assert.All(durations, d => Assert.InRange(double.Parse(d.Groups[1].Value, CultureInfo.InvariantCulture), 0.4, 0.5));
            Assert.All(durations, d => Assert.Equal("song-a-64", d.Groups[2].Value)); // ADTS has no tags: named after the file
            // Segment names continue the media sequence: a playlist starting at 7 must list 7 to
            // 10.
            Assert.Equal(Enumerable.Range(0, 4).Select(i => (MediaSequence(playlist) + i).ToString()), durations.Select(d => d.Groups[3].Value));
        }
    }

    [Theory]
    [InlineData(StationFormat.Aac, TsAudioCodec.Aac)]
    [InlineData(StationFormat.Mp3, TsAudioCodec.Mp3)]
    public async Task TransportStreamSegmentsCarryTheFramesIntact(StationFormat format, TsAudioCodec codec)
    {
        using var server = Start(format, HlsContainer.TransportStream);
        // MP3 files are reduced to their frames because only those are expected in the segments;
        // the AAC files are compared whole.
        var files = Files(format).Select(f => format == StationFormat.Mp3 ? Fixtures.Mp3Frames(f) : File.ReadAllBytes(Fixtures.Path(f))).ToArray();
        var playlist = await Http.GetStringAsync(server.Url.Replace("master.m3u8", "hi/live.m3u8"));
        var sequences = Regex.Matches(playlist, @"\n(\d+)\.ts").Select(m => m.Groups[1].Value).ToList();

        var audio = new MemoryStream();
        foreach (var sequence in sequences)
        {
            var segment = await Http.GetByteArrayAsync(server.Url.Replace("master.m3u8", $"hi/{sequence}.ts"));
            Assert.Equal(0, segment.Length % TsDemultiplexer.PACKET);
            // A new demultiplexer for each segment shows that every one can be read without those
            // before it, while the shared stream joins their audio for the final comparison.
            var demultiplexer = new TsDemultiplexer(audio);
            demultiplexer.Push(segment);
            Assert.Equal(codec, demultiplexer.Codec);
            Assert.Equal((0, 0), (demultiplexer.ContinuityErrors, demultiplexer.SyncLosses));
        }

        // The expected audio starts at the beginning of the first file, which holds only while the
        // window still begins at segment 0.
        Assert.Equal(0, MediaSequence(playlist));
        Assert.Equal(Fixtures.Looped(files, (int)audio.Length), audio.ToArray());
    }

    [Fact]
    public async Task FaultsAnswerAsAsked()
    {
        using var server = Start(StationFormat.Aac, HlsContainer.PackedAudio, new HlsStationOptions
        {
            Encrypted = true,
            SegmentErrorStatus = 404,
            SegmentErrorsFrom = 1,
        });
        var live = server.Url.Replace("master.m3u8", "hi/live.m3u8");

        Assert.Contains("#EXT-X-KEY:METHOD=AES-128,", await Http.GetStringAsync(live));
        // SegmentErrorsFrom is 1, so segment 0 is still served and the error status begins with
        // the next.
        Assert.True((await Http.GetAsync(server.Url.Replace("master.m3u8", "hi/0.aac"))).IsSuccessStatusCode);
        Assert.Equal(404, (int)(await Http.GetAsync(server.Url.Replace("master.m3u8", "hi/1.aac"))).StatusCode);
        Assert.Equal(404, (int)(await Http.GetAsync(server.Url.Replace("master.m3u8", "hi/999999.aac"))).StatusCode);
    }

    private static string[] Files(StationFormat format) => format == StationFormat.Mp3
        ? ["song-a.mp3", "song-b.mp3"]
        : ["station/song-a-64.aac", "station/song-b-64.aac"];

    private static StationServer Start(StationFormat format, HlsContainer container, bool low = false) =>
        Start(format, container, new HlsStationOptions(), low);

    /// <summary>
    /// Only the three fault settings are copied from the argument. Another property set on it has
    /// no effect unless it is added to the copy below.
    /// </summary>
    private static StationServer Start(StationFormat format, HlsContainer container, HlsStationOptions faults, bool low = false) =>
        StationServer.Start(new StationOptions
        {
            Files = [.. Files(format).Select(Fixtures.Path)],
            Hls = new HlsStationOptions
            {
                SegmentSeconds = 0.5,
                WindowSegments = 4,
                Container = container,
                LowFiles = low ? [Fixtures.Path("station/song-a-32.aac"), Fixtures.Path("station/song-b-32.aac")] : [],
                Encrypted = faults.Encrypted,
                SegmentErrorStatus = faults.SegmentErrorStatus,
                SegmentErrorsFrom = faults.SegmentErrorsFrom,
            },
        });

    /// <summary>
    /// If the tag is missing, the group is empty and long.Parse throws, which fails the test
    /// instead of passing as 0.
    /// </summary>
    private static long MediaSequence(string playlist) =>
        long.Parse(Regex.Match(playlist, @"#EXT-X-MEDIA-SEQUENCE:(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
}
