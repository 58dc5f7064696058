using System.Diagnostics;

namespace Vantora.Engine.Audio;

/// <summary>
/// Keeps an audio thread from producing frames faster than real time (times
/// <paramref name="speedLimit"/>), at most <paramref name="leadFrames"/> ahead of the clock.
/// Time lost beyond a fifth of a second (the process was stalled) is given up, as a device
/// would drop it, instead of being made up in a burst that drains every source at once.
/// Audio thread only.
/// </summary>
internal sealed class FramePacer(int sampleRate, int leadFrames, double speedLimit)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly int maxBehindFrames = sampleRate / 5;
    private long produced;

    /// <summary>How long to wait before <paramref name="frames"/> more frames are due; zero when due now.</summary>
    public TimeSpan WaitBefore(int frames)
    {
        var due = clock.Elapsed.TotalSeconds * sampleRate * speedLimit + leadFrames;
        if (produced + frames < due - maxBehindFrames)
        {
            produced = (long)due - maxBehindFrames;
        }

        var ahead = produced + frames - due;
        return ahead <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(ahead / (sampleRate * speedLimit));
    }

    public void Produced(int frames) => produced += frames;
}
