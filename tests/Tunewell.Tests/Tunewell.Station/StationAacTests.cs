/*
 * Streams AAC files from a local station and checks the bytes, the titles and how a decoder copes
 * with a body that starts inside a frame. The expected audio is worked out from the fixture files
 * themselves, so the tests hold for files of other lengths within the amounts read.
 */
using Tunewell.Station;
using Vantora.Radio.Streaming.Decoding.Aac;
using Xunit;

namespace Tunewell.Tests.Station;

public class StationAacTests
{
    /// <summary>
    /// 1 MiB, passed as the burst size so that reads need not wait for the play rate.
    /// </summary>
    private const int NoPacing = 1 << 20;
    private const int MetaInt = 16000;

    private static readonly string[] Songs = ["station/song-a-64.aac", "station/song-b-64.aac"];

    [Fact]
    public async Task AnAacStationSendsItsFramesWithTitlesAtEachFile()
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [.. Songs.Select(Fixtures.Path)],
            Titles = ["Artist A - Song A", "Artist B - Song B"],
            BurstBytes = NoPacing,
        });
        byte[] a = File.ReadAllBytes(Fixtures.Path(Songs[0])), b = File.ReadAllBytes(Fixtures.Path(Songs[1]));
        // One metadata interval more than both files, so the stream wraps round and the first
        // title is seen again.
        int audioBytes = a.Length + b.Length + MetaInt;

        using var client = await RawStationClient.GetAsync(server);
        // A metadata block takes at most 1 + 255 * 16 = 4081 bytes. Reading that much for each
        // interval ensures enough audio remains after the split; the surplus is cut off below.
        var icy = IcyBody.Split(await client.ReadBodyAsync(audioBytes + audioBytes / MetaInt * (1 + 255 * 16)), MetaInt);

        Assert.Equal(StationFormat.Aac, server.Format);
        Assert.Equal("audio/aac", client.Header("Content-Type"));
        Assert.Equal("16000", client.Header("icy-metaint"));
        Assert.InRange(server.Bitrate, 56, 72);
        Assert.Equal(Fixtures.Looped([a, b], audioBytes), icy.Audio.ToArray()[..audioBytes]);
        var titles = icy.Blocks.Where(block => block.LengthByte > 0).Select(block => (block.AudioOffset, block.Utf8)).ToList();
        // A title comes with the first block after its file begins. If the first file had 50000
        // bytes, 50000 / 16000 + 1 = 4 would put the second title at audio offset 64000.
        Assert.Equal(
            [((long)MetaInt, "StreamTitle='Artist A - Song A';StreamUrl='';"),
             (((long)a.Length / MetaInt + 1) * MetaInt, "StreamTitle='Artist B - Song B';StreamUrl='';"),
             (((long)(a.Length + b.Length) / MetaInt + 1) * MetaInt, "StreamTitle='Artist A - Song A';StreamUrl='';")],
            titles);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(5001)]
    public async Task ABodyStartingMidFrameDecodesFromTheNextFrame(int startOffset)
    {
        using var server = StationServer.Start(new StationOptions
        {
            Files = [Fixtures.Path(Songs[0])],
            StartOffset = startOffset,
            BurstBytes = NoPacing,
        });
        var file = File.ReadAllBytes(Fixtures.Path(Songs[0]));
        const int audioBytes = 30000;

        using var client = await RawStationClient.GetAsync(server, metadata: false);
        var body = await client.ReadBodyAsync(audioBytes);
        using var decoder = new AacDecoder(new MemoryStream(body));
        var buffer = new float[8192];
        // Counts the samples of all channels together; dividing by the channels and by 1024, the
        // samples in an AAC frame, gives frames.
        long samples = 0;
        int n;
        while ((n = decoder.Read(buffer)) > 0)
        {
            samples += n;
        }

        // The whole frames from the first boundary at or after the start offset.
        int at = 0, frames = 0;
        while (AacFile.TryParseHeader(file.AsSpan(at), out var frame))
        {
            // Only frames lying wholly inside the bytes received count. With a start offset of 1
            // the frame at 0 is left out.
            if (at >= startOffset && at + frame.Length <= startOffset + audioBytes)
            {
                frames++;
            }

            at += frame.Length;
        }

        Assert.Equal(44100, decoder.SampleRate);
        Assert.Equal(0, decoder.ConcealedFrames);
        // The decoder may keep the last whole frame back until a header after it confirms it.
        Assert.InRange(samples / decoder.Channels / 1024, frames - 1, frames);
    }
}
