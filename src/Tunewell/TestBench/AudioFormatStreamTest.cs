using System.Collections;
using System.Globalization;
using Tunewell.Demo;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Test;

/// <summary>
/// Downloads the start of an MP3 stream with the engine's web loader and plays it as a streamed
/// clip through the audio source beside it, to compare that decoding with the radio player's.
/// Main thread; the download and the reading of the format run in the background.
/// </summary>
public sealed class AudioFormatStreamTest : Component
{
    /// <summary>About 12 s of a 128 kbit/s stream after the server's first burst: a live stream never ends by itself.</summary>
    public const long DEFAULT_MAX_DOWNLOAD_BYTES = 256 * 1024;

    /// <summary>The MP3 stream; empty plays the application's own station.</summary>
    public string Url = string.Empty;

    /// <summary>Bytes of the stream to download before playing them.</summary>
    public long MaxDownloadBytes = DEFAULT_MAX_DOWNLOAD_BYTES;

    public AudioSource? audioSource;

    private Mp3DownloadClip? played;

    protected override void Start()
    {
        Log.Info("Start called", this);
        audioSource = GetComponent<AudioSource>();
        StartCoroutine(play());
        Log.Info("Start finished", this);
    }

    protected override void OnDestroy() => played?.Dispose();

    private IEnumerator play()
    {
        Log.Info("play started", this);
        var url = string.IsNullOrEmpty(Url) ? BuiltInStation.url : Url;
        using var download = WebRequest.Get(url, 0, keepBytes: MaxDownloadBytes);
        var reported = 0L;
        while (true)
        {
            var received = download.downloadedBytes;
            if (received != reported)
            {
                reported = received;
                Log.Info("Bytes downloaded: " + received.ToString(CultureInfo.InvariantCulture), this);
            }

            if (download.isDone && download.downloadedBytes == reported)
            {
                break;
            }

            yield return null;
        }

        if (download.result != WebRequestResult.Success)
        {
            Log.Warning("Could not download '" + url + "': " + download.error, this);
            yield break;
        }

        played = new Mp3DownloadClip(url, download.data);
        Log.Info("AC defined", this);
        while (played.loadState == ClipLoadState.Loading)
        {
            yield return null;
        }

        if (played.loadState != ClipLoadState.Loaded)
        {
            Log.Warning("The download from '" + url + "' holds no MP3 audio.", this);
            yield break;
        }

        if (audioSource == null)
        {
            Log.Error("'audioSource' is null!", this);
            yield break;
        }

        audioSource.clip = played.clip;
        audioSource.Play();
        Log.Info("Should play", this);
    }
}
