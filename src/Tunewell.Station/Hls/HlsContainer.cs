namespace Tunewell.Station.Hls;

/// <summary>How an HLS station packs the audio frames of a segment.</summary>
public enum HlsContainer
{
    /// <summary>The frames as they are behind an ID3 tag with the segment's timestamp and title (".aac", ".mp3").</summary>
    PackedAudio,

    /// <summary>An MPEG transport stream: program tables and the frames in PES packets (".ts").</summary>
    TransportStream,
}
