using System.Globalization;
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Util;

namespace Vantora.Radio.Tool;

/// <summary>
/// Records what a radio player plays into one WAV file per song (16-bit PCM at the station's
/// rate and channel count). It switches the player into capture mode, plays the captured samples
/// through the audio source on its own object (put it on an object other than the player's) while
/// silencing the player, and writes the same samples to disk. Files open and close on the player's
/// song changes; each file's <see cref="WavFileWriter"/> writes on a thread of its own and keeps its
/// header valid as it grows. A name that exists already goes on as "<i>name</i> (2).wav", "(3)"…
/// The first failed write (a full disk) ends the recording: the file keeps what reached the disk,
/// <see cref="failure"/> says why, and no further file is opened.
/// </summary>
/// <remarks>
/// Everything runs on the main thread except <see cref="readPCMData"/>, which runs on the audio
/// thread and hands each block to the open file's writer. The file lock guards which writer is open:
/// the audio thread holds it to queue one block (no disk work), the main thread to swap the writer.
/// The audio thread only tries it: when the main thread holds it, a file is being opened or closed
/// and the block belongs to none.
/// </remarks>
public class StreamSaver : Component
{
    /// <summary>Bytes of the WAV header at the start of every file.</summary>
    public const int HEADER_SIZE = WavHeader.SIZE;

    /// <summary>Scale from a sample in [-1, 1] to 16 bits.</summary>
    public const float RESCALE_FACTOR = Pcm16.SCALE;

    // The old file closes this long before the next song is heard and the new one opens this long after.
    private const float SONG_CHANGE_MARGIN = 0.2f;

    private const string TIMESTAMP_FORMAT = "yyyyMMdd HH_mm_ss";

    // About 6 s of 44.1 kHz stereo: the main thread has that long to open the next file of a long song.
    private const long SPLIT_MARGIN_BYTES = 1 << 20;

    /// <summary>The player whose audio is recorded.</summary>
    public BasePlayer? Player;

    /// <summary>Silence the player while the recorder plays its audio.</summary>
    public bool SilenceSource = true;

    /// <summary>Folder of the files; a trailing "/" is added when the setting is edited. Empty: the working directory.</summary>
    public string OutputPath = string.Empty;

    /// <summary>Seconds added to the delay after which the next file is opened.</summary>
    public float RecordStartDelay;

    /// <summary>Seconds taken from the delay after which the current file is closed.</summary>
    public float RecordStopDelay;

    /// <summary>Put the station name in front of the file name.</summary>
    public bool AddStationName = true;

    /// <summary>Put the local date and time in the file name.</summary>
    public bool AddTimestamp;

    // Guards writer: the audio thread's queueing of a block against the main thread's swap.
    private readonly Lock fileLock = new();
    private WavFileWriter? writer;

    // Set by openFile, cleared by closeFile (main thread); the audio thread writes only while it is set.
    private bool recOutput;

    // The files to open next, one per announced song in the order of their scheduled openFile calls
    // (main thread); null for a song whose name was refused. Songs announced within one delay of
    // each other each keep their own name.
    private readonly Queue<string?> fileNames = new();

    private CapturePlayback? playback;

    // Set by the audio thread when the open file is full (its header could not state more); the
    // main thread then goes on in a next file of the song's file.
    private bool splitRequested;

    /// <summary>The most sample bytes one file takes; tests lower it to reach the limit.</summary>
    internal long maxDataBytes = WavHeader.MaxDataBytes(2);

    /// <summary>
    /// Raised on the main thread when a file has been closed with its header: its full path and the
    /// seconds of audio it holds.
    /// </summary>
    public event Action<string, float>? OnFileClosed;

    /// <summary>Same as <see cref="SilenceSource"/>.</summary>
    public bool isSilenceSource
    {
        get => SilenceSource;
        set => SilenceSource = value;
    }

    /// <summary>True while samples are written to a file.</summary>
    public bool isRecording => Volatile.Read(ref recOutput);

    /// <summary>Why recording stopped early (a failed write, naming the file), or null. Main thread.</summary>
    public string? failure { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        playback = CapturePlayback.OnSourceOf(this, readPCMData);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (Player == null)
        {
            Log.Warning("No 'Player' added to the StreamSaver!", this);
        }
        else
        {
            Player.isCaptureDataStream = true;
            Player.isLegacyMode = false;
        }

        if (string.IsNullOrEmpty(OutputPath))
        {
            Log.Warning("No 'OutputPath' added to the StreamSaver, saving in the project root!", this);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (Player != null)
        {
            Player.OnAudioEnd += onAudioEnd;
            Player.OnNextRecordChange += onNextRecordChange;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (Player != null)
        {
            Player.OnAudioEnd -= onAudioEnd;
            Player.OnNextRecordChange -= onNextRecordChange;
        }

        CancelPendingFiles();
        closeFile();
        playback?.Stop();
    }

    /// <inheritdoc />
    protected override void OnValidate()
    {
        if (!string.IsNullOrEmpty(OutputPath))
        {
            OutputPath = BaseHelper.ValidatePath(OutputPath, true);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        playback?.Follow(Player, SilenceSource);
        if (writer?.failure is { } problem)
        {
            failure = problem;
            CancelPendingFiles();
            closeFile();
        }
        else if (Volatile.Read(ref splitRequested))
        {
            SplitFile();
        }
    }

    /// <summary>
    /// The sample callback of the recorder's clip, on the audio thread: the captured samples at the
    /// recorder's own mark, written to the open file as well while recording.
    /// </summary>
    protected virtual void readPCMData(float[] data)
    {
        try
        {
            if (playback != null && playback.Read(Player, data) > 0 && Volatile.Read(ref recOutput))
            {
                convertAndWrite(data);
            }
        }
        catch (Exception ex)
        {
            // Nothing may leave the audio callback.
            Array.Clear(data);
            Log.Error("Could not read the captured audio: " + ex, this);
        }
    }

    private void onAudioEnd(RadioStation station)
    {
        if (Config.DEBUG)
        {
            Log.Info("onAudioEnd", this);
        }

        CancelPendingFiles();
        closeFile();
    }

    /// <summary>
    /// A song is announced, heard in <paramref name="delay"/> seconds: the current file closes just
    /// before and the song's file opens just after.
    /// </summary>
    private void onNextRecordChange(RadioStation station, RecordInfo nextRecord, float delay)
    {
        if (Config.DEBUG)
        {
            Log.Info("onNextRecordChange: " + delay.ToString(CultureInfo.InvariantCulture), this);
        }

        if (delay > 0f)
        {
            Invoke(nameof(closeFile), delay - RecordStopDelay - SONG_CHANGE_MARGIN);
        }

        var name = SongFileName(station, nextRecord);
        var fileName = RecordingPath.Resolve(OutputPath, name);
        fileNames.Enqueue(fileName);
        if (fileName == null)
        {
            Log.Error("Could not open file '" + BaseHelper.ValidateFile(OutputPath + name) + "': the name leads outside the 'OutputPath' folder.", this);
        }

        Invoke(nameof(openFile), RecordStartDelay + delay + SONG_CHANGE_MARGIN);
    }

    private string SongFileName(RadioStation station, RecordInfo record)
    {
        var now = DateTime.Now.ToString(TIMESTAMP_FORMAT, CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(record.Artist) || string.IsNullOrEmpty(record.Title))
        {
            return station.Name + " - " + now + ".wav";
        }

        var text = new StringBuilder();
        if (AddStationName)
        {
            text.Append(station.Name).Append(" - ");
        }

        if (AddTimestamp)
        {
            text.Append(now).Append(" - ");
        }

        return text.Append(record.Artist).Append(" - ").Append(record.Title).Append(".wav").ToString();
    }

    /// <summary>Closes the open file and starts the file of the announced song. Main thread, run by name.</summary>
    private void openFile()
    {
        var name = fileNames.Count > 0 ? fileNames.Dequeue() : null;
        if (Config.DEBUG)
        {
            Log.Info("openFile: " + name, this);
        }

        // Only the main thread sets the writer, so it may look without the lock; closing raises an event, outside it.
        if (writer != null)
        {
            closeFile();
        }

        if (name != null && failure == null)
        {
            CreateFile(name);
        }
    }

    /// <summary>
    /// A full file is closed and the song goes on in "<i>name</i> (2).wav", then "(3)" and so on. Main thread.
    /// </summary>
    private void SplitFile()
    {
        Volatile.Write(ref splitRequested, false);
        if (writer == null)
        {
            return;
        }

        var name = writer.path;
        closeFile();
        CreateFile(RecordingPath.NextPart(name));
    }

    private void CreateFile(string name)
    {
        var channels = Player?.Channels ?? 0;
        var sampleRate = Player?.SampleRate ?? 0;
        if (channels <= 0 || sampleRate <= 0)
        {
            Log.Error("Could not open file '" + name + "': the station's audio format is not known yet.", this);
            return;
        }

        try
        {
            var folder = Path.GetDirectoryName(name);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var created = new WavFileWriter(RecordingPath.Unused(name), sampleRate, channels, replace: false, maxDataBytes);
            lock (fileLock)
            {
                writer = created;
            }

            Volatile.Write(ref recOutput, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not open file '" + name + "': " + ex.Message, this);
        }
    }

    /// <summary>
    /// Drops the file changes still scheduled: their songs will not be heard by this recorder, and a
    /// file they opened would stay open, without a header, until the next song change.
    /// </summary>
    private void CancelPendingFiles()
    {
        CancelInvoke();
        fileNames.Clear();
    }

    /// <summary>Stops writing, writes the header and closes the open file; does nothing more without one. Main thread.</summary>
    private void closeFile()
    {
        if (Config.DEBUG)
        {
            Log.Info("closeFile", this);
        }

        Volatile.Write(ref recOutput, false);
        WavFileWriter? closing;
        lock (fileLock)
        {
            closing = writer;
            writer = null;
        }

        if (closing == null)
        {
            return;
        }

        closing.Close();
        var byteRate = (long)closing.sampleRate * closing.channels * 2;
        var file = new FileInfo(closing.path);
        if (!file.Exists)
        {
            // A file that failed before it held any audio is removed by its writer.
            return;
        }

        var seconds = (float)((double)Math.Max(0, file.Length - HEADER_SIZE) / byteRate);
        EventRaiser.Raise(OnFileClosed, static (h, a, b) => h(a, b), closing.path, seconds, nameof(OnFileClosed), this);
    }

    /// <summary>Queues one block of samples for the open file. Audio thread; no disk work.</summary>
    private void convertAndWrite(float[] dataSource)
    {
        if (!fileLock.TryEnter())
        {
            return;
        }

        try
        {
            var file = writer;
            if (file == null)
            {
                return;
            }

            // Ask for the next file a while before this one is full, so that no block waits for it.
            if (file.dataBytes + 2L * dataSource.Length > maxDataBytes - Math.Min(SPLIT_MARGIN_BYTES, maxDataBytes / 4))
            {
                Volatile.Write(ref splitRequested, true);
            }

            file.Write(dataSource);
        }
        finally
        {
            fileLock.Exit();
        }
    }
}
