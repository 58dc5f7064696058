using NVorbis;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding;
using Xunit;

namespace Vantora.Radio.Tests.Player;

public sealed class OggSongChainTests
{
    /// <summary>A player whose callback decodes a chained Ogg stream from memory, as after buffering.</summary>
    private sealed class MemoryOggPlayer : RadioPlayer
    {
        public void Start(byte[] stream)
        {
            var cache = new MemoryCacheStream(stream.Length, stream.Length);
            cache.Write(stream, 0, stream.Length);
            cache.Position = 0;
            var run = new Playback(new RadioStation(), cache)
            {
                Vorbis = new VorbisReader(new CacheReadView(cache), closeOnDispose: false),
                Ahead = new DecodeAhead(2, AudioClip.StreamBlockFrames * 2)
            };
            currentPlayback = run;
            codec = AudioCodec.OGG_NVorbis;
            Volatile.Write(ref stopped, false);
            Volatile.Write(ref run.bufferAvailable, true);
            Volatile.Write(ref run.playback, true);
        }

        public void Feed(float[] data) => readPCMData(data);

        public void Release() => currentPlayback!.Dispose();
    }

    [Fact]
    public void EachSongOfAChainedStreamIsHeardWholeAndInOrder()
    {
        Runtime.Reset();
        string[] songs = ["song-a.ogg", "song-b.ogg", "song-a.ogg", "song-b.ogg"];
        var files = songs.Select(name => File.ReadAllBytes(PlayerRig.Fixture(name))).ToArray();
        var expected = files.SelectMany(Decode).ToArray();
        var gameObject = new GameObject("Ogg chain");
        gameObject.AddComponent<AudioSource>();
        var player = gameObject.AddComponent<MemoryOggPlayer>();
        player.Start([.. files.SelectMany(f => f)]);

        var heard = new List<float>();
        var block = new float[AudioClip.StreamBlockFrames * 2];
        while (heard.Count < expected.Length)
        {
            player.Feed(block);
            heard.AddRange(block);
        }

        player.Release();
        Assert.Equal(expected, heard.Take(expected.Length));
    }

    private static float[] Decode(byte[] song)
    {
        using var reader = new VorbisReader(new MemoryStream(song), closeOnDispose: true);
        var samples = new List<float>();
        var buffer = new float[4096];
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            samples.AddRange(buffer.AsSpan(0, n));
        }

        return [.. samples];
    }
}
