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

    /// <summary>Cuts <paramref name="tracks"/> into segments of at most <paramref name="segmentSeconds"/> (a single longer frame stays whole).</summary>
    public static HlsSegmentPlan Cut(IReadOnlyList<StationTrack> tracks, double segmentSeconds)
    {
        var pieces = new List<HlsSegmentPiece>();
        double loopStart = 0;
        for (int t = 0; t < tracks.Count; t++)
        {
            var audio = tracks[t].Audio.Span;
            int start = 0, pos = 0, frames = 0;
            long samples = 0;
            int rate = 0, samplesPerFrame = 0;
            while (pos < audio.Length && AudioFrame.TryRead(tracks[t].Format, audio[pos..], out int length, out int frameSamples, out int frameRate))
            {
                if (frames > 0 && (double)(samples + frameSamples) / frameRate > segmentSeconds)
                {
                    pieces.Add(new HlsSegmentPiece(t, start, pos - start, loopStart, (double)samples / rate, frameRate, samplesPerFrame));
                    loopStart += (double)samples / rate;
                    start = pos;
                    samples = 0;
                    frames = 0;
                }

                rate = frameRate;
                samplesPerFrame = frameSamples;
                samples += frameSamples;
                frames++;
                pos += length;
            }

            if (frames > 0)
            {
                pieces.Add(new HlsSegmentPiece(t, start, pos - start, loopStart, (double)samples / rate, rate, samplesPerFrame));
                loopStart += (double)samples / rate;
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
