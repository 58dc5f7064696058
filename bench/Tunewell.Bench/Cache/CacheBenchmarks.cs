using BenchmarkDotNet.Attributes;
using Vantora.Radio.Streaming.Cache;

namespace Tunewell.Bench.Cache;

/// <summary>
/// One network chunk through the playback cache: the reader's write and the decoder's read of 16 KiB, against
/// the same two copies into and out of a plain array. The difference is what the ring's lock and index
/// arithmetic cost; no call may allocate.
/// </summary>
[MemoryDiagnoser]
public class CacheBenchmarks
{
    private const int RingSize = 2048 * 1024; // a player's default cache
    private const int MaxRingSize = 32768 * 1024;

    private MemoryCacheStream cache = null!;
    private byte[] ring = null!;
    private byte[] chunk = null!;
    private int plainIndex;

    /// <summary>16 KiB blocks divide the ring evenly; one byte less makes every block land elsewhere and some
    /// straddle the end of the ring.</summary>
    [Params(16 * 1024, (16 * 1024) - 1)]
    public int BlockSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        cache = new MemoryCacheStream(RingSize, MaxRingSize);
        ring = new byte[RingSize];
        chunk = new byte[BlockSize];
        new Random(1).NextBytes(chunk);
    }

    [GlobalCleanup]
    public void Cleanup() => cache.Dispose();

    [Benchmark(Baseline = true)]
    public int PlainCopies()
    {
        var index = plainIndex;
        var first = Math.Min(chunk.Length, ring.Length - index);
        chunk.AsSpan(0, first).CopyTo(ring.AsSpan(index));
        chunk.AsSpan(first).CopyTo(ring);
        ring.AsSpan(index, first).CopyTo(chunk);
        ring.AsSpan(0, chunk.Length - first).CopyTo(chunk.AsSpan(first));
        plainIndex = (index + chunk.Length) % ring.Length;
        return chunk[0];
    }

    [Benchmark]
    public int WriteThenRead()
    {
        cache.Write(chunk, 0, chunk.Length);
        return cache.Read(chunk, 0, chunk.Length);
    }
}
