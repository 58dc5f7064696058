using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio;

/// <summary>
/// The base of the players: the thirteen events, the counters that all players of the process
/// share, and the two toggles. Everything runs on the main thread, and every event is raised there.
/// </summary>
public abstract class BasePlayer : Component, IPlayer
{
    private static int playCount;
    private static int audioCount;

    public event PlaybackStart? OnPlaybackStart;

    public event PlaybackEnd? OnPlaybackEnd;

    public event BufferingStart? OnBufferingStart;

    public event BufferingEnd? OnBufferingEnd;

    public event BufferingProgressUpdate? OnBufferingProgressUpdate;

    public event AudioStart? OnAudioStart;

    public event AudioEnd? OnAudioEnd;

    public event AudioPlayTimeUpdate? OnAudioPlayTimeUpdate;

    public event RecordChange? OnRecordChange;

    public event RecordPlayTimeUpdate? OnRecordPlayTimeUpdate;

    public event NextRecordChange? OnNextRecordChange;

    public event NextRecordDelayUpdate? OnNextRecordDelayUpdate;

    public event ErrorInfo? OnErrorInfo;

    /// <summary>Whether some player of the process has a playback routine running.</summary>
    public static bool isAnyPlayback => playCounter > 0;

    /// <summary>Whether some player of the process is producing audio.</summary>
    public static bool isAnyAudioPlaying => audioCounter > 0;

    /// <summary>Players with a playback routine running; never below 0. Main thread.</summary>
    protected static int playCounter
    {
        get => playCount;
        set => playCount = Math.Max(0, value);
    }

    /// <summary>Players producing audio; never below 0. Main thread.</summary>
    protected static int audioCounter
    {
        get => audioCount;
        set => audioCount = Math.Max(0, value);
    }

    public abstract RadioStation? CurrentStation { get; set; }

    public abstract bool isHandleFocus { get; set; }

    public abstract int CurrentCacheStreamSize { get; set; }

    public abstract bool isLegacyMode { get; set; }

    public abstract bool isCaptureDataStream { get; set; }

    public abstract AudioSource? Source { get; set; }

    public abstract AudioCodec Codec { get; set; }

    public abstract float PlayTime { get; set; }

    public abstract float BufferProgress { get; set; }

    public abstract bool isBuffering { get; }

    public abstract long CurrentBufferSize { get; }

    public abstract bool isPlayback { get; }

    public abstract bool isAudioPlaying { get; }

    public abstract float RecordPlayTime { get; set; }

    public abstract RecordInfo RecordInfo { get; }

    public abstract RecordInfo NextRecordInfo { get; }

    public abstract float NextRecordDelay { get; }

    public abstract long CurrentDownloadSpeed { get; }

    public abstract MemoryCacheStream? DataStream { get; set; }

    public abstract int Channels { get; }

    public abstract int SampleRate { get; }

    public abstract float Volume { get; set; }

    public abstract float Pitch { get; set; }

    public abstract float StereoPan { get; set; }

    public abstract bool isMuted { get; set; }

    public abstract void Play();

    /// <summary>Stops a playing player, starts a stopped one.</summary>
    public void PlayOrStop()
    {
        if (isPlayback)
        {
            Stop();
        }
        else
        {
            Play();
        }
    }

    public abstract void Stop();

    public abstract void Silence();

    public abstract void Restart(float invokeDelay);

    /// <summary>Unmutes a muted player, mutes one that is not.</summary>
    public void MuteOrUnMute()
    {
        if (isMuted)
        {
            UnMute();
        }
        else
        {
            Mute();
        }
    }

    public abstract void Mute();

    public abstract void UnMute();

    /// <summary>Raises <see cref="OnPlaybackStart"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raisePlaybackStart(RadioStation station)
    {
        try
        {
            OnPlaybackStart?.Invoke(station);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnPlaybackStart), ex);
        }
    }

    /// <summary>Raises <see cref="OnPlaybackEnd"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raisePlaybackEnd(RadioStation station)
    {
        try
        {
            OnPlaybackEnd?.Invoke(station);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnPlaybackEnd), ex);
        }
    }

    /// <summary>Raises <see cref="OnBufferingStart"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseBufferingStart(RadioStation station)
    {
        try
        {
            OnBufferingStart?.Invoke(station);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnBufferingStart), ex);
        }
    }

    /// <summary>Raises <see cref="OnBufferingEnd"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseBufferingEnd(RadioStation station)
    {
        try
        {
            OnBufferingEnd?.Invoke(station);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnBufferingEnd), ex);
        }
    }

    /// <summary>Raises <see cref="OnBufferingProgressUpdate"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseBufferingProgressUpdate(RadioStation station, float progress)
    {
        try
        {
            OnBufferingProgressUpdate?.Invoke(station, progress);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnBufferingProgressUpdate), ex);
        }
    }

    /// <summary>Raises <see cref="OnAudioStart"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseAudioStart(RadioStation station)
    {
        try
        {
            OnAudioStart?.Invoke(station);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnAudioStart), ex);
        }
    }

    /// <summary>Raises <see cref="OnAudioEnd"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseAudioEnd(RadioStation station)
    {
        try
        {
            OnAudioEnd?.Invoke(station);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnAudioEnd), ex);
        }
    }

    /// <summary>Raises <see cref="OnAudioPlayTimeUpdate"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseAudioPlayTimeUpdate(RadioStation station, float playtime)
    {
        try
        {
            OnAudioPlayTimeUpdate?.Invoke(station, playtime);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnAudioPlayTimeUpdate), ex);
        }
    }

    /// <summary>Raises <see cref="OnRecordChange"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseRecordChange(RadioStation station, RecordInfo newRecord)
    {
        try
        {
            OnRecordChange?.Invoke(station, newRecord);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnRecordChange), ex);
        }
    }

    /// <summary>Raises <see cref="OnRecordPlayTimeUpdate"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseRecordPlayTimeUpdate(RadioStation station, RecordInfo record, float playtime)
    {
        try
        {
            OnRecordPlayTimeUpdate?.Invoke(station, record, playtime);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnRecordPlayTimeUpdate), ex);
        }
    }

    /// <summary>Raises <see cref="OnNextRecordChange"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseNextRecordChange(RadioStation station, RecordInfo nextRecord, float delay)
    {
        try
        {
            OnNextRecordChange?.Invoke(station, nextRecord, delay);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnNextRecordChange), ex);
        }
    }

    /// <summary>Raises <see cref="OnNextRecordDelayUpdate"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseNextRecordDelayUpdate(RadioStation station, RecordInfo nextRecord, float delay)
    {
        try
        {
            OnNextRecordDelayUpdate?.Invoke(station, nextRecord, delay);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnNextRecordDelayUpdate), ex);
        }
    }

    /// <summary>Raises <see cref="OnErrorInfo"/>; a failing handler is logged and does not stop the player.</summary>
    protected void raiseErrorInfo(RadioStation? station, string info)
    {
        try
        {
            OnErrorInfo?.Invoke(station, info);
        }
        catch (Exception ex)
        {
            logHandlerFailure(nameof(OnErrorInfo), ex);
        }
    }

    private void logHandlerFailure(string eventName, Exception ex) =>
        Log.Error("A handler of '" + eventName + "' failed:" + Environment.NewLine + ex, this);
}
