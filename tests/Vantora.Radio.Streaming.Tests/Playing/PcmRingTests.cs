using Vantora.Radio.Streaming.Playing;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Playing;

public class PcmRingTests
{
    private static float[] Samples(int first, int count) => [.. Enumerable.Range(first, count).Select(i => (float)i)];

    // As the worker writes: into the room it is given, across the end in two steps.
    private static int Write(PcmRing ring, float[] source)
    {
        var taken = 0;
        while (taken < source.Length && ring.Room(source.Length - taken) is { Length: > 0 } room)
        {
            source.AsSpan(taken, room.Length).CopyTo(room);
            ring.Commit(room.Length);
            taken += room.Length;
        }

        return taken;
    }

    // Writes and reads of these sizes through a ring of 8, in turn: empty, exactly full, a write and a read across the end.
    [Theory]
    [InlineData(new[] { 0 }, new[] { 4 }, new[] { 0 }, new[] { 0 })]
    [InlineData(new[] { 8 }, new[] { 8 }, new[] { 8 }, new[] { 8 })]
    [InlineData(new[] { 10 }, new[] { 8 }, new[] { 8 }, new[] { 8 })]
    [InlineData(new[] { 6, 5 }, new[] { 4, 7 }, new[] { 6, 5 }, new[] { 4, 7 })]
    [InlineData(new[] { 5, 6 }, new[] { 5, 8 }, new[] { 5, 6 }, new[] { 5, 6 })]
    public void Samples_come_out_whole_and_in_order_and_the_writer_never_laps_the_reader(int[] writes, int[] reads, int[] taken, int[] given)
    {
        var ring = new PcmRing(8);
        var next = 0;
        var expected = 0;
        for (var step = 0; step < writes.Length; step++)
        {
            Assert.Equal(taken[step], Write(ring, Samples(next, writes[step])));
            next += taken[step];
            var destination = new float[reads[step]];
            Assert.Equal(given[step], ring.Read(destination));
            Assert.Equal(Samples(expected, given[step]), destination[..given[step]]);
            expected += given[step];
            Assert.Equal(next - expected, ring.Count);
        }
    }
}
