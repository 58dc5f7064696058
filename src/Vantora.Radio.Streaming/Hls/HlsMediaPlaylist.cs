namespace Vantora.Radio.Streaming.Hls;

/// <summary>A media playlist: the segments in its window, and how a live one is followed.</summary>
public sealed class HlsMediaPlaylist(double targetDuration, bool ended, IReadOnlyList<HlsSegment> segments)
{
    /// <summary>The longest a segment may play, in seconds (EXT-X-TARGETDURATION).</summary>
    public double TargetDuration { get; } = targetDuration;

    /// <summary>Whether EXT-X-ENDLIST closes it: no segment will be added.</summary>
    public bool Ended { get; } = ended;

    /// <summary>The segments in the playlist's window, oldest first.</summary>
    public IReadOnlyList<HlsSegment> Segments { get; } = segments;

    /// <summary>
    /// How long to wait before loading a live playlist again: its target duration after a load
    /// that brought new segments, half of it after one that did not.
    /// </summary>
    public TimeSpan ReloadAfter(bool changed) => TimeSpan.FromSeconds(changed ? TargetDuration : TargetDuration / 2);

    /// <summary>The segments after the one numbered <paramref name="lastSequence"/>, in order.</summary>
    public IEnumerable<HlsSegment> SegmentsAfter(long lastSequence) => Segments.Where(s => s.Sequence > lastSequence);
}
