using Microsoft.Extensions.Logging;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Connection;

namespace Vantora.Radio.Streaming.Hls;

// Runs on a stream reader's thread (a radio stream's or a player's), which waits while the HLS
// reader's pool task fetches and writes; an abort of the connection stops both.

/// <summary>
/// Plays the HLS station an address turned out to be (<see cref="OpenedStream.HlsPlaylist"/>) into
/// a reader's cache: an <see cref="HlsReader"/> writes the segments' audio into the cache and
/// announces each song at the cache position where it starts, so that what decodes the cache plays
/// it as any stream. The HLS reader keeps its own time-outs and retries, so the connection is
/// neither watched nor reconnected while it reads.
/// </summary>
/// <param name="connection">The reader's connection: its abort stops the HLS reader.</param>
/// <param name="cache">Where the audio goes.</param>
/// <param name="songStarts">Told each song's title and its start as a cache position, on the HLS reader's task.</param>
/// <param name="log">Where the start is logged.</param>
internal sealed class HlsStationReading(ReaderConnection connection, MemoryCacheStream cache, Action<string, long> songStarts, ILogger log)
{
    // Time an aborted HLS reader gets to leave the sink; it cancels its requests at once.
    private static readonly TimeSpan StopBound = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Reads the station until it ends. Returns why in one sentence, or null when the connection was
    /// aborted; a station whose playlists cannot be played (encrypted, no audio variant…) throws
    /// <see cref="StreamRefusedException"/> with the reason, as any refused address does.
    /// </summary>
    public string? Read(Uri playlist)
    {
        connection.TakeOver();
        log.Say(LogLevel.Information, ShownAddress.Of(playlist) + " is an HLS station: its segments are read.");
        using var reader = new HlsReader(playlist, new HlsCacheSink(cache, songStarts));
        var run = reader.Start();
        try
        {
            run.Wait(connection.Token);
        }
        catch (OperationCanceledException)
        {
            reader.Dispose();
            run.ContinueWith(static _ => { }, TaskScheduler.Default).Wait(StopBound);
            return null;
        }
        catch (AggregateException failed)
        {
            return "The HLS stream could not be read: " + failed.InnerException?.Message;
        }

        return reader.Refused ? throw new StreamRefusedException(run.Result!) : run.Result;
    }
}
