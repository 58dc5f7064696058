/*
 * Decodes each song alone, then the songs joined, and requires the joined output to equal the
 * single ones laid end to end. The join is made either by concatenating fixture bytes or by
 * reading the body a StationServer sends over HTTP. Both ways go through Decode, which picks the
 * decoder by format key, and end in AssertChain.
 */
using Tunewell.Station;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Decoding.Flac;
using Vantora.Radio.Streaming.Decoding.Opus;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding;

// Songs in a row, as a station sends them: each decoder carries on from one song to the next
// sample for sample, and the Ogg ones raise each song's title at its first sample.
public class ChainedSongsTests
{
    public static TheoryData<string, string, string> Formats => new()
    {
        { "opus", "song-a.opus|song-b.opus", "audio/ogg" },
        { "ogg-flac", "song-a.oga|song-b.oga", "audio/ogg" },
        { "flac", "song-a.flac|song-b.flac", "audio/flac" },
    };

    private static IAudioDecoder MakeDecoder(string format, Stream source) => format switch
    {
        "opus" => new OggOpusDecoder(source),
        "ogg-flac" => new OggFlacDecoder(source),
        _ => new FlacDecoder(source),
    };

    /// <summary>
    /// One-byte pieces break up every header, while 70,000 bytes exceed the largest Ogg page
    /// (65,307), so a single piece can hold a whole page and the start of the next.
    /// </summary>
    public static TheoryData<string, int> FormatsAndPieceSizes => new()
    {
        { "opus", 1 }, { "opus", 900 }, { "opus", 70_000 },
        { "ogg-flac", 1 }, { "ogg-flac", 700 }, { "ogg-flac", 70_000 },
        { "flac", 100 }, { "flac", 70_000 },
    };

    // Files back to back (serial numbers differ): whatever size the pieces arrive in.
    [Theory]
    [MemberData(nameof(FormatsAndPieceSizes))]
    public void Files_back_to_back_play_as_one_chain(string format, int pieceSize)
    {
        // Single throws unless the key has exactly one row in Formats, so a format added to one
        // table needs its row in the other.
        string[] names = Formats.Single(row => (string)row[0] == format)[1].ToString()!.Split('|');
        var songs = names.Select(n => Decode(format, DecoderRun.Fixture(n))).ToArray();

        var chain = Decode(format, [.. names.SelectMany(n => DecoderRun.Fixture(n))], pieceSize);

        AssertChain(format, songs, chain);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public async Task A_station_of_songs_in_a_row_plays_them_sample_for_sample(string format, string files, string contentType)
    {
        string[] names = files.Split('|');
        var songs = names.Select(n => Decode(format, DecoderRun.Fixture(n))).ToArray();
        using var server = StationServer.Start(new StationOptions { Files = [.. names.Select(DecoderRun.FixturePath)], BurstBytes = 1 << 20 });
        int bodyLength = names.Sum(n => (int)new FileInfo(DecoderRun.FixturePath(n)).Length);

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // Returning at the headers lets the test take just the files' bytes, without waiting for
        // the body to end.
        using var response = await http.GetAsync(server.Url, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        var body = new byte[bodyLength];
        await using (var stream = await response.Content.ReadAsStreamAsync())
        {
            // HttpClient.Timeout no longer applies once the headers are returned, so the body read
            // needs its own limit.
            await stream.ReadExactlyAsync(body).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        }

        AssertChain(format, songs, Decode(format, body));
    }

    private static DecoderRun Decode(string format, byte[] data, int pieceSize = 3000) =>
        DecoderRun.Decode(data, source => MakeDecoder(format, source), pieceSize);

    // Native FLAC names its songs through ICY, not in the stream.
    private static void AssertChain(string format, DecoderRun[] songs, DecoderRun chain)
    {
        // The floats must match exactly: a gap, an overlap or an altered sample at the seam fails.
        // Samples are interleaved but song positions count frames, hence the division below: 600
        // stereo samples put the second song at frame 300.
        Assert.Equal([.. songs[0].Samples, .. songs[1].Samples], chain.Samples);
        Assert.Equal(
            format == "flac" ? [] : [new InBandSong(0, "Artist A", "Song A"), new InBandSong(songs[0].Samples.Length / songs[0].Channels, "Artist B", "Song B")],
            chain.Songs);
    }
}
