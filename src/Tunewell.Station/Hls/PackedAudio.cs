using System.Buffers.Binary;
using System.Text;

namespace Tunewell.Station.Hls;

/// <summary>
/// Writes one segment as packed audio: an ID3v2.4 tag, then the frames as they are. The tag holds
/// the segment's presentation time in a PRIV frame (the owner HLS players look for, 33 bits of
/// 90 kHz ticks) and its song title in a TIT2 frame.
/// </summary>
internal static class PackedAudio
{
    private static readonly byte[] TimestampOwner = Encoding.ASCII.GetBytes("com.apple.streaming.transportStreamTimestamp\0");

    /// <summary>The tag and <paramref name="frames"/>, the first frame presented at <paramref name="pts"/> (90 kHz).</summary>
    public static byte[] Pack(ReadOnlySpan<byte> frames, long pts, string title)
    {
        byte[] titleText = [3, .. Encoding.UTF8.GetBytes(title)]; // 3: UTF-8
        int priv = TimestampOwner.Length + 8;
        int tagBody = 10 + priv + 10 + titleText.Length;
        var output = new byte[10 + tagBody + frames.Length];
        "ID3"u8.CopyTo(output);
        output[3] = 4; // version 2.4.0, no flags
        WriteSyncSafe(output.AsSpan(6), tagBody);

        var at = output.AsSpan(10);
        at = WriteFrameHead(at, "PRIV"u8, priv);
        TimestampOwner.CopyTo(at);
        BinaryPrimitives.WriteInt64BigEndian(at[TimestampOwner.Length..], pts & ((1L << 33) - 1));
        at = at[priv..];
        at = WriteFrameHead(at, "TIT2"u8, titleText.Length);
        titleText.CopyTo(at);
        frames.CopyTo(at[titleText.Length..]);
        return output;
    }

    private static Span<byte> WriteFrameHead(Span<byte> at, ReadOnlySpan<byte> id, int size)
    {
        id.CopyTo(at);
        WriteSyncSafe(at[4..], size);
        at[8] = 0;
        at[9] = 0;
        return at[10..];
    }

    // Seven bits a byte, so that a size never looks like a frame sync.
    private static void WriteSyncSafe(Span<byte> at, int value)
    {
        at[0] = (byte)((value >> 21) & 0x7F);
        at[1] = (byte)((value >> 14) & 0x7F);
        at[2] = (byte)((value >> 7) & 0x7F);
        at[3] = (byte)(value & 0x7F);
    }
}
