namespace Vantora.Radio.Streaming.Hls;

/// <summary>
/// Receives what an <see cref="HlsReader"/> takes out of the segments, on the reader's task: the
/// continuous audio bytes (ADTS or MP3 frames) and where each segment and song starts in them.
/// </summary>
public interface IHlsAudioSink
{
    /// <summary>The next audio bytes; the span is the reader's buffer and is valid for the call only.</summary>
    void WriteAudio(ReadOnlySpan<byte> audio);

    /// <summary>A segment's audio begins at <paramref name="segment"/>'s position (audio bytes written before it).</summary>
    void SegmentStarts(HlsSegmentStart segment);

    /// <summary>A song, from an ID3 title in the segments or an #EXTINF title, starts at <paramref name="position"/> (audio bytes written before it).</summary>
    void SongStarts(string title, long position);
}
