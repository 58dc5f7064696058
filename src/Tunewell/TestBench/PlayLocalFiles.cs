using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;

namespace Vantora.Radio.Test;

/// <summary>
/// Plays the MP3 files of a folder one after the other through a <see cref="RadioPlayer"/>, as
/// file:// addresses. Main thread.
/// </summary>
public sealed class PlayLocalFiles : Component
{
    /// <summary>Seconds between stopping the player and playing the next file, so the old playback ends first.</summary>
    public const float PLAY_DELAY = 0.3f;

    public RadioPlayer? Player;

    /// <summary>The folder of the MP3 files.</summary>
    public string Path = string.Empty;

    /// <summary>Shuffle the files at start.</summary>
    public bool Random = true;

    public bool PlayOnStart;

    public int CacheStreamSize = 32000;

    private readonly RadioStation station = new();
    private string[] files = [];

    // Before the first file, so the first Next() plays it.
    private int index = -1;
    private bool playing;

    /// <summary>The files in play order (after shuffling).</summary>
    public IReadOnlyList<string> Files => files;

    /// <summary>The position of the current file in <see cref="Files"/>.</summary>
    public int CurrentIndex => index;

    public void Next()
    {
        index = files.Length == 0 || index + 1 >= files.Length ? 0 : index + 1;
        Play();
    }

    public void Previous()
    {
        index = index - 1 < 0 ? Math.Max(0, files.Length - 1) : index - 1;
        Play();
    }

    public void Play()
    {
        Stop();
        Invoke(nameof(play), PLAY_DELAY);
    }

    public void Stop()
    {
        playing = false;
        Player?.Stop();
    }

    protected override void OnEnable()
    {
        if (Player != null)
        {
            Player.OnPlaybackEnd += onPlaybackEnd;
        }
    }

    protected override void OnDisable()
    {
        if (Player != null)
        {
            Player.OnPlaybackEnd -= onPlaybackEnd;
        }
    }

    protected override void Start()
    {
        if (Player == null)
        {
            Log.Error("'Player' is null!", this);
        }
        else
        {
            Player.CacheStreamSize = CacheStreamSize;
            Player.Station = station;
        }

        try
        {
            files = Directory.GetFiles(Path, "*.mp3").Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Could not read the path: " + e.Message, this);
        }

        if (files.Length > 0 && Random)
        {
            files.VTShuffle();
        }

        if (PlayOnStart)
        {
            Next();
        }
    }

    private void play()
    {
        playing = true;
        if (files.Length == 0)
        {
            Log.Warning("No audio records found!", this);
            return;
        }

        if (Player == null)
        {
            Log.Error("'Player' is null!", this);
            return;
        }

        var file = files[index];
        station.Name = file;
        station.Url = BaseHelper.file_prefix + file;
        Player.Play();
    }

    private void onPlaybackEnd(RadioStation station)
    {
        if (playing)
        {
            Next();
        }
    }
}
