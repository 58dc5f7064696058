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

    /// <summary>Raised when a playback routine starts, inside an accepted <see cref="Play"/>. Main thread.</summary>
    public event PlaybackStart? OnPlaybackStart;

    /// <summary>Raised when a playback routine has ended, after a stop, an error or the end of the data. Main thread.</summary>
    public event PlaybackEnd? OnPlaybackEnd;

    /// <summary>Raised when a playback starts filling its buffer. Main thread.</summary>
    public event BufferingStart? OnBufferingStart;

    /// <summary>Raised when the buffer is filled (or the playback gave up before). Main thread.</summary>
    public event BufferingEnd? OnBufferingEnd;

    /// <summary>Raised with the buffering progress, 0 to 1, at most once per frame while it changes. Main thread.</summary>
    public event BufferingProgressUpdate? OnBufferingProgressUpdate;

    /// <summary>Raised when the decoder is set up and audio is heard. Main thread.</summary>
    public event AudioStart? OnAudioStart;

    /// <summary>Raised when audio that had started stops. Main thread.</summary>
    public event AudioEnd? OnAudioEnd;

    /// <summary>Raised each frame while audio plays, with the playback's play time in seconds. Main thread.</summary>
    public event AudioPlayTimeUpdate? OnAudioPlayTimeUpdate;

    /// <summary>Raised when an announced song is heard and becomes the current one. Main thread.</summary>
    public event RecordChange? OnRecordChange;

    /// <summary>Raised each frame while audio plays, with the seconds the current song has been heard. Main thread.</summary>
    public event RecordPlayTimeUpdate? OnRecordPlayTimeUpdate;

    /// <summary>Raised when the stream announced another song, with the seconds until it is heard. Main thread.</summary>
    public event NextRecordChange? OnNextRecordChange;

    /// <summary>Raised each frame while an announced song is still ahead, with the seconds left. Main thread.</summary>
    public event NextRecordDelayUpdate? OnNextRecordDelayUpdate;

    /// <summary>Raised with the reason when a <see cref="Play"/> is refused or a playback fails. Main thread.</summary>
    public event ErrorInfo? OnErrorInfo;

    /// <summary>Whether some player of the process has a playback routine running. Main thread.</summary>
    public static bool isAnyPlayback => playCounter > 0;

    /// <summary>Whether some player of the process is producing audio. Main thread.</summary>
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

    /// <inheritdoc />
    public abstract RadioStation? CurrentStation { get; set; }

    /// <inheritdoc />
    public abstract bool isHandleFocus { get; set; }

    /// <inheritdoc />
    public abstract int CurrentCacheStreamSize { get; set; }

    /// <inheritdoc />
    public abstract bool isLegacyMode { get; set; }

    /// <inheritdoc />
    public abstract bool isCaptureDataStream { get; set; }

    /// <inheritdoc />
    public abstract AudioSource? Source { get; set; }

    /// <inheritdoc />
    public abstract AudioCodec Codec { get; }

    /// <inheritdoc />
    public abstract float PlayTime { get; }

    /// <inheritdoc />
    public abstract float BufferProgress { get; }

    /// <inheritdoc />
    public abstract bool isBuffering { get; }

    /// <inheritdoc />
    public abstract long CurrentBufferSize { get; }

    /// <inheritdoc />
    public abstract bool isPlayback { get; }

    /// <inheritdoc />
    public abstract bool isAudioPlaying { get; }

    /// <inheritdoc />
    public abstract float RecordPlayTime { get; }

    /// <inheritdoc />
    public abstract RecordInfo RecordInfo { get; }

    /// <inheritdoc />
    public abstract RecordInfo NextRecordInfo { get; }

    /// <inheritdoc />
    public abstract float NextRecordDelay { get; }

    /// <inheritdoc />
    public abstract long CurrentDownloadSpeed { get; }

    /// <inheritdoc />
    public abstract MemoryCacheStream? DataStream { get; set; }

    /// <inheritdoc />
    public abstract int Channels { get; }

    /// <inheritdoc />
    public abstract int SampleRate { get; }

    /// <inheritdoc />
    public abstract float Volume { get; set; }

    /// <inheritdoc />
    public abstract float Pitch { get; set; }

    /// <inheritdoc />
    public abstract float StereoPan { get; set; }

    /// <inheritdoc />
    public abstract bool isMuted { get; set; }

    /// <inheritdoc />
    public abstract void Play();

    /// <summary>Stops a playing player, starts a stopped one. Main thread.</summary>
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

    /// <inheritdoc />
    public abstract void Stop();

    /// <inheritdoc />
    public abstract void Silence();

    /// <inheritdoc />
    public abstract void Restart(float invokeDelay);

    /// <summary>Unmutes a muted player, mutes one that is not. Main thread.</summary>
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

    /// <inheritdoc />
    public abstract void Mute();

    /// <inheritdoc />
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
