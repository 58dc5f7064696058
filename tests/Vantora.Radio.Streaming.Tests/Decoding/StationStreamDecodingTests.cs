/*
 * Compares chained songs received over HTTP from a local station with the same files decoded one
 * by one. The test takes exactly one round of the songs from the response, then decodes those
 * bytes in one run with the decoder MakeDecoder picks. The samples must equal the songs' own, end
 * to end, so a lost or added sample at the join fails.
 */
using Tunewell.Station;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Decoding.Flac;
using Vantora.Radio.Streaming.Decoding.Opus;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding;

// The decoders on what the local station really sends: its chained streams, with the
// Content-Type a radio server gives each format.
public class StationStreamDecodingTests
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

    [Theory]
    [MemberData(nameof(Formats))]
    public async Task A_station_of_songs_in_a_row_plays_them_sample_for_sample(string format, string files, string contentType)
    {
        string[] names = files.Split('|');
        var songs = names.Select(n => DecoderRun.Decode(File.ReadAllBytes(DecoderRun.FixturePath(n)), s => MakeDecoder(format, s))).ToArray();
        using var server = StationServer.Start(new StationOptions { Files = [.. names.Select(DecoderRun.FixturePath)], BurstBytes = 1 << 20 });
        // The files' sizes added up: reading just this many bytes gives each song once, wherever
        // the station goes from there.
        int bodyLength = names.Sum(n => (int)new FileInfo(DecoderRun.FixturePath(n)).Length);

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // Returns once the headers are in, without waiting for the body to end. The client's
        // timeout no longer covers the body after that, so the read below has its own limit.
        using var response = await http.GetAsync(server.Url, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        var body = new byte[bodyLength];
        await using (var stream = await response.Content.ReadAsStreamAsync())
        {
            await stream.ReadExactlyAsync(body).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        }

        var run = DecoderRun.Decode(body, s => MakeDecoder(format, s));

        Assert.Equal([.. songs[0].Samples, .. songs[1].Samples], run.Samples);
        if (format != "flac")
        {
            // Samples are interleaved, so dividing by the channels gives the frame where the
            // second song starts: 288,000 stereo samples put it at frame 144,000.
            Assert.Equal(
                [new InBandSong(0, "Artist A", "Song A"), new InBandSong(songs[0].Samples.Length / songs[0].Channels, "Artist B", "Song B")],
                run.Songs);
        }
    }
}
