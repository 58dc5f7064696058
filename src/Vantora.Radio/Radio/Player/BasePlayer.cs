using Vantora.Engine.Net;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;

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

    public abstract AudioCodec Codec { get; }

    public abstract float PlayTime { get; }

    public abstract float BufferProgress { get; }

    public abstract bool isBuffering { get; }

    public abstract long CurrentBufferSize { get; }

    public abstract bool isPlayback { get; }

    public abstract bool isAudioPlaying { get; }

    public abstract float RecordPlayTime { get; }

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

    /// <summary>Raises <see cref="OnPlaybackStart"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raisePlaybackStart(RadioStation station) =>
        EventRaiser.Raise(OnPlaybackStart, static (h, a) => h(a), station, nameof(OnPlaybackStart), this);

    /// <summary>Raises <see cref="OnPlaybackEnd"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raisePlaybackEnd(RadioStation station) =>
        EventRaiser.Raise(OnPlaybackEnd, static (h, a) => h(a), station, nameof(OnPlaybackEnd), this);

    /// <summary>Raises <see cref="OnBufferingStart"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raiseBufferingStart(RadioStation station) =>
        EventRaiser.Raise(OnBufferingStart, static (h, a) => h(a), station, nameof(OnBufferingStart), this);

    /// <summary>Raises <see cref="OnBufferingEnd"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raiseBufferingEnd(RadioStation station) =>
        EventRaiser.Raise(OnBufferingEnd, static (h, a) => h(a), station, nameof(OnBufferingEnd), this);

    /// <summary>Raises <see cref="OnBufferingProgressUpdate"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raiseBufferingProgressUpdate(RadioStation station, float progress) =>
        EventRaiser.Raise(OnBufferingProgressUpdate, static (h, a, b) => h(a, b), station, progress, nameof(OnBufferingProgressUpdate), this);

    /// <summary>Raises <see cref="OnAudioStart"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raiseAudioStart(RadioStation station) =>
        EventRaiser.Raise(OnAudioStart, static (h, a) => h(a), station, nameof(OnAudioStart), this);

    /// <summary>Raises <see cref="OnAudioEnd"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raiseAudioEnd(RadioStation station) =>
        EventRaiser.Raise(OnAudioEnd, static (h, a) => h(a), station, nameof(OnAudioEnd), this);

    /// <summary>Raises <see cref="OnAudioPlayTimeUpdate"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raiseAudioPlayTimeUpdate(RadioStation station, float playtime) =>
        EventRaiser.Raise(OnAudioPlayTimeUpdate, static (h, a, b) => h(a, b), station, playtime, nameof(OnAudioPlayTimeUpdate), this);

    /// <summary>Raises <see cref="OnRecordChange"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raiseRecordChange(RadioStation station, RecordInfo newRecord) =>
        EventRaiser.Raise(OnRecordChange, static (h, a, b) => h(a, b), station, newRecord, nameof(OnRecordChange), this);

    /// <summary>Raises <see cref="OnRecordPlayTimeUpdate"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raiseRecordPlayTimeUpdate(RadioStation station, RecordInfo record, float playtime) =>
        EventRaiser.Raise(OnRecordPlayTimeUpdate, static (h, a, b, c) => h(a, b, c), station, record, playtime, nameof(OnRecordPlayTimeUpdate), this);

    /// <summary>Raises <see cref="OnNextRecordChange"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raiseNextRecordChange(RadioStation station, RecordInfo nextRecord, float delay) =>
        EventRaiser.Raise(OnNextRecordChange, static (h, a, b, c) => h(a, b, c), station, nextRecord, delay, nameof(OnNextRecordChange), this);

    /// <summary>Raises <see cref="OnNextRecordDelayUpdate"/> handler by handler: a failing one is logged and the rest still run.</summary>
    protected void raiseNextRecordDelayUpdate(RadioStation station, RecordInfo nextRecord, float delay) =>
        EventRaiser.Raise(OnNextRecordDelayUpdate, static (h, a, b, c) => h(a, b, c), station, nextRecord, delay, nameof(OnNextRecordDelayUpdate), this);

    /// <summary>
    /// Raises <see cref="OnErrorInfo"/> handler by handler; the text may quote a server, so it arrives
    /// without control characters (its own line breaks kept) and without the password of an address.
    /// </summary>
    protected void raiseErrorInfo(RadioStation? station, string info) =>
        EventRaiser.Raise(OnErrorInfo, static (h, a, b) => h(a, b), station, AddressMask.Mask(SafeText.CleanKeepingLines(info)), nameof(OnErrorInfo), this);
}
