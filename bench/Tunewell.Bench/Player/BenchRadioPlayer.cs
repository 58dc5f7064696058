using NLayer;
using NVorbis;
using Vantora.Radio;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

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
        if (!ReferenceEquals(cached, stream))
        {
            cached = stream;
            ms?.Dispose();
            ms = new MemoryCacheStream(stream.Length, stream.Length);
            ms.Write(stream, 0, stream.Length);
            DataStream ??= new MemoryCacheStream(128 * 1024, 512 * 1024);
        }

        ms!.Position = 0;
        Codec = codec;
        nLayerReader = codec == AudioCodec.MP3_NLayer ? new MpegFile(new CacheReadView(ms)) : null;
        nVorbisReader = codec == AudioCodec.OGG_NVorbis ? new VorbisReader(new CacheReadView(ms), closeOnDispose: false) : null;
        CaptureDataStream = capture;
        Volatile.Write(ref stopped, false);
        Volatile.Write(ref bufferAvailable, true);
        Volatile.Write(ref error, false);
        Volatile.Write(ref playback, true);
    }

    /// <summary>One callback of the audio thread; false once the player has reported the end of the audio.</summary>
    public bool Feed(float[] data)
    {
        readPCMData(data);
        return isPlayback;
    }
}
