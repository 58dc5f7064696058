using NLayer;
using Vantora.Engine.Audio;

namespace Vantora.Radio.Test;

/// <summary>How far an <see cref="Mp3DownloadClip"/> got in reading its data.</summary>
public enum ClipLoadState
{
    Loading,
    Loaded,
    Failed,
}

/// <summary>
/// A streamed engine clip over MP3 bytes held in memory: the format is read in the background,
/// then the audio thread decodes as it plays. The engine itself knows no compressed formats, so
/// the test bench brings this one. Created and polled on the main thread.
/// </summary>
public sealed class Mp3DownloadClip : IDisposable
{
    // The clip's nominal length; a download of any size ends well before it and then plays silence.
    private const int CLIP_LENGTH_SAMPLES = int.MaxValue;

    private readonly string name;
    private readonly Task<MpegFile?> opening;
    private MpegFile? decoder; // read by the audio thread once the clip exists
    private AudioClip? created;

    public Mp3DownloadClip(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.name = name ?? string.Empty;
        opening = Task.Run(() => Open(data));
    }

    public ClipLoadState loadState => !opening.IsCompleted ? ClipLoadState.Loading
        : opening.IsCompletedSuccessfully && opening.Result != null ? ClipLoadState.Loaded
        : ClipLoadState.Failed;

    /// <summary>The engine clip, once loaded; null before or after a failure.</summary>
    public AudioClip? clip
    {
        get
        {
            if (created == null && loadState == ClipLoadState.Loaded)
            {
                decoder = opening.Result!;
                created = AudioClip.Create(name, CLIP_LENGTH_SAMPLES, decoder.Channels, decoder.SampleRate, true, Read);
            }

            return created;
        }
    }

    /// <summary>Stops the clip (waiting for a running audio callback) and releases the decoder, now or once it is open.</summary>
    public void Dispose()
    {
        created?.Destroy();
        opening.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                t.Result?.Dispose();
            }
        }, TaskScheduler.Default);
    }

    private static MpegFile? Open(byte[] data)
    {
        try
        {
            var file = new MpegFile(new MemoryStream(data, writable: false));
            if (file.SampleRate > 0 && file.Channels > 0)
            {
                return file;
            }

            file.Dispose();
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    // Audio thread: decodes straight into the engine's block; past the end the block is silence.
    private void Read(float[] data)
    {
        var filled = 0;
        try
        {
            while (filled < data.Length)
            {
                var n = decoder!.ReadSamples(data, filled, data.Length - filled);
                if (n <= 0)
                {
                    break;
                }

                filled += n;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException)
        {
            // A damaged frame at the cut end of a download: the rest stays silent.
        }

        Array.Clear(data, filled, data.Length - filled);
    }
}
