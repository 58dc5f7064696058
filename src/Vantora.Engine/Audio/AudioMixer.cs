using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// Sums every playing source into interleaved stereo at the output rate. An output calls
/// <see cref="Mix"/> on its audio thread; sources and taps are published as whole arrays by the
/// main thread, so the mixer never takes a lock and allocates nothing per block.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Output channels: the mixer always produces stereo.</summary>
    public const int Channels = 2;

    /// <summary>Frames mixed in one pass; a longer <see cref="Mix"/> call runs several passes.</summary>
    public const int BlockFrames = 512;

    private readonly float[] sum = new float[BlockFrames * Channels];
    private readonly float[] sourceBlock = new float[BlockFrames * Channels];
    private AudioVoice[] voices = [];
    private WavTap[] taps = [];
    private int failureReported;

    internal AudioMixer(int sampleRate)
    {
        this.sampleRate = sampleRate;
    }

    /// <summary>Output rate in Hz. Changed by the audio system only while no output runs.</summary>
    public int sampleRate { get; internal set; }

    /// <summary>The most recent output, for the spectrum and the output data of <see cref="AudioSpectrum"/>.</summary>
    internal OutputHistory history { get; } = new();

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved stereo, an even length) with the next frames
    /// of every playing source. Audio thread; never throws because of a source.
    /// </summary>
    public void Mix(Span<float> output)
    {
        if (output.Length % Channels != 0)
        {
            throw new ArgumentException("The output holds whole stereo frames.", nameof(output));
        }

        while (!output.IsEmpty)
        {
            var frames = Math.Min(BlockFrames, output.Length / Channels);
            var block = output[..(frames * Channels)];
            MixBlock(block, frames);
            output = output[block.Length..];
        }
    }

    /// <summary>
    /// <see cref="Mix"/> for an output's loop: a failure of the mixer itself becomes a block of
    /// silence and one error in the log (on the main thread). Audio thread.
    /// </summary>
    internal void MixOrSilence(Span<float> output)
    {
        try
        {
            Mix(output);
        }
        catch (Exception ex)
        {
            output.Clear();
            if (Interlocked.Exchange(ref failureReported, 1) == 0)
            {
                Runtime.Post(() => Log.Error("The audio mixer failed and plays silence:" + Environment.NewLine + ex));
            }
        }
    }

    internal AudioVoice[] Voices => Volatile.Read(ref voices);

    internal void PublishVoices(AudioVoice[] all) => Volatile.Write(ref voices, all);

    internal WavTap[] Taps => Volatile.Read(ref taps);

    internal void PublishTaps(WavTap[] all) => Volatile.Write(ref taps, all);

    private void MixBlock(Span<float> block, int frames)
    {
        var mixed = sum.AsSpan(0, block.Length);
        mixed.Clear();
        var scratch = sourceBlock.AsSpan(0, block.Length);
        foreach (var voice in Volatile.Read(ref voices))
        {
            if (voice.Render(scratch, frames, sampleRate))
            {
                SampleMath.Add(scratch, mixed);
            }
        }

        SampleMath.ClipToFullScale(mixed);
        mixed.CopyTo(block);
        history.Append(block);
        foreach (var tap in Volatile.Read(ref taps))
        {
            tap.Write(block);
        }
    }
}
