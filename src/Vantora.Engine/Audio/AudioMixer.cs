using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// Sums every playing source into interleaved stereo at the output rate. An output calls
/// <see cref="Mix"/> on its audio thread; sources and taps are published as whole arrays by the
/// main thread, so the mixer never takes a lock and allocates nothing per block. With two or more
/// playing sources their blocks render at once on the render pool (<see cref="renderThreads"/>)
/// and the output thread sums them in source order: the same samples as rendering them one by one.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Output channels: the mixer always produces stereo.</summary>
    public const int Channels = 2;

    /// <summary>Frames mixed in one pass; a longer <see cref="Mix"/> call runs several passes.</summary>
    public const int BlockFrames = 512;

    private readonly float[] sum = new float[BlockFrames * Channels];
    private AudioVoice[] voices = [];
    private WavTap[] taps = [];
    private int failureReported;
    private int renderThreadsSetting = Math.Max(0, Environment.ProcessorCount - 1);
    private AudioRenderPool? pool;
    private long droppedBlockCount;
    private long renderWaitTicks = -1;

    // Output thread only: the sources of the block being mixed, in source order, and the mark
    // that tells which streamed clips more than one of them plays.
    private AudioVoice[] planned = new AudioVoice[64];
    private int clipMark;

    internal AudioMixer(int sampleRate)
    {
        this.sampleRate = sampleRate;
    }

    /// <summary>Output rate in Hz. Changed by the audio system only while no output runs.</summary>
    public int sampleRate { get; internal set; }

    /// <summary>
    /// Engine audio threads that render sources beside the output thread; 0 renders every source
    /// on the output thread. About one per core by default (the output thread renders too).
    /// Main thread; the next block uses the new count.
    /// </summary>
    public int renderThreads
    {
        get => Volatile.Read(ref renderThreadsSetting);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(renderThreads));
            Volatile.Write(ref renderThreadsSetting, value);
        }
    }

    /// <summary>
    /// Blocks of single sources left out of the mix because their render was not done in time (an
    /// overloaded machine); each is heard as that source's silence for one block. Any thread.
    /// </summary>
    public long droppedBlocks => Interlocked.Read(ref droppedBlockCount);

    // Outputs keep about 1024 frames (two blocks) ahead of what is heard, so a source up to two
    // blocks late (a collection's pause, a busy core) is waited for rather than dropped.
    private const int LateBlocksAbsorbed = 2;

    /// <summary>
    /// How long the output thread waits for a source another thread renders; by default two
    /// blocks' duration, what the outputs keep ahead of the speaker.
    /// </summary>
    internal TimeSpan? renderWait
    {
        get => Interlocked.Read(ref renderWaitTicks) is var ticks and >= 0 ? TimeSpan.FromTicks(ticks) : null;
        set => Interlocked.Exchange(ref renderWaitTicks, value?.Ticks ?? -1);
    }

    /// <summary>
    /// Whether a clip at the output rate and pitch 1 without filters goes into the sum in one
    /// pass; off only for tests that compare it with the general path.
    /// </summary>
    internal bool directPath { get; set; } = true;

    /// <summary>
    /// Whether the render pool wakes only the threads the recent work needs; off (tests that must
    /// see the sources spread) every block wakes every thread it can use.
    /// </summary>
    internal bool spreadByLoad { get; set; } = true;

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
        var all = Volatile.Read(ref voices);
        var renderers = PoolFor(all);
        if (renderers == null)
        {
            MixOneByOne(all, mixed, frames);
        }
        else
        {
            MixInParallel(renderers, all, mixed, frames);
        }

        SampleMath.ClipToFullScale(mixed);
        mixed.CopyTo(block);
        history.Append(block);
        foreach (var tap in Volatile.Read(ref taps))
        {
            tap.Write(block);
        }
    }

    private void MixOneByOne(AudioVoice[] all, Span<float> mixed, int frames)
    {
        var direct = directPath;
        foreach (var voice in all)
        {
            if (voice.Render(mixed, addInto: true, frames, sampleRate, voice.published, direct) == AudioVoice.RenderOutcome.Busy)
            {
                Interlocked.Increment(ref droppedBlockCount);
            }
        }
    }

    /// <summary>
    /// Hands the playing sources to the pool, except those sharing a streamed clip with another
    /// (its reader must not run on two threads at once), which render here first, in source order,
    /// and those that render after the others, which render here last.
    /// </summary>
    private void MixInParallel(AudioRenderPool renderers, AudioVoice[] all, Span<float> mixed, int frames)
    {
        clipMark = clipMark == int.MaxValue ? 1 : clipMark + 1;
        var count = 0;
        foreach (var voice in all)
        {
            if (voice.mode != AudioVoice.Playing)
            {
                continue;
            }

            if (count == planned.Length)
            {
                Array.Resize(ref planned, planned.Length * 2); // only when more sources play than ever before
            }

            planned[count++] = voice;
            var playing = voice.published;
            voice.planned = playing;
            voice.plannedDirect = directPath;
            if (playing is { clip.isStreamed: true } && !playing.clip.MarkPlayed(clipMark))
            {
                playing.clip.MarkShared(clipMark);
            }
        }

        for (var i = 0; i < count; i++)
        {
            var voice = planned[i];
            voice.sharedOutcome = null;
            if (voice.owner.rendersAfterOtherSources)
            {
                continue;
            }

            if (voice.planned is { clip.isStreamed: true } playing && playing.clip.IsShared(clipMark))
            {
                voice.sharedOutcome = voice.Render(voice.pooledBlock, addInto: false, frames, sampleRate, playing, voice.plannedDirect);
            }
            else
            {
                renderers.Add(voice);
            }
        }

        var wait = renderWait ?? TimeSpan.FromSeconds(LateBlocksAbsorbed * (double)frames / sampleRate);
        var rendered = renderers.RenderAll(frames, sampleRate, wait);
        for (var i = 0; i < count; i++)
        {
            var voice = planned[i];
            if (voice.owner.rendersAfterOtherSources)
            {
                voice.sharedOutcome = voice.Render(voice.pooledBlock, addInto: false, frames, sampleRate, voice.planned, voice.plannedDirect);
            }
        }
        for (var i = 0; i < count; i++)
        {
            var voice = planned[i];
            planned[i] = null!;
            voice.planned = null;
            bool done, audible;
            if (voice.sharedOutcome is { } outcome)
            {
                done = outcome != AudioVoice.RenderOutcome.Busy;
                audible = outcome == AudioVoice.RenderOutcome.Audible;
            }
            else
            {
                done = voice.TakeRendered(rendered, out audible);
            }

            if (!done)
            {
                Interlocked.Increment(ref droppedBlockCount);
            }
            else if (audible)
            {
                SampleMath.Add(voice.pooledBlock.AsSpan(0, mixed.Length), mixed);
            }
        }
    }

    /// <summary>The pool when two or more sources play and threads are allowed; else null (no hand-off).</summary>
    private AudioRenderPool? PoolFor(AudioVoice[] all)
    {
        var threadsWanted = Volatile.Read(ref renderThreadsSetting);
        if (threadsWanted == 0 || all.Length < 2)
        {
            return null;
        }

        var playing = 0;
        foreach (var voice in all)
        {
            if (voice.mode == AudioVoice.Playing && ++playing == 2)
            {
                break;
            }
        }

        if (playing < 2)
        {
            return null;
        }

        // Made here, on the output thread, the first time it is needed and again after the
        // setting changed; the old pool's threads end once idle.
        var current = pool;
        if (current == null || current.threadCount != threadsWanted)
        {
            current?.Close();
            current = new AudioRenderPool(threadsWanted);
            Volatile.Write(ref pool, current);
        }

        current.spreadByLoad = spreadByLoad;
        return current;
    }
}
