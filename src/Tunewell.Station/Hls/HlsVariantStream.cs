namespace Tunewell.Station.Hls;

/// <summary>One variant of an HLS station: its files, their segments and the bandwidth it announces.</summary>
/// <param name="Name">The first part of its addresses ("hi", "lo").</param>
/// <param name="Tracks">Its files, in play order.</param>
/// <param name="Plan">Its segments.</param>
/// <param name="Bandwidth">Peak bits per second of its segments, as the master playlist announces.</param>
internal sealed record HlsVariantStream(string Name, IReadOnlyList<StationTrack> Tracks, HlsSegmentPlan Plan, long Bandwidth);
