/*
 * Checks that IcyMetadataDemultiplexer separates audio from metadata blocks the same way wherever
 * the reads cut the body. IcyBody writes the wire bytes and, beside them, the audio and blocks
 * that must come back. Feed hands those bytes to the demultiplexer in reads of given sizes and
 * returns a RecordingSink, which the tests compare with the model. The body must be built with the
 * same interval as the demultiplexer, and its audio runs before a block must fill that interval,
 * or the length byte is not where it is looked for. The allocation test uses CountingSink, which
 * stores nothing.
 */
using System.Text;
using CsCheck;
using Vantora.Radio.Streaming.Icy;
using Xunit;
using Tunewell.Tests.Shared;

namespace Vantora.Radio.Streaming.Tests.Icy;

public class IcyMetadataDemultiplexerTests
{
    private const string TitleAB = "StreamTitle='A - B';";

    [Fact]
    public void FirstChunkOfAStationSplitsAtTheIntervalAndKeepsTheRestAsAudio()
    {
        var body = new IcyBody(16000).Audio(16000).Block(TitleAB).Audio(5000);
        var sink = Feed(body, 16000, readSizes: [16384]);

        // The title has 20 characters, so its block takes 32 bytes and one length byte. Of the
        // 16384 bytes read, 16384 - 16000 - 33 = 351 are audio behind the block.
        Assert.Equal(16000 + 351, sink.AudioAfterRead[0]);
        Assert.Equal([(16000L, Pad(TitleAB, 32))], sink.Blocks);
        Assert.Equal(body.AudioBytes, sink.Audio.ToArray());
    }

    // Each case: a body and the read sizes that cut it (the last size repeats).
    public static TheoryData<string, IcyBody, int[]> Bodies => new()
    {
        { "length byte 0 at a boundary", new IcyBody(100).Audio(100).Empty().Audio(100).Block(TitleAB).Audio(30), [64] },
        { "boundary at the last byte of a read", new IcyBody(100).Audio(100).Block(TitleAB).Audio(100).Block("x").Audio(10), [100, 33] },
        { "length byte alone at the end of a read", new IcyBody(100).Audio(100).Block(TitleAB).Audio(50), [101, 7] },
        { "block split across two reads", new IcyBody(100).Audio(100).Block(TitleAB).Audio(100).Block("StreamTitle='C - D';").Audio(100), [110, 200] },
        { "block split across many reads", new IcyBody(64).Audio(64).Block(new string('t', 4000)).Audio(64).Block(TitleAB).Audio(3), [5] },
        { "largest block", new IcyBody(16).Audio(16).Block(new string('z', IcyMetadataDemultiplexer.MaxMetadataLength)).Audio(16), [4096] },
        { "one byte per read", new IcyBody(8).Audio(8).Block(TitleAB).Audio(8).Empty().Audio(8).Block("y").Audio(2), [1] },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void ReadsCutAnywhereGiveTheSameAudioAndBlocks(string because, IcyBody body, int[] readSizes)
    {
        var sink = Feed(body, body.MetaInterval, readSizes);

        Assert.True(body.AudioBytes.SequenceEqual(sink.Audio), because);
        Assert.Equal(body.ExpectedBlocks, sink.Blocks);
    }

    [Fact]
    public void AnyCutOfAnyBodyMatchesTheModel()
    {
        // Kind 0 of the four gives an empty block, the others a block of text. An empty segment
        // list leaves a body of half an interval, with no metadata at all.
        var gen =
            from metaInterval in Gen.Int[1, 300]
            from segments in Gen.Select(Gen.Int[0, 3], Gen.Int[0, 40]).List[0, 12]
            from readSizes in Gen.Int[1, 700].Array[1, 6]
            select (metaInterval, segments, readSizes);

        gen.Sample(t =>
        {
            var body = new IcyBody(t.metaInterval);
            foreach (var (kind, size) in t.segments)
            {
                // One full interval goes before each length byte, as the wire format demands.
                body.Audio(t.metaInterval);
                if (kind == 0)
                {
                    body.Empty();
                }
                else
                {
                    // The extra character makes the length round up: size 40 gives 641 characters,
                    // 41 units of 16 and a block of 656 bytes. Size 0 gives one character in a
                    // block of 16.
                    body.Block(new string((char)('a' + kind), size * 16 + 1));
                }
            }

            // The body ends inside an interval, or right behind the last block when the interval
            // is 1 and the half is 0.
            body.Audio(t.metaInterval / 2);
            var sink = Feed(body, t.metaInterval, t.readSizes);
            return body.AudioBytes.SequenceEqual(sink.Audio) && body.ExpectedBlocks.SequenceEqual(sink.Blocks);
        }, iter: 2000);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void WithoutAnIntervalEveryByteIsAudio(int metaInterval)
    {
        var bytes = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        var sink = new RecordingSink();
        var demux = new IcyMetadataDemultiplexer(metaInterval);

        // The array holds 5000 bytes but the count is 3000. Reading past the count would put the
        // last 2000 bytes into the audio twice.
        demux.Process(bytes, 3000, sink);
        demux.Process(bytes[3000..], 2000, sink);

        Assert.Equal(bytes, sink.Audio.ToArray());
        Assert.Empty(sink.Blocks);
    }

    [Fact]
    public void ProcessingAllocatesNothing()
    {
        var body = new IcyBody(1000);
        for (var i = 0; i < 50; i++)
        {
            body.Audio(1000).Block(TitleAB);
        }

        var bytes = body.Bytes;
        var sink = new CountingSink();
        var demux = new IcyMetadataDemultiplexer(1000);
        var buffer = new byte[777];
        // Runs the method once before measuring, with a count of 0 so that no byte of the interval
        // is used up.
        demux.Process(buffer, 0, sink);

        var blocksInRun = 0;
        var allocated = ThreadAllocations.During(() =>
        {
            // The body ends with a whole block, so another run of this delegate would begin at a
            // fresh interval. The difference counts the blocks of the latest run.
            var blocksBefore = sink.Blocks;
            for (var offset = 0; offset < bytes.Length; offset += buffer.Length)
            {
                var n = Math.Min(buffer.Length, bytes.Length - offset);
                Buffer.BlockCopy(bytes, offset, buffer, 0, n);
                demux.Process(buffer, n, sink);
            }

            blocksInRun = sink.Blocks - blocksBefore;
        });

        Assert.Equal(0, allocated);
        Assert.Equal(50, blocksInRun);
    }

    /// <summary>
    /// Needs at least one read size, and the last one must be positive, because it repeats until
    /// the body is used up and a 0 would never end the loop.
    /// </summary>
    private static RecordingSink Feed(IcyBody body, int metaInterval, int[] readSizes)
    {
        var demux = new IcyMetadataDemultiplexer(metaInterval);
        var sink = new RecordingSink();
        var bytes = body.Bytes;
        var offset = 0;
        for (var r = 0; offset < bytes.Length; r++)
        {
            var n = Math.Min(readSizes[Math.Min(r, readSizes.Length - 1)], bytes.Length - offset);
            var buffer = new byte[n + 3]; // reads rarely fill the whole buffer
            Buffer.BlockCopy(bytes, offset, buffer, 0, n);
            demux.Process(buffer, n, sink);
            // The running total lets a test see how much audio a single read gave, which the final
            // audio cannot show.
            sink.AudioAfterRead.Add(sink.Audio.Count);
            offset += n;
        }

        return sink;
    }

    /// <summary>
    /// The length must not be below that of the text, or the string constructor throws on the
    /// negative count.
    /// </summary>
    internal static string Pad(string text, int length) => text + new string('\0', length - text.Length);

    /// <summary>The wire model: a body built from audio runs and metadata blocks, with what a demultiplexer must give back.</summary>
    public sealed class IcyBody(int metaInterval)
    {
        private readonly List<byte> bytes = [];
        private readonly List<byte> audio = [];

        public int MetaInterval => metaInterval;

        public byte[] Bytes => bytes.ToArray();

        public byte[] AudioBytes => audio.ToArray();

        /// <summary>Each block with the count of audio bytes that came before it.</summary>
        public List<(long AudioBefore, string Text)> ExpectedBlocks { get; } = [];

        public IcyBody Audio(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The values run 1, 8, 15 and so on and repeat after 256 bytes, so a lost, doubled
                // or shifted byte shows in the comparison.
                var b = (byte)(audio.Count * 7 + 1);
                bytes.Add(b);
                audio.Add(b);
            }

            return this;
        }

        /// <summary>
        /// Adds the length byte 0 and expects no block, so a sink call for it would fail the
        /// comparison.
        /// </summary>
        public IcyBody Empty()
        {
            bytes.Add(0);
            return this;
        }

        public IcyBody Block(string text)
        {
            // Rounds up to units of 16: 20 characters give 35 / 16 = 2, a block of 32 bytes. The
            // length must fit one byte, so the text may have at most 255 * 16 = 4080 characters.
            var length = (text.Length + 15) / 16;
            var padded = Pad(text, length * 16);
            bytes.Add((byte)length);
            bytes.AddRange(Encoding.ASCII.GetBytes(padded));
            ExpectedBlocks.Add((audio.Count, padded));
            return this;
        }

        public override string ToString() => bytes.Count + " bytes, metaint " + metaInterval;
    }

    private sealed class RecordingSink : IIcyStreamSink
    {
        public List<byte> Audio { get; } = [];

        public List<int> AudioAfterRead { get; } = [];

        public List<(long AudioBefore, string Text)> Blocks { get; } = [];

        public void WriteAudio(byte[] buffer, int offset, int count) => Audio.AddRange(buffer.AsSpan(offset, count));

        /// <summary>
        /// The audio count at the time of the call is the block's position, so a block handed over
        /// before its preceding audio is noticed.
        /// </summary>
        public void ReadMetadata(ReadOnlySpan<byte> block) => Blocks.Add((Audio.Count, Encoding.ASCII.GetString(block)));
    }

    private sealed class CountingSink : IIcyStreamSink
    {
        public int Blocks { get; private set; }

        public void WriteAudio(byte[] buffer, int offset, int count)
        {
        }

        public void ReadMetadata(ReadOnlySpan<byte> block) => Blocks++;
    }
}
