using Vantora.Engine.Core;

namespace Vantora.Engine.Audio;

/// <summary>
/// A sound effect on the object of an <see cref="AudioSource"/>: the mixer runs the source's
/// live filters in component order over the source's resampled stereo signal. Switching a filter
/// on or off (its <see cref="Component.enabled"/>) takes effect at the next block; a filter that
/// comes back starts from silence (its delay lines are cleared). Settings are set on the main
/// thread and read by the audio thread, so they sit behind <see cref="Volatile"/>.
/// </summary>
public abstract class AudioFilter : Component
{
    private int clearPending = 1;
    private int preparedRate;

    /// <summary>
    /// Sizes the filter's memory for the output rate. Main thread, before the filter is handed
    /// to the audio thread at that rate; the default has no memory to size.
    /// </summary>
    internal void Prepare(int sampleRate)
    {
        if (Volatile.Read(ref preparedRate) == sampleRate)
        {
            return;
        }

        Allocate(sampleRate);
        Volatile.Write(ref preparedRate, sampleRate);
    }

    /// <summary>Processes one block of interleaved stereo in place. Audio thread.</summary>
    internal void ProcessBlock(Span<float> stereo, int sampleRate)
    {
        if (Volatile.Read(ref preparedRate) != sampleRate)
        {
            return; // memory sized for another rate: pass the sound through until re-prepared
        }

        if (Interlocked.Exchange(ref clearPending, 0) != 0)
        {
            ClearState();
        }

        Process(stereo, sampleRate);
    }

    /// <summary>Allocates delay lines for <paramref name="sampleRate"/>; main thread, never while that memory is in use at this rate.</summary>
    protected virtual void Allocate(int sampleRate)
    {
    }

    /// <summary>Forgets the signal heard so far (filter memories, delay lines). Audio thread.</summary>
    protected abstract void ClearState();

    /// <summary>Changes one block of interleaved stereo in place, without allocating. Audio thread.</summary>
    protected abstract void Process(Span<float> stereo, int sampleRate);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Interlocked.Exchange(ref clearPending, 1);
        GetComponent<AudioSource>()?.RefreshFilters();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => GetComponent<AudioSource>()?.RefreshFilters();
}
