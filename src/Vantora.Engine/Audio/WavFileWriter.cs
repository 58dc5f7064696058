using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Audio;

/// <summary>
/// Writes a 16-bit PCM WAV file on a thread of its own, so a slow or full disk never holds up the
/// audio thread that produces the samples. The file is readable at every moment: its header states
/// what it holds from the start and is brought up to date about once a second while it grows.
/// </summary>
/// <remarks>
/// Threads: the constructor and <see cref="Close"/> on the main thread; <see cref="Write"/> on one
/// producer thread at a time (the audio thread); the file work on the writer thread "WAV writer".
/// The queue is a ring of PCM bytes with one writer and one reader: <c>queued</c> counts every byte
/// the producer put in, <c>taken</c> every byte the writer thread wrote out, both only growing, so
/// <c>queued - taken</c> is what waits and never exceeds the ring. A block that does not fit (the
/// disk fell more than the ring behind) ends the file there: a gap inside it would be worse than an
/// early end. The first failed write ends it too, with a header for the whole frames it holds; a
/// file that holds no audio then is deleted. Either way one warning says so, and
/// <see cref="failure"/> keeps the sentence for the caller.
/// </remarks>
public sealed class WavFileWriter : IDisposable
{
    // A slow disk may stall this long before the file is given up.
    private const int QUEUE_SECONDS = 4;

    private static readonly TimeSpan HeaderInterval = TimeSpan.FromSeconds(1);

    // Close waits this long for the queue to reach the disk before it leaves the rest to the thread.
    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(10);

    private readonly Stream file;
    private readonly byte[] ring;
    private readonly int frameBytes;
    private readonly Thread thread;
    private readonly AutoResetEvent wake = new(false);
    private readonly byte[] header = new byte[WavHeader.SIZE];

    private long queued;        // producer writes, writer thread reads
    private long taken;         // writer thread writes, producer reads
    private int stopped;        // 1 once the producer may add nothing more (any thread sets it)
    private int closing;        // set by Close
    private string? failureText; // written once, by whichever thread stops the file first

    // Made up front: the audio thread that finds the queue full allocates nothing to say so.
    private readonly string overflowText;
    private readonly Action warnOverflow;

    /// <summary>
    /// Creates the file at <paramref name="path"/> (replacing one that exists only when
    /// <paramref name="replace"/> is set; its folder must exist) with a header for no audio, and
    /// starts its writer thread. Throws the system's exception when the file cannot be created;
    /// nothing is left behind then. Main thread.
    /// </summary>
    public WavFileWriter(string path, int sampleRate, int channels, bool replace, long maxDataBytes = 0)
        : this(path, sampleRate, channels, maxDataBytes, Open(path, replace))
    {
    }

    /// <summary>Writes into <paramref name="file"/> (seekable, empty) in place of a file of its own; for tests of failing disks.</summary>
    internal WavFileWriter(string path, int sampleRate, int channels, long maxDataBytes, Stream file)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegative(maxDataBytes);
        this.path = path;
        this.sampleRate = sampleRate;
        this.channels = channels;
        this.file = file;
        frameBytes = channels * 2;
        var limit = WavHeader.MaxDataBytes(channels);
        this.maxDataBytes = maxDataBytes == 0 ? limit : Math.Min(limit, maxDataBytes);
        ring = new byte[Math.Max(1 << 16, QUEUE_SECONDS * sampleRate * frameBytes) / frameBytes * frameBytes];
        try
        {
            WriteHeader(0);
        }
        catch
        {
            file.Dispose();
            DeleteQuietly(path);
            throw;
        }

        overflowText = StoppedText("the disk did not keep up with the audio (more than " + QUEUE_SECONDS + " s behind); later audio is not recorded");
        warnOverflow = () => Log.Warning(overflowText);
        thread = new Thread(Run) { Name = "WAV writer", IsBackground = true };
        thread.Start();
    }

    /// <summary>Path of the file written.</summary>
    public string path { get; }

    /// <summary>Samples per second per channel (Hz) the file holds.</summary>
    public int sampleRate { get; }

    /// <summary>Interleaved channels the file holds.</summary>
    public int channels { get; }

    /// <summary>Sample bytes accepted so far (queued or written). Producer thread, or any thread for a report.</summary>
    public long dataBytes => Volatile.Read(ref queued);

    /// <summary>True once the file takes no more audio: it is full, it failed, or it was closed.</summary>
    internal bool isStopped => Volatile.Read(ref stopped) != 0;

    /// <summary>The most sample bytes the file takes (whole frames); tests of the engine lower it.</summary>
    internal long maxDataBytes
    {
        get;
        set => field = value / frameBytes * frameBytes;
    }

    /// <summary>Bytes queued and not yet on the disk.</summary>
    internal long unwrittenBytes => Volatile.Read(ref queued) - Volatile.Read(ref taken);

    /// <summary>True once the file holds <see cref="maxDataBytes"/>.</summary>
    public bool isFull => dataBytes >= maxDataBytes;

    /// <summary>Why the file ended early (a failed write, a disk too slow), as one sentence that names it; null while all is well.</summary>
    public string? failure => Volatile.Read(ref failureText);

    /// <summary>
    /// Queues interleaved samples (−1…1) as 16-bit PCM, whole frames. Returns false when the file
    /// takes no more: it reached <c>maxDataBytes</c> (the frames that fit are kept), its queue is
    /// full (the file ends before this block), it failed or it was closed. Producer thread; never
    /// throws for a running file and allocates nothing.
    /// </summary>
    public bool Write(ReadOnlySpan<float> samples)
    {
        if (Volatile.Read(ref stopped) != 0)
        {
            return false;
        }

        var bytes = (long)samples.Length * 2 / frameBytes * frameBytes;
        var end = queued + bytes;
        var fits = end <= maxDataBytes;
        if (!fits)
        {
            bytes = maxDataBytes - queued;
        }

        if (bytes > ring.Length - (queued - Volatile.Read(ref taken)))
        {
            Volatile.Write(ref stopped, 1);
            if (Interlocked.CompareExchange(ref failureText, overflowText, null) == null)
            {
                Runtime.Post(warnOverflow);
            }

            return false;
        }

        samples = samples[..(int)(bytes / 2)];
        var at = (int)(queued % ring.Length);
        var first = Math.Min(samples.Length, (ring.Length - at) / 2);
        Pcm16.Write(samples[..first], ring.AsSpan(at));
        Pcm16.Write(samples[first..], ring);
        Volatile.Write(ref queued, queued + bytes);
        if (queued - Volatile.Read(ref taken) > ring.Length / 4)
        {
            // The writer thread looks every 50 ms by itself; a burst this large should not wait for that.
            wake.Set();
        }

        if (!fits)
        {
            Volatile.Write(ref stopped, 1);
        }

        return fits;
    }

    /// <summary>
    /// Writes what is queued, brings the header up to date and closes the file; a second call does
    /// nothing. Waits for the disk up to <see cref="CloseTimeout"/>, then leaves the rest to the
    /// writer thread with a warning. Main thread.
    /// </summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref closing, 1) != 0)
        {
            return;
        }

        Volatile.Write(ref stopped, 1);
        wake.Set();
        if (!thread.Join(CloseTimeout))
        {
            Log.Warning("The audio recording '" + path + "' is still being written to a slow disk; it is finished in the background.");
        }
    }

    /// <inheritdoc />
    public void Dispose() => Close();

    private static FileStream Open(string path, bool replace) =>
        // No buffer of our own: every write reaches the system at once, so a killed process loses nothing written.
        new(path, replace ? FileMode.Create : FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);

    private void Run()
    {
        var written = 0L;
        var stated = 0L;
        var lastHeader = Environment.TickCount64;
        try
        {
            while (true)
            {
                var end = Volatile.Read(ref queued);
                var done = Volatile.Read(ref closing) != 0;
                while (written < end)
                {
                    var at = (int)(written % ring.Length);
                    var count = (int)Math.Min(end - written, ring.Length - at);
                    file.Write(ring, at, count);
                    written += count;
                    Volatile.Write(ref taken, written);
                }

                if (done && written == Volatile.Read(ref queued))
                {
                    break;
                }

                if (written != stated && Environment.TickCount64 - lastHeader >= HeaderInterval.TotalMilliseconds)
                {
                    WriteHeader(written);
                    stated = written;
                    lastHeader = Environment.TickCount64;
                }

                wake.WaitOne(50);
            }

            WriteHeader(written);
            file.Dispose();
        }
        catch (Exception ex)
        {
            FinishAfterFailure(ex);
        }
    }

    /// <summary>Keeps the whole frames that reached the disk, states them in the header, and deletes a file left without audio.</summary>
    private void FinishAfterFailure(Exception ex)
    {
        var kept = 0L;
        try
        {
            kept = Math.Max(0, file.Length - WavHeader.SIZE) / frameBytes * frameBytes;
            file.SetLength(WavHeader.SIZE + kept);
            WriteHeader(kept);
        }
        catch (Exception)
        {
            // The header that stands is the one of the last second; what it states is on the disk.
        }

        file.Dispose();
        var what = kept > 0
            ? "it was closed with the first " + ((double)kept / (frameBytes * (long)sampleRate)).ToString("0.0", CultureInfo.InvariantCulture) + " s"
            : "it held no audio and was removed";
        if (kept == 0)
        {
            DeleteQuietly(path);
        }

        // The system's message may name the file again ("No space left on device : '…'"); the sentence names it once.
        var reason = ex.Message.Replace(" : '" + path + "'", string.Empty, StringComparison.Ordinal).TrimEnd('.');
        Volatile.Write(ref stopped, 1);
        var text = StoppedText("could not write to it (" + reason + "); " + what);
        if (Interlocked.CompareExchange(ref failureText, text, null) == null)
        {
            Runtime.Post(() => Log.Warning(text));
        }
    }

    private string StoppedText(string reason) => "The audio recording '" + path + "' stopped: " + reason + ".";

    private void WriteHeader(long dataBytesOnDisk)
    {
        WavHeader.Write(header, dataBytesOnDisk, sampleRate, channels);
        var end = file.Position;
        file.Position = 0;
        file.Write(header);
        file.Position = Math.Max(end, WavHeader.SIZE);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done about a file that cannot even be removed.
        }
    }
}
