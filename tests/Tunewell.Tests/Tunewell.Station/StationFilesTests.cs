/*
 * Starts stations from audio files and checks how these are measured, titled, streamed and
 * refused. Expected values come from known fixtures, or from small files written into a temporary
 * folder to provoke one case, such as a missing tag or a cut stream. Streaming tests switch
 * metadata off with MetaInt = 0 so that the body is plain audio and can be compared or decoded
 * directly. Bad files and bad options must fail inside StationServer.Start, before a server
 * exists.
 */
using Tunewell.Station;
using Xunit;

namespace Tunewell.Tests.Station;

public class StationFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases that write the same file name do
    /// not meet.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tunewell-station-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already stopped
    /// the server that was given these files.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [InlineData("sine440-44k-128.mp3", StationFormat.Mp3, 128, 10.0, "Tunewell - Sine 440")]
    [InlineData("sine440-48k.mp3", StationFormat.Mp3, 128, 6.0, "Tunewell - Sine 440 48k")]
    [InlineData("sine440-22k.mp3", StationFormat.Mp3, 64, 6.0, "Tunewell - Sine 440 22k")]
    [InlineData("song-b.mp3", StationFormat.Mp3, 128, 6.0, "Artist B - Song B")]
    [InlineData("sine440-44k.ogg", StationFormat.Ogg, 96, 10.0, "Tunewell - Sine 440")]
    [InlineData("song-a.ogg", StationFormat.Ogg, 96, 6.0, "Artist A - Song A")]
    [InlineData("song-a.opus", StationFormat.OggOpus, 100, 3.0, "Artist A - Song A")]
    [InlineData("song-b.oga", StationFormat.OggFlac, 221, 3.0, "Artist B - Song B")]
    [InlineData("song-a.flac", StationFormat.Flac, 209, 3.0, "Artist A - Song A")]
    [InlineData("aac/song-ms-96.aac", StationFormat.Aac, 96, 1.53, "song-ms-96")]
    public void FilesAreMeasuredAndTitledFromTheirTags(string name, StationFormat format, int bitrate, double seconds, string title)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path(name)] });
        var track = server.Tracks[0];

        Assert.Equal(format, server.Format);
        Assert.Equal(bitrate, server.Bitrate);
        Assert.Equal(title, server.Titles[0]);
        // The encoder adds up to a few frames of padding at either end.
        Assert.InRange(track.Seconds, seconds - 0.01, seconds + 0.15);
        // Pacing rate: CBR MP3 at its bitrate; Vorbis of a plain tone falls far below its
        // nominal bitrate, so its rate comes from size and play time.
        double rate = format == StationFormat.Mp3 ? bitrate * 125 : new FileInfo(Fixtures.Path(name)).Length / seconds;
        // The bitrate is in kbit/s, and 1000 / 8 = 125 turns it into bytes: 128 gives 16000 bytes
        // a second, with 3 % allowed either way.
        Assert.InRange(track.BytesPerSecond, rate * 0.97, rate * 1.03);
    }

    [Fact]
    public void TitleOptionWinsAndAFileWithoutTagsIsNamedAfterTheFile()
    {
        var untagged = Path.Combine(folder, "Plain Song.mp3");
        File.WriteAllBytes(untagged, Fixtures.Mp3Frames("song-a.mp3"));
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("song-a.mp3"), untagged, Fixtures.Path("song-b.mp3")],
            Titles = ["Given - Title", null],
        });

        // Each entry takes another route: the given title wins over the tags, a null title without
        // tags falls back to the file name, and the third file, beyond the end of the shorter
        // Titles list, uses its tags.
        Assert.Equal(["Given - Title", "Plain Song", "Artist B - Song B"], server.Titles);
    }

    [Fact]
    public async Task AListenerDecodesEverySongNotOnlyTheFirst()
    {
        // The encoder's summary frame of a file counts that file's frames only; were it streamed,
        // a decoder would stop at the end of the first song.
        var songs = Fixtures.Mp3Frames("song-a.mp3").Length + Fixtures.Mp3Frames("song-b.mp3").Length;
        // The burst covers both songs, so the body arrives without waiting out about 12 seconds of
        // play time.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path("song-a.mp3"), Fixtures.Path("song-b.mp3")],
            MetaInt = 0,
            BurstBytes = songs,
        });

        using var client = await RawStationClient.GetAsync(server);
        var body = await client.ReadBodyAsync(songs);
        var decoder = new NLayer.MpegFile(new MemoryStream(body));
        var samples = new float[4096];
        long frames = 0;
        int read;
        while ((read = decoder.ReadSamples(samples, 0, samples.Length)) > 0)
        {
            frames += read / decoder.Channels;
        }

        // Two songs of 6 s make about 12 s. A decoder that stopped after the first would give
        // about 6.
        Assert.InRange(frames / (double)decoder.SampleRate, 11.5, 13);
    }

    [Fact]
    public async Task AnId3v2TagBeforeTheFramesIsNotStreamed()
    {
        // A tag whose bytes look like a frame header, as picture data often does.
        var tagBody = new byte[300];
        tagBody[100] = 0xFF;
        tagBody[101] = 0xFB;
        tagBody[102] = 0x90;
        // An ID3v2 size stores 7 bits in each byte: 300 >> 7 = 2 and 300 & 0x7F = 44, and 2 * 128
        // + 44 = 300. A plain binary size would make the reader skip the wrong number of bytes.
        byte[] header = [(byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 300 >> 7, 300 & 0x7F];
        var tagged = Path.Combine(folder, "tagged.mp3");
        File.WriteAllBytes(tagged, [.. header, .. tagBody, .. File.ReadAllBytes(Fixtures.Path("song-a.mp3"))]);
        using var server = StationServer.Start(new StationOptions { Files = [tagged], MetaInt = 0 });

        using var client = await RawStationClient.GetAsync(server);
        // The first byte sent must already be the song's first frame, not the bytes planted in the
        // tag.
        Assert.Equal(Fixtures.Mp3Frames("song-a.mp3")[..8000], await client.ReadBodyAsync(8000));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("text")]
    [InlineData("cut-ogg")]
    [InlineData("mixed")]
    public void UnusableFilesAreRefusedWithAnArgumentError(string kind)
    {
        var text = Path.Combine(folder, "notes.mp3");
        File.WriteAllText(text, "not audio at all");
        var cut = Path.Combine(folder, "cut.ogg");
        File.WriteAllBytes(cut, File.ReadAllBytes(Fixtures.Path("song-a.ogg"))[..5000]);
        // The text file has an .mp3 name, so the content has to decide. In the mixed case both
        // files are readable alone and only their combination is refused, hence the other message
        // below.
        string[] files = kind switch
        {
            "missing" => [Path.Combine(folder, "none.mp3")],
            "text" => [text],
            "cut-ogg" => [cut],
            _ => [Fixtures.Path("song-a.mp3"), Fixtures.Path("song-a.ogg")],
        };

        var error = Assert.Throws<ArgumentException>(() => StationServer.Start(new StationOptions { Files = files }));
        Assert.Equal("options", error.ParamName);
        Assert.Contains(kind == "mixed" ? "one station serves one format" : "Cannot read audio file '", error.Message);
    }

    /// <summary>
    /// Each row breaks one rule: no files, more titles than files, a port above 65535, negative
    /// sizes, dropping and stalling together, 200 as an error, an ICY status line with chunking,
    /// and a mount without a leading slash. Keep the rest of a row valid, or it may fail for
    /// another reason.
    /// </summary>
    public static TheoryData<StationOptions> InvalidOptions => new()
    {
        new StationOptions(),
        new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Titles = ["A - B", "C - D"] },
        new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Port = 70000 },
        new StationOptions { Files = [Fixtures.Path("song-a.mp3")], MetaInt = -1 },
        new StationOptions { Files = [Fixtures.Path("song-a.mp3")], BurstBytes = -1 },
        new StationOptions { Files = [Fixtures.Path("song-a.mp3")], DropAfterBytes = 10, StallAfterBytes = 10 },
        new StationOptions { Files = [Fixtures.Path("song-a.mp3")], ErrorStatus = 200 },
        new StationOptions { Files = [Fixtures.Path("song-a.mp3")], IcyStatusLine = true, Chunked = true },
        new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Mount = "live" },
    };

    [Theory]
    [MemberData(nameof(InvalidOptions))]
    public void InvalidOptionsAreRefused(StationOptions options)
    {
        var error = Assert.Throws<ArgumentException>(() => StationServer.Start(options));
        Assert.Equal("options", error.ParamName);
    }

    [Fact]
    public void ATakenPortIsReported()
    {
        // No port is given here, so the one in use is read back from the server, which must stay
        // open during the second start. A taken port surfaces as a SocketException, not as an
        // argument error.
        using var first = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
        Assert.Throws<System.Net.Sockets.SocketException>(() =>
            StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")], Port = first.Port }));
    }
}
