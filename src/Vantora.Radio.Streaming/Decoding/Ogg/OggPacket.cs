namespace Vantora.Radio.Streaming.Decoding.Ogg;

/// <summary>One packet of an Ogg logical stream; its bytes stay valid until the next read.</summary>
/// <param name="data">The packet's bytes.</param>
/// <param name="serial">The serial number of its logical stream.</param>
/// <param name="startsStream">True for the first packet of a logical stream: its identification header.</param>
/// <param name="granule">The granule position of the page this packet ends, when it is that page's last; else -1.</param>
/// <param name="endsStream">True for the last packet of a page that ends its logical stream.</param>
internal readonly ref struct OggPacket(ReadOnlySpan<byte> data, uint serial, bool startsStream, long granule, bool endsStream)
{
    public ReadOnlySpan<byte> Data { get; } = data;

    public uint Serial { get; } = serial;

    public bool StartsStream { get; } = startsStream;

    public long Granule { get; } = granule;

    public bool EndsStream { get; } = endsStream;
}
