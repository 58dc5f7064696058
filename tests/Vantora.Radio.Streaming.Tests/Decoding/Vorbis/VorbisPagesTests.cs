using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding.Vorbis;
using Vantora.Radio.Streaming.Tests.Support;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding.Vorbis;

// Pages of three seconds (about 19 KiB at this rate), as a low-rate VBR source muxed by ffmpeg sends
// them: the decoder is never handed the front of a page, so the song plays whole however it arrives.
public class VorbisPagesTests
{
    [Theory]
    [InlineData(1000)]
    [InlineData(5000)]
    [InlineData(12_000)]
    public void Large_pages_arriving_in_pieces_decode_every_sample(int pieceSize)
    {
        var file = DecoderRun.Fixture("song-a-3s-pages.ogg");
        using var whole = new NVorbis.VorbisReader(new MemoryStream(file), closeOnDispose: true);
        var expected = (int)whole.TotalSamples * whole.Channels;
        using var cache = new MemoryCacheStream(1 << 20, 1 << 20);
        var ended = false;
        var written = Math.Min(file.Length, 8 * 1024);
        cache.Write(file, 0, written);
        using var decoder = new VorbisDecoder(cache, () => ended);
        var block = new float[4096 * decoder.Channels];
        var decoded = 0;
        while (true)
        {
            var n = decoder.Read(block);
            decoded += n;
            if (n > 0)
            {
                continue;
            }

            if (ended)
            {
                break;
            }

            var piece = Math.Min(pieceSize, file.Length - written);
            cache.Write(file, written, piece);
            written += piece;
            ended = written == file.Length;
        }

        Assert.Equal(expected, decoded);
    }
}
