namespace Vantora.Radio.Streaming.Decoding.Mp3;

/// <summary>
/// Finds where MP3 audio really starts in a stream that may begin anywhere: in the middle of a
/// frame (a server's burst on connect), behind an ID3v2 tag, or behind damaged bytes. A header is
/// trusted only when the frames after it follow at the computed lengths with the same version,
/// layer, rate and channels; a decoder handed a false header plays nothing or the wrong rate.
/// </summary>
public static class Mp3Sync
{
    /// <summary>How far a confirmed frame is looked for before the stream counts as not MP3 or damaged beyond use.</summary>
    public const int SEARCH_LIMIT = 64 * 1024;

    /// <summary>Frames that must follow a header, at their computed distances, before it is trusted.</summary>
    public const int CONFIRMATIONS = 3;

    // Encoders put their header frame first, but a stream may start a few frames before a song's.
    private const int INFO_FRAME_LOOKAHEAD = 8;

    /// <summary>
    /// The offset of the first confirmed frame in <paramref name="data"/>, or −1 when there is none
    /// (or not yet enough data to confirm one). <paramref name="expected"/>, when given, must match too.
    /// </summary>
    public static int FindConfirmedFrame(ReadOnlySpan<byte> data, out Mp3FrameHeader header, Mp3FrameHeader? expected = null)
    {
        for (var i = 0; i + Mp3FrameHeader.SIZE <= data.Length; i++)
        {
            if (data[i] == 0xFF && Mp3FrameHeader.TryRead(data[i..], out header) &&
                (expected is not { } wanted || wanted.Matches(header)) && IsConfirmed(data, i, header))
            {
                return i;
            }
        }

        header = default;
        return -1;
    }

    /// <summary>
    /// Where a decoder should start in <paramref name="data"/>, the head of a stream: behind a
    /// leading ID3v2 tag, at the first confirmed frame, and behind an encoder's "Info"/"Xing" frame
    /// among the first frames (a decoder would take its frame count for the whole stream's). −1 when
    /// no confirmed frame is found.
    /// </summary>
    public static int FindAudioStart(ReadOnlySpan<byte> data, out Mp3FrameHeader header)
    {
        var tag = Id3v2Length(data);
        var skip = tag <= data.Length ? tag : 0;
        var first = FindConfirmedFrame(data[skip..], out header);
        if (first < 0)
        {
            return -1;
        }

        var start = skip + first;
        var position = start;
        for (var n = 0; n < INFO_FRAME_LOOKAHEAD && position + Mp3InfoFrame.HEAD_LENGTH <= data.Length; n++)
        {
            if (!Mp3FrameHeader.TryRead(data[position..], out var frame) || !frame.Matches(header))
            {
                break;
            }

            if (Mp3InfoFrame.LengthAt(data.Slice(position, Mp3InfoFrame.HEAD_LENGTH)) > 0)
            {
                start = position + frame.Length;
            }

            position += frame.Length;
        }

        return start;
    }

    /// <summary>The length of an ID3v2 tag at the start of <paramref name="data"/> (header, body and footer), else 0.</summary>
    public static int Id3v2Length(ReadOnlySpan<byte> data) => Id3v2Tag.Length(data);

    private static bool IsConfirmed(ReadOnlySpan<byte> data, int offset, Mp3FrameHeader first)
    {
        var position = offset + first.Length;
        for (var n = 0; n < CONFIRMATIONS; n++)
        {
            if (position + Mp3FrameHeader.SIZE > data.Length ||
                !Mp3FrameHeader.TryRead(data[position..], out var next) || !next.Matches(first))
            {
                return false;
            }

            position += next.Length;
        }

        return true;
    }
}
