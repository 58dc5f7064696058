/*
 * Feeds recorded transport streams to TsDemultiplexer and compares the audio it writes with the
 * fixtures that hold the same audio on its own. Demultiplex is the common path: it pushes a byte
 * array piece by piece into a new demultiplexer and returns the audio with the demultiplexer,
 * whose codec and error counters the tests then read. Damage is done to the bytes before they
 * enter that path. The reset test drives the demultiplexer by hand, because it needs two streams
 * through one instance.
 */
using Vantora.Radio.Streaming.Hls;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Hls;

public sealed class TsDemultiplexerTests
{
    private static byte[] Fixture(string path) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", path));

    /// <summary>
    /// A packet is 188 bytes: pieces of 1 and 100 cut inside it, 188 matches it, and 5000 holds 26
    /// packets and 112 bytes of the next.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(188)]
    [InlineData(5000)]
    public void The_AAC_stream_comes_out_byte_for_byte_whatever_the_pieces(int piece)
    {
        var ts = Fixture("ts/sine-44k-128.ts");
        var (audio, demultiplexer) = Demultiplex(ts, piece);

        Assert.Equal(TsAudioCodec.Aac, demultiplexer.Codec);
        Assert.Equal(Fixture("aac/sine-44k-128.aac"), audio);
        Assert.Equal((0, 0), (demultiplexer.ContinuityErrors, demultiplexer.SyncLosses));
        Assert.True(demultiplexer.Pts > 0);
    }

    [Fact]
    public void An_MP3_stream_is_named_and_its_frames_come_out()
    {
        var (audio, demultiplexer) = Demultiplex(Fixture("ts/sine440-48k.ts"), 1000);
        var source = Fixture("sine440-48k.mp3");

        Assert.Equal(TsAudioCodec.Mp3, demultiplexer.Codec);
        Assert.True(audio.Length > 10_000);
        // IndexOf gives -1 when the audio is not one unbroken run of the source, so a lost or
        // swapped frame fails here.
        Assert.True(source.AsSpan().IndexOf(audio) > 0, "the frames are the source's, in order");
    }

    [Fact]
    public void After_a_reset_the_next_stream_is_read_whole_though_the_last_one_broke_off()
    {
        // An MP3 segment that broke off mid-packet, then an AAC segment whose counters start again.
        var audio = new MemoryStream();
        var demultiplexer = new TsDemultiplexer(audio);
        demultiplexer.Push(Fixture("ts/sine440-48k.ts").AsSpan(0, 40 * 188 + 77));
        demultiplexer.Reset();
        // Drops the MP3 audio written so far. SetLength also pulls the position back to 0, so the
        // AAC audio lands at the start.
        audio.SetLength(0);
        demultiplexer.Push(Fixture("ts/sine-44k-128.ts"));

        Assert.Equal(TsAudioCodec.Aac, demultiplexer.Codec);
        Assert.Equal(Fixture("aac/sine-44k-128.aac"), audio.ToArray());
        Assert.Equal((0, 0), (demultiplexer.ContinuityErrors, demultiplexer.SyncLosses));
    }

    /// <summary>
    /// The two numbers are the expected continuity errors and sync losses. The junk holds two 0x47
    /// sync bytes, so a sync byte alone must not pass for the start of a packet.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int, int> Damages => new()
    {
        // Packet 60 is in the middle of the audio: losing it breaks its PES packet only.
        { "a lost packet", ts => [.. ts[..(60 * 188)], .. ts[(61 * 188)..]], 1, 0 },
        { "a packet sent twice", ts => [.. ts[..(61 * 188)], .. ts[(60 * 188)..]], 0, 0 },
        { "junk between packets", ts => [.. ts[..(60 * 188)], 0x47, 1, 2, 0x47, 3, .. ts[(60 * 188)..]], 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damage_on_the_way_costs_at_most_the_PES_packet_it_hit(string damage, Func<byte[], byte[]> spoil, int continuityErrors, int syncLosses)
    {
        var original = Fixture("aac/sine-44k-128.aac");
        var (audio, demultiplexer) = Demultiplex(spoil(Fixture("ts/sine-44k-128.ts")), 700);

        Assert.True((continuityErrors, syncLosses) == (demultiplexer.ContinuityErrors, demultiplexer.SyncLosses), damage);
        // What comes out is the original with at most one stretch missing.
        var head = CommonPrefix(original, audio);
        // Reversing turns the common ending into a common prefix. If 200 of 1000 bytes are lost
        // after the first 600, head is at least 600 and tail at least 200, which covers the 800
        // that came out.
        var tail = CommonPrefix([.. original.Reverse()], [.. audio.Reverse()]);
        Assert.True(head + tail >= audio.Length, damage);
        // Without a loss the lengths must match, and together with the check above that means the
        // bytes are identical.
        Assert.True(continuityErrors > 0 ? audio.Length < original.Length : audio.Length == original.Length, damage);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Bytes_damaged_anywhere_never_throw(int seed)
    {
        var ts = Fixture("ts/sine-44k-128.ts");
        var random = new Random(seed);
        for (var n = 0; n < ts.Length / 50; n++)
        {
            ts[random.Next(ts.Length)] = (byte)random.Next(256);
        }

        // Headers with the adaptation field at full length (no payload) and the unit-start flag.
        for (var at = 188 * 20; at < ts.Length; at += 188 * 7)
        {
            ts[at + 1] |= 0x40;
            ts[at + 3] = (byte)((ts[at + 3] & 0x0F) | 0x30);
            // 183 is what remains of 188 bytes after the 4 header bytes and this length byte, so
            // the field fills the packet although the bits set above announce a payload.
            ts[at + 4] = 183;
        }

        var (audio, _) = Demultiplex(ts, 777);

        Assert.NotEmpty(audio);
    }

    private static (byte[] Audio, TsDemultiplexer Demultiplexer) Demultiplex(byte[] ts, int piece)
    {
        var audio = new MemoryStream();
        var demultiplexer = new TsDemultiplexer(audio);
        for (var at = 0; at < ts.Length; at += piece)
        {
            demultiplexer.Push(ts.AsSpan(at, Math.Min(piece, ts.Length - at)));
        }

        return (audio.ToArray(), demultiplexer);
    }

    private static int CommonPrefix(byte[] a, byte[] b) => a.AsSpan().CommonPrefixLength(b);
}
