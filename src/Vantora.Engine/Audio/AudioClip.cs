using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// Sound data for an <see cref="AudioSource"/>: either samples held in memory (a static clip) or
/// a stream whose samples a <see cref="PCMReaderCallback"/> delivers while it plays. Created,
/// filled and destroyed on the main thread; the mixer reads it on the audio thread.
/// </summary>
public sealed class AudioClip
{
    /// <summary>
    /// Frames a streamed clip's callback fills per call. The array handed to the callback always
    /// has this many frames times <see cref="channels"/> floats, so callers may size work by it.
    /// </summary>
    public const int StreamBlockFrames = 1024;

    private readonly float[]? data;
    private int destroyed;
    private int readersInCallback;

    // Output thread only: the mixer's mark of the last block a source played this clip in, and
    // of the last block more than one did.
    private int playedMark;
    private int sharedMark;

    private AudioClip(string name, int lengthSamples, int channels, int frequency, bool stream, PCMReaderCallback? reader)
    {
        this.name = name;
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        isStreamed = stream;
        pcmReader = reader;
        if (!stream)
        {
            data = new float[(long)lengthSamples * channels];
            reader?.Invoke(data);
        }
    }

    /// <summary>
    /// Fills <paramref name="data"/> with interleaved samples (−1…1) at the clip's own rate and
    /// channel count. Called on the audio thread; the array is cleared before each call and is
    /// the same array, of the same length, for every call of one playing source.
    /// </summary>
    public delegate void PCMReaderCallback(float[] data);

    /// <summary>Name the clip was made with, for logs and the console.</summary>
    public string name { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int samples { get; }

    /// <summary>Interleaved channels of the clip's samples.</summary>
    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)((double)samples / frequency);

    /// <summary>True for a clip whose samples come from its PCM reader while it plays.</summary>
    public bool isStreamed { get; }

    internal PCMReaderCallback? pcmReader { get; }

    /// <summary>The samples of a static clip, interleaved; null for a streamed clip.</summary>
    internal float[]? staticData => data;

    internal bool isDestroyed => Volatile.Read(ref destroyed) != 0;

    /// <summary>Creates a static clip of silence; fill it with <see cref="SetData"/>. Main thread.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream) =>
        Create(name, lengthSamples, channels, frequency, stream, null);

    /// <summary>
    /// Creates a clip. With <paramref name="stream"/> the reader is called on the audio thread
    /// whenever a source playing the clip needs samples (none: the stream is silent); without it
    /// the reader, if given, fills the whole clip once, now. Main thread.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream, PCMReaderCallback? pcmreadercallback)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 8);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (!stream && (long)lengthSamples * channels > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A static clip this long does not fit in memory; stream it.");
        }

        return new AudioClip(name ?? string.Empty, lengthSamples, channels, frequency, stream, pcmreadercallback);
    }

    /// <summary>
    /// Writes interleaved samples into a static clip from frame <paramref name="offsetSamples"/>.
    /// Returns false (and logs an error) for a streamed or destroyed clip. Main thread.
    /// </summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (!CheckCopy(data, offsetSamples, "set"))
        {
            return false;
        }

        data.CopyTo(this.data!, (long)offsetSamples * channels);
        return true;
    }

    /// <summary>
    /// Reads interleaved samples of a static clip from frame <paramref name="offsetSamples"/>
    /// into <paramref name="data"/>. Returns false (and logs an error) for a streamed or
    /// destroyed clip. Main thread.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (!CheckCopy(data, offsetSamples, "get"))
        {
            return false;
        }

        Array.Copy(this.data!, (long)offsetSamples * channels, data, 0, data.Length);
        return true;
    }

    /// <summary>
    /// Releases the clip. When this returns, no source calls its reader any more and none will:
    /// a call already running on the audio thread is waited for (up to a second). Safe while
    /// playing; sources playing it stop. Main thread.
    /// </summary>
    public void Destroy()
    {
        if (Interlocked.Exchange(ref destroyed, 1) != 0)
        {
            return;
        }

        if (!CallbackWait.Until(() => Volatile.Read(ref readersInCallback) == 0))
        {
            Log.Warning("The PCM reader of audio clip '" + name + "' is still running after it was destroyed.");
        }
    }

    /// <inheritdoc />
    public override string ToString() => name;

    /// <summary>
    /// Calls the reader unless the clip is destroyed; returns false when it did not run.
    /// Audio thread. Exceptions of the reader reach the caller.
    /// </summary>
    internal bool InvokeReader(float[] block)
    {
        // Count first, then look at the flag: Destroy sets the flag first, then looks at the
        // count, so either this call sees the flag or Destroy sees the call and waits.
        Interlocked.Increment(ref readersInCallback);
        using var onAudioThread = AudioThread.Enter();
        try
        {
            if (isDestroyed)
            {
                return false;
            }

            pcmReader?.Invoke(block);
            return true;
        }
        finally
        {
            Interlocked.Decrement(ref readersInCallback);
        }
    }

    /// <summary>Notes that a source plays this clip in the block marked <paramref name="mark"/>; false when one already did. Output thread.</summary>
    internal bool MarkPlayed(int mark)
    {
        var first = playedMark != mark;
        playedMark = mark;
        return first;
    }

    internal void MarkShared(int mark) => sharedMark = mark;

    /// <summary>True when more than one source plays this clip in the block marked <paramref name="mark"/>. Output thread.</summary>
    internal bool IsShared(int mark) => sharedMark == mark;

    private bool CheckCopy(float[] data, int offsetSamples, string what)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        if (this.data == null || isDestroyed)
        {
            Log.Error("Cannot " + what + " data of the " + (isDestroyed ? "destroyed" : "streamed") + " audio clip '" + name + "'.", this);
            return false;
        }

        if ((long)offsetSamples * channels + data.Length > this.data.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), "The data does not fit in the clip from this offset.");
        }

        return true;
    }
}
