namespace Vantora.Radio.Streaming.Decoding.Flac;

/// <summary>
/// Decodes a native FLAC stream ("fLaC", metadata blocks, frames). Frames carry no length, so a
/// frame counts only when its header CRC-8 and its CRC-16 hold; after damage it resyncs at the
/// next such frame, and silence keeps the time of the frames lost. A new "fLaC" between frames
/// (files played back to back) starts over with that stream's STREAMINFO. A stream joined
/// after its headers (a server that relays FLAC as plain bytes) starts at its first valid frame,
/// whose header names the format. Titles of native FLAC stations come from ICY, so comment
/// blocks are skipped.
/// </summary>
public sealed class FlacDecoder : IAudioDecoder
{
    private const int ReadChunk = 16 * 1024;
    private const int MetadataHeaderLength = 4;

    // A stream without "fLaC" that shows no valid frame in this many bytes is not FLAC.
    private const int HeaderlessSearchLimit = 256 * 1024;

    private readonly Stream source;
    private readonly FlacBlockOutput output = new();
    private readonly Func<bool> decodeNext;
    private byte[] buffer = new byte[4 * ReadChunk];
    private int start;
    private int end;
    private Phase phase = Phase.Magic;
    private long skipRemaining;
    private bool lastMetadataBlock;
    private bool damaged;
    private FlacStreamInfo info;
    private FlacFrameDecoder? frames;
    private bool haveStreamInfo;
    private long searchedWithoutFrame;

    /// <param name="source">The stream's audio bytes, from the first "fLaC" on.</param>
    public FlacDecoder(Stream source)
    {
        ArgumentNullException.ThrowIfNull(source);
        this.source = source;
        decodeNext = TryDecodeNext;
    }

    private enum Phase
    {
        Magic,
        Metadata,
        Frames,
    }

    /// <inheritdoc/>
    public int SampleRate => output.SampleRate;

    /// <inheritdoc/>
    public int Channels => output.Channels;

    /// <summary>Why the stream cannot be decoded (not FLAC, samples wider than 24 bits); null while it can.</summary>
    public string? Failure { get; private set; }

    /// <inheritdoc/>
    public int Read(Span<float> destination) => output.Read(destination, decodeNext);

    /// <inheritdoc/>
    public bool TryTakeSong(out InBandSong song)
    {
        song = default;
        return false;
    }

    /// <inheritdoc/>
    public void Dispose() => source.Dispose();

    // Decodes until a frame is pending; false when the bytes in hand and those arrived run out.
    private bool TryDecodeNext()
    {
        while (Failure is null)
        {
            switch (Step())
            {
                case StepResult.Frame:
                    return true;
                case StepResult.NeedMoreData when !Fill():
                    return false;
            }
        }

        return false;
    }

    private enum StepResult
    {
        Progress,
        Frame,
        NeedMoreData,
    }

    private StepResult Step()
    {
        var data = buffer.AsSpan(start, end - start);
        switch (phase)
        {
            case Phase.Magic:
                if (data.Length < 4)
                {
                    return StepResult.NeedMoreData;
                }

                if (!data.StartsWith("fLaC"u8))
                {
                    phase = Phase.Frames;
                    return StepResult.Progress;
                }

                start += 4;
                phase = Phase.Metadata;
                lastMetadataBlock = false;
                return StepResult.Progress;
            case Phase.Metadata:
                return StepMetadata(data);
            default:
                return StepFrame(data);
        }
    }

    private StepResult StepMetadata(ReadOnlySpan<byte> data)
    {
        if (skipRemaining > 0)
        {
            int skip = (int)Math.Min(skipRemaining, data.Length);
            start += skip;
            skipRemaining -= skip;
            return skipRemaining > 0 ? StepResult.NeedMoreData : StepResult.Progress;
        }

        if (lastMetadataBlock)
        {
            phase = Phase.Frames;
            return StepResult.Progress;
        }

        if (data.Length < MetadataHeaderLength + FlacStreamInfo.Length)
        {
            return StepResult.NeedMoreData;
        }

        int type = data[0] & 0x7F;
        lastMetadataBlock = (data[0] & 0x80) != 0;
        int length = (data[1] << 16) | (data[2] << 8) | data[3];
        if (type == 0)
        {
            var parsed = FlacStreamInfo.Parse(data.Slice(MetadataHeaderLength, FlacStreamInfo.Length));
            if (parsed is not { } streamInfo)
            {
                Failure = "The FLAC stream's STREAMINFO block is damaged.";
                return StepResult.Progress;
            }

            if (streamInfo.BitsPerSample > 24)
            {
                Failure = $"FLAC with {streamInfo.BitsPerSample}-bit samples is not supported (up to 24 bits are).";
                return StepResult.Progress;
            }

            StartStream(streamInfo);
        }

        start += MetadataHeaderLength;
        skipRemaining = length;
        return StepResult.Progress;
    }

    private void StartStream(in FlacStreamInfo streamInfo)
    {
        info = streamInfo;
        haveStreamInfo = true;
        if (frames is null || streamInfo.MaxBlockSize > frames.MaxBlockSize || streamInfo.Channels > frames.MaxChannels)
        {
            frames = new FlacFrameDecoder(streamInfo.MaxBlockSize, streamInfo.Channels);
        }

        EnsureBuffer(streamInfo);
        output.Restart();
    }

    // Room for the largest frame of the stream and a read beside it.
    private void EnsureBuffer(in FlacStreamInfo streamInfo)
    {
        int needed = streamInfo.FrameSizeBound + ReadChunk;
        if (buffer.Length < needed)
        {
            var larger = new byte[needed];
            buffer.AsSpan(start, end - start).CopyTo(larger);
            end -= start;
            start = 0;
            buffer = larger;
        }
    }

    private StepResult StepFrame(ReadOnlySpan<byte> data)
    {
        while (data.Length > 0)
        {
            int candidate = data.IndexOfAny((byte)0xFF, (byte)'f');
            if (candidate < 0)
            {
                Discard(data.Length);
                return StepResult.NeedMoreData;
            }

            if (candidate > 0)
            {
                Discard(candidate);
                data = data[candidate..];
            }

            if (data[0] == (byte)'f')
            {
                if (data.Length < 4)
                {
                    return StepResult.NeedMoreData;
                }

                if (data.StartsWith("fLaC"u8))
                {
                    phase = Phase.Magic;
                    return StepResult.Progress;
                }

                Discard(1);
                data = data[1..];
                continue;
            }

            if (!haveStreamInfo && !FitHeaderlessFrame(data, out bool needMore))
            {
                if (needMore)
                {
                    return StepResult.NeedMoreData;
                }

                Discard(1);
                data = data[1..];
                continue;
            }

            var result = frames!.Decode(data, info, out int length);
            if (result == FlacFrameResult.Decoded)
            {
                start += length;
                output.Take(frames, info, damaged);
                damaged = false;
                searchedWithoutFrame = 0;
                return StepResult.Frame;
            }

            // A frame cannot be longer than the bound: past it, the "frame" is damage.
            if (result == FlacFrameResult.NeedMoreData && data.Length < info.FrameSizeBound)
            {
                return StepResult.NeedMoreData;
            }

            Discard(1);
            data = data[1..];
        }

        return StepResult.NeedMoreData;
    }

    // Without a STREAMINFO the frame header is all there is: the decoder is made (or grown) to
    // its block size and channels. False when these bytes are no frame header.
    private bool FitHeaderlessFrame(ReadOnlySpan<byte> data, out bool needMore)
    {
        if (!FlacFrameHeader.TryParse(data, info, out var header, out needMore) || header.BitsPerSample is < 4 or > 24)
        {
            return false;
        }

        if (frames is null || header.BlockSize > frames.MaxBlockSize || header.Channels > frames.MaxChannels)
        {
            int blockSize = Math.Max(header.BlockSize, frames?.MaxBlockSize ?? 0);
            info = new FlacStreamInfo(blockSize, blockSize, 0, header.SampleRate, header.Channels, header.BitsPerSample);
            frames = new FlacFrameDecoder(blockSize, header.Channels);
            EnsureBuffer(info);
        }
        else
        {
            info = info with { SampleRate = header.SampleRate, BitsPerSample = header.BitsPerSample };
        }

        return true;
    }

    private void Discard(int count)
    {
        start += count;
        damaged = true;
        if (!haveStreamInfo && (searchedWithoutFrame += count) > HeaderlessSearchLimit)
        {
            Failure = $"The stream is not FLAC: no \"fLaC\" header and no valid FLAC frame in its first {HeaderlessSearchLimit / 1024} KiB.";
        }
    }

    // Moves what is left to the front and reads what has arrived; false when nothing had.
    private bool Fill()
    {
        if (start > 0)
        {
            buffer.AsSpan(start, end - start).CopyTo(buffer);
            end -= start;
            start = 0;
        }

        if (end == buffer.Length)
        {
            return false;
        }

        int read = source.Read(buffer, end, Math.Min(ReadChunk, buffer.Length - end));
        end += read;
        return read > 0;
    }
}
