namespace Tunewell.Station.Hls;

/// <summary>
/// One loop of a variant's files cut into segments on frame boundaries, never across two files.
/// Segment numbers count on over the loops: number n is piece n mod the loop's count.
/// </summary>
internal sealed class HlsSegmentPlan
{
    private readonly HlsSegmentPiece[] pieces;

    private HlsSegmentPlan(HlsSegmentPiece[] pieces, double loopSeconds)
    {
        this.pieces = pieces;
        LoopSeconds = loopSeconds;
    }

    /// <summary>Play time of one loop over all files.</summary>
    public double LoopSeconds { get; }

    /// <summary>The longest segment's play time.</summary>
    public double LongestSeconds => pieces.Max(p => p.Seconds);

    /// <summary>
    /// Cuts <paramref name="tracks"/> into segments of at most <paramref name="segmentSeconds"/>
    /// (one frame at least), each file into equal runs of frames, so that no file ends in a sliver.
    /// </summary>
    public static HlsSegmentPlan Cut(IReadOnlyList<StationTrack> tracks, double segmentSeconds)
    {
        var pieces = new List<HlsSegmentPiece>();
        double loopStart = 0;
        var offsets = new List<int>();
        for (int t = 0; t < tracks.Count; t++)
        {
            var audio = tracks[t].Audio.Span;
            offsets.Clear();
            int pos = 0, samplesPerFrame = 0, rate = 0;
            while (pos < audio.Length && AudioFrame.TryRead(tracks[t].Format, audio[pos..], out int length, out samplesPerFrame, out rate))
            {
                offsets.Add(pos);
                pos += length;
            }

            if (offsets.Count == 0)
            {
                continue;
            }

            offsets.Add(pos);
            int frames = offsets.Count - 1;
            int most = Math.Max(1, (int)(segmentSeconds * rate / samplesPerFrame));
            int count = (frames + most - 1) / most;
            for (int i = 0, first = 0; i < count; i++)
            {
                int run = frames / count + (i < frames % count ? 1 : 0);
                double seconds = (double)run * samplesPerFrame / rate;
                pieces.Add(new HlsSegmentPiece(t, offsets[first], offsets[first + run] - offsets[first], loopStart, seconds, rate, samplesPerFrame));
                loopStart += seconds;
                first += run;
            }
        }

        return new HlsSegmentPlan([.. pieces], loopStart);
    }

    /// <summary>The segment with media sequence number <paramref name="sequence"/>, and when it starts on the station's clock.</summary>
    public HlsSegmentPiece Piece(long sequence, out double startSeconds)
    {
        var piece = pieces[sequence % pieces.Length];
        startSeconds = sequence / pieces.Length * LoopSeconds + piece.LoopStart;
        return piece;
    }

    /// <summary>Segments wholly played by <paramref name="seconds"/> on the station's clock.</summary>
    public long CompletedBy(double seconds)
    {
        long loops = (long)(seconds / LoopSeconds);
        double rest = seconds - loops * LoopSeconds;
        long inLoop = pieces.Count(p => p.LoopStart + p.Seconds <= rest);
        return loops * pieces.Length + inLoop;
    }
}
