using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// Records what the speaker receives into a 16-bit PCM WAV file: attached to the mixer with
/// <see cref="AudioSystem.AttachTap"/>, it is handed every mixed block on the audio thread. The
/// header is written with the real sizes when the tap is closed. A recording stops at the
/// largest size a WAV header can state (<see cref="WavHeader.MaxDataBytes"/>), with one warning.
/// </summary>
public sealed class WavTap : IDisposable
{
    private readonly object fileLock = new(); // guards file: audio-thread writes against Close
    private readonly byte[] pcm = new byte[AudioMixer.BlockFrames * AudioMixer.Channels * 2];
    private FileStream? file;
    private long dataBytes;
    private int failureReported;
    private bool fullReported; // under fileLock

    /// <summary>Creates (or replaces) the file at <paramref name="path"/> for stereo at <paramref name="sampleRate"/> Hz. Main thread.</summary>
    public WavTap(string path, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.path = path;
        this.sampleRate = sampleRate;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        file.Write(new byte[WavHeader.SIZE]);
    }

    /// <summary>The most data bytes this tap writes; tests lower it to reach the limit.</summary>
    internal long maxDataBytes { get; set; } = WavHeader.MaxDataBytes(AudioMixer.Channels);

    public string path { get; }

    public int sampleRate { get; }

    /// <summary>Frames written so far.</summary>
    public long frames
    {
        get
        {
            lock (fileLock)
            {
                return dataBytes / (AudioMixer.Channels * 2);
            }
        }
    }

    /// <summary>Appends interleaved stereo (−1…1) as 16-bit samples. Audio thread; never throws.</summary>
    internal void Write(ReadOnlySpan<float> stereo)
    {
        lock (fileLock)
        {
            if (file == null)
            {
                return;
            }

            try
            {
                var room = (maxDataBytes - dataBytes) / 2;
                if (stereo.Length > room)
                {
                    stereo = stereo[..(int)room];
                    if (!fullReported)
                    {
                        fullReported = true;
                        Runtime.Post(() => Log.Warning("The audio recording '" + path + "' reached the largest size a WAV file can hold; later audio is not recorded."));
                    }
                }

                while (!stereo.IsEmpty)
                {
                    var count = Math.Min(stereo.Length, pcm.Length / 2);
                    Pcm16.Write(stereo[..count], pcm);
                    file.Write(pcm, 0, count * 2);
                    dataBytes += count * 2;
                    stereo = stereo[count..];
                }
            }
            catch (Exception ex)
            {
                if (Interlocked.Exchange(ref failureReported, 1) == 0)
                {
                    Runtime.Post(() => Log.Error("Could not write the audio recording '" + path + "': " + ex.Message));
                }
            }
        }
    }

    /// <summary>Writes the header and closes the file; later blocks are ignored. Main thread; a second call does nothing.</summary>
    public void Close()
    {
        lock (fileLock)
        {
            if (file == null)
            {
                return;
            }

            try
            {
                file.Position = 0;
                file.Write(WavHeader.Create(dataBytes, sampleRate, AudioMixer.Channels));
                file.Dispose();
            }
            catch (Exception ex)
            {
                Log.Error("Could not finish the audio recording '" + path + "': " + ex.Message);
                file.Dispose();
            }

            file = null;
        }
    }

    public void Dispose() => Close();
}
