/*
 * Runs RadioStream against a local StationServer that sends formats other than MP3, and checks
 * rate, titles, loudness and recovery from a dropped connection. Each test starts a server, opens
 * the stream on its address and pulls audio through ReadUntil, because FramesRead and CurrentTitle
 * move on as samples are read. The peak gathered on the way tells decoded audio from silence,
 * which Read also delivers when it has nothing else. The stream is declared after the server and
 * so is disposed before it.
 */
using Microsoft.Extensions.Logging;
using Tunewell.Station;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;
using static Vantora.Radio.Streaming.Tests.Support.StreamRig;

namespace Vantora.Radio.Streaming.Tests;

/// <summary>Opus, FLAC (native and in Ogg) and AAC stations through the local station, as a listener meets them.</summary>
public class RadioStreamFormatsTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // Titles the station sends over ICY; null where the stream names its songs itself.
    private static readonly string[] AacTitles = ["Artist A - Song A", "Artist B - Song B"];

    /// <summary>
    /// Each row has two songs, the sample rate expected from the decoder and the ICY titles. The
    /// tests turn null titles into an empty array, so there the title has to come from the stream.
    /// </summary>
    public static TheoryData<string, string, int, string[]?> Stations() => new()
    {
        { "song-a.opus", "song-b.opus", 48000, null },
        { "song-a.flac", "song-b.flac", 44100, null },
        { "song-a.oga", "song-b.oga", 44100, null },
        { "aac/song-ms-96.aac", "aac/sine-44k-128.aac", 44100, AacTitles },
    };

    [Theory]
    [MemberData(nameof(Stations))]
    public async Task A_station_plays_and_changes_to_the_next_songs_title(string first, string second, int rate, string[]? titles)
    {
        using var server = StationServer.Start(new StationOptions { Files = Files(first, second), Titles = titles ?? [], Speed = 4 });
        await using var stream = await RadioStream.OpenAsync(server.Url);

        Assert.Equal((rate, 2), (stream.SampleRate, stream.Channels));
        // Two samples are one stereo frame. Reading it makes the title at frame 0 current before
        // it is remembered as the first.
        stream.Read(new float[2]);
        var firstTitle = stream.CurrentTitle;
        Assert.Contains("Song A", firstTitle);
        var loud = 0f;
        // The wait ends at the title change, so the peak covers the first song up to that point.
        Assert.True(ReadUntil(stream, () => stream.CurrentTitle != firstTitle, Patience, each: s => loud = Math.Max(loud, s.Max(Math.Abs))));
        Assert.Contains("Song B", stream.CurrentTitle);
        Assert.True(loud > 0.05f, "the stream gave only silence");
        Assert.Null(stream.Error);
    }

    [Theory]
    [MemberData(nameof(Stations))]
    public async Task A_dropped_station_reconnects_and_rejoins_without_buffering_again(string first, string second, int rate, string[]? titles)
    {
        var log = new ListLogger();
        using var server = StationServer.Start(new StationOptions
        {
            Files = Files(first, second), Titles = titles ?? [], Live = true, DropAfterBytes = 96 * 1024, FaultyConnections = 1
        });
        await using var stream = await RadioStream.OpenAsync(server.Url, new RadioStreamOptions { Logger = log });
        var states = new List<RadioStreamState>();
        // Attached after OpenAsync has returned, so the buffering before the start is not in the
        // list and any Buffering found there is a second one.
        stream.StateChanged += (_, _) => { lock (states) { states.Add(stream.State); } };

        Assert.True(ReadUntil(stream, () => log.Texts(LogLevel.Information).Any(t => t.StartsWith("Stream rejoined", StringComparison.Ordinal)),
            Patience, realTime: true));
        var loud = 0f;
        var heard = stream.FramesRead;
        // Counts from the frames heard at the rejoin, so a full second must be read after it. The
        // peak starts at 0 again and cannot come from audio before the drop.
        Assert.True(ReadUntil(stream, () => stream.FramesRead > heard + rate, Patience, realTime: true, each: s => loud = Math.Max(loud, s.Max(Math.Abs))));

        Assert.Equal(rate, stream.SampleRate);
        Assert.True(loud > 0.05f, "the rejoined stream gave only silence");
        lock (states)
        {
            Assert.DoesNotContain(RadioStreamState.Buffering, states);
        }

        Assert.Null(stream.Error);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(777)]
    public async Task An_aac_station_joined_inside_a_frame_plays_at_its_true_rate(int startOffset)
    {
        // The body starts this many bytes into the file, so the first bytes are the rest of a
        // frame and the decoder has to find the next frame itself.
        using var server = StationServer.Start(new StationOptions { Files = Files("aac/song-ms-96.aac"), StartOffset = startOffset, Speed = 4 });
        await using var stream = await RadioStream.OpenAsync(server.Url);

        var loud = 0f;
        Assert.True(ReadUntil(stream, () => stream.FramesRead > 44100, Patience, each: s => loud = Math.Max(loud, s.Max(Math.Abs))));
        Assert.Equal((44100, 2), (stream.SampleRate, stream.Channels));
        Assert.True(loud > 0.05f);
    }

    [Theory]
    [InlineData("song-a.opus", 48000)]
    [InlineData("song-a.flac", 44100)]
    [InlineData("aac/song-ms-96.aac", 44100)]
    public async Task A_station_listed_as_mp3_plays_what_it_sends(string file, int rate)
    {
        // The header claims MP3 for each file, so the format has to be found from the bytes.
        using var server = StationServer.Start(new StationOptions
        {
            Files = Files(file), Speed = 4, Headers = new Dictionary<string, string?> { ["Content-Type"] = "audio/mpeg" }
        });
        await using var stream = await RadioStream.OpenAsync(server.Url);

        var loud = 0f;
        Assert.True(ReadUntil(stream, () => stream.FramesRead > rate / 2, Patience, each: s => loud = Math.Max(loud, s.Max(Math.Abs))));
        Assert.Equal(rate, stream.SampleRate);
        Assert.True(loud > 0.05f);
    }
}
