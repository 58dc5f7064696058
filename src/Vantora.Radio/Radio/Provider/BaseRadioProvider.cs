using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Provider;

/// <summary>
/// The base of the station sources: the station list, the tracking of pending loads, the list
/// readers and the load routines. A source loads when it starts (with <see cref="LoadOnStart"/>)
/// or when <see cref="Load"/> is called; each list is fetched by a routine the engine steps once
/// per frame, and the source is ready when none is pending. Everything runs on the main thread.
/// </summary>
public abstract partial class BaseRadioProvider : Component, IRadioProvider
{
    /// <summary>Separates a key from its value in a list line.</summary>
    public static readonly char splitCharEquals = '=';
    /// <summary>Separates the fields of a station line in the text format.</summary>
    public static readonly char splitCharText = ';';
    /// <summary>Separates a field's name from its value.</summary>
    public static readonly char splitCharColon = ':';
    /// <summary>Separates the items of a field that holds several.</summary>
    public static readonly char splitCharComma = ',';

    /// <summary>Load first empties the station list.</summary>
    public bool ClearStationsOnLoad = true;

    /// <summary>Load when the component starts.</summary>
    public bool LoadOnStart = true;

    /// <summary>Load when started inside an editing environment; this engine has none, so it has no effect.</summary>
    public bool LoadOnStartInEditor = true;

    /// <summary>Ids of the load routines still running.</summary>
    protected readonly List<string> coRoutines = [];

    /// <summary>The list behind <see cref="Stations"/>. Main thread.</summary>
    protected List<RadioStation> stations = new(Constants.INITIAL_LIST_SIZE);

    /// <summary>The entries of the concrete source that are present.</summary>
    public abstract IReadOnlyList<BaseRadioEntry> RadioEntries { get; }

    /// <summary>The stations loaded so far. Main thread.</summary>
    public virtual List<RadioStation> Stations
    {
        get => stations;
        set => stations = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether every load routine has finished. Main thread.</summary>
    public virtual bool isReady => coRoutines.Count == 0;

    /// <summary>Loads the stations of every enabled entry; <see cref="isReady"/> says when done. Main thread.</summary>
    public virtual void Load() => init();

    /// <summary>
    /// Writes <see cref="Stations"/> as a text list file whose header names this source's class.
    /// An empty path is reported as a warning, a failed write as an error; nothing is thrown.
    /// </summary>
    public virtual void Save(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("'path' was null or empty! Could not save the data!", this);
            return;
        }

        try
        {
            Helper.WriteTextList(path, stations, GetType().Name);
        }
        catch (Exception ex) when (isFileFailure(ex))
        {
            Log.Error("Could not write file: " + ex.Message, this);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (LoadOnStart)
        {
            Load();
        }

        OnValidate();
    }

    /// <summary>The entry normalisation: brings every present entry's playback values into the ranges a player accepts.</summary>
    protected override void OnValidate()
    {
        foreach (var entry in RadioEntries)
        {
            Normalize(entry);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // Routines of an object that is switched off are never resumed (nor finished): forget
        // their ids, or the source would never become ready again.
        if (!gameObject.activeInHierarchy)
        {
            coRoutines.Clear();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => coRoutines.Clear();

    /// <summary>
    /// Starts a load: every subclass calls this first. Forgets the problems of the last load and
    /// empties the list when <see cref="ClearStationsOnLoad"/> is set.
    /// </summary>
    protected virtual void init()
    {
        problems.Clear();
        if (ClearStationsOnLoad)
        {
            stations.Clear();
        }
    }

    /// <summary>A new unique id for a load routine, registered as pending.</summary>
    protected string addCoRoutine()
    {
        var uid = Guid.NewGuid().ToString();
        coRoutines.Add(uid);
        return uid;
    }

    /// <summary>
    /// Starts a load routine under a new id. A routine that cannot start (the object is
    /// inactive) never reaches its own clean-up, so its id is dropped here.
    /// </summary>
    protected void startLoad(Func<string, System.Collections.IEnumerator> routine)
    {
        var uid = addCoRoutine();
        var coroutine = StartCoroutine(routine(uid));
        if (coroutine.isDone)
        {
            coRoutines.Remove(uid);
        }
    }

    private static void Normalize(BaseRadioEntry entry)
    {
        // A new entry already carries the defaults (MP3, enabled) from its constructor; marking
        // it is all that is left. Setting them again here would undo an entry's own format or a
        // switched-off source that code set up before the first start.
        entry.isInitialized = true;

        entry.Bitrate = entry.Bitrate < 1 ? Config.DEFAULT_BITRATE : Helper.NearestBitrate(entry.Bitrate, entry.Format);

        if (entry.ChunkSize < 1)
        {
            entry.ChunkSize = Config.DEFAULT_CHUNKSIZE;
        }
        else if (entry.ChunkSize > Config.MAX_CACHESTREAMSIZE)
        {
            entry.ChunkSize = Config.MAX_CACHESTREAMSIZE;
        }

        if (entry.BufferSize < 1)
        {
            entry.BufferSize = Config.DEFAULT_BUFFERSIZE;
            return;
        }

        if (entry.Format == AudioFormat.OGG && entry.BufferSize < Constants.MIN_OGG_BUFFERSIZE)
        {
            entry.BufferSize = Constants.MIN_OGG_BUFFERSIZE;
        }
        else if (entry.Format == AudioFormat.MP3 && entry.BufferSize < Config.DEFAULT_BUFFERSIZE / 4)
        {
            entry.BufferSize = Config.DEFAULT_BUFFERSIZE / 4;
        }

        if (entry.BufferSize < entry.ChunkSize)
        {
            entry.BufferSize = entry.ChunkSize;
        }
        else if (entry.BufferSize > Config.MAX_CACHESTREAMSIZE)
        {
            entry.BufferSize = Config.MAX_CACHESTREAMSIZE;
        }
    }

    /// <summary>Whether <paramref name="ex"/> is a file that cannot be found, read or reached, as opposed to a fault.</summary>
    protected static bool isFileFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
