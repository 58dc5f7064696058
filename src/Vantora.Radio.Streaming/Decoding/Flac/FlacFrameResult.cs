namespace Vantora.Radio.Streaming.Decoding.Flac;

/// <summary>What became of an attempt to decode a FLAC frame.</summary>
internal enum FlacFrameResult
{
    /// <summary>The frame decoded and both its checksums held.</summary>
    Decoded,

    /// <summary>The frame runs past the bytes in hand.</summary>
    NeedMoreData,

    /// <summary>These bytes are no valid frame (bad header, coding or checksum).</summary>
    Invalid,
}
