namespace Vantora.Engine.Audio;

/// <summary>
/// The last <see cref="Capacity"/> frames the mixer produced, one ring per channel, for the
/// spectrum and the output data. The audio thread appends; the main thread copies the newest
/// frames out. Invariants: <see cref="Capacity"/> is a power of two; <c>written</c> counts every
/// frame ever appended, so frame f sits at index f mod Capacity; a reader takes at most
/// <see cref="MaxRead"/> frames, which leaves room for a whole block being written meanwhile, so
/// a copy is never overwritten while it is taken, only at most a block older than the newest.
/// </summary>
internal sealed class OutputHistory
{
    public const int Capacity = 32768;

    /// <summary>The largest read: the FFT of the widest spectrum (2 × 8192 samples).</summary>
    public const int MaxRead = 16384;

    private const int Mask = Capacity - 1;

    private readonly float[] left = new float[Capacity];
    private readonly float[] right = new float[Capacity];
    private long written;

    /// <summary>Appends interleaved stereo frames. Audio thread.</summary>
    public void Append(ReadOnlySpan<float> stereo)
    {
        var at = Volatile.Read(ref written);
        var frames = stereo.Length / 2;
        for (var f = 0; f < frames; f++)
        {
            var index = (int)((at + f) & Mask);
            left[index] = stereo[f * 2];
            right[index] = stereo[f * 2 + 1];
        }

        Volatile.Write(ref written, at + frames);
    }

    /// <summary>Copies the newest frames of a channel, oldest first; zeros stand in for frames never produced. Any thread.</summary>
    public void CopyNewest(Span<float> into, int channel)
    {
        if (into.Length > MaxRead)
        {
            throw new ArgumentOutOfRangeException(nameof(into), "At most " + MaxRead + " samples of output are kept.");
        }

        var ring = channel == 0 ? left : right;
        var end = Volatile.Read(ref written);
        var start = end - into.Length;
        for (var i = 0; i < into.Length; i++)
        {
            var frame = start + i;
            into[i] = frame < 0 ? 0f : ring[(int)(frame & Mask)];
        }
    }

    public void Clear()
    {
        Array.Clear(left);
        Array.Clear(right);
        Volatile.Write(ref written, 0);
    }
}
