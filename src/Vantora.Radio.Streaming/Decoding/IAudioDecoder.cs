namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// One codec's decoder over the audio bytes of one stream. It pulls bytes from a forward-only
/// source whose reads return what has arrived (0 when nothing has yet), keeps any partial frame
/// or page itself until the rest arrives, and never blocks. Called on one thread at a time.
/// </summary>
public interface IAudioDecoder : IDisposable
{
    /// <summary>Samples per second of what <see cref="Read"/> gives; 0 until the first frame is decoded.</summary>
    int SampleRate { get; }

    /// <summary>Interleaved channels of what <see cref="Read"/> gives; 0 until the first frame is decoded.</summary>
    int Channels { get; }

    /// <summary>
    /// Decodes into <paramref name="destination"/> as many whole frames (one sample per channel) as
    /// fit and the bytes in hand allow. Returns the samples written; 0 when no whole frame can be
    /// decoded from what has arrived so far (call again once more has).
    /// </summary>
    int Read(Span<float> destination);

    /// <summary>
    /// The next song that the stream itself announced (the comments of a chained Ogg stream),
    /// with the output frame at which it starts; false when none is waiting.
    /// </summary>
    bool TryTakeSong(out InBandSong song);
}
