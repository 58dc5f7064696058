using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// The audio-thread half of an <see cref="AudioSource"/>: it pulls the clip's frames, resamples
/// them to the output rate at the source's pitch, runs the filters and applies volume, pan and
/// mute. The main thread talks to it only through <see cref="state"/>, the published
/// <see cref="Playback"/> and the published filter array; everything else belongs to the audio
/// thread.
/// </summary>
internal sealed class AudioVoice
{
    public const int Stopped = 0;
    public const int Playing = 1;
    public const int Paused = 2;
    private const int ModeMask = 3;

    private static readonly int HistoryFrames = ResampleKernel.MaxHalfTaps - 1;

    // Input frames held per channel: history for the widest kernel on both sides of the output
    // point, plus one whole block pulled from the clip.
    private static readonly int InputCapacity = 2 * ResampleKernel.MaxHalfTaps + AudioClip.StreamBlockFrames;

    private readonly AudioSource source;
    private readonly float[] left = new float[InputCapacity];
    private readonly float[] right = new float[InputCapacity];

    // state = generation << 2 | mode. One word, so the audio thread can end exactly the
    // playback it saw (compare-and-swap) without undoing a Play that came in meanwhile.
    private int state;
    private int rendering;
    private int renderingThread;
    private Playback? playback;
    private AudioFilter[] filters = [];
    private long playFrame;
    private int playFrameGeneration = -1;

    // Audio thread only, for the playback of generation seenGeneration.
    private int seenGeneration = -1;
    private Playback? current;
    private int count;          // frames held in left/right
    private double position;    // output point, as an index into left/right
    private long bufferStart;   // clip frame (counted since Play, not wrapped) at index 0
    private long framesFetched; // clip frames taken from the clip since Play
    private int endIndex;       // index of the clip's end once it has been reached, else -1
    private int failureReported;

    // Pool block number << 1 | audible, written after pooledBlock holds that block.
    private long rendered;

    public AudioVoice(AudioSource source)
    {
        this.source = source;
    }

    public AudioSource owner => source;

    public int mode => Volatile.Read(ref state) & ModeMask;

    /// <summary>The clip frame being heard, wrapped into the clip; 0 when stopped. Any thread.</summary>
    public int timeSamples
    {
        get
        {
            var word = Volatile.Read(ref state);
            var playing = Volatile.Read(ref playback);
            if ((word & ModeMask) == Stopped || playing == null || Volatile.Read(ref playFrameGeneration) != playing.generation)
            {
                return 0;
            }

            var frame = Volatile.Read(ref playFrame);
            return frame <= 0 ? 0 : (int)(frame % playing.clip.samples);
        }
    }

    /// <summary>Starts <paramref name="clip"/> from its beginning. Main thread.</summary>
    public void Play(AudioClip clip)
    {
        var generation = (Volatile.Read(ref state) >> 2) + 1;
        var previous = Volatile.Read(ref playback);
        var block = clip.isStreamed
            ? previous?.block is { } reused && reused.Length == AudioClip.StreamBlockFrames * clip.channels
                ? reused
                : new float[AudioClip.StreamBlockFrames * clip.channels]
            : null;
        Volatile.Write(ref playback, new Playback(clip, block, generation));
        Interlocked.Exchange(ref state, generation << 2 | Playing);
    }

    /// <summary>
    /// Stops the playback. When this returns the audio thread is not inside this voice and will
    /// not call the clip's reader again for this playback. Main thread.
    /// </summary>
    public void Stop()
    {
        var word = Volatile.Read(ref state);
        Interlocked.Exchange(ref state, word & ~ModeMask | Stopped);
        WaitForAudioThread();
    }

    public void Pause() => SetMode(Playing, Paused);

    public void UnPause() => SetMode(Paused, Playing);

    /// <summary>Publishes the filters the audio thread runs, in order. Main thread.</summary>
    public void SetFilters(AudioFilter[] live) => Volatile.Write(ref filters, live);

    /// <summary>What the mixer plays of this source now: the published playback, read once per block. Any thread.</summary>
    public Playback? published => Volatile.Read(ref playback);

    /// <summary>
    /// The block this source renders for the render pool: interleaved stereo of
    /// <see cref="AudioMixer.BlockFrames"/> frames, valid for the block <see cref="TakeRendered"/> confirms.
    /// </summary>
    public float[] pooledBlock { get; } = new float[AudioMixer.BlockFrames * AudioMixer.Channels];

    /// <summary>The playback the pool renders next; set by the output thread before it hands the block out.</summary>
    public Playback? planned { get; set; }

    /// <summary>Whether the pool may take the direct path for the planned block; set with <see cref="planned"/>.</summary>
    public bool plannedDirect { get; set; }

    /// <summary>The outcome of a block the output thread rendered itself (a clip shared with another source, or a source that renders after the others); else null.</summary>
    public RenderOutcome? sharedOutcome { get; set; }

    /// <summary>
    /// Renders the next block into <see cref="pooledBlock"/> for pool block <paramref name="block"/>;
    /// the output thread learns the outcome from <see cref="TakeRendered"/>. Any engine audio thread.
    /// </summary>
    public void RenderPooled(int block, int frames, int outputRate)
    {
        var outcome = Render(pooledBlock, addInto: false, frames, outputRate, planned, plannedDirect);
        if (outcome != RenderOutcome.Busy)
        {
            Volatile.Write(ref rendered, (long)block << 1 | (outcome == RenderOutcome.Audible ? 1L : 0L));
        }
    }

    /// <summary>
    /// The outcome of pool block <paramref name="block"/>: true with <paramref name="audible"/> when
    /// it was rendered, false when it was not (still rendering, or skipped). Output thread.
    /// </summary>
    public bool TakeRendered(int block, out bool audible)
    {
        var word = Volatile.Read(ref rendered);
        audible = (word & 1) != 0;
        return word >> 1 == block;
    }

    /// <summary>
    /// Renders <paramref name="frames"/> frames of <paramref name="playing"/> (what
    /// <see cref="published"/> gave), interleaved stereo, into <paramref name="into"/>, or adds
    /// them to what it holds with <paramref name="addInto"/>. Silent leaves it undefined (or
    /// untouched when adding); Busy means another thread still renders this source's previous
    /// block and nothing happened. A clip at the output rate and pitch 1 without filters takes the
    /// direct path where <paramref name="direct"/> allows it: its frames go into the block with
    /// their gains in one pass, the same samples as the general path. One engine audio thread at a time.
    /// </summary>
    public RenderOutcome Render(Span<float> into, bool addInto, int frames, int outputRate, Playback? playing, bool direct)
    {
        // The pool may still be inside this source's previous block when the next one comes: the
        // flag, not the mixer, guarantees that its reader never runs on two threads at once.
        if (Interlocked.CompareExchange(ref rendering, 1, 0) != 0)
        {
            return RenderOutcome.Busy;
        }

        Volatile.Write(ref renderingThread, Environment.CurrentManagedThreadId);
        try
        {
            var word = Volatile.Read(ref state);
            if ((word & ModeMask) != Playing)
            {
                return RenderOutcome.Silent;
            }

            if (playing == null || playing.generation != word >> 2)
            {
                return RenderOutcome.Silent; // a Play after the mixer looked is heard from the next block
            }

            if (playing.clip.isDestroyed)
            {
                End(word);
                return RenderOutcome.Silent;
            }

            if (playing.generation != seenGeneration)
            {
                Begin(playing);
            }

            var ratio = playing.clip.frequency * (double)source.pitch / outputRate;
            if (!(ratio > 0))
            {
                return RenderOutcome.Silent; // pitch 0 holds the position; nothing sounds
            }

            var live = Volatile.Read(ref filters);
            if (direct && ratio == 1.0 && live.Length == 0 && position == Math.Floor(position) && Gains(out var gainLeft, out var gainRight))
            {
                var endedDirectly = !AddDirect(into[..(frames * 2)], addInto, frames, word, gainLeft, gainRight);
                Played(playing, word, endedDirectly);
                return RenderOutcome.Audible;
            }

            var stereo = addInto ? pooledBlock.AsSpan(0, frames * 2) : into[..(frames * 2)];
            var ended = !Resample(stereo, frames, ratio, word);
            foreach (var filter in live)
            {
                filter.ProcessBlock(stereo, outputRate);
            }

            Played(playing, word, ended);
            if (!ApplyGains(stereo))
            {
                return RenderOutcome.Silent;
            }

            if (addInto)
            {
                SampleMath.Add(stereo, into);
            }

            return RenderOutcome.Audible;
        }
        catch (Exception ex)
        {
            ReportOnce("Audio source '" + source.name + "' failed and plays silence:" + Environment.NewLine + ex);
            return RenderOutcome.Silent;
        }
        finally
        {
            Volatile.Write(ref rendering, 0);
        }
    }

    /// <summary>Publishes the frame now heard and ends the playback when its clip ended in this block.</summary>
    private void Played(Playback playing, int word, bool ended)
    {
        Volatile.Write(ref playFrame, bufferStart + (long)position);
        Volatile.Write(ref playFrameGeneration, playing.generation);
        if (ended)
        {
            End(word);
        }
    }

    private void SetMode(int from, int to)
    {
        var word = Volatile.Read(ref state);
        if ((word & ModeMask) == from)
        {
            Interlocked.CompareExchange(ref state, word & ~ModeMask | to, word);
        }
    }

    private void WaitForAudioThread()
    {
        if (Volatile.Read(ref rendering) == 0 || Volatile.Read(ref renderingThread) == Environment.CurrentManagedThreadId)
        {
            return;
        }

        if (!CallbackWait.Until(() => Volatile.Read(ref rendering) == 0))
        {
            Log.Warning("Audio source '" + source.name + "' is still busy on the audio thread after Stop.", source);
        }
    }

    private void End(int word) => Interlocked.CompareExchange(ref state, word & ~ModeMask | Stopped, word);

    private void Begin(Playback playing)
    {
        seenGeneration = playing.generation;
        current = playing;
        Array.Clear(left, 0, HistoryFrames);
        Array.Clear(right, 0, HistoryFrames);
        count = HistoryFrames;
        position = HistoryFrames;
        bufferStart = -HistoryFrames;
        framesFetched = 0;
        endIndex = -1;
        Volatile.Write(ref failureReported, 0);
    }

    /// <summary>Fills <paramref name="stereo"/>; returns false when the clip ended within it.</summary>
    private bool Resample(Span<float> stereo, int frames, double ratio, int word)
    {
        var kernel = ResampleKernel.For(ratio);
        var half = kernel.halfTaps;
        var taps = kernel.taps;
        var table = kernel.table;
        var mono = current!.clip.channels == 1;
        // A clip at the output's own rate lands on whole frames: the kernel's phase 0 is the
        // identity, so the samples are copied as they are (the common 44.1 kHz radio case).
        var copy = ratio == 1.0 && position == Math.Floor(position);
        for (var i = 0; i < frames; i++)
        {
            var n = (int)position;
            if (endIndex >= 0 && n >= endIndex)
            {
                stereo[(i * 2)..].Clear();
                return false;
            }

            while (n + half >= count)
            {
                if (!Fill(word))
                {
                    stereo[(i * 2)..].Clear();
                    return false;
                }

                n = (int)position;
            }

            if (copy)
            {
                stereo[i * 2] = left[n];
                stereo[i * 2 + 1] = mono ? left[n] : right[n];
                position += 1.0;
                continue;
            }

            var phase = (position - n) * ResampleKernel.Phases;
            var row = (int)phase;
            var row0 = table.AsSpan(row * taps, taps);
            var row1 = table.AsSpan((row + 1) * taps, taps);
            var t = (float)(phase - row);
            var start = n - half + 1;
            if (mono)
            {
                stereo[i * 2] = stereo[i * 2 + 1] = SampleMath.InterpolatedDot(row0, row1, t, left.AsSpan(start, taps));
            }
            else
            {
                SampleMath.InterpolatedDot(row0, row1, t, left.AsSpan(start, taps), right.AsSpan(start, taps), out stereo[i * 2], out stereo[i * 2 + 1]);
            }

            position += ratio;
        }

        return true;
    }

    /// <summary>
    /// The direct path: the held frames, whole and at the output rate, times their gains, written
    /// into <paramref name="stereo"/> or added to it, in one pass per run of held frames; returns
    /// false when the clip ended within the block. Pulls from the clip at the same points as the
    /// general path, so the two can take turns.
    /// </summary>
    private bool AddDirect(Span<float> stereo, bool add, int frames, int word, float gainLeft, float gainRight)
    {
        var half = ResampleKernel.For(1.0).halfTaps;
        var mono = current!.clip.channels == 1;
        var i = 0;
        while (i < frames)
        {
            var n = (int)position;
            if (endIndex >= 0 && n >= endIndex)
            {
                Silence(stereo[(i * 2)..], add);
                return false;
            }

            while (n + half >= count)
            {
                if (!Fill(word))
                {
                    Silence(stereo[(i * 2)..], add);
                    return false;
                }

                n = (int)position;
            }

            var run = Math.Min(frames - i, count - half - n);
            if (endIndex >= 0)
            {
                run = Math.Min(run, endIndex - n);
            }

            var fromLeft = left.AsSpan(n, run);
            SampleMath.ScaleInterleaved(fromLeft, mono ? fromLeft : right.AsSpan(n, run), gainLeft, gainRight, stereo.Slice(i * 2, run * 2), add);
            position += run;
            i += run;
        }

        return true;
    }

    /// <summary>The rest of a block after the clip's end: zeros, or zeros added (as the general path adds its cleared rest).</summary>
    private static void Silence(Span<float> rest, bool add)
    {
        if (!add)
        {
            rest.Clear();
            return;
        }

        foreach (ref var sample in rest)
        {
            sample += 0f;
        }
    }

    /// <summary>
    /// Drops frames no kernel needs any more and appends one block from the clip (silence after
    /// its end). Returns false when the clip was destroyed or the source stopped meanwhile.
    /// </summary>
    private bool Fill(int word)
    {
        var keepFrom = (int)position - ResampleKernel.MaxHalfTaps + 1;
        if (keepFrom > 0)
        {
            var kept = count - keepFrom;
            Array.Copy(left, keepFrom, left, 0, kept);
            Array.Copy(right, keepFrom, right, 0, kept);
            count = kept;
            position -= keepFrom;
            bufferStart += keepFrom;
            if (endIndex >= 0)
            {
                endIndex -= keepFrom;
            }
        }

        var space = Math.Min(InputCapacity - count, AudioClip.StreamBlockFrames);
        if (endIndex >= 0)
        {
            // Past the end: zeros let the kernel ring out the last frames.
            left.AsSpan(count, space).Clear();
            right.AsSpan(count, space).Clear();
            count += space;
            return true;
        }

        var clip = current!.clip;
        if (Volatile.Read(ref state) != word)
        {
            return false;
        }

        var appended = clip.isStreamed ? FillFromStream(clip, current.block!) : FillFromData(clip, clip.staticData!, space);
        if (appended < 0)
        {
            return false;
        }

        count += appended;
        return true;
    }

    /// <summary>Appends one callback block; returns the frames appended, or −1 when the clip is gone.</summary>
    private int FillFromStream(AudioClip clip, float[] block)
    {
        Array.Clear(block);
        try
        {
            if (!clip.InvokeReader(block))
            {
                return -1;
            }
        }
        catch (Exception ex)
        {
            Array.Clear(block);
            ReportOnce("The PCM reader of audio clip '" + clip.name + "' failed; the source plays silence:" + Environment.NewLine + ex);
        }

        var usable = AudioClip.StreamBlockFrames;
        if (!source.loop)
        {
            var leftInClip = clip.samples - framesFetched % clip.samples;
            if (leftInClip <= usable)
            {
                usable = (int)leftInClip;
                endIndex = count + usable;
            }
        }

        Deinterleave(block, clip.channels, 0, usable);
        framesFetched += usable;
        return usable;
    }

    /// <summary>Appends up to <paramref name="space"/> frames of a static clip, wrapping when looping.</summary>
    private int FillFromData(AudioClip clip, float[] data, int space)
    {
        var appended = 0;
        while (appended < space)
        {
            var readFrame = (int)(framesFetched % clip.samples);
            var run = Math.Min(space - appended, clip.samples - readFrame);
            DeinterleaveAt(data, clip.channels, readFrame, run, count + appended);
            appended += run;
            framesFetched += run;
            if (readFrame + run == clip.samples && !source.loop)
            {
                endIndex = count + appended;
                break;
            }
        }

        return appended;
    }

    private void Deinterleave(float[] block, int channels, int fromFrame, int frames) =>
        DeinterleaveAt(block, channels, fromFrame, frames, count);

    private void DeinterleaveAt(float[] interleaved, int channels, int fromFrame, int frames, int at)
    {
        var from = fromFrame * channels;
        if (channels == 1)
        {
            for (var f = 0; f < frames; f++)
            {
                left[at + f] = Finite(interleaved[from + f]);
            }

            return;
        }

        for (var f = 0; f < frames; f++, from += channels)
        {
            left[at + f] = Finite(interleaved[from]);
            right[at + f] = Finite(interleaved[from + 1]);
        }
    }

    /// <summary>A reader's NaN or infinity would poison the filters' memory: it becomes silence.</summary>
    private static float Finite(float sample) => float.IsFinite(sample) ? sample : 0f;

    /// <summary>The gains of volume, pan and mute; false when nothing is left to hear.</summary>
    private bool Gains(out float gainLeft, out float gainRight)
    {
        var volume = source.volume;
        if (source.mute || volume <= 0f)
        {
            gainLeft = gainRight = 0f;
            return false;
        }

        // Balance: panning towards one side lowers the other linearly, the near side stays.
        var pan = source.panStereo;
        gainLeft = volume * (pan > 0f ? 1f - pan : 1f);
        gainRight = volume * (pan < 0f ? 1f + pan : 1f);
        return true;
    }

    /// <summary>Applies volume, pan and mute; returns false when nothing is left to hear.</summary>
    private bool ApplyGains(Span<float> stereo)
    {
        if (!Gains(out var gainLeft, out var gainRight))
        {
            return false;
        }

        for (var i = 0; i < stereo.Length; i += 2)
        {
            stereo[i] *= gainLeft;
            stereo[i + 1] *= gainRight;
        }

        return true;
    }

    private void ReportOnce(string text)
    {
        if (Interlocked.Exchange(ref failureReported, 1) == 0)
        {
            var context = source;
            Runtime.Post(() => Log.Error(text, context));
        }
    }

    internal enum RenderOutcome
    {
        Silent,
        Audible,
        Busy,
    }

    /// <summary>What one Play started: the clip and the block its reader fills.</summary>
    internal sealed record Playback(AudioClip clip, float[]? block, int generation);
}
