/*
 * Checks how much audio the player gathers before it starts to sound. With StartAfterSeconds set,
 * a given time of audio is enough; without it, or when buffering again later, the station's whole
 * byte buffer must fill. The tests read the cache inside the player's own event handlers, since
 * the amount keeps changing afterwards, and compare it in seconds through AudioSeconds or in
 * bytes. The server's burst and speed decide how quickly data arrives.
 */
using Tunewell.Station;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Streaming.Cache;
using Vantora.Radio.Streaming.Decoding;
using Xunit;
using static Vantora.Radio.Tests.Player.PlayerRig;

namespace Vantora.Radio.Tests.Player;

/// <summary>When playback starts: after seconds of audio, or the station's byte buffer, against the local station.</summary>
public sealed class RadioPlayerStartAfterSecondsTests
{
    private const string Mp3 = "sine440-44k-128.mp3";
    /// <summary>
    /// Two files joined by "|", because an attribute argument must be a constant; the tests split
    /// it into the server's file list.
    /// </summary>
    private const string OggChain = "song-a.ogg|song-b.ogg";

    // The station's byte buffer with the default sizes (64 + 16 KiB).
    private const int DefaultBuffer = 80 * 1024;

    /// <summary>
    /// Runs before each test case. The override comes after the reset, so the reset cannot undo it.
    /// </summary>
    public RadioPlayerStartAfterSecondsTests()
    {
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    [Theory]
    [InlineData(Mp3, AudioFormat.MP3, 0)]
    [InlineData(Mp3, AudioFormat.MP3, 64 * 1024)]
    [InlineData(OggChain, AudioFormat.OGG, 0)]
    [InlineData(OggChain, AudioFormat.OGG, 64 * 1024)]
    public void ASecondOfAudioStartsPlaybackAtAnyBitrateAndItPlaysOnWithoutPausing(string files, AudioFormat format, int burst)
    {
        using var server = StationServer.Start(new StationOptions { Files = [.. files.Split('|').Select(Fixture)], BurstBytes = burst });
        using var rig = new PlayerRig(Station(server, format), p => p.StartAfterSeconds = 1f);
        var atStart = Array.Empty<byte>();
        // The snapshot is taken inside the event, as the cache goes on growing once playback runs.
        rig.Player.OnAudioStart += _ => atStart = rig.Player.CachedStream();

        rig.PlayFor(2.5);

        // At 128 kbit/s a second of MP3 is 16,000 bytes, well below the 40,960 that the real-time
        // check after this one allows. With a burst, more may have arrived by then, so only the
        // lower bound holds.
        Assert.True(AudioSeconds(atStart) >= 1, AudioSeconds(atStart) + " s cached at the start");
        if (burst == 0)
        {
            // A real-time server fills a second long before the byte buffer.
            Assert.True(atStart.Length < DefaultBuffer / 2, atStart.Length + " bytes cached at the start");
        }

        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
        // Exactly one start and one end of buffering, in this order, means that playback never ran
        // dry and paused.
        Assert.Equal(["OnBufferingStart", "OnBufferingEnd"], rig.Milestones.Where(m => m is "OnBufferingStart" or "OnBufferingEnd"));
        Assert.True(rig.Player.PlayTime >= 2.5f, "played " + rig.Player.PlayTime + " s");
    }

    [Theory]
    [InlineData(Mp3, AudioFormat.MP3, 0)]
    [InlineData(OggChain, AudioFormat.OGG, 64 * 1024)]
    public void WithoutTheSettingPlaybackWaitsForTheWholeByteBuffer(string files, AudioFormat format, int burst)
    {
        using var server = StationServer.Start(new StationOptions { Files = [.. files.Split('|').Select(Fixture)], BurstBytes = burst });
        using var rig = new PlayerRig(Station(server, format));
        var atStart = 0L;
        // A long, because CachedLength is compared as a byte count; like the snapshot above it is
        // read at the moment audio starts.
        rig.Player.OnAudioStart += _ => atStart = rig.Player.CachedLength;

        rig.PlayFor(0.5);

        Assert.Equal(0f, rig.Player.StartAfterSeconds);
        Assert.True(atStart >= DefaultBuffer, atStart + " bytes cached at the start");
    }

    [Fact]
    public void BufferingAgainAfterAnEarlyStartWaitsForTheWholeByteBuffer()
    {
        // At 0.85 of real time the cache loses about 0.15 s for each second played, so an early
        // start with half a second in hand soon runs dry and forces a second buffering.
        using var server = StationServer.Start(new StationOptions { Files = [Fixture(Mp3)], BurstBytes = 0, Speed = 0.85 });
        var station = Station(server);
        station.BufferSize = 16;
        station.ChunkSize = 4;
        using var rig = new PlayerRig(station, p => p.StartAfterSeconds = 0.5f);
        var aheadAtEnds = new List<long>();
        rig.Player.OnBufferingEnd += _ => aheadAtEnds.Add(rig.Player.CachedAhead);

        rig.PlayFor(0.2);
        Assert.True(rig.StepUntil(() => aheadAtEnds.Count == 2 || rig.Has("OnPlaybackEnd"), 30), string.Join(", ", rig.Milestones));

        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
        // Half a second at 128 kbit/s is about 8,000 bytes, below the full buffer of 16 + 4 KiB,
        // or 20,480 bytes. The second end must come near that full size; 2,048 bytes of slack are
        // allowed.
        Assert.True(aheadAtEnds[0] < 20 * 1024, aheadAtEnds[0] + " bytes ahead at the start");
        Assert.True(aheadAtEnds[1] >= 20 * 1024 - 2048, aheadAtEnds[1] + " bytes ahead after buffering again");
    }

    [Fact]
    public void ARealTimeVariableBitrateOggChainSentInGustsUnderAWrongBitratePlaysAcrossItsSongsWithoutPausing()
    {
        // The icy-br header claims 128 for a stream of variable bitrate, and the data comes in
        // one-second gusts. A start reckoned from the claimed bitrate could begin with too little
        // audio and pause between gusts.
        using var server = StationServer.Start(new StationOptions
        {
            Files = [.. OggChain.Split('|').Select(Fixture)],
            BurstBytes = 32 * 1024,
            GustSeconds = 1,
            Headers = new Dictionary<string, string?> { ["icy-br"] = "128" },
        });
        using var rig = new PlayerRig(Station(server, AudioFormat.OGG), p => p.StartAfterSeconds = 1f);

        rig.PlayFor(7);

        Assert.DoesNotContain("OnErrorInfo", rig.Milestones);
        Assert.Equal(["OnBufferingStart", "OnBufferingEnd"], rig.Milestones.Where(m => m is "OnBufferingStart" or "OnBufferingEnd"));
        // Both titles in order show that playback crossed from the first song of the chain into
        // the second.
        Assert.Equal(["Artist A - Song A", "Artist B - Song B"], rig.Named("OnRecordChange").Select(e => e.Text).Take(2));
    }

    /// <summary>
    /// Measures a cache snapshot with the same CachedAudioTime class on a fresh cache. The size is
    /// at least 1, so an empty snapshot still gives a valid cache, and a time that cannot be told
    /// counts as 0.
    /// </summary>
    private static double AudioSeconds(byte[] stream)
    {
        var cache = new MemoryCacheStream(Math.Max(1, stream.Length), Math.Max(1, stream.Length));
        cache.Write(stream, 0, stream.Length);
        return new CachedAudioTime(cache).Seconds() ?? 0;
    }
}
