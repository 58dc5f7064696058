/*
 * Checks AacDecoder on ADTS streams: against ffmpeg's output, on damaged or cut data, on frames
 * built bit by bit, and for steady memory use. AacFixtures loads the files and references, finds
 * frame starts and drains the decoder until a read gives zero samples. Samples are interleaved
 * floats and a frame holds 1024 per channel. The decoder confirms a frame by the header after it,
 * so a stream's last frame is not given out, and the expected lengths count on that.
 */
using Vantora.Radio.Streaming.Decoding.Aac;
using Xunit;
using Xunit.Abstractions;

namespace Vantora.Radio.Streaming.Tests.Decoding.Aac;

public sealed class AacDecoderTests(ITestOutputHelper output)
{
    /// <summary>
    /// The 5.1 and 7.1 fixtures are expected as two channels, so these rows also cover the mix down
    /// to stereo.
    /// </summary>
    [Theory]
    [InlineData("sine-44k-128", 44100, 2)]
    [InlineData("song-48k-256", 48000, 2)]
    [InlineData("song-32k-96", 32000, 2)]
    [InlineData("song-24k-mono-48", 24000, 1)]
    [InlineData("song-16k-64", 16000, 2)]
    [InlineData("song-8k-mono-32", 8000, 1)]
    [InlineData("song-is-64", 44100, 2)]
    [InlineData("song-ms-96", 44100, 2)]
    [InlineData("clicks-tns-128", 44100, 2)]
    [InlineData("tones-5.1-192", 48000, 2)]
    [InlineData("tones-7.1-256", 48000, 2)]
    [InlineData("song-pce-96", 44100, 2)]
    public void Fixtures_decode_as_ffmpeg_decodes_them(string name, int rate, int channels)
    {
        using var decoder = new AacDecoder(new MemoryStream(AacFixtures.Adts(name)));
        var decoded = AacFixtures.DecodeAll(decoder);
        var reference = AacFixtures.Reference(name);

        var snr = AacFixtures.SnrDb(reference, decoded);
        output.WriteLine($"{name}: {snr:F1} dB over {decoded.Length} of {reference.Length} samples");
        // The format is read after decoding because it is 0 and 0 until a frame has been found.
        Assert.Equal((rate, channels), (decoder.SampleRate, decoder.Channels));
        // The missing frame is the last one, so both arrays still line up from their first sample
        // and can be compared without a shift.
        Assert.Equal(reference.Length - 1024 * channels, decoded.Length);
        // 70 dB means that the energy of the difference is at most a ten-millionth of the
        // signal's.
        Assert.True(snr >= 70, $"{name}: {snr:F1} dB");
    }

    [Fact]
    public void Noise_bands_carry_the_level_ffmpeg_gives_them()
    {
        // Substituted noise is random, so only its level can match: compare the level of the
        // upper spectrum (a second difference, which all but removes the 300 Hz tone) block by block.
        using var decoder = new AacDecoder(new MemoryStream(AacFixtures.Adts("noise-pns-64")));
        var decoded = AacFixtures.DecodeAll(decoder);
        var reference = AacFixtures.Reference("noise-pns-64");
        var worst = 0.0;
        // The first block is left out, and an incomplete block at the end is not compared.
        for (var start = 4096; start + 4096 <= decoded.Length; start += 4096)
        {
            var ours = UpperLevel(decoded.AsSpan(start, 4096));
            var theirs = UpperLevel(reference.AsSpan(start, 4096));
            // The levels are amplitudes, hence the factor 20: a level 10 % too high counts as 0.83
            // dB.
            worst = Math.Max(worst, Math.Abs(20 * Math.Log10(ours / theirs)));
        }

        // Measured: 0.2 dB at worst; without the noise the upper level differs by 7.5 dB.
        output.WriteLine($"worst block level difference {worst:F2} dB");
        Assert.True(worst < 1, $"{worst:F2} dB");
    }

    /// <summary>
    /// Gives the root of the summed squares without dividing by the length, so only results for
    /// spans of equal length may be compared.
    /// </summary>
    private static double UpperLevel(ReadOnlySpan<float> stereo)
    {
        var sum = 0.0;
        for (var i = 4; i < stereo.Length; i++)
        {
            // Steps of two stay within one channel of the interleaved pair. A steady 1, 1, 1 gives
            // 0, while 1, -1, 1, the highest frequency, gives 4.
            var d = stereo[i] - 2.0 * stereo[i - 2] + stereo[i - 4];
            sum += d * d;
        }

        return Math.Sqrt(sum);
    }

    /// <summary>
    /// Offsets 1 and 6 cut into the very first header, which is seven bytes long; the larger ones
    /// land further into the stream.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(301)]
    [InlineData(2000)]
    [InlineData(5001)]
    public void A_stream_joined_mid_frame_plays_from_the_next_whole_frame(int offset)
    {
        var data = AacFixtures.Adts("song-ms-96");
        // For offset 1 this is frame 1, since frame 0 starts at 0 and has lost its first byte.
        var first = AacFixtures.FrameStarts(data).FindIndex(start => start >= offset);
        using var decoder = new AacDecoder(new MemoryStream(data[offset..]));
        var decoded = AacFixtures.DecodeAll(decoder);
        var reference = AacFixtures.Reference("song-ms-96");

        // The first frame out has no previous frame to overlap with; from the second on it matches.
        var frame = 1024 * 2;
        // Besides the frames cut off at the front, the unconfirmed last frame is missing: with
        // first = 1 the output is two frames short.
        Assert.Equal(reference.Length - (first + 1) * frame, decoded.Length);
        Assert.True(AacFixtures.SnrDb(reference.AsSpan((first + 1) * frame), decoded.AsSpan(frame)) >= 70);
    }

    /// <summary>
    /// Each entry gets the file and its frame starts and returns a spoiled copy, with the damage
    /// beginning in frame 20. The broken length field sits in bytes 3 to 5 of the header. The lost
    /// bytes include the header of frame 21, so two frames are hit. The false header is the first
    /// nine bytes of frame 5, written over payload.
    /// </summary>
    public static TheoryData<string, Func<byte[], List<int>, byte[]>> Damages => new()
    {
        { "payload overwritten", (d, f) => Overwrite(d, f[20] + 40, 64) },
        { "length field broken", (d, f) => Overwrite(d, f[20] + 3, 3) },
        { "bytes lost", (d, f) => [.. d[..(f[20] + 50)], .. d[(f[21] + 10)..]] },
        { "false header inside a frame", (d, f) => Splice(d, f[20] + 30, d[f[5]..(f[5] + 9)]) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_frame_is_passed_over_and_the_frames_after_it_play(string damage, Func<byte[], List<int>, byte[]> spoil)
    {
        var data = AacFixtures.Adts("song-ms-96");
        using var decoder = new AacDecoder(new MemoryStream(spoil(data, AacFixtures.FrameStarts(data))));
        var decoded = AacFixtures.DecodeAll(decoder);
        var reference = AacFixtures.Reference("song-ms-96");

        // Both end with the second-last frame: compare the 30 frames before it, well after the damage.
        var frame = 1024 * 2;
        var tail = 30 * frame;
        // The spans are taken from the end because dropped frames shift everything after the
        // damage relative to the start.
        var snr = AacFixtures.SnrDb(reference.AsSpan(reference.Length - frame - tail, tail), decoded.AsSpan(decoded.Length - tail));
        output.WriteLine($"{damage}: {decoded.Length / frame} frames of {reference.Length / frame - 1}, {snr:F1} dB");
        // An undamaged file gives one frame less than the reference; up to three more may be lost
        // to the damage.
        Assert.InRange(decoded.Length / frame, reference.Length / frame - 4, reference.Length / frame - 1);
        Assert.True(snr >= 70, $"{damage}: {snr:F1} dB");
    }

    /// <summary>
    /// The tag's size field says 20: ten bytes of PRIV header and ten of content, after the tag's
    /// own ten. Its content imitates frame sync, so the tag has to be skipped by its size and not
    /// searched for frames.
    /// </summary>
    [Fact]
    public void Segments_that_each_start_with_an_ID3_tag_play_back_to_back_without_a_lost_frame()
    {
        // An HLS packed-audio segment: a timestamp tag (here with sync-like bytes in it), then frames.
        byte[] tag = [.. "ID3"u8, 4, 0, 0, 0, 0, 0, 20, .. "PRIV"u8, 0, 0, 0, 10, 0, 0, 0xFF, 0xF1, 0x50, 0x80, 0xFF, 0xF1, 0, 0, 0, 0];
        var file = AacFixtures.Adts("song-ms-96");
        using var decoder = new AacDecoder(new MemoryStream([.. tag, .. file, .. tag, .. file]));
        var decoded = AacFixtures.DecodeAll(decoder);
        var reference = AacFixtures.Reference("song-ms-96");

        var frame = 1024 * 2;
        var frames = reference.Length / frame;
        // Only the very last frame is held back. The last frame of the first segment must be
        // confirmed across the tag by the header that follows it.
        Assert.Equal((2 * frames - 1) * frame, decoded.Length);
        // The second segment's first frame overlaps the first one's last; from its second frame on it is the file again.
        Assert.True(AacFixtures.SnrDb(reference.AsSpan(frame, (frames - 2) * frame), decoded.AsSpan((frames + 1) * frame)) >= 70);
    }

    /// <summary>
    /// The fixed seeds make each run damage the same bytes.
    /// </summary>
    [Theory]
    [InlineData("song-ms-96", 1)]
    [InlineData("clicks-tns-128", 2)]
    [InlineData("tones-5.1-192", 3)]
    [InlineData("noise-pns-64", 4)]
    [InlineData("song-is-64", 5)]
    public void Bytes_damaged_anywhere_never_throw_and_never_give_samples_that_are_not_numbers(string name, int seed)
    {
        var data = AacFixtures.Adts(name);
        var random = new Random(seed);
        // The first three frames stay whole, so the decoder can find the stream before the damage
        // begins.
        foreach (var start in AacFixtures.FrameStarts(data).Skip(3))
        {
            // Three bytes of each frame, past its header, get random values.
            for (var n = 0; n < 3; n++)
            {
                // Adding 7 leaves the frame's own header alone, so the random values reach the
                // parsing of the payload instead of just breaking sync.
                var at = start + 7 + random.Next(60);
                if (at < data.Length)
                {
                    data[at] = (byte)random.Next(256);
                }
            }
        }

        using var decoder = new AacDecoder(new MemoryStream(data));
        var decoded = AacFixtures.DecodeAll(decoder);

        output.WriteLine($"{name}: {decoder.ConcealedFrames} frames concealed, {decoded.Length} samples");
        // Without this check an empty result would pass, as Assert.All accepts an empty
        // collection.
        Assert.True(decoded.Length > 0);
        Assert.All(decoded, s => Assert.True(float.IsFinite(s)));
    }

    /// <summary>
    /// Turns a file without check words into one with them by rewriting each header and inserting
    /// two bytes after it.
    /// </summary>
    [Fact]
    public void Frames_with_a_crc_decode_as_without()
    {
        var data = AacFixtures.Adts("sine-44k-128");
        var starts = AacFixtures.FrameStarts(data);
        var protectedFrames = new List<byte>();
        for (var i = 0; i < starts.Count; i++)
        {
            var frame = data[starts[i]..(i + 1 < starts.Count ? starts[i + 1] : data.Length)];
            var length = frame.Length + 2;
            // Clearing the lowest bit of byte 1 announces a CRC. The range above made a copy, so
            // the loaded data is not changed.
            frame[1] &= 0xFE;
            // The 13-bit length is spread over three bytes: two bits here, eight in byte 4, three
            // at the top of byte 5. A length of 2100 gives 1, 6 and 4, as 2048 + 6 * 8 + 4 = 2100.
            // The masks keep the other fields in these bytes.
            frame[3] = (byte)((frame[3] & 0xFC) | (length >> 11));
            frame[4] = (byte)(length >> 3);
            frame[5] = (byte)((frame[5] & 0x1F) | ((length & 7) << 5));
            // The two check bytes are constants, not computed from the frame, so this passes only
            // while the decoder reads past them without comparing.
            protectedFrames.AddRange([.. frame[..7], 0x5A, 0xA5, .. frame[7..]]);
        }

        using var decoder = new AacDecoder(new MemoryStream([.. protectedFrames]));
        var decoded = AacFixtures.DecodeAll(decoder);
        var reference = AacFixtures.Reference("sine-44k-128");

        Assert.Equal(reference.Length - 2048, decoded.Length);
        Assert.True(AacFixtures.SnrDb(reference, decoded) >= 90);
    }

    [Theory]
    [InlineData(1, 99)]
    [InlineData(7, 2048)]
    [InlineData(333, 5)]
    public void Bytes_that_arrive_a_few_at_a_time_decode_as_a_whole_file_does(int chunk, int block)
    {
        var data = AacFixtures.Adts("clicks-tns-128");
        using var whole = new AacDecoder(new MemoryStream(data));
        var expected = AacFixtures.DecodeAll(whole);

        using var trickled = new AacDecoder(new TrickleStream(data, chunk));
        var decoded = new List<float>();
        var buffer = new float[block];
        // Counts calls instead of stopping at zero, because the source pauses on every other read
        // and the decoder may then return nothing in mid-stream. One byte per two source reads
        // needs about twice the data length; the bound doubles that.
        for (var calls = 0; calls < 4 * data.Length + 10; calls++)
        {
            var n = trickled.Read(buffer);
            // Blocks of 99 and 5 are odd, yet a read must give whole stereo pairs, so at most 98
            // and 4 samples.
            Assert.Equal(0, n % 2);
            decoded.AddRange(buffer.AsSpan(0, n));
        }

        // The samples must be equal exactly, not just close: how the bytes arrive may not affect
        // the arithmetic.
        Assert.Equal(expected, decoded);
    }

    [Theory]
    [InlineData("clicks-tns-128")]
    [InlineData("tones-5.1-192")]
    [InlineData("noise-pns-64")]
    public void Decoding_allocates_nothing_per_frame(string name)
    {
        using var decoder = new AacDecoder(new MemoryStream(AacFixtures.Adts(name)));
        var buffer = new float[1024];
        // These reads let the decoder do its one-time set-up before the measurement starts.
        for (var i = 0; i < 20; i++)
        {
            decoder.Read(buffer);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var samples = 0;
        int n;
        while ((n = decoder.Read(buffer)) > 0)
        {
            samples += n;
        }

        // Shows that the measured loop really decoded: more than 100,000 samples take at least 98
        // reads of 1024.
        Assert.True(samples > 100_000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Each entry writes one element that stands before the channel in the block, starting with its
    /// three-bit type. A fill counts its bytes in four bits: 2 covers 4 + 12 bits. A count of 15
    /// adds a second field, giving 15 + 3 - 1 = 17 bytes, which are the 4 + 132 bits written. The
    /// flag tells whether the element must mark the stream as high efficiency.
    /// </summary>
    public static TheoryData<string, Func<BitWriter, BitWriter>, bool> OtherElements => new()
    {
        { "SBR fill", w => w.Write(6, 3).Write(2, 4).Write(13, 4).Write(0, 12), true },
        { "SBR fill with CRC", w => w.Write(6, 3).Write(15, 4).Write(3, 8).Write(14, 4).Write(0, 132), true },
        { "plain fill", w => w.Write(6, 3).Write(3, 4).Write(0, 24), false },
        { "data stream", w => w.Write(4, 3).Write(0, 4).Write(1, 1).Write(3, 8).AlignToByte().Write(0x414243, 24), false },
        {
            "program config",
            w => w.Write(5, 3).Write(0, 4).Write(1, 2).Write(6, 4)
                .Write(1, 4).Write(0, 4).Write(0, 4).Write(0, 2).Write(0, 3).Write(0, 4).Write(0, 3)
                .Write(0, 5).AlignToByte().Write(2, 8).Write(0x4142, 16),
            false
        },
    };

    [Theory]
    [MemberData(nameof(OtherElements))]
    public void Elements_besides_channels_are_read_past_and_SBR_data_marks_the_stream_high_efficiency(
        string element, Func<BitWriter, BitWriter> write, bool highEfficiency)
    {
        var stream = new List<byte>();
        for (var i = 0; i < 6; i++)
        {
            // The silent channel follows the element, so a wrongly measured element would misalign
            // the channel. Type 7 ends the block, which must fill whole bytes for Frame.
            var block = write(new BitWriter()).SilentChannel().Write(7, 3).AlignToByte().ToArray();
            stream.AddRange(AacFixtures.Frame(rateIndex: 6, channelConfiguration: 1, crc: false, block));
        }

        using var decoder = new AacDecoder(new MemoryStream([.. stream]));
        var decoded = AacFixtures.DecodeAll(decoder);

        Assert.Equal((24000, 1, 5 * 1024), (decoder.SampleRate, decoder.Channels, decoded.Length));
        Assert.All(decoded, s => Assert.Equal(0, s));
        // A concealed frame could be silent too, so the zeros alone would not prove that the
        // elements were read correctly.
        Assert.Equal(0, decoder.ConcealedFrames);
        Assert.True(decoder.SignalsHighEfficiency == highEfficiency, element);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void Frames_of_several_raw_blocks_give_1024_samples_a_block(int blocks, bool crc)
    {
        var silent = new BitWriter().SilentChannel().Write(7, 3).AlignToByte().ToArray();
        var stream = new List<byte>();
        for (var i = 0; i < 5; i++)
        {
            // The same silent block is repeated inside one ADTS frame. With a CRC and more than
            // one block, Frame also adds block positions and a check word after each block, which
            // the decoder has to step over.
            stream.AddRange(AacFixtures.Frame(rateIndex: 3, channelConfiguration: 1, crc, [.. Enumerable.Repeat(silent, blocks)]));
        }

        using var decoder = new AacDecoder(new MemoryStream([.. stream]));
        var decoded = AacFixtures.DecodeAll(decoder);

        // Four of the five frames come out: three blocks in each give 4 * 3 * 1024 = 12,288
        // samples.
        Assert.Equal((48000, 4 * blocks * 1024, 0L), (decoder.SampleRate, decoded.Length, decoder.ConcealedFrames));
    }

    /// <summary>
    /// Among 40,000 random bytes the 12-bit sync pattern turns up about ten times by chance, so
    /// sync alone must not be enough to accept a frame.
    /// </summary>
    [Fact]
    public void Bytes_without_ADTS_frames_give_nothing()
    {
        var noise = new byte[40_000];
        new Random(5).NextBytes(noise);
        using var decoder = new AacDecoder(new MemoryStream(noise));

        Assert.Equal(0, decoder.Read(new float[4096]));
        Assert.Equal((0, 0), (decoder.SampleRate, decoder.Channels));
    }

    /// <summary>
    /// Works on a copy and uses a fixed seed, so the damage is the same in each run. The length
    /// stays the same, and later frames keep their places.
    /// </summary>
    private static byte[] Overwrite(byte[] data, int at, int count)
    {
        var copy = (byte[])data.Clone();
        new Random(3).NextBytes(copy.AsSpan(at, count));
        return copy;
    }

    /// <summary>
    /// Writes over existing bytes rather than making room, so the length field of the frame around
    /// them remains correct.
    /// </summary>
    private static byte[] Splice(byte[] data, int at, byte[] inserted)
    {
        var copy = (byte[])data.Clone();
        inserted.CopyTo(copy, at);
        return copy;
    }

    // A source whose reads return at most a few bytes, and nothing on every other call.
    private sealed class TrickleStream(byte[] data, int chunk) : Stream
    {
        private int position;
        private bool idle;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The flag flips first, so the very first call already returns nothing. Pauses and the
            // end both look like zero bytes to the decoder, which must be ready to go on after
            // either.
            idle = !idle;
            if (idle)
            {
                return 0;
            }

            var n = Math.Min(Math.Min(count, chunk), data.Length - position);
            Array.Copy(data, position, buffer, offset, n);
            position += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
