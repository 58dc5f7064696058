/*
 * Drives DecodeAhead, which calls a decoder for large bursts and hands them out in the blocks its
 * caller reads. CountingDecoder supplies 0, 1, 2 and so on, so a lost, repeated or reordered
 * sample shows as a wrong value, while Next and Calls tell how far and how often the decoder ran.
 * Each read passes the decoder as an argument to a static lambda, so nothing is captured.
 */
using Vantora.Radio.Streaming.Decoding;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Decoding;

public sealed class DecodeAheadTests
{
    /// <summary>A decoder of a counting signal that hands out at most <see cref="Chunk"/> samples a call, up to <see cref="Total"/>.</summary>
    private sealed class CountingDecoder(int total, int chunk)
    {
        public int Total { get; } = total;

        public int Chunk { get; } = chunk;

        /// <summary>
        /// Both the next value and the number of samples produced so far. A float holds integers
        /// exactly up to 2^24, so the totals compared here need no tolerance.
        /// </summary>
        public int Next { get; private set; }

        public int Calls { get; private set; }

        public int Decode(float[] buffer, int offset, int count)
        {
            Calls++;
            // At Total this becomes 0, which is how the decoder reports its end.
            var n = Math.Min(Math.Min(count, Chunk), Total - Next);
            for (var i = 0; i < n; i++)
            {
                buffer[offset + i] = Next++;
            }

            return n;
        }
    }

    [Theory]
    [InlineData(2, 4096, 100_000)] // a decoder that fills whatever it is asked for
    [InlineData(2, 2304, 100_001)] // MP3-sized frames, a stream ending in a partial block
    [InlineData(1, 1000, 50_000)]
    public void EverySampleComesOutOnceInOrderAndTheEndShowsAsAShortRead(int channels, int chunk, int total)
    {
        var block = 1024 * channels;
        var ahead = new DecodeAhead(channels, block);
        var decoder = new CountingDecoder(total, chunk);
        var data = new float[block];
        var expected = 0;
        int n;
        do
        {
            // A block may need several decoder calls: with a chunk of 1000, a block of 1024 takes
            // two. In the second row 100,001 samples make 48 blocks of 2048 and a last read of
            // 1697, which ends the loop.
            n = ahead.Read(data, decoder, static (d, buffer, offset, count) => d.Decode(buffer, offset, count));
            for (var i = 0; i < n; i++)
            {
                Assert.Equal(expected++, data[i]);
            }
        }
        while (n == block);

        Assert.Equal(total, expected);
        Assert.Equal(0, ahead.Read(data, decoder, static (d, buffer, offset, count) => d.Decode(buffer, offset, count)));
    }

    [Fact]
    public void TheFirstBurstIsShortAndDiffersFromRingToRingThenBurstsAreFull()
    {
        const int block = 2048;
        var firstBursts = new HashSet<int>();
        for (var ring = 0; ring < 4; ring++)
        {
            var ahead = new DecodeAhead(2, block);
            var decoder = new CountingDecoder(int.MaxValue, int.MaxValue);
            var data = new float[block];
            ahead.Read(data, decoder, static (d, buffer, offset, count) => d.Decode(buffer, offset, count));
            // This decoder fills whatever is asked, so after one read Next equals the size of the
            // first burst in samples.
            Assert.InRange(decoder.Next, block, DecodeAhead.BurstFrames * 2);
            firstBursts.Add(decoder.Next);

            // Then full bursts of 4096 frames feed four callbacks each: the decoder runs once per four reads.
            for (var i = 0; i < 8; i++)
            {
                ahead.Read(data, decoder, static (d, buffer, offset, count) => d.Decode(buffer, offset, count));
            }

            var callsBefore = decoder.Calls;
            for (var i = 0; i < 40; i++)
            {
                ahead.Read(data, decoder, static (d, buffer, offset, count) => d.Decode(buffer, offset, count));
            }

            // Forty reads of 1024 frames use 40,960 frames, ten bursts of 4096. Where the first
            // burst left the ring can shift the count by one.
            Assert.InRange(decoder.Calls - callsBefore, 9, 11);
        }

        Assert.Equal(4, firstBursts.Count);
    }

    [Fact]
    public void FramesProducedCountsWhatTheDecoderPutInNotWhatWasHandedOut()
    {
        var ahead = new DecodeAhead(2, 2048);
        var decoder = new CountingDecoder(int.MaxValue, int.MaxValue);
        var data = new float[2048];
        var ranAhead = false;
        for (var read = 1; read <= 8; read++)
        {
            ahead.Read(data, decoder, static (d, buffer, offset, count) => d.Decode(buffer, offset, count));
            // Next counts samples and FramesProduced counts stereo frames, hence the half.
            Assert.Equal(decoder.Next / 2, ahead.FramesProduced);
            Assert.True(ahead.FramesProduced >= read * 1024);
            ranAhead |= ahead.FramesProduced > read * 1024;
        }

        // Without this, a ring that decoded only what each read needed would pass the checks
        // above.
        Assert.True(ranAhead, "the decoder never ran ahead of the callback");

        ahead.Clear();
        Assert.Equal(0, ahead.FramesProduced);
    }
}
