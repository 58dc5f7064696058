using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// Records what the speaker receives into a 16-bit PCM WAV file: attached to the mixer with
/// <see cref="AudioSystem.AttachTap"/>, it is handed every mixed block on the audio thread and
/// passes it to a <see cref="WavFileWriter"/>, which writes on a thread of its own and keeps the
/// header valid as the file grows. A recording stops at the largest size a WAV header can state
/// (<see cref="WavHeader.MaxDataBytes"/>), with one warning; a failed write ends it with one
/// warning and <see cref="failure"/> says why.
/// </summary>
public sealed class WavTap : IDisposable
{
    private readonly WavFileWriter writer;
    private int fullReported;

    /// <summary>Creates (or replaces) the file at <paramref name="path"/> for stereo at <paramref name="sampleRate"/> Hz. Main thread.</summary>
    public WavTap(string path, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        writer = new WavFileWriter(path, sampleRate, AudioMixer.Channels, replace: true);
    }

    /// <summary>The most data bytes this tap writes; tests lower it to reach the limit.</summary>
    internal long maxDataBytes
    {
        set => writer.maxDataBytes = value;
    }

    /// <summary>Path of the file written.</summary>
    public string path => writer.path;

    /// <summary>Samples per second per channel (Hz) the file holds.</summary>
    public int sampleRate => writer.sampleRate;

    /// <summary>Frames accepted so far.</summary>
    public long frames => writer.dataBytes / (AudioMixer.Channels * 2);

    /// <summary>Why the recording ended early, naming the file; null while all is well.</summary>
    public string? failure => writer.failure;

    /// <summary>Appends interleaved stereo (−1…1) as 16-bit samples. Audio thread; never throws.</summary>
    internal void Write(ReadOnlySpan<float> stereo)
    {
        if (!writer.Write(stereo) && writer.isFull && Interlocked.Exchange(ref fullReported, 1) == 0)
        {
            Runtime.Post(() => Log.Warning("The audio recording '" + path + "' reached the largest size a WAV file can hold; later audio is not recorded."));
        }
    }

    /// <summary>Writes what is queued, the header, and closes the file; later blocks are ignored. Main thread; a second call does nothing.</summary>
    public void Close()
    {
        writer.Close();
    }

    /// <inheritdoc />
    public void Dispose() => Close();
}
