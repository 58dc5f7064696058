/*
 * Feeds StreamTitleTesterCapture a stream body with title blocks mixed into the audio, and checks
 * the audio written to the file and the lines logged. IcyWire builds the audio and the interleaved
 * body, so the input audio is also the expected output. One test uses a single large write; the
 * other generates random shapes and cuts to show that write boundaries do not matter.
 */
using CsCheck;
using Vantora.Engine.Platform;
using Vantora.Radio.Test;
using Xunit;

namespace Tunewell.Tests.TestBench;

public sealed class StreamTitleTesterCaptureTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void BlocksInsideOneReadAreLoggedAndCutOut()
    {
        // Three full intervals and a tail of 351 bytes put a block after each interval, one for
        // each entry in titles. The null entry becomes an empty block, which must leave no log
        // line.
        var audio = IcyWire.Audio(16000 * 3 + 351);
        var titles = new[] { "StreamTitle='A - B';", null, "StreamTitle='Ä - Ö';StreamUrl='x';" };
        var wire = IcyWire.Interleave(audio, 16000, i => titles[i]);
        var file = new MemoryStream();

        new StreamTitleTesterCapture(16000, file).Write(wire);

        Assert.Equal(audio, file.ToArray());
        Assert.Equal(
            [
                "metadataLength: 32", "metaDataBuffer: " + IcyWire.Logged(titles[0]!),
                "metadataLength: 48", "metaDataBuffer: " + IcyWire.Logged(titles[2]!),
            ],
            log.Texts(LogLevel.Info));
    }

    [Fact]
    public void AnySplitOfTheBodyIntoReadsGivesTheSameCaptureAndTheSameLog()
    {
        // An interval may be as short as 1 byte and a cut as small as 1, so cuts can fall inside a
        // block or right after its length byte. The extra element in blocks covers a length below
        // the interval, where the division gives 0.
        var shape =
            from length in Gen.Int[0, 3000]
            from interval in Gen.Int[1, 400]
            from blocks in Gen.Int[0, 3].Array[length / interval + 1]
            from cuts in Gen.Int[1, 700].Array[1, 40]
            select (length, interval, blocks, cuts);

        shape.Sample(s =>
        {
            var audio = IcyWire.Audio(s.length, s.length);
            string? Title(int i) => s.blocks[i] == 0 ? null : new string('t', s.blocks[i] * 13);
            var wire = IcyWire.Interleave(audio, s.interval, Title);

            var whole = Capture(s.interval, [wire]);
            var split = Capture(s.interval, Split(wire, s.cuts));

            return whole.File.SequenceEqual(audio) && split.File.SequenceEqual(audio) && whole.Log.SequenceEqual(split.Log);
        }, threads: 1); // the log is process-wide
    }

    private (byte[] File, string[] Log) Capture(int interval, IEnumerable<byte[]> reads)
    {
        // Both captures of a sample share this sink, so earlier lines must go first.
        log.Clear();
        var file = new MemoryStream();
        var capture = new StreamTitleTesterCapture(interval, file);
        foreach (var read in reads)
        {
            capture.Write(read);
        }

        return (file.ToArray(), log.Texts(LogLevel.Info).ToArray());
    }

    /// <summary>
    /// Reuses the cuts in a cycle and trims the last piece: 10 bytes with cuts 4 and 3 give pieces
    /// of 4, 3 and 3. An empty body gives no pieces.
    /// </summary>
    private static IEnumerable<byte[]> Split(byte[] wire, int[] cuts)
    {
        for (int offset = 0, i = 0; offset < wire.Length; i++)
        {
            var size = Math.Min(cuts[i % cuts.Length], wire.Length - offset);
            yield return wire[offset..(offset + size)];
            offset += size;
        }
    }
}
