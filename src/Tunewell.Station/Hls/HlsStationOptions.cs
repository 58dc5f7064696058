namespace Tunewell.Station.Hls;

/// <summary>
/// How a station serves HLS instead of one ICY stream: a master playlist, a live media playlist
/// per variant with a sliding window, and segments cut on frame boundaries; with the faults that
/// tests of a client ask for. Read once at start.
/// </summary>
public sealed class HlsStationOptions
{
    /// <summary>The longest play time of one segment; segments end on frame boundaries and at the end of each file.</summary>
    public double SegmentSeconds { get; init; } = 2;

    /// <summary>Segments listed in the live playlist at a time.</summary>
    public int WindowSegments { get; init; } = 5;

    /// <summary>Packed audio (frames behind an ID3 tag with the timestamp and title) or MPEG-TS.</summary>
    public HlsContainer Container { get; init; } = HlsContainer.PackedAudio;

    /// <summary>
    /// The same songs at a lower bitrate, one file per station file: a second variant in the master
    /// playlist. Empty: the master lists one variant.
    /// </summary>
    public IReadOnlyList<string> LowFiles { get; init; } = [];

    /// <summary>The live playlists stop changing this long after start, as a stuck encoder's do.</summary>
    public TimeSpan? FreezePlaylistAfter { get; init; }

    /// <summary>Segments from <see cref="SegmentErrorsFrom"/> on answer this HTTP status (404, 500…).</summary>
    public int? SegmentErrorStatus { get; init; }

    /// <summary>The media sequence number of the first segment that answers <see cref="SegmentErrorStatus"/>.</summary>
    public long SegmentErrorsFrom { get; init; }

    /// <summary>Each failing segment fails this many requests, then is served; null: it fails every time.</summary>
    public int? SegmentErrorTimes { get; init; }

    /// <summary>The media playlists announce AES-128 encryption (an EXT-X-KEY line).</summary>
    public bool Encrypted { get; init; }

    /// <summary>
    /// The Content-Type of the playlists. Servers send any of the M3U names ("application/x-mpegURL",
    /// "audio/mpegurl"…), and some a generic one that leaves only the ".m3u8" in the address.
    /// </summary>
    public string PlaylistContentType { get; init; } = "application/vnd.apple.mpegurl";
}
