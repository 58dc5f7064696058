using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Util;

namespace Vantora.Radio;

/// <summary>A station was just started by the catalogue player.</summary>
public delegate void StationChange(RadioStation? newStation);

/// <summary>
/// Plays a whole catalogue through one radio player: it takes the next or previous station from
/// the manager (narrowed by its filter), plays it, relays every event of the radio player as its
/// own, and on a failure restarts the station, moves on ("endless play") or stops. Play calls
/// closer than <see cref="Constants.PLAY_CALL_SPEED"/> seconds (real time) are refused. Everything
/// runs on the main thread; the events are raised there.
/// </summary>
public class SimplePlayer : BasePlayer
{
    /// <summary>Seconds of audio after which a playback counts as good and the restart count starts again. Main thread.</summary>
    public const float RETRY_RESET_PLAYTIME = 30f;

    // General Settings

    /// <summary>'RadioPlayer' from the scene. Main thread.</summary>
    public RadioPlayer? Player;

    /// <summary>'RadioManager' from the scene. Main thread.</summary>
    public RadioManager? Manager;

    /// <summary>Global RadioFilter (active if no explicit filter is given). Main thread.</summary>
    public RadioFilter? Filter = new();

    // Retry Settings

    /// <summary>Retry to start the radio on an error (default: false). Main thread.</summary>
    public bool RetryOnError;

    /// <summary>How many times should the radio station restart after an error before giving up (default: 3). Main thread.</summary>
    public int Retries = 3;

    // Behaviour Settings

    /// <summary>Play a radio on start (default: false). Main thread.</summary>
    public bool PlayOnStart;

    /// <summary>Enable endless play (default: true). Main thread.</summary>
    public bool PlayEndless = true;

    /// <summary>Play the radio stations in random order (default: false). Main thread.</summary>
    public bool PlayRandom;

    private bool stopped = true;
    private int invokeDelayCounter = 1;
    // Audio ran in the radio player's current playback. Kept past its audio end, which the player
    // raises before the error that ended it: the error reaction must still see that audio ran.
    private bool started;
    private float lastPlaytime = float.MinValue;
    private bool isDirectionNext = true;
    private RadioFilter? currentFilter;
    private bool isProviderReady;
    private RadioPlayer? subscribedPlayer;
    private RadioManager? subscribedManager;

    /// <summary>Raised when the manager reports its catalogue ready, after the first station was chosen. Main thread.</summary>
    public event ProviderReady? OnProviderReady;

    /// <summary>Raised when this player's filter or the manager's filter changed. Main thread.</summary>
    public event FilterChange? OnFilterChange;

    /// <summary>Raised when a station was started (0.3 s after an accepted <see cref="Play()"/>). Main thread.</summary>
    public event StationChange? OnStationChange;

    /// <summary>The same setting as <see cref="RetryOnError"/>. Main thread.</summary>
    [Obsolete("Use RetryOnError.")]
    public bool isRetryOnError
    {
        get => RetryOnError;
        set => RetryOnError = value;
    }

    /// <summary>The same setting as <see cref="PlayRandom"/>. Main thread.</summary>
    [Obsolete("Use PlayRandom.")]
    public bool isPlayRandom
    {
        get => PlayRandom;
        set => PlayRandom = value;
    }

    /// <summary>The same setting as <see cref="PlayEndless"/>. Main thread.</summary>
    [Obsolete("Use PlayEndless.")]
    public bool isPlayEndless
    {
        get => PlayEndless;
        set => PlayEndless = value;
    }

    /// <inheritdoc />
    public override RadioStation? CurrentStation
    {
        get => Player?.Station;
        set
        {
            if (Player != null)
            {
                Player.Station = value;
            }
        }
    }

    /// <inheritdoc />
    public override bool isHandleFocus
    {
        get => Player != null && Player.HandleFocus;
        set
        {
            if (Player != null)
            {
                Player.HandleFocus = value;
            }
        }
    }

    /// <inheritdoc />
    public override int CurrentCacheStreamSize
    {
        get => Player?.CacheStreamSize ?? Config.DEFAULT_CACHESTREAMSIZE;
        set
        {
            if (Player != null)
            {
                Player.CacheStreamSize = Math.Abs(value);
            }
        }
    }

    /// <inheritdoc />
    public override bool isLegacyMode
    {
        get => Player != null && Player.LegacyMode;
        set
        {
            if (Player != null)
            {
                Player.LegacyMode = value;
            }
        }
    }

    /// <inheritdoc />
    public override bool isCaptureDataStream
    {
        get => Player != null && Player.CaptureDataStream;
        set
        {
            if (Player != null)
            {
                Player.CaptureDataStream = value;
            }
        }
    }

    /// <summary>The radio player's audio source; writing is ignored. Main thread.</summary>
    public override AudioSource? Source
    {
        get => Player?.Source;
        set { }
    }

    /// <summary>The radio player's codec; MP3_NLayer without one. Main thread.</summary>
    public override AudioCodec Codec => Player?.Codec ?? AudioCodec.MP3_NLayer;

    /// <summary>The radio player's play time in seconds; 0 without one. Main thread.</summary>
    public override float PlayTime => Player?.PlayTime ?? 0f;

    /// <summary>The radio player's buffering progress, 0 to 1; 0 without one. Main thread.</summary>
    public override float BufferProgress => Player?.BufferProgress ?? 0f;

    /// <inheritdoc />
    public override bool isBuffering => Player != null && Player.isBuffering;

    /// <inheritdoc />
    public override long CurrentBufferSize => Player?.CurrentBufferSize ?? Config.DEFAULT_BUFFERSIZE;

    /// <inheritdoc />
    public override bool isPlayback => Player != null && Player.isPlayback;

    /// <inheritdoc />
    public override bool isAudioPlaying => Player != null && Player.isAudioPlaying;

    /// <summary>Seconds the radio player's current song has been heard; 0 without one. Main thread.</summary>
    public override float RecordPlayTime => Player?.RecordPlayTime ?? 0f;

    /// <inheritdoc />
    public override RecordInfo RecordInfo => Player?.RecordInfo ?? new RecordInfo();

    /// <inheritdoc />
    public override RecordInfo NextRecordInfo => Player?.NextRecordInfo ?? new RecordInfo();

    /// <inheritdoc />
    public override float NextRecordDelay => Player?.NextRecordDelay ?? 0f;

    /// <inheritdoc />
    public override long CurrentDownloadSpeed => Player?.CurrentDownloadSpeed ?? 0L;

    /// <summary>The radio player's capture stream; writing is ignored. Main thread.</summary>
    public override MemoryCacheStream? DataStream
    {
        get => Player?.DataStream;
        set { }
    }

    /// <inheritdoc />
    public override int Channels => Player?.Channels ?? 2;

    /// <inheritdoc />
    public override int SampleRate => Player?.SampleRate ?? 44100;

    /// <inheritdoc />
    public override float Volume
    {
        get => SourceSettings.Volume(Player?.Source);
        set => SourceSettings.SetVolume(Player?.Source, value);
    }

    /// <inheritdoc />
    public override float Pitch
    {
        get => SourceSettings.Pitch(Player?.Source);
        set => SourceSettings.SetPitch(Player?.Source, value);
    }

    /// <inheritdoc />
    public override float StereoPan
    {
        get => SourceSettings.StereoPan(Player?.Source);
        set => SourceSettings.SetStereoPan(Player?.Source, value);
    }

    /// <inheritdoc />
    public override bool isMuted
    {
        get => SourceSettings.Mute(Player?.Source);
        set => SourceSettings.SetMute(Player?.Source, value);
    }

    /// <summary>The manager's name-sorted view through this player's filter (the cached list itself); a new empty list without a manager. Main thread.</summary>
    public List<RadioStation> Stations => Manager?.StationsByName(false, getFilter(null)) ?? [];

    /// <summary>The manager's name-sorted players through this player's filter; a new empty list without a manager. Main thread.</summary>
    public List<RadioPlayer> Players => Manager?.PlayersByName(false, getFilter(null)) ?? [];

    /// <summary>Whether the manager's sources are all ready; false without a manager. Main thread.</summary>
    public bool isReady => Manager != null && Manager.isReady;

    /// <summary>A new list of the filtered stations of the manager, in list or shuffled order; empty without a manager. Main thread.</summary>
    public List<RadioStation> GetStations(bool random = false, RadioFilter? filter = null) => Manager?.GetStations(random, getFilter(filter)) ?? [];

    /// <summary>A new list of the filtered players of the manager, in list or shuffled order; empty without a manager. Main thread.</summary>
    public List<RadioPlayer> GetPlayers(bool random = false, RadioFilter? filter = null) => Manager?.GetPlayers(random, getFilter(filter)) ?? [];

    /// <summary>How many stations of the manager pass the filter; 0 without a manager. Main thread.</summary>
    public int CountStations(RadioFilter? filter = null) => Manager?.CountStations(getFilter(filter)) ?? 0;

    /// <summary>How many players of the manager pass the filter; 0 without a manager. Main thread.</summary>
    public int CountPlayers(RadioFilter? filter = null) => Manager?.CountPlayers(getFilter(filter)) ?? 0;

    /// <summary>
    /// Plays the radio player's station (the manager's next one when it has none) 0.3 s from now.
    /// Refused with a warning when the last accepted call is 0.5 s of real time ago or less.
    /// </summary>
    public override void Play()
    {
        if (Player == null)
        {
            return;
        }

        var now = Time.realtimeSinceStartup;
        if (now <= lastPlaytime + Constants.PLAY_CALL_SPEED)
        {
            Log.Warning("'Play' called too fast - please slow down!", this);
            return;
        }

        lastPlaytime = now;
        Stop();
        if ((Player.Station == null || string.IsNullOrEmpty(Player.Station.Url)) && Manager != null)
        {
            Player.Station = Manager.NextStation(PlayRandom, getFilter(null));
        }

        stopped = false;
        if (BaseHelper.isEditorMode)
        {
            return;
        }

        // The radio player stopped just now; its routine needs this long to end before it starts again.
        Invoke(nameof(play), Constants.INVOKE_DELAY);
    }

    /// <summary>Plays the next station, or a random one when <see cref="PlayRandom"/> is set. Main thread.</summary>
    public void Next() => Next(PlayRandom);

    /// <summary>Selects the manager's next station and plays it. Main thread.</summary>
    public void Next(bool random, RadioFilter? filter = null)
    {
        isDirectionNext = true;
        if (Player != null && Manager != null)
        {
            Player.Station = Manager.NextStation(random, getFilter(filter));
            Play();
        }
    }

    /// <summary>Plays the previous station, or a random one when <see cref="PlayRandom"/> is set. Main thread.</summary>
    public void Previous() => Previous(PlayRandom);

    /// <summary>Selects the manager's previous station and plays it. Main thread.</summary>
    public void Previous(bool random, RadioFilter? filter = null)
    {
        isDirectionNext = false;
        if (Player != null && Manager != null)
        {
            Player.Station = Manager.PreviousStation(random, getFilter(filter));
            Play();
        }
    }

    /// <summary>
    /// Stops the radio player and this player. A start or restart still pending from an earlier
    /// call is dropped: once stopped, the radio stays silent until played again.
    /// </summary>
    public override void Stop()
    {
        CancelInvoke(nameof(play));
        CancelInvoke(nameof(playInvoker));
        Player?.Stop();
        stopped = true;
    }

    /// <inheritdoc />
    public override void Silence() => Player?.Silence();

    /// <summary>The radio player's restart: no station selection, no rate guard, no station change event. Main thread.</summary>
    public override void Restart(float invokeDelay = Constants.INVOKE_DELAY) => Player?.Restart(invokeDelay);

    /// <inheritdoc />
    public override void Mute() => Player?.Mute();

    /// <inheritdoc />
    public override void UnMute() => Player?.UnMute();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (Player == null || Manager == null)
        {
            if (!BaseHelper.isEditorMode)
            {
                Log.Error("'Player' or 'Manager' are null!", this);
            }

            return;
        }

        subscribedPlayer = Player;
        subscribedManager = Manager;
        Player.OnPlaybackStart += onPlaybackStart;
        Player.OnPlaybackEnd += onPlaybackEnd;
        Player.OnAudioStart += onAudioStart;
        Player.OnAudioEnd += onAudioEnd;
        Player.OnAudioPlayTimeUpdate += onAudioPlayTimeUpdate;
        Player.OnBufferingStart += onBufferingStart;
        Player.OnBufferingEnd += onBufferingEnd;
        Player.OnBufferingProgressUpdate += onBufferingProgressUpdate;
        Player.OnErrorInfo += onErrorInfo;
        Player.OnRecordChange += onRecordChange;
        Player.OnRecordPlayTimeUpdate += onRecordPlayTimeUpdate;
        Player.OnNextRecordChange += onNextRecordChange;
        Player.OnNextRecordDelayUpdate += onNextRecordDelayUpdate;
        Manager.OnProviderReady += onProviderReady;
        Manager.OnFilterChange += onFilterChange;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // The objects subscribed to, even when the settings were changed meanwhile.
        var player = subscribedPlayer;
        var manager = subscribedManager;
        subscribedPlayer = null;
        subscribedManager = null;
        if (player == null || manager == null)
        {
            return;
        }

        player.OnPlaybackStart -= onPlaybackStart;
        player.OnPlaybackEnd -= onPlaybackEnd;
        player.OnAudioStart -= onAudioStart;
        player.OnAudioEnd -= onAudioEnd;
        player.OnAudioPlayTimeUpdate -= onAudioPlayTimeUpdate;
        player.OnBufferingStart -= onBufferingStart;
        player.OnBufferingEnd -= onBufferingEnd;
        player.OnBufferingProgressUpdate -= onBufferingProgressUpdate;
        player.OnErrorInfo -= onErrorInfo;
        player.OnRecordChange -= onRecordChange;
        player.OnRecordPlayTimeUpdate -= onRecordPlayTimeUpdate;
        player.OnNextRecordChange -= onNextRecordChange;
        player.OnNextRecordDelayUpdate -= onNextRecordDelayUpdate;
        manager.OnProviderReady -= onProviderReady;
        manager.OnFilterChange -= onFilterChange;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (Filter != null)
        {
            currentFilter = new RadioFilter(Filter);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Filter == null)
        {
            if (currentFilter != null)
            {
                currentFilter = null;
                onFilterChange();
            }
        }
        else if (currentFilter == null || !currentFilter.IsSameAs(Filter))
        {
            currentFilter = new RadioFilter(Filter);
            onFilterChange();
        }
    }

    /// <inheritdoc />
    protected override void OnValidate()
    {
        if (Retries < 0)
        {
            Retries = 0;
        }
    }

    /// <summary>The filter in force: the given one when active, else this player's own when active, else none (the manager then applies its own). Main thread.</summary>
    private RadioFilter? getFilter(RadioFilter? filter)
    {
        if (filter != null && filter.isFiltering)
        {
            return filter;
        }

        return Filter != null && Filter.isFiltering ? Filter : null;
    }

    // The delayed start of an accepted Play; a Stop since then has cancelled it.
    private void play()
    {
        Player?.Play();
        EventRaiser.Raise(OnStationChange, static (h, a) => h(a), Player?.Station, nameof(OnStationChange), this);
    }

    // The delayed restart after an error; a Stop since then has cancelled it.
    private void playInvoker() => Play();

    private void playEndless()
    {
        if (stopped || !PlayEndless)
        {
            return;
        }

        invokeDelayCounter = 1;
        if (isDirectionNext)
        {
            Next(PlayRandom);
        }
        else
        {
            Previous(PlayRandom);
        }
    }

    private void onErrorInfo(RadioStation? station, string info)
    {
        var nl = Environment.NewLine;
        if (RetryOnError && started)
        {
            if (invokeDelayCounter < Retries)
            {
                Stop();
                Log.Warning("Error occurred -> Restarting station." + nl + info, this);
                Invoke(nameof(playInvoker), invokeDelayCounter * Constants.INVOKE_DELAY);
                invokeDelayCounter++;
            }
            else if (PlayEndless)
            {
                playEndless();
            }
            else
            {
                Stop();
                Log.Error("Restarting station failed more than " + Retries + " times - giving up!" + nl + info, this);
            }
        }
        else if (PlayEndless)
        {
            playEndless();
        }
        else
        {
            Stop();
            Log.Error("Could not start the station '" + station?.Name + "'! Please try another station. " + nl + info, this);
        }

        raiseErrorInfo(station, info);
    }

    private void onProviderReady()
    {
        isProviderReady = true;
        if (Config.DEBUG)
        {
            Log.Info("Provider ready - all stations loaded.", this);
        }

        if (Player != null && Manager != null)
        {
            Player.Station = Manager.NextStation(PlayRandom, getFilter(null));
        }

        if (PlayOnStart && !BaseHelper.isEditorMode)
        {
            Play();
        }

        EventRaiser.Raise(OnProviderReady, static h => h(), nameof(OnProviderReady), this);
    }

    private void onFilterChange()
    {
        if (isProviderReady && Player != null && Manager != null)
        {
            Player.Station = Manager.NextStation(PlayRandom, getFilter(null));
        }

        EventRaiser.Raise(OnFilterChange, static h => h(), nameof(OnFilterChange), this);
    }

    private void onAudioStart(RadioStation station)
    {
        started = true;
        raiseAudioStart(station);
    }

    private void onAudioEnd(RadioStation station) => raiseAudioEnd(station);

    private void onAudioPlayTimeUpdate(RadioStation station, float playtime)
    {
        if (playtime > RETRY_RESET_PLAYTIME)
        {
            invokeDelayCounter = 1;
        }

        raiseAudioPlayTimeUpdate(station, playtime);
    }

    private void onPlaybackStart(RadioStation station)
    {
        started = false;
        raisePlaybackStart(station);
    }

    private void onPlaybackEnd(RadioStation station)
    {
        started = false;
        raisePlaybackEnd(station);
    }

    private void onBufferingStart(RadioStation station) => raiseBufferingStart(station);

    private void onBufferingEnd(RadioStation station) => raiseBufferingEnd(station);

    private void onBufferingProgressUpdate(RadioStation station, float progress) => raiseBufferingProgressUpdate(station, progress);

    private void onRecordChange(RadioStation station, RecordInfo newRecord) => raiseRecordChange(station, newRecord);

    private void onRecordPlayTimeUpdate(RadioStation station, RecordInfo record, float playtime) => raiseRecordPlayTimeUpdate(station, record, playtime);

    private void onNextRecordChange(RadioStation station, RecordInfo nextRecord, float delay) => raiseNextRecordChange(station, nextRecord, delay);

    private void onNextRecordDelayUpdate(RadioStation station, RecordInfo nextRecord, float delay) => raiseNextRecordDelayUpdate(station, nextRecord, delay);
}
