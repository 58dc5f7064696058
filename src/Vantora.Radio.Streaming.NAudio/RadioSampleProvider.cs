using NAudio.Wave;

namespace Vantora.Radio.Streaming.NAudio;

/// <summary>
/// A playing <see cref="RadioStream"/> as NAudio's <see cref="ISampleProvider"/>: 32-bit float at the
/// station's rate and channels. <see cref="Read"/> never blocks and always fills the whole request
/// (silence while the stream buffers), so it can feed an output device's callback directly. The
/// stream stays the caller's to dispose.
/// </summary>
public sealed class RadioSampleProvider : ISampleProvider
{
    private readonly RadioStream stream;

    /// <param name="stream">A stream whose audio has started (as <see cref="RadioStream.OpenAsync"/> returns it): its rate and channels fix the format.</param>
    public RadioSampleProvider(RadioStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.SampleRate <= 0 || stream.Channels <= 0)
        {
            throw new ArgumentException("The stream's audio has not started yet, so its format is unknown; open it with RadioStream.OpenAsync first.", nameof(stream));
        }

        this.stream = stream;
        WaveFormat = WaveFormat.CreateIeeeFloatWaveFormat(stream.SampleRate, stream.Channels);
    }

    /// <inheritdoc />
    public WaveFormat WaveFormat { get; }

    /// <summary>Fills all of <paramref name="buffer"/>; called on NAudio's playback thread or the caller's.</summary>
    public int Read(Span<float> buffer) => stream.Read(buffer);
}
