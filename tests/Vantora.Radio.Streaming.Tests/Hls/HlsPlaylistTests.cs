/*
 * Tests HlsPlaylist.Parse, which turns playlist text and the address it came from into one of
 * three results: Master with its variants, Media with its segments, or Problem with a reason. The
 * master tests go on to Pick, which chooses a variant by bandwidth, and the live test to
 * SegmentsAfter and ReloadAfter, which tell a reader what to fetch and when to ask again.
 * Everything is parsed from strings, with no server involved.
 */
using Vantora.Radio.Streaming.Hls;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Hls;

public sealed class HlsPlaylistTests
{
    /// <summary>
    /// Base for relative addresses: "low/index.m3u8" resolves under /live/, while
    /// "/high/index.m3u8" replaces the whole path.
    /// </summary>
    private static readonly Uri Location = new("http://127.0.0.1:8000/live/station.m3u8");

    /// <summary>
    /// The video variant has the highest bandwidth and is neither first nor last, so choosing by
    /// bandwidth alone or by place in the list gives a wrong answer. The addresses cover the
    /// relative, absolute and root-relative forms.
    /// </summary>
    private const string Master = """
        #EXTM3U
        #EXT-X-STREAM-INF:BANDWIDTH=64000,CODECS="mp4a.40.2"
        low/index.m3u8
        #EXT-X-STREAM-INF:BANDWIDTH=2500000,CODECS="avc1.4d401f,mp4a.40.2",RESOLUTION=1280x720
        video/index.m3u8
        #EXT-X-STREAM-INF:BANDWIDTH=128000,CODECS="mp4a.40.2"
        http://127.0.0.1:8000/mid/index.m3u8
        #EXT-X-STREAM-INF:BANDWIDTH=256000,CODECS="mp4a.40.2"
        /high/index.m3u8
        """;

    [Theory]
    [InlineData(null, "http://127.0.0.1:8000/high/index.m3u8")]
    [InlineData(200_000L, "http://127.0.0.1:8000/mid/index.m3u8")]
    [InlineData(128_000L, "http://127.0.0.1:8000/mid/index.m3u8")]
    [InlineData(10_000L, "http://127.0.0.1:8000/live/low/index.m3u8")]
    public void A_master_playlist_gives_the_audio_variant_the_bandwidth_fits(long? limit, string expected)
    {
        var playlist = HlsPlaylist.Parse(Master, Location);

        Assert.Null(playlist.Problem);
        Assert.Equal(4, playlist.Master!.Variants.Count);
        // With no limit the 256000 variant wins over the 2500000 one, which carries video. A limit
        // is inclusive: 128000 still allows the 128000 variant, and 200000 falls back to it. When
        // nothing fits, as with 10000, the lowest audio variant is given rather than none.
        Assert.Equal(new Uri(expected), playlist.Master.Pick(limit).Uri);
    }

    [Fact]
    public void A_master_of_video_variants_only_still_gives_one()
    {
        var playlist = HlsPlaylist.Parse("""
            #EXTM3U
            #EXT-X-STREAM-INF:BANDWIDTH=900000,RESOLUTION=640x360
            a.m3u8
            #EXT-X-STREAM-INF:BANDWIDTH=400000,RESOLUTION=320x180
            b.m3u8
            """, Location);

        // With no audio-only variant to prefer, Pick falls back to the video ones and gives 900000
        // over 400000.
        Assert.Equal(new Uri("http://127.0.0.1:8000/live/a.m3u8"), playlist.Master!.Pick().Uri);
    }

    [Fact]
    public void A_live_media_playlist_gives_its_window_of_segments_with_their_numbers_and_titles()
    {
        // METHOD=NONE must not count as encryption. The three #EXTINF lines cover a title, an
        // empty title after the comma, and no comma at all; the last two both give an empty title.
        var playlist = HlsPlaylist.Parse("""
            #EXTM3U
            #EXT-X-VERSION:3
            #EXT-X-TARGETDURATION:6
            #EXT-X-MEDIA-SEQUENCE:41
            #EXT-X-KEY:METHOD=NONE
            #EXTINF:5.975,Artist A - Song A
            seg41.ts
            #EXTINF:6.0,
            seg42.aac
            #EXT-X-DISCONTINUITY
            #EXTINF:4
            http://127.0.0.1:8000/other/seg43.ts
            """, Location);

        var media = playlist.Media!;
        Assert.Equal((6.0, false), (media.TargetDuration, media.Ended));
        // Numbers count up from the media sequence: 41, 42, 43. The discontinuity flag belongs
        // only to the segment that follows the tag, here 43.
        Assert.Equal(
            [
                new HlsSegment(new Uri("http://127.0.0.1:8000/live/seg41.ts"), 5.975, "Artist A - Song A", 41, false),
                new HlsSegment(new Uri("http://127.0.0.1:8000/live/seg42.aac"), 6.0, "", 42, false),
                new HlsSegment(new Uri("http://127.0.0.1:8000/other/seg43.ts"), 4, "", 43, true),
            ],
            media.Segments);
        // The number given is the last one already taken, so it is excluded itself.
        Assert.Equal([43L], media.SegmentsAfter(42).Select(s => s.Sequence));
        // After a playlist that brought something new the wait is the whole target duration, 6 s;
        // after an unchanged one it is half, 3 s.
        Assert.Equal((TimeSpan.FromSeconds(6), TimeSpan.FromSeconds(3)), (media.ReloadAfter(changed: true), media.ReloadAfter(changed: false)));
    }

    [Fact]
    public void An_ended_playlist_says_so_whatever_its_line_ends_and_byte_order_mark()
    {
        // The byte order mark sits before #EXTM3U and each line ends in CR LF; a CR left on a line
        // would end up in the segment's address or spoil a tag.
        var playlist = HlsPlaylist.Parse("\uFEFF#EXTM3U\r\n#EXT-X-TARGETDURATION:10\r\n#EXTINF:9.5,\r\na.ts\r\n#EXT-X-ENDLIST\r\n", Location);

        Assert.True(playlist.Media!.Ended);
        Assert.Equal(new Uri("http://127.0.0.1:8000/live/a.ts"), playlist.Media.Segments.Single().Uri);
    }

    [Theory]
    [InlineData("#EXTM3U\n#EXT-X-TARGETDURATION:6\n#EXT-X-KEY:METHOD=AES-128,URI=\"https://keys.example/k\",IV=0x1\n#EXTINF:6,\na.ts\n", "encrypted (EXT-X-KEY METHOD=AES-128)")]
    [InlineData("#EXTM3U\n#EXT-X-TARGETDURATION:6\n#EXT-X-KEY:METHOD=SAMPLE-AES,URI=\"k\"\n#EXTINF:6,\na.ts\n", "METHOD=SAMPLE-AES")]
    [InlineData("#EXTM3U\n#EXT-X-SESSION-KEY:METHOD=AES-128,URI=\"k\"\n#EXT-X-STREAM-INF:BANDWIDTH=1\na.m3u8\n", "encrypted")]
    [InlineData("[playlist]\nFile1=http://a/\n", "not #EXTM3U")]
    [InlineData("", "not #EXTM3U")]
    [InlineData("#EXTM3U\n#EXTINF:6,\na.ts\n", "neither variants nor a target duration")]
    [InlineData("#EXTM3U\n#EXT-X-TARGETDURATION:six\n", "target duration on line 2")]
    [InlineData("#EXTM3U\n#EXT-X-TARGETDURATION:6\na.ts\n", "no #EXTINF duration")]
    [InlineData("#EXTM3U\n#EXT-X-TARGETDURATION:6\n#EXTINF:-1,\na.ts\n", "segment duration on line 3")]
    [InlineData("#EXTM3U\n#EXT-X-TARGETDURATION:6\n#EXTINF:6,\nfile:///etc/passwd\n", "not an http or https address")]
    [InlineData("#EXTM3U\n#EXT-X-STREAM-INF:CODECS=\"mp4a.40.2\"\na.m3u8\n", "no usable BANDWIDTH")]
    public void A_playlist_that_cannot_be_played_gives_its_reason(string text, string reason)
    {
        var playlist = HlsPlaylist.Parse(text, Location);

        // A playlist with a Problem exposes neither Master nor Media, so a caller cannot go on
        // with a half-read one.
        Assert.Contains(reason, playlist.Problem);
        Assert.Null(playlist.Master);
        Assert.Null(playlist.Media);
    }
}
