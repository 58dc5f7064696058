namespace Tunewell.Station.Hls;

/// <summary>One segment of a loop: a run of whole frames of one file.</summary>
/// <param name="Track">Index of the file in the variant.</param>
/// <param name="Offset">Where its first frame starts in the file's audio.</param>
/// <param name="Length">Bytes of its frames.</param>
/// <param name="LoopStart">Its start in seconds from the start of the loop.</param>
/// <param name="Seconds">Its play time.</param>
/// <param name="SampleRate">Samples per second of its frames.</param>
/// <param name="SamplesPerFrame">Samples per channel in each frame.</param>
internal sealed record HlsSegmentPiece(int Track, int Offset, int Length, double LoopStart, double Seconds, int SampleRate, int SamplesPerFrame);
