using System.Buffers.Binary;
using Vantora.Radio.Streaming.Decoding.Ogg;

namespace Vantora.Radio.Streaming.Tests.Support;

/// <summary>Edits the first page of an Ogg file, whose one packet is a stream's identification header.</summary>
public static class OggFirstPage
{
    /// <summary>The file with its first packet changed by <paramref name="edit"/> (same length), checksum recomputed.</summary>
    public static byte[] EditPacket(byte[] file, Action<Span<byte>> edit)
    {
        var copy = (byte[])file.Clone();
        int segments = copy[26];
        int length = 27 + segments + copy.AsSpan(27, segments).ToArray().Sum(b => b);
        edit(copy.AsSpan(27 + segments, length - 27 - segments));
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(22), OggCrc.OfPage(copy.AsSpan(0, length)));
        return copy;
    }
}
