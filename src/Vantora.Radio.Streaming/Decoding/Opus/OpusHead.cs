using System.Buffers.Binary;

namespace Vantora.Radio.Streaming.Decoding.Opus;

/// <summary>The identification header of an Ogg Opus stream.</summary>
/// <param name="Channels">Output channels.</param>
/// <param name="PreSkip">Samples at 48 kHz to drop from the start of the decoded stream (the encoder's delay).</param>
/// <param name="OutputGain">Gain to apply to the output, in dB.</param>
/// <param name="MappingFamily">How channels map to Opus streams: 0 is one stream, mono or stereo.</param>
internal readonly record struct OpusHead(int Channels, int PreSkip, double OutputGain, int MappingFamily)
{
    private const int Length = 19;

    /// <summary>True when <paramref name="packet"/> starts with "OpusHead".</summary>
    public static bool IsHead(ReadOnlySpan<byte> packet) => packet.StartsWith("OpusHead"u8);

    /// <summary>Parses an "OpusHead" packet; null when it is cut short, of an unknown major version or has no channels.</summary>
    public static OpusHead? Parse(ReadOnlySpan<byte> packet)
    {
        // Versions 0–15 share this layout; a higher major version may not.
        if (packet.Length < Length || !IsHead(packet) || packet[8] > 15 || packet[9] == 0)
        {
            return null;
        }

        // Q7.8 dB.
        double gain = BinaryPrimitives.ReadInt16LittleEndian(packet[16..]) / 256.0;
        return new OpusHead(packet[9], BinaryPrimitives.ReadUInt16LittleEndian(packet[10..]), gain, packet[18]);
    }
}
