namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// Keeps a stream in the rate and channels it started with, whatever its later songs use: a
/// stream's players, rings and recorders are sized once, at the start. Songs in that first layout
/// pass through untouched (read straight into the caller's buffer); a song in another one has its
/// channels mapped (<see cref="ChannelMap"/>) and its rate converted (<see cref="SincResampler"/>).
/// Song starts are moved to the output frame where they are heard. Allocates nothing per read:
/// its buffers are made at the first change of layout, a resampler at each change of rate.
/// Called on one thread at a time.
/// </summary>
internal sealed class LayoutKeepingDecoder : IAudioDecoder
{
    private const int BlockFrames = 1024;

    // What one read of the decoder may give: whole frames of any channel count fit.
    private const int InputSamples = BlockFrames * ChannelMap.MaxChannels;

    private readonly Queue<InBandSong> songs = new();

    private float[] input = [];
    private float[] mapped = [];
    private float[] converted = [];

    // What the decoder gave and the wrapper has not converted yet, and its layout.
    private int inputStart;
    private int inputEnd;
    private int inputRate;
    private int inputChannels;

    // The layout being converted now; its resampler when its rate differs.
    private int segmentRate;
    private int segmentChannels;
    private SincResampler? resampler;
    private int convertedStart;
    private int convertedEnd;

    // Where the decoder's frames are heard: from decoder frame mapStart on, at mapRate, output frames count from mapOutStart.
    private long decoderFrames;
    private long mapStart;
    private long mapOutStart;
    private int mapRate;
    private long earlierStart;
    private long earlierOutStart;
    private int earlierRate;

    /// <param name="decoder">A decoder that has read its first frame: its rate and channels are the stream's.</param>
    public LayoutKeepingDecoder(IAudioDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        ArgumentOutOfRangeException.ThrowIfLessThan(decoder.SampleRate, 1, nameof(decoder));
        ArgumentOutOfRangeException.ThrowIfNotEqual(Math.Clamp(decoder.Channels, 1, ChannelMap.MaxChannels), decoder.Channels, nameof(decoder));
        Decoder = decoder;
        SampleRate = decoder.SampleRate;
        Channels = decoder.Channels;
        segmentRate = mapRate = earlierRate = SampleRate;
        segmentChannels = Channels;
    }

    /// <summary>The decoder whose output is kept in the first layout.</summary>
    public IAudioDecoder Decoder { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    private bool PassingThrough => segmentRate == SampleRate && segmentChannels == Channels && inputStart == inputEnd && convertedStart == convertedEnd;

    public int Read(Span<float> destination)
    {
        var room = destination.Length / Channels * Channels;
        var written = 0;
        while (written < room)
        {
            if (convertedStart < convertedEnd)
            {
                var count = Math.Min(room - written, convertedEnd - convertedStart);
                converted.AsSpan(convertedStart, count).CopyTo(destination[written..]);
                convertedStart += count;
                written += count;
                continue;
            }

            if (Convert())
            {
                continue;
            }

            var direct = PassingThrough;
            var target = direct ? destination[written..room] : input;

            // No more than the buffer a read in another layout would have to move to.
            target = target[..Math.Min(target.Length, InputSamples)];
            var n = Decoder.Read(target);
            if (n <= 0)
            {
                break;
            }

            var rate = Decoder.SampleRate;
            var channels = Decoder.Channels;
            Follow(rate, n / channels);
            if (direct && rate == SampleRate && channels == Channels)
            {
                written += n;
                continue;
            }

            if (direct)
            {
                MakeBuffers();
                target[..n].CopyTo(input);
            }

            (inputStart, inputEnd, inputRate, inputChannels) = (0, n, rate, channels);
        }

        return written;
    }

    public bool TryTakeSong(out InBandSong song)
    {
        // A song the decoder named before the first read (at its start) is there at once.
        TakeSongs();
        return songs.TryDequeue(out song);
    }

    public void Dispose() => Decoder.Dispose();

    private void MakeBuffers()
    {
        if (input.Length == 0)
        {
            input = new float[InputSamples];
            mapped = new float[BlockFrames * Channels];
            converted = new float[BlockFrames * Channels];
        }
    }

    // Converts some of what is held into the output buffer, or closes the layout being converted
    // when what is held is in another one; false when nothing is held and nothing more comes out.
    private bool Convert()
    {
        convertedStart = 0;
        convertedEnd = 0;
        if (inputStart == inputEnd)
        {
            // Output the frames taken allow that did not fit before.
            convertedEnd = resampler == null ? 0 : Resampled();
            return convertedEnd > 0;
        }

        if (inputRate != segmentRate || inputChannels != segmentChannels)
        {
            if (resampler is { Finished: false })
            {
                convertedEnd = Resampled();
                if (convertedEnd == 0)
                {
                    // Everything taken has been read out: the last frames need the silence after them.
                    resampler.Finish();
                    convertedEnd = Resampled();
                }

                return true;
            }

            segmentRate = inputRate;
            segmentChannels = inputChannels;
            resampler = segmentRate == SampleRate ? null : new SincResampler(segmentRate, SampleRate, ResampledChannels);
        }

        var frames = Math.Min((inputEnd - inputStart) / inputChannels, BlockFrames);
        var from = input.AsSpan(inputStart, frames * inputChannels);
        if (resampler == null)
        {
            ChannelMap.Map(from, inputChannels, converted, Channels, frames);
            inputStart += frames * inputChannels;
            convertedEnd = frames * Channels;
            return true;
        }

        // Resampled in the fewer channels of the two: a mono song costs half in a stereo stream.
        if (inputChannels > Channels)
        {
            ChannelMap.Map(from, inputChannels, mapped, Channels, frames);
            from = mapped.AsSpan(0, frames * Channels);
        }

        inputStart += resampler.Write(from) * inputChannels;
        convertedEnd = Resampled();
        return true;
    }

    private int ResampledChannels => Math.Min(segmentChannels, Channels);

    // Reads what the resampler can give into the output buffer, in the output's channels; returns the samples.
    private int Resampled()
    {
        if (segmentChannels >= Channels)
        {
            return resampler!.Read(converted) * Channels;
        }

        var frames = resampler!.Read(mapped.AsSpan(0, BlockFrames * segmentChannels));
        ChannelMap.Map(mapped, segmentChannels, converted, Channels, frames);
        return frames * Channels;
    }

    // Notes the layout of what the decoder just gave, and moves the songs it named to their output frames.
    private void Follow(int rate, int frames)
    {
        if (rate != mapRate)
        {
            (earlierStart, earlierOutStart, earlierRate) = (mapStart, mapOutStart, mapRate);
            mapOutStart = OutputFrame(decoderFrames);
            mapStart = decoderFrames;
            mapRate = rate;
        }

        decoderFrames += frames;
        TakeSongs();
    }

    // The songs the decoder named since the last read start in the stretch now read (or where it ends).
    private void TakeSongs()
    {
        while (Decoder.TryTakeSong(out var song))
        {
            songs.Enqueue(song with { StartFrame = OutputFrame(song.StartFrame) });
        }
    }

    // The output frame where decoder frame f is heard: each stretch at another rate gives ceil(frames × out / in).
    private long OutputFrame(long frame) => frame >= mapStart
        ? mapOutStart + SincResampler.OutputFrames(frame - mapStart, mapRate, SampleRate)
        : earlierOutStart + SincResampler.OutputFrames(Math.Max(0, frame - earlierStart), earlierRate, SampleRate);
}
