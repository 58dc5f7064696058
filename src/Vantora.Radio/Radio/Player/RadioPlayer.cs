using System.ComponentModel;
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Util;

namespace Vantora.Radio;

/// <summary>
/// Plays one internet radio station through the audio source on its object. The surface, the
/// engine notifications and the events run on the main thread. Each playback is one
/// <see cref="Vantora.Radio.Streaming.RadioStream"/> (its reader thread runs <see cref="readStream"/>,
/// its worker thread decodes) and the audio thread's PCM callback (<see cref="readPCMData"/>),
/// which reads the stream; what they share is listed with the fields below.
/// </summary>
public partial class RadioPlayer : BasePlayer
{
    private static readonly string NL = Environment.NewLine;
    private static readonly RecordInfo EmptyRecord = new();

    /// <summary>The station this player plays; set it before <see cref="Play"/>. Main thread.</summary>
    [Description("Radio station for this RadioPlayer.")]
    public RadioStation? Station;

    /// <summary>Whether the player plays by itself <see cref="Delay"/> seconds after its first frame. Main thread.</summary>
    [Description("Play the radio on start on/off (default: false).")]
    public bool PlayOnStart;

    /// <summary>Seconds from the first frame to the play of <see cref="PlayOnStart"/>. Main thread.</summary>
    [Description("Delay in seconds until the RadioPlayer starts playing (default: 0).")]
    public float Delay;

    /// <summary>Whether losing the application's focus stops the player and regaining it plays again. Main thread.</summary>
    [Description("Starts and stops the RadioPlayer depending on the focus and running state (default: false).")]
    public bool HandleFocus;

    /// <summary>Size of the stream cache in KiB. Main thread, before <see cref="Play"/>.</summary>
    [Description("Size of the cache stream in KB (default: 2048).")]
    public int CacheStreamSize = Constants.DEFAULT_DEFAULT_CACHESTREAMSIZE;

    /// <summary>Whether the stream is read without song titles (more tolerant of odd servers). Main thread, before <see cref="Play"/>.</summary>
    [Description("Enable or disable legacy mode. This disables all record information, but is more stable (default: false).")]
    public bool LegacyMode;

    /// <summary>Whether the played samples are copied into <see cref="DataStream"/>. Main thread.</summary>
    [Description("Capture the encoded PCM-stream from this RadioPlayer (default: false).")]
    public bool CaptureDataStream;

    /// <summary>Seconds of audio cached before playback starts, at any codec and bitrate; 0 (the default) waits for the station's byte buffer. Main thread, before <see cref="Play"/>.</summary>
    [Description("Seconds of audio cached before playback starts, at any codec and bitrate; 0 waits for the station's byte buffer (default: 0).")]
    public float StartAfterSeconds;

    /// <summary>Seconds to wait for the station to answer a connection. Main thread, before <see cref="Play"/>.</summary>
    [Description("Seconds to wait for the station to answer a connection (default: 10).")]
    public float ConnectTimeout = Constants.DEFAULT_CONNECT_TIMEOUT;

    /// <summary>Seconds without data before the connection counts as stalled. Main thread, before <see cref="Play"/>.</summary>
    [Description("Seconds without data from the station before its connection counts as stalled (default: 10).")]
    public float ReadTimeout = Constants.DEFAULT_READ_TIMEOUT;

    /// <summary>Whether a connection that drops while playing is opened again in place. Main thread, before <see cref="Play"/>.</summary>
    [Description("Reconnect in place when the connection drops while playing; the cache plays on meanwhile (default: true).")]
    public bool Reconnect = true;

    /// <summary>Attempts to reconnect after a drop before the playback ends. Main thread, before <see cref="Play"/>.</summary>
    [Description("Attempts to reconnect after a drop before the playback ends (default: 5).")]
    public int ReconnectAttempts = Constants.DEFAULT_RECONNECT_ATTEMPTS;

    /// <summary>Set while no playback routine runs or once a stop was asked for; any thread, through <see cref="Volatile"/>.</summary>
    protected bool stopped = true;

    /// <summary>Guards errorMessage, errorReason and errorKind; held for assignments and copies only.</summary>
    protected readonly Lock playerLock = new();
    /// <summary>Text of the last error; read and written under <see cref="playerLock"/>.</summary>
    protected string? errorMessage;
    private string? errorReason;
    private PlayerFailure errorKind;

    // Main thread only.
    /// <summary>Set when the restart point was reached and a restart is pending. Main thread.</summary>
    protected bool restarted;
    /// <summary>Play time in seconds at which the player restarts before its clip runs out. Main thread.</summary>
    protected float maxPlayTime;
    /// <summary>The song heard now. Main thread.</summary>
    protected RecordInfo recordInfo = new();
    /// <summary>The announcement last raised through <see cref="BasePlayer.OnNextRecordChange"/>. Main thread.</summary>
    protected RecordInfo? lastNextRecordInfo;
    /// <summary>Whether a playback was on when the focus was lost. Main thread.</summary>
    protected bool wasRunning;

    // The read-outs, written by the playback routine and the frame step (main thread); the audio
    // callback reads codec. Test players set codec and tests move playTime to the restart point.
    private protected AudioCodec codec;
    internal float playTime;
    private float bufferProgress;
    private float recordPlayTime;

    // The current or last playback: what its threads share lives there (see Playback).
    private Playback? current;

    // Each playback by its cache: a reader is handed its playback's cache and finds the playback by it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<MemoryCacheStream, Playback> playbacks = new();

    private AudioSource? source;
    private MemoryCacheStream? dataStream;

    /// <summary>The stream cache of the current or last playback.</summary>
    protected MemoryCacheStream? ms => Volatile.Read(ref current)?.cache;

    /// <summary>The stream reader thread of the current or last playback.</summary>
    protected Thread? worker => Volatile.Read(ref current)?.Stream.ReaderThread;

    /// <summary>Whether the current playback is connected and wanted.</summary>
    protected bool playback => Volatile.Read(ref current)?.IsPlaying ?? false;

    /// <summary>Whether the current playback has finished its first buffering.</summary>
    protected bool bufferAvailable => Volatile.Read(ref current)?.IsBufferAvailable ?? false;

    /// <summary>Whether the current or last playback ended with an error.</summary>
    protected bool error => Volatile.Read(ref current)?.HasError ?? false;

    /// <summary>The current playback; internal players and benches set one up themselves.</summary>
    private protected Playback? currentPlayback
    {
        get => Volatile.Read(ref current);
        set
        {
            if (value?.cache is { } cache)
            {
                playbacks.AddOrUpdate(cache, value);
            }

            Volatile.Write(ref current, value);
        }
    }

    // On a RadioPlayer the setting's own name is the one to use; the interface's name stays for any IPlayer.
#pragma warning disable CS0809
    /// <summary>The setting <see cref="Station"/> under the name every <see cref="IPlayer"/> has.</summary>
    [Obsolete("Use Station.")]
    public override RadioStation? CurrentStation
    {
        get => Station;
        set => Station = value;
    }

    /// <summary>The setting <see cref="HandleFocus"/> under the name every <see cref="IPlayer"/> has.</summary>
    [Obsolete("Use HandleFocus.")]
    public override bool isHandleFocus
    {
        get => HandleFocus;
        set => HandleFocus = value;
    }

    /// <summary>The setting <see cref="CacheStreamSize"/> under the name every <see cref="IPlayer"/> has.</summary>
    [Obsolete("Use CacheStreamSize.")]
    public override int CurrentCacheStreamSize
    {
        get => CacheStreamSize;
        set => CacheStreamSize = Math.Abs(value);
    }

    /// <summary>The setting <see cref="LegacyMode"/> under the name every <see cref="IPlayer"/> has.</summary>
    [Obsolete("Use LegacyMode.")]
    public override bool isLegacyMode
    {
        get => LegacyMode;
        set => LegacyMode = value;
    }

    /// <summary>The setting <see cref="CaptureDataStream"/> under the name every <see cref="IPlayer"/> has.</summary>
    [Obsolete("Use CaptureDataStream.")]
    public override bool isCaptureDataStream
    {
        get => CaptureDataStream;
        set => CaptureDataStream = value;
    }
#pragma warning restore CS0809

    /// <inheritdoc />
    public override AudioSource? Source
    {
        get => source;
        set => source = value;
    }

    /// <summary>The codec chosen by the last accepted <see cref="Play"/>. Set on the main thread, read by the audio callback too.</summary>
    public override AudioCodec Codec => codec;

    /// <inheritdoc />
    public override float PlayTime => playTime;

    /// <inheritdoc />
    public override float BufferProgress => bufferProgress;

    /// <inheritdoc />
    public override float RecordPlayTime => recordPlayTime;

    /// <summary>Whether a playback is filling its buffer (at the start or again); false for a player that has not played or was stopped. Main thread.</summary>
    public override bool isBuffering => currentPlayback is { IsBufferAvailable: false } && !Volatile.Read(ref stopped);

    /// <inheritdoc />
    public override bool isPlayback => playback;

    /// <inheritdoc />
    public override bool isAudioPlaying => isPlayback && !isBuffering;

    /// <summary>Whether the stream reader is reconnecting after a drop (the cache keeps playing meanwhile); for a status line. Any thread.</summary>
    public bool isReconnecting => Volatile.Read(ref current)?.Stream.IsReconnecting ?? false;

    /// <inheritdoc />
    public override RecordInfo RecordInfo => recordInfo;

    /// <inheritdoc />
    public override RecordInfo NextRecordInfo => Volatile.Read(ref current)?.Next().Record ?? EmptyRecord;

    /// <inheritdoc />
    public override float NextRecordDelay => Volatile.Read(ref current)?.Next().Delay ?? 0f;

    /// <summary>Bytes in the stream cache that the decoder has not taken yet; 0 without a cache. Main thread.</summary>
    public override long CurrentBufferSize => Volatile.Read(ref current)?.CachedAhead ?? 0;

    /// <summary>Bytes received per second of play (bytes/s); 0 without a cache or before any play time. Main thread.</summary>
    public override long CurrentDownloadSpeed
    {
        get
        {
            var cache = ms;
            return cache == null || PlayTime <= 0f ? 0 : (long)(cache.Length / PlayTime);
        }
    }

    /// <summary>The played samples as 16-bit little-endian bytes while <see cref="CaptureDataStream"/> is set; its reads take its own lock, from any thread.</summary>
    public override MemoryCacheStream? DataStream
    {
        get => Volatile.Read(ref dataStream);
        set => Volatile.Write(ref dataStream, value);
    }

    /// <inheritdoc />
    public override int Channels => Station?.Channels ?? 0;

    /// <inheritdoc />
    public override int SampleRate => Station?.SampleRate ?? 0;

    /// <inheritdoc />
    public override float Volume
    {
        get => SourceSettings.Volume(source);
        set => SourceSettings.SetVolume(source, value);
    }

    /// <inheritdoc />
    public override float Pitch
    {
        get => SourceSettings.Pitch(source);
        set => SourceSettings.SetPitch(source, value);
    }

    /// <inheritdoc />
    public override float StereoPan
    {
        get => SourceSettings.StereoPan(source);
        set => SourceSettings.SetStereoPan(source, value);
    }

    /// <inheritdoc />
    public override bool isMuted
    {
        get => SourceSettings.Mute(source);
        set => SourceSettings.SetMute(source, value);
    }

    /// <summary>
    /// The last error or refusal in one plain sentence without the station record, as a command
    /// line or a status bar shows it; null when there was none. Main thread.
    /// </summary>
    public string? ErrorReason
    {
        get
        {
            lock (playerLock)
            {
                return errorReason;
            }
        }
    }

    /// <summary>The kind of the last error or refusal (<see cref="PlayerFailure.None"/> when there was none). Main thread.</summary>
    public PlayerFailure ErrorKind
    {
        get
        {
            lock (playerLock)
            {
                return errorKind;
            }
        }
    }

    /// <summary>The text of the last error or refusal; main thread.</summary>
    public string? ErrorMessage
    {
        get
        {
            lock (playerLock)
            {
                return errorMessage;
            }
        }
    }

    /// <summary>
    /// Starts playing <see cref="Station"/> after checking the platform, that no playback runs,
    /// the network, the station and its codec; a refusal is logged and raised through
    /// <see cref="BasePlayer.OnErrorInfo"/>. The playback routine's first step runs inside this call.
    /// </summary>
    public override void Play()
    {
        ThreadCheck.Main(nameof(Play), this);
        if (!Helper.isSupportedPlatform)
        {
            logUnsupportedPlatform();
            return;
        }

        if (!Volatile.Read(ref stopped))
        {
            Refuse(Station + NL + "Station is already playing!", warning: true);
            return;
        }

        // A station on this machine (the application's own) plays without a network.
        if (!Helper.isInternetAvailable && !IsOnThisMachine(Station?.Url))
        {
            Refuse("No internet connection available! Can't play (stream) any stations!", kind: PlayerFailure.Unreachable);
            return;
        }

        if (!Helper.isSane(ref Station))
        {
            Refuse(Station + NL + "Could not start playback. Please verify the station settings.");
            return;
        }

        var station = Station!; // a sane station is present
        codec = Helper.AudioCodecForAudioFormat(station.Format);
        if (Codec == AudioCodec.None)
        {
            Refuse(station + NL + "Audio format not supported - can't play station: " + station.Format, kind: PlayerFailure.NotAudio);
            return;
        }

        if (station.ExcludedCodec == Codec)
        {
            Refuse(station + NL + "Excluded codec matched - can't play station: " + Codec);
            return;
        }

        if (source == null)
        {
            Refuse(station + NL + "No 'AudioSource' found - can't play station!");
            return;
        }

        StartCoroutine(playAudioFromUrl());
    }

    private static bool IsOnThisMachine(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var address) && address.IsLoopback;

    /// <summary>
    /// Stops the playback in any state. The connection is released at once, so the stream reader
    /// ends even when the server has stopped sending; the playback routine ends in the next frame.
    /// </summary>
    public override void Stop()
    {
        ThreadCheck.Main(nameof(Stop), this);
        var run = Volatile.Read(ref current);
        run?.Stop();

        if (source != null)
        {
            source.Stop();
            source.clip = null;
        }

        Volatile.Write(ref stopped, true);
    }

    /// <summary>Turns the audio source's volume to 0; <see cref="Volume"/> must be set again to hear the player. Main thread.</summary>
    public override void Silence()
    {
        if (source != null)
        {
            source.volume = 0f;
        }
    }

    /// <summary>Stops now and plays again after <paramref name="invokeDelay"/> seconds (on the main thread).</summary>
    public override void Restart(float invokeDelay)
    {
        Stop();
        Invoke(nameof(Play), invokeDelay);
    }

    /// <inheritdoc />
    public override void Mute() => isMuted = true;

    /// <inheritdoc />
    public override void UnMute() => isMuted = false;

    /// <summary>Not supported: logs a warning. Main thread.</summary>
    public virtual void Load() => Log.Warning("Not implemented!", this);

    /// <summary>Not supported: logs a warning. Main thread.</summary>
    public virtual void Save() => Log.Warning("Not implemented!", this);

    /// <summary>The station, <see cref="PlayOnStart"/> and <see cref="CacheStreamSize"/> as text, without the type name. Any thread.</summary>
    public virtual string ToShortString() =>
        new StringBuilder()
            .Append("Station='").Append(Station)
            .Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("PlayOnStart='").Append(PlayOnStart)
            .Append(BaseConstants.TEXT_TOSTRING_DELIMITER).Append("CacheStreamSize='").Append(CacheStreamSize)
            .Append(BaseConstants.TEXT_TOSTRING_DELIMITER_END)
            .ToString();

    /// <inheritdoc />
    public override string ToString() =>
        GetType().Name + BaseConstants.TEXT_TOSTRING_START + ToShortString() + BaseConstants.TEXT_TOSTRING_END;

    /// <inheritdoc />
    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Error("No 'AudioSource' found on '" + name + "'! Please add an 'AudioSource' to this object.", this);
            return;
        }

        source.playOnAwake = false;
        source.Stop();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (PlayOnStart && !BaseHelper.isEditorMode)
        {
            Invoke(nameof(Play), Delay);
        }
    }

    /// <summary>Counts the play times and the announced song's delay down; raises the per-frame events.</summary>
    protected override void Update()
    {
        if (!isAudioPlaying || restarted)
        {
            return;
        }

        var station = Station;
        var run = Volatile.Read(ref current);
        if (run == null)
        {
            return;
        }

        var heardFrame = run.HeardFrame(HeardClipFrame(run));
        var sampleRate = run.Stream.SampleRate;
        run.PromoteAnnouncement(heardFrame, sampleRate);
        var (next, delay) = run.Next();

        if (station != null && (lastNextRecordInfo == null || !lastNextRecordInfo.Equals(next)))
        {
            lastNextRecordInfo = next;
            onNextRecordChange(station, next, delay);
        }

        var dt = Time.deltaTime * (source?.pitch ?? 1f);
        Context.TotalPlayTime += dt;
        if (station != null)
        {
            station.TotalPlayTime += dt;
        }

        playTime += dt;
        recordPlayTime += dt;
        (next, delay) = run.CountDown(dt, heardFrame, sampleRate);

        if (station != null)
        {
            onAudioPlayTimeUpdate(station, PlayTime);
            onRecordPlayTimeUpdate(station, recordInfo, RecordPlayTime);
            onNextRecordDelayUpdate(station, next, delay);
        }

        if (PlayTime > maxPlayTime)
        {
            Log.Info("+++ RESTART - Point reached: " + Helper.FormatSecondsToHourMinSec(PlayTime), this);
            restarted = true;
            Restart(Constants.INVOKE_DELAY);
        }
    }

    // The frame of this playback's clip the source plays now; −1 while the source plays another clip.
    private long HeardClipFrame(Playback run) =>
        source != null && run.Clip != null && ReferenceEquals(source.clip, run.Clip) ? source.timeSamples : -1;

    /// <inheritdoc />
    protected override void OnDisable() => Stop();

    /// <inheritdoc />
    protected override void OnValidate()
    {
        if (Delay < 0f)
        {
            Delay = 0f;
        }

        if (Station != null)
        {
            Station.Bitrate = Station.Bitrate > 0 ? Helper.NearestBitrate(Station.Bitrate, Station.Format) : Config.DEFAULT_BITRATE;

            if (Station.ChunkSize < 1)
            {
                Station.ChunkSize = Config.DEFAULT_CHUNKSIZE;
            }
            else if (Station.ChunkSize > Config.MAX_CACHESTREAMSIZE)
            {
                Station.ChunkSize = Config.MAX_CACHESTREAMSIZE;
            }

            if (Station.BufferSize < 1)
            {
                Station.BufferSize = Config.DEFAULT_BUFFERSIZE;
            }
            else
            {
                if (Station.Format == AudioFormat.OGG && Station.BufferSize < Constants.MIN_OGG_BUFFERSIZE)
                {
                    Station.BufferSize = Constants.MIN_OGG_BUFFERSIZE;
                }
                else if (Station.Format == AudioFormat.MP3 && Station.BufferSize < Config.DEFAULT_BUFFERSIZE / 4)
                {
                    Station.BufferSize = Config.DEFAULT_BUFFERSIZE / 4;
                }

                if (Station.BufferSize < Station.ChunkSize)
                {
                    Station.BufferSize = Station.ChunkSize;
                }

                if (Station.BufferSize > Config.MAX_CACHESTREAMSIZE)
                {
                    Station.BufferSize = Config.MAX_CACHESTREAMSIZE;
                }
            }
        }

        if (CacheStreamSize < 1)
        {
            CacheStreamSize = Config.DEFAULT_CACHESTREAMSIZE;
        }
        else if (Station != null && Station.BufferSize >= CacheStreamSize)
        {
            CacheStreamSize = Station.BufferSize;
        }
        else if (CacheStreamSize > Config.MAX_CACHESTREAMSIZE)
        {
            CacheStreamSize = Config.MAX_CACHESTREAMSIZE;
        }
    }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (Application.runInBackground || !HandleFocus)
        {
            return;
        }

        if (!hasFocus)
        {
            wasRunning = isPlayback;
            Stop();
        }
        else if (wasRunning)
        {
            Play();
        }
    }

    /// <summary>Ends the playback at the end of the audio: the decoder returned no samples. Any thread.</summary>
    protected virtual void logNoMoreData()
    {
        var reason = "No more data to read after " + Helper.FormatSecondsToHourMinSec(PlayTime) +
                     "! Please restart this station or choose another one.";
        FailCurrent(Station?.Name + NL + reason, reason);
    }

    /// <summary>Ends the playback because the audio could not be read; the text carries the cause, not the stack. Any thread.</summary>
    protected virtual void logDataError(Exception ex)
    {
        var reason = "Could not read audio after " + Helper.FormatSecondsToHourMinSec(PlayTime) + "! " + ex.Message;
        FailCurrent(Station?.Name + NL + reason, reason);
    }

    /// <summary>Refuses a play on a platform without radio: logs and raises <see cref="BasePlayer.OnErrorInfo"/>. Main thread.</summary>
    protected virtual void logUnsupportedPlatform() =>
        Refuse("'Radio' is not supported on the current platform!", warning: true);

    private void FailCurrent(string message, string reason)
    {
        var run = Volatile.Read(ref current);
        if (run != null)
        {
            Fail(run, message, reason);
        }
    }

    /// <summary>
    /// Marks <paramref name="run"/> as failed with <paramref name="message"/> and ends it; always false.
    /// Any thread: off the main thread (the audio callback, a sample thread) the failure takes effect at
    /// once and its log line is written on the main thread, at the start of the next frame.
    /// </summary>
    internal bool Fail(Playback run, string message, string reason)
    {
        if (!run.HasError)
        {
            LogOnMainThread(LogLevel.Error, message);
        }

        run.Fail(message, reason);
        return false;
    }

    /// <summary>
    /// Logs at once on the main thread; from another thread, posts the line to it: the log's console
    /// sink takes a lock and writes to stderr, neither of which an audio thread may wait for.
    /// </summary>
    internal void LogOnMainThread(LogLevel level, string text)
    {
        if (Runtime.isMainThread)
        {
            Write(level, text);
        }
        else
        {
            Runtime.Post(() => Write(level, text));
        }
    }

    private void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Error:
                Log.Error(text, this);
                break;
            case LogLevel.Warning:
                Log.Warning(text, this);
                break;
            default:
                Log.Info(text, this);
                break;
        }
    }

    /// <summary>Reports a refused <see cref="Play"/>; the player's state stays as it was.</summary>
    private void Refuse(string message, bool warning = false, PlayerFailure kind = PlayerFailure.Refused)
    {
        lock (playerLock)
        {
            errorMessage = message;
            errorReason = message[(message.LastIndexOf('\n') + 1)..];
            errorKind = kind;
        }

        if (warning)
        {
            Log.Warning(message, this);
        }
        else
        {
            Log.Error(message, this);
        }

        onErrorInfo(Station, message);
    }
}
