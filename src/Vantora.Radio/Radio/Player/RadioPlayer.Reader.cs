using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// The Part's stream readers, on the playback's stream reader thread: thin adapters that find their
// playback by the cache they are handed and run its PlaybackReader, where the reading is.
public partial class RadioPlayer
{
    /// <summary>The page that the legacy reader's warning about files points to (a setting).</summary>
    public static string FilePlayerUrl { get; set; } = "https://tunewell.example/spinwell";

    /// <summary>
    /// Reads the station's stream with song titles on the stream reader's thread: sends the
    /// request, copies the station headers into <paramref name="station"/>, sets
    /// <paramref name="playback"/> once connected, then appends audio to <paramref name="ms"/> and
    /// announces each song title through <paramref name="nextRecordInfo"/> and
    /// <paramref name="nextRecordDelay"/>. The arguments are the fields of this reader's playback,
    /// and its cache <paramref name="ms"/> says which playback that is: the reader works on that one
    /// only, so a reader that outlives its playback cannot reach the next one. The built-in reader
    /// writes the other fields through the playback's own methods, not through these references.
    /// Addresses other than "http://" and "https://" go to <see cref="readStreamLegacy"/>.
    /// </summary>
    protected virtual void readStream(ref RadioStation station, ref bool playback, ref MemoryCacheStream? ms, ref bool error,
        ref string? errorMessage, ref RecordInfo nextRecordInfo, ref float nextRecordDelay)
    {
        var url = station.Url ?? string.Empty;
        if (!url.StartsWith(Constants.PREFIX_HTTP, StringComparison.Ordinal) && !url.StartsWith(Constants.PREFIX_HTTPS, StringComparison.Ordinal))
        {
            readStreamLegacy(ref station, ref playback, ref ms, ref error, ref errorMessage);
            return;
        }

        if (PlaybackOf(ms) is { } run)
        {
            new PlaybackReader(this, run).ReadHttp(url.Trim(), icy: true);
        }
    }

    /// <summary>
    /// Reads the station's address as a plain download, without song titles, on the stream
    /// reader's thread; also reads "file://" addresses. Sets <paramref name="playback"/> once
    /// connected and appends everything to <paramref name="ms"/>, the cache that names the playback.
    /// </summary>
    protected virtual void readStreamLegacy(ref RadioStation station, ref bool playback, ref MemoryCacheStream? ms, ref bool error,
        ref string? errorMessage)
    {
        var url = (station.Url ?? string.Empty).Trim();
        var isFile = url.StartsWith(Constants.PREFIX_FILE, StringComparison.OrdinalIgnoreCase);
        if (isFile)
        {
            Log.Warning("Tunewell is intended for streams and not for files! Please consider using 'Spinwell' instead: " + FilePlayerUrl, this);
        }

        if (PlaybackOf(ms) is not { } run)
        {
            return;
        }

        var reader = new PlaybackReader(this, run);
        if (isFile)
        {
            reader.ReadFile(url);
        }
        else
        {
            reader.ReadHttp(url, icy: false);
        }
    }

    /// <summary>The stream reader thread's entry: runs the reader chosen when the playback started.</summary>
    private void RunReader(Playback run, bool legacy)
    {
        try
        {
            if (legacy)
            {
                readStreamLegacy(ref run.station, ref run.playback, ref run.cache, ref run.error, ref run.errorMessage);
            }
            else
            {
                readStream(ref run.station, ref run.playback, ref run.cache, ref run.error, ref run.errorMessage,
                    ref run.nextRecordInfo, ref run.nextRecordDelay);
            }
        }
        catch (Exception ex)
        {
            // An overriding reader that throws must not take the process down with its thread.
            if (!run.Connection.isAborted)
            {
                new PlaybackReader(this, run).Fail("The stream could not be read: " + ex.Message);
            }
        }
    }

    /// <summary>The playback that owns <paramref name="cache"/>; null for a cache of no playback of this player. Any thread.</summary>
    private protected Playback? PlaybackOf(MemoryCacheStream? cache) =>
        cache != null && playbacks.TryGetValue(cache, out var run) ? run : null;
}
