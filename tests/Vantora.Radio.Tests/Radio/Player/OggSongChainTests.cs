/*
 * Plays four Ogg songs, joined into one local file, through the player's own audio callback and
 * compares the samples with those of the songs decoded one by one. FileOggPlayer puts a playback
 * into the state it has after buffering, without the player's normal start. The test then calls
 * Feed in a loop on its own thread until it has as many samples as expected or 30 seconds have
 * passed. Start must come before Feed, and Release runs before the temporary file is deleted.
 */
using NVorbis;
using Vantora.Engine.Audio;
using Vantora.Radio.Streaming;
using Vantora.Engine.Core;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Xunit;

namespace Vantora.Radio.Tests.Player;

public sealed class OggSongChainTests
{
    /// <summary>A player whose callback plays a chained Ogg stream of a local file, as after buffering.</summary>
    private sealed class FileOggPlayer : RadioPlayer
    {
        public void Start(string file)
        {
            var stream = new RadioStream(new Uri(file).AbsoluteUri, new RadioStreamOptions { BufferSize = 32 * 1024, WithTitles = false });
            var run = new Playback(new RadioStation(), stream);
            currentPlayback = run;
            codec = AudioCodec.OGG_NVorbis;
            stream.Start();
            Assert.True(SpinWait.SpinUntil(() => stream.State == RadioStreamState.Playing, TimeSpan.FromSeconds(10)));
            // The playback and the codec are set before this volatile write, so a thread that sees
            // stopped as false sees them too.
            Volatile.Write(ref stopped, false);
            run.Connected();
            run.BufferFilled();
        }

        /// <summary>One callback, called as the engine's audio path does; the samples of audio it gave (the rest is the silence of a ring the worker has not refilled yet).</summary>
        public int Feed(float[] data)
        {
            var stream = currentPlayback!.Stream;
            var before = stream.FramesRead;
            using (AudioThread.Enter())
            {
                readPCMData(data);
            }

            // Two channels: when the callback moves FramesRead by 1024, the first 2048 floats of
            // data are audio.
            return (int)(stream.FramesRead - before) * 2;
        }

        public void Release() => currentPlayback!.Dispose();
    }

    [Fact]
    public void EachSongOfAChainedStreamIsHeardWholeAndInOrder()
    {
        Runtime.Reset();
        string[] songs = ["song-a.ogg", "song-b.ogg", "song-a.ogg", "song-b.ogg"];
        var files = songs.Select(name => File.ReadAllBytes(PlayerRig.Fixture(name))).ToArray();
        var expected = files.SelectMany(Decode).ToArray();
        var chain = Path.Combine(Path.GetTempPath(), "tunewell-chain-" + Guid.NewGuid().ToString("N") + ".ogg");
        File.WriteAllBytes(chain, [.. files.SelectMany(f => f)]);
        var gameObject = new GameObject("Ogg chain");
        gameObject.AddComponent<AudioSource>();
        var player = gameObject.AddComponent<FileOggPlayer>();
        player.Start(chain);

        var heard = new List<float>();
        var block = new float[AudioClip.StreamBlockFrames * 2];
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (heard.Count < expected.Length && DateTime.UtcNow < deadline)
        {
            var n = player.Feed(block);
            heard.AddRange(block.Take(n));
            // Nothing was decoded in time; the pause gives the worker a chance to refill the ring.
            if (n == 0)
            {
                Thread.Sleep(1);
            }
        }

        player.Release();
        File.Delete(chain);
        // The last block may reach past the end, so its extra samples are cut; a run that hit the
        // deadline is too short and fails here.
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
