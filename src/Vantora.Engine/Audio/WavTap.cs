using System.Buffers.Binary;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// Records what the speaker receives into a 16-bit PCM WAV file: attached to the mixer with
/// <see cref="AudioSystem.AttachTap"/>, it is handed every mixed block on the audio thread. The
/// header is written with the real sizes when the tap is closed.
/// </summary>
public sealed class WavTap : IDisposable
{
    private const int HeaderSize = 44;

    private readonly object fileLock = new(); // guards file: audio-thread writes against Close
    private readonly byte[] pcm = new byte[AudioMixer.BlockFrames * AudioMixer.Channels * 2];
    private FileStream? file;
    private long dataBytes;
    private int failureReported;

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
        file.Write(new byte[HeaderSize]);
    }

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
                while (!stereo.IsEmpty)
                {
                    var count = Math.Min(stereo.Length, pcm.Length / 2);
                    for (var i = 0; i < count; i++)
                    {
                        var sample = (short)MathF.Round(Math.Clamp(stereo[i], -1f, 1f) * 32767f);
                        BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), sample);
                    }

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
                var header = new byte[HeaderSize];
                WriteHeader(header, dataBytes, sampleRate, AudioMixer.Channels);
                file.Position = 0;
                file.Write(header);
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

    /// <summary>The canonical 44-byte RIFF/WAVE header for 16-bit PCM; sizes past 4 GiB are capped.</summary>
    internal static void WriteHeader(Span<byte> header, long dataBytes, int sampleRate, int channels)
    {
        var data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], data + 36);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
    }
}
