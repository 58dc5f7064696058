using Vantora.Engine.Audio;
using Vantora.Radio.Streaming;
using Vantora.Radio.Streaming.Cache;

namespace Vantora.Radio;

// Runs on the audio thread that calls the clip's PCM callback ("Audio mixer (…)" or "Audio
// renderer N"), one call at a time. It logs nothing and allocates nothing but the capture's byte
// buffer at the first capture.

/// <summary>
/// The PCM feed of one playback: fills a callback's block from the stream (decoded audio, silence
/// while it buffers), counts the frames it fed, and copies the block to the capture stream while capturing.
/// </summary>
internal sealed class PlaybackFeed(RadioStream stream)
{
    // Clip frames handed out; with the stream's frames read, the silence fed in between.
    private long framesFed;

    // One callback's samples as 16-bit bytes on their way into the capture stream.
    private byte[]? captureBytes;

    /// <summary>Clip frames fed that were silence, not decoded audio (buffering again). Any thread.</summary>
    public long SilentFrames => Volatile.Read(ref framesFed) - stream.FramesRead;

    /// <summary>One callback: the stream's samples while <paramref name="playing"/>, else silence.</summary>
    public void Fill(float[] data, bool playing)
    {
        if (playing)
        {
            stream.Read(data);
        }
        else
        {
            Array.Clear(data);
        }

        Volatile.Write(ref framesFed, framesFed + data.Length / Math.Max(1, stream.Channels));
    }

    /// <summary>Copies what a callback delivers to <paramref name="captured"/>, through a byte buffer made at the first capture.</summary>
    public void Capture(float[] data, MemoryCacheStream captured)
    {
        var bytes = captureBytes;
        if (bytes == null || bytes.Length != 2 * data.Length)
        {
            bytes = captureBytes = new byte[2 * data.Length];
        }

        Pcm16.Write(data, bytes);
        captured.Write(bytes, 0, bytes.Length);
    }
}
