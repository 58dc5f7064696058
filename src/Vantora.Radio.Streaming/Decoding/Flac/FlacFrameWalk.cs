using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio.Streaming.Decoding.Flac;

/// <summary>
/// Finds the sample where the audio at a cache position is heard in a native FLAC stream. Frames
/// carry no length, but each header (checked with its CRC-8) carries its frame or sample number,
/// so the walk looks for headers in the cached bytes and takes the start of the frame a position
/// falls in (within one block). Streams played back to back ("fLaC" again) continue the count, as
/// the decoder's output does, a stream at another rate than the first converted to it as it is
/// heard; a stream joined after its headers counts from its first frame. Walks each byte once.
/// </summary>
internal sealed class FlacFrameWalk(MemoryCacheStream cache, long start) : IFrameWalk
{
    private const int CHUNK = 16 * 1024;
    private const int BLOCK_HEADER = 4;

    // A header whose number jumps further than this past the last is taken for noise that passed its CRC-8.
    private const long LARGEST_GAP_FRAMES = 1024;

    private readonly byte[] chunk = new byte[CHUNK];
    private readonly byte[] blockHeader = new byte[BLOCK_HEADER + FlacStreamInfo.Length];
    private FlacStreamInfo info;
    private long position = start;
    private long endOfLastStream;
    private long lastNumber = -1;
    private long lastFrameStart;
    private int lastBlockSize;

    // The stream's rate, the current stream's, where it starts in the output and the sample number of its first frame and of its last.
    private int outputRate;
    private int streamRate;
    private long streamStart;
    private long firstSample;
    private long lastSample;
    private int streamBlockSize;
    private bool fixedBlocks = true;

    public long? SamplesBefore(long to)
    {
        while (position < to)
        {
            var wanted = (int)Math.Min(CHUNK, to - position + FlacFrameHeader.MaxLength);
            if (cache.Length - position < wanted)
            {
                return null;
            }

            var data = chunk.AsSpan(0, cache.ReadAt(position, chunk, 0, wanted));
            var scanned = Scan(data, (int)Math.Min(to - position, data.Length - FlacFrameHeader.MaxLength));
            if (scanned < 0)
            {
                return null;
            }

            position += scanned;
        }

        return lastNumber < 0 ? endOfLastStream : lastFrameStart;
    }

    // Looks for headers in the first `limit` bytes of `data`; returns how far it got, −1 when the metadata is not all cached yet.
    private int Scan(ReadOnlySpan<byte> data, int limit)
    {
        var i = 0;
        for (; i < limit; i++)
        {
            if (data[i] == (byte)'f' && data[i..].StartsWith("fLaC"u8))
            {
                var skipped = StartStream(position + i);
                if (skipped < 0)
                {
                    return i == 0 ? -1 : i;
                }

                return i + skipped;
            }

            if (data[i] == 0xFF && FlacFrameHeader.TryParse(data[i..], info, out var header, out _) && Follows(header))
            {
                if (lastNumber < 0)
                {
                    // Only a stream's last frame may be shorter than the block size its frame numbers count in.
                    streamBlockSize = info.MinBlockSize == info.MaxBlockSize && info.MaxBlockSize > 0 ? info.MaxBlockSize : header.BlockSize;
                }

                var number = header.VariableBlockSize ? header.Number : header.Number * streamBlockSize;
                if (lastNumber < 0)
                {
                    (streamStart, firstSample, streamRate) = (endOfLastStream, number, header.SampleRate);
                    outputRate = outputRate == 0 ? streamRate : outputRate;
                }

                fixedBlocks = !header.VariableBlockSize;
                lastNumber = header.Number;
                lastSample = number;
                lastFrameStart = streamStart + Heard(number - firstSample);
                lastBlockSize = header.BlockSize;
                i += header.Length - 1;
            }
        }

        return i;
    }

    private bool Follows(FlacFrameHeader header)
    {
        if (lastNumber < 0)
        {
            return true;
        }

        var gap = header.Number - lastNumber;
        return fixedBlocks == !header.VariableBlockSize &&
               (fixedBlocks ? gap is > 0 and <= LARGEST_GAP_FRAMES : gap > 0 && gap <= LARGEST_GAP_FRAMES * lastBlockSize);
    }

    // A new stream at `at`: reads its STREAMINFO and returns the bytes up to its first frame; −1 when they are not all cached.
    private int StartStream(long at)
    {
        var header = blockHeader;
        var next = at + 4;
        var last = false;
        while (!last)
        {
            if (cache.ReadAt(next, header, 0, header.Length) < header.Length && cache.Length < next + header.Length)
            {
                return -1;
            }

            last = (header[0] & 0x80) != 0;
            var length = (header[1] << 16) | (header[2] << 8) | header[3];
            if ((header[0] & 0x7F) == 0 && FlacStreamInfo.Parse(header.AsSpan(BLOCK_HEADER)) is { } parsed)
            {
                info = parsed;
            }

            next += BLOCK_HEADER + length;
        }

        if (lastNumber >= 0)
        {
            endOfLastStream = streamStart + Heard(lastSample + lastBlockSize - firstSample);
        }

        lastNumber = -1;
        return (int)Math.Min(int.MaxValue, next - at);
    }

    // Output frames that samples of the current stream take, at the stream's first rate.
    private long Heard(long samples) => SincResampler.OutputFrames(samples, streamRate, outputRate);
}
