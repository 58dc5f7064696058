using System.Collections;
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Provider;
using Vantora.Radio.Util;

namespace Vantora.Radio;

/// <summary>
/// The catalogue: merges the stations of its sources once all of them are ready, optionally
/// creates one radio player per station, and offers filtered and sorted views (cached), a
/// shuffled order, navigation with wrap-around and playing or stopping all players. Everything
/// runs on the main thread; callers receive the live or cached list objects and must not change them.
/// </summary>
public partial class RadioManager : Component
{
    /// <summary>Seconds from the start of the component until its first build. Main thread.</summary>
    public const float LOAD_DELAY = 0.1f;

    /// <summary>The sources, in merge order; slots may be empty. Main thread.</summary>
    public BaseRadioProvider?[]? Providers;

    /// <summary>The manager's own filter, used when a caller passes no active one. Main thread.</summary>
    public RadioFilter? Filter = new();

    /// <summary>Build the catalogue shortly after start. Main thread.</summary>
    public bool LoadOnStart = true;

    /// <summary>The same inside an editing environment; this engine has none, so it has no effect. Main thread.</summary>
    public bool LoadOnStartInEditor = true;

    /// <summary>Create one radio player per station from <see cref="RadioTemplate"/> while building. Main thread.</summary>
    public bool InstantiateRadioPlayers;

    /// <summary>The template each radio player is made from; the object it builds must carry a <see cref="RadioPlayer"/>. Main thread.</summary>
    public ObjectTemplate? RadioTemplate;

    private readonly List<RadioStation> stations = new(Constants.INITIAL_LIST_SIZE);
    private readonly List<RadioPlayer> players = new(Constants.INITIAL_LIST_SIZE);
    private readonly List<RadioStation> randomStations = new(Constants.INITIAL_LIST_SIZE);
    private readonly List<RadioPlayer> randomPlayers = new(Constants.INITIAL_LIST_SIZE);
    private int stationIndex = -1;
    private int randomStationIndex = -1;
    private int playerIndex = -1;
    private int randomPlayerIndex = -1;
    private RadioPlayer? currentRadioPlayer;
    private RadioFilter? currentFilter;

    /// <summary>Raised on the main thread when a build has merged every source.</summary>
    public event ProviderReady? OnProviderReady;

    /// <summary>Raised on the main thread in the frame after <see cref="Filter"/> changed.</summary>
    public event FilterChange? OnFilterChange;

    /// <summary>The merged stations in merge order (the live list). Main thread.</summary>
    public List<RadioStation> Stations => stations;

    /// <summary>One player per station when <see cref="InstantiateRadioPlayers"/> is set, else empty (the live list). Main thread.</summary>
    public List<RadioPlayer> Players => players;

    /// <summary>True without sources, or when every present source is ready. Main thread.</summary>
    public bool isReady => Providers == null || Providers.All(p => p == null || p.isReady);

    /// <summary>Whether some player of this manager has a playback on. Main thread.</summary>
    public bool isPlayback => players.Any(p => p != null && p.isPlayback);

    /// <summary>Whether some player of this manager is heard. Main thread.</summary>
    public bool isAudioPlaying => players.Any(p => p != null && p.isAudioPlaying);

    /// <summary>Whether some player of this manager is buffering. Main thread.</summary>
    public bool isBuffering => players.Any(p => p != null && p.isBuffering);

    /// <summary>Starts a build: the lists are emptied at once and refilled when every source is ready. Main thread.</summary>
    public void Load() => StartCoroutine(Build());

    /// <summary>
    /// Writes the filtered catalogue, sorted by home page and name, as a text list file. An empty
    /// path is reported as a warning, a failure as an error; nothing is thrown.
    /// </summary>
    public void Save(string? path, RadioFilter? filter = null)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("'path' was null or empty! Could not save the data!", this);
            return;
        }

        try
        {
            Helper.WriteTextList(path, StationsByStation(false, filter), GetType().Name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error("Could not save file: " + Helper.TextListPath(path) + Environment.NewLine + ex.Message, this);
        }
    }

    /// <summary>
    /// Chooses the next player (of the filtered players, wrapping to the first) and plays it:
    /// with <paramref name="stopAll"/> and <paramref name="playImmediately"/> after stopping all
    /// and <see cref="Constants.INVOKE_DELAY"/> seconds, otherwise at once.
    /// </summary>
    public RadioPlayer? Next(bool random = false, RadioFilter? filter = null, bool stopAll = true, bool playImmediately = true) =>
        ChoosePlayer(random, filter, stopAll, playImmediately, next: true);

    /// <summary>Chooses the previous player (wrapping to the last) and plays it, as <see cref="Next"/> does. Main thread.</summary>
    public RadioPlayer? Previous(bool random = false, RadioFilter? filter = null, bool stopAll = true, bool playImmediately = true) =>
        ChoosePlayer(random, filter, stopAll, playImmediately, next: false);

    /// <summary>Stops all players, then plays every one in list order, in this frame. Main thread.</summary>
    public void PlayAll()
    {
        StopAll(false);
        foreach (var player in players.ToArray())
        {
            player?.Play();
        }
    }

    /// <summary>Stops every player; with <paramref name="resetIndex"/> the player positions go back to 0. Main thread.</summary>
    public void StopAll(bool resetIndex = false)
    {
        foreach (var player in players.ToArray())
        {
            player?.Stop();
        }

        if (resetIndex)
        {
            playerIndex = 0;
            randomPlayerIndex = 0;
        }
    }

    /// <summary>Draws a new shuffled order of the stations; with <paramref name="resetIndex"/> its position goes back to 0. Main thread.</summary>
    public void RandomizeStations(bool resetIndex = true)
    {
        randomStations.VTShuffle();
        if (resetIndex)
        {
            randomStationIndex = 0;
        }
    }

    /// <summary>Draws a new shuffled order of the players; with <paramref name="resetIndex"/> its position goes back to 0. Main thread.</summary>
    public void RandomizePlayers(bool resetIndex = true)
    {
        randomPlayers.VTShuffle();
        if (resetIndex)
        {
            randomPlayerIndex = 0;
        }
    }

    /// <inheritdoc />
    public override string ToString()
    {
        var d = BaseConstants.TEXT_TOSTRING_DELIMITER;
        var sources = Providers == null ? string.Empty : string.Join(", ", Providers.Select(p => p == null ? "null" : p.name));
        return new StringBuilder(GetType().Name).Append(BaseConstants.TEXT_TOSTRING_START)
            .Append("Providers='").Append(sources).Append(d)
            .Append("LoadOnStart='").Append(LoadOnStart).Append(d)
            .Append("LoadOnStartInEditor='").Append(LoadOnStartInEditor).Append(d)
            .Append("InstantiateRadioPlayers='").Append(InstantiateRadioPlayers).Append(d)
            .Append("RadioTemplate='").Append(RadioTemplate?.name)
            .Append(BaseConstants.TEXT_TOSTRING_DELIMITER_END).Append(BaseConstants.TEXT_TOSTRING_END)
            .ToString();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (LoadOnStart)
        {
            Invoke(nameof(Load), LOAD_DELAY);
        }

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

    private IEnumerator Build()
    {
        stations.Clear();
        randomStations.Clear();
        players.Clear();
        randomPlayers.Clear();

        if (Providers != null)
        {
            while (!isReady)
            {
                yield return null;
            }

            foreach (var provider in Providers.ToArray())
            {
                if (provider != null)
                {
                    // Taken afresh per slot: another build running alongside may have merged meanwhile.
                    var known = new HashSet<RadioStation>(stations);
                    foreach (var station in provider.Stations.ToArray())
                    {
                        Merge(station, known);
                    }
                }

                yield return null;
            }

            RandomizePlayers(true);
            RandomizeStations(true);
        }

        onProviderReady();
    }

    private void Merge(RadioStation station, HashSet<RadioStation> known)
    {
        if (station == null)
        {
            return;
        }

        if (!known.Add(station))
        {
            Log.Warning("Station already added: '" + station + "'", this);
            return;
        }

        stations.Add(station);
        randomStations.Add(station);
        if (!InstantiateRadioPlayers || RadioTemplate == null)
        {
            return;
        }

        var made = RadioTemplate.Instantiate(transform);
        var player = made.GetComponent<RadioPlayer>();
        if (player == null)
        {
            // Nothing here could play the station; the object would only linger in the scene.
            Destroy(made);
            return;
        }

        player.Station = station;
        players.Add(player);
        randomPlayers.Add(player);
        if (Config.DEBUG)
        {
            Log.Info("Radio station found: " + player, this);
        }
    }

    private RadioPlayer? ChoosePlayer(bool random, RadioFilter? filter, bool stopAll, bool playImmediately, bool next)
    {
        if (players.Count == 0)
        {
            Log.Warning("No 'Players' found. Can't play " + (next ? "next" : "previous") + " radio station and returning null.", this);
            return null;
        }

        if (stopAll)
        {
            StopAll(false);
        }

        var list = filterPlayers(random, getFilter(filter));
        currentRadioPlayer = random
            ? Step(list, ref randomPlayerIndex, next)
            : Step(list, ref playerIndex, next);
        if (currentRadioPlayer != null)
        {
            if (stopAll && playImmediately)
            {
                Invoke(nameof(PlayCurrentRadioPlayer), Constants.INVOKE_DELAY);
            }
            else
            {
                currentRadioPlayer.Play();
            }
        }

        return currentRadioPlayer;
    }

    private void PlayCurrentRadioPlayer() => currentRadioPlayer?.Play();

    private void onProviderReady()
    {
        if (Config.DEBUG)
        {
            Log.Info("onProviderReady", this);
        }

        EventRaiser.Raise(OnProviderReady, static h => h(), nameof(OnProviderReady), this);
    }

    private void onFilterChange()
    {
        if (Config.DEBUG)
        {
            Log.Info("onFilterChange", this);
        }

        EventRaiser.Raise(OnFilterChange, static h => h(), nameof(OnFilterChange), this);
    }
}
