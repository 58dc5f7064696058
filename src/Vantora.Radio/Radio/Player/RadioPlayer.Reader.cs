using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// The Part's stream readers, on the playback's stream reader thread ("Radio stream reader HOST"):
// thin adapters that find their playback by the cache they are handed and run its stream's reader.
public partial class RadioPlayer
{
    /// <summary>The page that the legacy reader's warning about files points to (a setting).</summary>
    public static string FilePlayerUrl { get; set; } = "https://tunewell.example/spinwell";

    /// <summary>
    /// Reads the station's stream with song titles, on the stream reader's thread, until the body
    /// ends, a failure or the stop. The arguments are the fields of this reader's playback:
    /// <paramref name="ms"/> is that playback's stream cache and says which playback it is, so a
    /// reader that outlives its playback cannot reach the next one; the built-in reader runs that
    /// playback's own stream reader, which appends to <paramref name="ms"/>. The other arguments are
    /// the playback's <paramref name="station"/>, its flags (<paramref name="playback"/>,
    /// <paramref name="error"/>, <paramref name="errorMessage"/>) and its next song
    /// (<paramref name="nextRecordInfo"/>, <paramref name="nextRecordDelay"/>): the built-in reader
    /// writes none of them; the playback routine sets them on the main thread from what the stream
    /// reports. Addresses other than "http://" and "https://" go to <see cref="readStreamLegacy"/>.
    /// </summary>
    protected virtual void readStream(ref RadioStation station, ref bool playback, ref MemoryCacheStream? ms, ref bool error,
        ref string? errorMessage, ref RecordInfo nextRecordInfo, ref float nextRecordDelay)
    {
        if (!IsHttp(station.Url))
        {
            readStreamLegacy(ref station, ref playback, ref ms, ref error, ref errorMessage);
            return;
        }

        PlaybackOf(ms)?.Stream.RunReader();
    }

    /// <summary>
    /// Reads the station's address without song titles, on the stream reader's thread; also reads
    /// "file://" addresses. <paramref name="ms"/> names the playback whose stream reader runs (it
    /// appends everything to <paramref name="ms"/>); the other arguments are that playback's fields,
    /// which the built-in reader does not write (see <see cref="readStream"/>).
    /// </summary>
    protected virtual void readStreamLegacy(ref RadioStation station, ref bool playback, ref MemoryCacheStream? ms, ref bool error,
        ref string? errorMessage)
    {
        if ((station.Url ?? string.Empty).Trim().StartsWith(Constants.PREFIX_FILE, StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("Tunewell is intended for streams and not for files! Please consider using 'Spinwell' instead: " + FilePlayerUrl, this);
        }

        PlaybackOf(ms)?.Stream.RunReader();
    }

    /// <summary>Whether <paramref name="url"/> is read by the reader with titles (the two prefixes, as written).</summary>
    private static bool IsHttp(string? url) =>
        url != null && (url.StartsWith(Constants.PREFIX_HTTP, StringComparison.Ordinal) || url.StartsWith(Constants.PREFIX_HTTPS, StringComparison.Ordinal));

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
            // An overriding reader that throws must not take the process down with its thread: the stream fails with it.
            run.Stream.FailReader("The stream could not be read: " + ex.Message);
        }
    }

    /// <summary>The playback that owns <paramref name="cache"/>; null for a cache of no playback of this player. Any thread.</summary>
    private protected Playback? PlaybackOf(MemoryCacheStream? cache) =>
        cache != null && playbacks.TryGetValue(cache, out var run) ? run : null;
}
