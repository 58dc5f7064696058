using NLayer;
using NVorbis;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding;

namespace Tunewell.Bench.Player;

/// <summary>A radio player whose PCM callback is fed from an in-memory cache, so a benchmark measures the feed and not the network.</summary>
public sealed class BenchRadioPlayer : RadioPlayer
{
    private byte[]? cached;

    /// <summary>The stream reader thread of the last playback.</summary>
    public Thread? ReaderThread => worker;

    /// <summary>
    /// Sets the player up as if it had just started playing <paramref name="stream"/> from its
    /// cache. The cache and the capture stream are made once per stream, so that what a
    /// benchmark allocates is the decoder's and the feed's.
    /// </summary>
    public void PlayFromMemory(byte[] stream, AudioCodec codec, bool capture)
    {
        var run = currentPlayback;
        if (run == null || !ReferenceEquals(cached, stream))
        {
            cached = stream;
            run?.Dispose();
            var cache = new MemoryCacheStream(stream.Length, stream.Length);
            cache.Write(stream, 0, stream.Length);
            run = new Playback(new RadioStation(), cache);
            currentPlayback = run;
            DataStream ??= new MemoryCacheStream(128 * 1024, 512 * 1024);
        }

        run.DisposeDecoders();
        run.Ahead ??= new DecodeAhead(2, Vantora.Engine.Audio.AudioClip.StreamBlockFrames * 2);
        run.Ahead.Clear();
        run.cache!.Position = 0;
        this.codec = codec;
        run.Mp3 = codec == AudioCodec.MP3_NLayer ? new MpegFile(new CacheReadView(run.cache)) : null;
        run.Vorbis = codec == AudioCodec.OGG_NVorbis ? new VorbisReader(new CacheReadView(run.cache), closeOnDispose: false) : null;
        CaptureDataStream = capture;
        Volatile.Write(ref stopped, false);
        run.BufferFilled();
        Volatile.Write(ref run.error, false);
        // The whole stream is cached: the feed must play it out, not pause to buffer again near its end.
        run.BodyEnded();
        Volatile.Write(ref run.playback, true);
    }

    /// <summary>One callback of the audio thread; false once the player has reported the end of the audio.</summary>
    public bool Feed(float[] data)
    {
        readPCMData(data);
        return isPlayback;
    }
}
