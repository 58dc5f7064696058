namespace Vantora.Radio.Streaming.Decoding;

/// <summary>
/// Turns a cache position into the decoded sample where its audio is heard, by counting the frames
/// of the cached bytes from where the decoder started (its own read position runs ahead of what
/// it has decoded). Called on one thread.
/// </summary>
public interface IFrameWalk
{
    /// <summary>
    /// The samples (per channel) decoded before the audio at cache position <paramref name="to"/>;
    /// null while the frames up to there are not all cached.
    /// </summary>
    long? SamplesBefore(long to);
}
