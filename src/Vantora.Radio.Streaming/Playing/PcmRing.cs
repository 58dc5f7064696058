namespace Vantora.Radio.Streaming.Playing;

/// <summary>
/// Decoded samples between the worker that decodes and the caller of <see cref="RadioStream.Read"/>:
/// one writer and one reader, no lock. Positions count samples since the start and only grow (64-bit:
/// they never wrap); the ring holds <see cref="Capacity"/> samples, the writer never laps the reader
/// (it writes only into free room), and the reader takes only what was written. Allocates nothing
/// after construction.
/// </summary>
internal sealed class PcmRing(int capacity)
{
    private readonly float[] samples = new float[capacity];
    private long written;
    private long read;

    public int Capacity => samples.Length;

    /// <summary>Samples written and not yet read. Either thread.</summary>
    public int Count => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Room for the writer. Writer's thread.</summary>
    public int Free => samples.Length - Count;

    /// <summary>Copies in as much of <paramref name="source"/> as there is room for; returns the samples taken. Writer's thread.</summary>
    public int Write(ReadOnlySpan<float> source)
    {
        var at = written;
        var count = Math.Min(source.Length, samples.Length - (int)(at - Volatile.Read(ref read)));
        var start = (int)(at % samples.Length);
        var first = Math.Min(count, samples.Length - start);
        source[..first].CopyTo(samples.AsSpan(start));
        source.Slice(first, count - first).CopyTo(samples);
        Volatile.Write(ref written, at + count);
        return count;
    }

    /// <summary>The free room after the written samples, up to the ring's end, for a decoder to fill in place; <see cref="Commit"/> publishes what it wrote. Writer's thread.</summary>
    public Span<float> Room
    {
        get
        {
            var start = (int)(written % samples.Length);
            return samples.AsSpan(start, Math.Min(Free, samples.Length - start));
        }
    }

    /// <summary>Publishes <paramref name="count"/> samples written into <see cref="Room"/>. Writer's thread.</summary>
    public void Commit(int count) => Volatile.Write(ref written, written + count);

    /// <summary>Copies out up to <paramref name="destination"/>'s length; returns the samples given. Reader's thread.</summary>
    public int Read(Span<float> destination)
    {
        var at = read;
        var count = (int)Math.Min(destination.Length, Volatile.Read(ref written) - at);
        var start = (int)(at % samples.Length);
        var first = Math.Min(count, samples.Length - start);
        samples.AsSpan(start, first).CopyTo(destination);
        samples.AsSpan(0, count - first).CopyTo(destination[first..]);
        Volatile.Write(ref read, at + count);
        return count;
    }
}
