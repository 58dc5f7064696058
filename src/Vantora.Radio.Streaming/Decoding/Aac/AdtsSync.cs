namespace Vantora.Radio.Streaming.Decoding.Aac;

/// <summary>
/// Finds where ADTS frames really start in bytes that may begin anywhere: in the middle of a frame
/// (a server's burst on connect) or behind damaged bytes. A sync word alone turns up in audio data
/// often; a header is trusted only when further headers of the same stream follow it at the
/// lengths it gives.
/// </summary>
internal static class AdtsSync
{
    /// <summary>Headers that must follow a header, each at the distance the one before gives.</summary>
    public const int CONFIRMATIONS = 2;

    /// <summary>
    /// The offset in <paramref name="data"/> of the first confirmed header of the stream
    /// <paramref name="expected"/> describes (any AAC-LC stream when null), or −1.
    /// <paramref name="settled"/> is how many leading bytes can be dropped: none of them starts a
    /// frame, whatever arrives later.
    /// </summary>
    public static int FindConfirmedFrame(ReadOnlySpan<byte> data, AdtsHeader? expected, out AdtsHeader header, out int settled)
    {
        for (var i = 0; i + AdtsHeader.SIZE <= data.Length; i++)
        {
            if (data[i] != 0xFF || !AdtsHeader.TryRead(data[i..], out header) || header.Profile != AdtsHeader.LOW_COMPLEXITY ||
                (expected is { } wanted && !wanted.SameStream(header)))
            {
                continue;
            }

            switch (Confirm(data, i, header))
            {
                case true:
                    settled = i;
                    return i;
                case null:
                    settled = i;
                    return -1;
            }
        }

        header = default;
        settled = Math.Max(0, data.Length - AdtsHeader.SIZE + 1);
        return -1;
    }

    // True when the following headers match, false when one does not, null when the bytes end first.
    private static bool? Confirm(ReadOnlySpan<byte> data, int start, AdtsHeader first)
    {
        var position = start + first.FrameLength;
        for (var n = 0; n < CONFIRMATIONS; n++)
        {
            if (position + AdtsHeader.SIZE > data.Length)
            {
                return null;
            }

            if (!AdtsHeader.TryRead(data[position..], out var next) || !first.SameStream(next))
            {
                return false;
            }

            position += next.FrameLength;
        }

        return true;
    }
}
