using NLayer;
using NVorbis;
using Vantora.Engine.Audio;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Decoding.Mp3;
using Vantora.Radio.Util;

namespace Vantora.Radio;

// Runs on the audio thread that calls the clip's PCM callback ("Audio mixer (…)" or "Audio
// renderer N"), or on the experimental player's sample thread: one thread at a time. It logs
// nothing itself: a failure marks the playback and its line goes to the main thread.

/// <summary>
/// The PCM feed of one playback: fills a callback's block from the decode-ahead ring, which it
/// refills from the playback's decoder (MP3 with resync after damaged data, Ogg across the songs of
/// a chained stream), pauses to buffer again when the cache runs dry, counts what it fed, and copies
/// the block to the capture stream while capturing.
/// </summary>
internal sealed class PlaybackFeed(RadioPlayer player, Playback run)
{
    // The audio thread waits at most this for the next Ogg song's decoder, which the thread pool builds.
    private static readonly TimeSpan NextSongSetupBound = TimeSpan.FromSeconds(0.5);

    /// <summary>One callback: decoded audio while playing, else silence; never throws.</summary>
    public void Fill(float[] data)
    {
        var decoded = 0;
        try
        {
            var playing = run.IsPlaying && !player.IsStopRequested && run.IsBufferAvailable;
            if (playing && !run.HasBodyEnded && run.CachedAhead < run.LowWater)
            {
                // The cache runs dry while the stream goes on: pause and buffer again instead of
                // letting the decoder meet the end of the data.
                run.RanDry();
                Array.Clear(data);
            }
            else if (playing)
            {
                var n = player.Codec switch
                {
                    AudioCodec.MP3_NLayer or AudioCodec.OGG_NVorbis or AudioCodec.OPUS_Concentus or AudioCodec.FLAC_Managed or AudioCodec.AAC_Managed
                        when run.Ahead != null =>
                        run.Ahead.Read(data, this, static (feed, buffer, offset, count) => feed.DecodeBurst(buffer, offset, count)),
                    _ => data.Length
                };

                if (n < 1)
                {
                    EndOfAudio();
                    Array.Clear(data);
                }
                else if (n < data.Length)
                {
                    Array.Clear(data, n, data.Length - n);
                }

                decoded = Math.Max(0, n);
            }
            else
            {
                Array.Clear(data);
            }

            var channels = Math.Max(1, run.station.Channels);
            run.Fed(data.Length / channels, decoded / channels);
            Capture(data);
        }
        catch (Exception ex)
        {
            // Nothing may leave the audio callback: silence, and the routine reports the failure.
            Array.Clear(data);
            player.ReportDataError(ex);
        }
    }

    /// <summary>
    /// Copies what a callback delivers to the player's capture stream while capturing, through a
    /// byte buffer made at the first capture. Allocates nothing per block.
    /// </summary>
    public void Capture(float[] data)
    {
        var captured = player.DataStream;
        if (!player.CaptureDataStream || captured == null)
        {
            return;
        }

        var bytes = run.CaptureBytes;
        if (bytes == null || bytes.Length != 2 * data.Length)
        {
            bytes = run.CaptureBytes = new byte[2 * data.Length];
        }

        Pcm16.Write(data, bytes);
        captured.Write(bytes, 0, bytes.Length);
    }

    /// <summary>
    /// Decodes MP3 samples. Where the decoder fails or runs dry with data still ahead, the stream
    /// is damaged there: the decoder starts again at the next confirmed frame of the same format
    /// instead of ending the playback.
    /// </summary>
    public int ReadMp3(float[] data, int offset, int count)
    {
        int n;
        try
        {
            n = run.Mp3!.ReadSamples(data, offset, count);
        }
        catch (Exception ex) when (ex is not ObjectDisposedException)
        {
            n = 0;
        }

        return n > 0 || !ResyncMp3() ? n : run.Mp3!.ReadSamples(data, offset, count);
    }

    /// <summary>
    /// Reads Ogg samples across song boundaries: each song of a radio Ogg stream is a new logical
    /// stream, at whose end the reader returns 0 as at the end of the data. A fresh reader then
    /// continues where the last one ended (the decoder's own stream switching keeps every past
    /// stream in memory, about 700 KB a song).
    /// </summary>
    public int ReadOgg(float[] data, int offset, int count)
    {
        var reader = run.Vorbis!;
        var cache = run.cache;
        if (run.NextVorbis is { } building)
        {
            run.NextVorbis = null;
            if (!((IAsyncResult)building).AsyncWaitHandle.WaitOne(NextSongSetupBound))
            {
                // Set up in about 10 ms; a machine too loaded to do it in this bound cannot play the song on time either.
                Playback.DisposeWhenBuilt(building);
                throw new TimeoutException("The next song's decoder was not ready within " + NextSongSetupBound.TotalSeconds + " s.");
            }

            return SwitchOggStream(reader, building.GetAwaiter().GetResult(), data, offset, count);
        }

        var n = reader.ReadSamples(data, offset, count);
        if (n > 0 || cache == null || cache.Length <= cache.Position)
        {
            return n;
        }

        if (run.Ahead is { HoldsBlock: true })
        {
            // A new reader sets up its codebooks and transforms: about ten bursts' time and close
            // to 1 MB, long enough to miss the mixer's deadline. While the ring still holds the
            // next callback's block, it is built on the thread pool and taken at the next burst;
            // this thread leaves the cache alone meanwhile.
            run.NextVorbis = Task.Run(() => new VorbisReader(new CacheReadView(cache), closeOnDispose: false));
            return 0;
        }

        return SwitchOggStream(reader, new VorbisReader(new CacheReadView(cache), closeOnDispose: false), data, offset, count);
    }

    /// <summary>The decoder has played everything: a reader failure kept for this moment ends the playback, else the end of the data does.</summary>
    private void EndOfAudio()
    {
        if (run.PendingFailure() is { } failure)
        {
            player.Fail(run, failure.Message, failure.Reason);
        }
        else
        {
            player.ReportNoMoreData();
        }
    }

    /// <summary>One burst of the decode-ahead ring from the playback's decoder; 0 when it has nothing more.</summary>
    private int DecodeBurst(float[] buffer, int offset, int count) => player.Codec switch
    {
        AudioCodec.MP3_NLayer when run.Mp3 != null => ReadMp3(buffer, offset, count),
        AudioCodec.OGG_NVorbis when run.Vorbis != null => ReadOgg(buffer, offset, count),
        _ when run.Decoder != null => ReadDecoded(buffer, offset, count),
        _ => 0
    };

    /// <summary>
    /// Decodes an Opus, FLAC or AAC stream, which resyncs after damage itself, and announces the
    /// songs it names.
    /// </summary>
    public int ReadDecoded(float[] buffer, int offset, int count)
    {
        var decoder = run.Decoder!;
        var n = decoder.Read(buffer.AsSpan(offset, count));
        RadioPlayer.AnnounceInBandSongs(run, decoder);
        return n;
    }

    /// <summary>Starts a new decoder at the next confirmed frame ahead of the cache's read position; false when there is none yet.</summary>
    private bool ResyncMp3()
    {
        var cache = run.cache;
        if (cache == null)
        {
            return false;
        }

        long from;
        lock (cache.SyncRoot)
        {
            // The writer lapped the decoder (the audio stalled for longer than the cache lasts): what it
            // had not read is gone, so it goes on half a cache behind the writer.
            from = cache.Length - cache.Position > cache.Capacity ? cache.Length - cache.Capacity / 2 : cache.Position;
        }

        var available = (int)Math.Min(cache.Length - from, Mp3Sync.SEARCH_LIMIT);
        if (available < Mp3FrameHeader.SIZE)
        {
            return false;
        }

        // Only damaged data needs the scratch: most playbacks never make it.
        var scan = run.SyncBuffer ??= new byte[Mp3Sync.SEARCH_LIMIT];
        available = cache.ReadAt(from, scan, 0, available);
        var offset = Mp3Sync.FindConfirmedFrame(scan.AsSpan(0, available), out _, run.Mp3Format);
        if (offset < 0)
        {
            if (available >= Mp3Sync.SEARCH_LIMIT)
            {
                throw new InvalidDataException("No MP3 frame was found in " + Mp3Sync.SEARCH_LIMIT / Constants.FACTOR_KB +
                                               " KB of the stream: its data is damaged.");
            }

            return false;
        }

        cache.Position = from + offset;
        var decoder = new MpegFile(new CacheReadView(cache));
        var old = run.Mp3;
        run.Mp3 = decoder;
        old?.Dispose();
        player.LogOnMainThread(LogLevel.Warning, run.station.Name + ": damaged MP3 data skipped (" + offset + " bytes); playing on.");
        return true;
    }

    /// <summary>Continues with <paramref name="next"/>, the reader of the next song, when it has the clip's rate and channels; else 0.</summary>
    private int SwitchOggStream(VorbisReader reader, VorbisReader next, float[] data, int offset, int count)
    {
        if (next.SampleRate != reader.SampleRate || next.Channels != reader.Channels)
        {
            // The clip runs at one rate and channel count; a song in another one cannot follow.
            next.Dispose();
            return 0;
        }

        run.Vorbis = next;
        reader.Dispose();
        // The decode-ahead ring hands out in order: the song starts at the next sample put in it.
        RadioPlayer.AnnounceOggSong(run, next, run.Ahead?.FramesProduced ?? run.FramesDecoded);
        return next.ReadSamples(data, offset, count);
    }
}
