/*
 * Checks what the player does around a stream: how it refuses to start, how its properties map to
 * settings and audio source, how edited values are repaired and how it describes itself. Most
 * stations here point at addresses that are never meant to be reached, since the refusals happen
 * before a connection; only the test of a second Play uses a server. Refusals are checked on
 * several channels, namely the recorded OnErrorInfo event, ErrorMessage and the log. Tests step a
 * few frames after Play where a late second event would be wrong.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;
using Xunit;
using static Vantora.Radio.Tests.Player.PlayerRig;

namespace Vantora.Radio.Tests.Player;

/// <summary>The player without a stream: refusals, settings, fallbacks and the text form.</summary>
public sealed class RadioPlayerSurfaceTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public RadioPlayerSurfaceTests()
    {
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// In the last row the station itself is complete; it is refused only because the codec for its
    /// format is the excluded one.
    /// </summary>
    public static TheoryData<string, RadioStation?, string> Refusals => new()
    {
        { "unknown format", new RadioStation("A", "http://127.0.0.1:1/", AudioFormat.UNKNOWN), "Could not start playback. Please verify the station settings." },
        { "no address", new RadioStation("A", "", AudioFormat.MP3), "Could not start playback. Please verify the station settings." },
        { "excluded codec", new RadioStation("A", "http://127.0.0.1:1/", AudioFormat.MP3) { ExcludedCodec = AudioCodec.MP3_NLayer }, "Excluded codec matched - can't play station: MP3_NLayer" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ABadStationIsRefusedWithOneErrorAndNoPlayback(string because, RadioStation? station, string ending)
    {
        using var rig = new PlayerRig(station);

        rig.Player.Play();
        // Frames are stepped so that a playback wrongly begun, or a second error, would have time
        // to show up.
        rig.StepFor(0.05);

        // Single over all events, not just errors, so a start or end event beside the refusal
        // fails the test as well.
        var error = Assert.Single(rig.Events);
        Assert.Equal("OnErrorInfo", error.Name);
        // The text has more in front of this ending, set off by a line break, so only the end is
        // compared.
        Assert.EndsWith(NL + ending, error.Text, StringComparison.Ordinal);
        Assert.Equal(error.Text, rig.Player.ErrorMessage);
        Assert.Contains(error.Text, log.Texts(LogLevel.Error));
        Assert.False(rig.Player.isPlayback, because);
    }

    [Fact]
    public void AThrowingFirstHandlerIsLoggedOnceAndTheOtherHandlersStillHearTheEvent()
    {
        // The unknown format is just a quick way to raise OnErrorInfo without a server. This
        // handler throws, and the rig must still record the event.
        using var rig = new PlayerRig(new RadioStation("A", "http://127.0.0.1:1/", AudioFormat.UNKNOWN),
            player => player.OnErrorInfo += (s, info) => throw new InvalidOperationException("listener broke"));

        rig.Player.Play();
        rig.StepFor(0.05);

        Assert.Equal("OnErrorInfo", Assert.Single(rig.Events).Name);
        // The refusal itself is logged as an error too, so the handler's failure is picked out by
        // its prefix before it is counted.
        var failure = Assert.Single(log.Texts(LogLevel.Error), t => t.StartsWith("A handler of 'OnErrorInfo' failed:", StringComparison.Ordinal));
        Assert.Contains("listener broke", failure, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutANetworkPlayIsRefused()
    {
        // Replaces the reachable network set in the constructor. The event is compared right after
        // Play with no frame stepped, so the refusal has to happen inside the call.
        Application.reachabilityOverride = NetworkReachability.NotReachable;
        using var rig = new PlayerRig(new RadioStation("A", "http://radio.test/stream", AudioFormat.MP3));

        rig.Player.Play();

        Assert.Equal([new PlayerEvent("OnErrorInfo", "No internet connection available! Can't play (stream) any stations!")], rig.Events);
    }

    [Fact]
    public void PlayWhilePlayingIsRefusedWithAWarningAndPlaybackGoesOn()
    {
        using var server = Serve("sine440-44k-128.mp3");
        var station = Station(server);
        using var rig = new PlayerRig(station);

        rig.PlayFor(0.2);
        rig.Player.Play();
        rig.StepFor(0.1);

        var refusal = rig.Named("OnErrorInfo").Single().Text!;
        Assert.StartsWith("RadioStation {Name='Tunewell Station'", refusal, StringComparison.Ordinal);
        Assert.EndsWith("'}" + NL + "Station is already playing!", refusal, StringComparison.Ordinal);
        // Logged as a warning and not as an error, since the running playback is unharmed.
        Assert.Contains(refusal, log.Texts(LogLevel.Warning));
        Assert.True(rig.Player.isAudioPlaying);
        // Still one request: the second Play opened no stream of its own.
        Assert.Equal(1, station.TotalDataRequests);
    }

    [Fact]
    public void APlayerThatNeverPlayedIsNotBuffering()
    {
        using var rig = new PlayerRig(new RadioStation("A", "http://127.0.0.1:1/", AudioFormat.MP3));

        Assert.False(rig.Player.isBuffering);
        Assert.False(rig.Player.isAudioPlaying);
    }

    [Fact]
    public void APlayerWithoutAnAudioSourceFallsBackAndRefusesToPlay()
    {
        // Built by hand, because the rig supplies an audio source and this test needs an object
        // without one.
        var gameObject = new GameObject("No source");
        var player = gameObject.AddComponent<RadioPlayer>();
        player.Station = new RadioStation("A", "http://127.0.0.1:1/", AudioFormat.MP3);
        var errors = new List<string>();
        player.OnErrorInfo += (s, info) => errors.Add(info);

        player.Volume = 0.5f;
        player.isMuted = true;
        player.Play();

        // The values set above are gone: without a source the getters return neutral ones, 1 for
        // volume and pitch, 0 for pan and not muted.
        Assert.Equal((1f, 1f, 0f, false), (player.Volume, player.Pitch, player.StereoPan, player.isMuted));
        // Exactly one such log entry, although several properties and Play all looked for the
        // source.
        Assert.Single(log.Texts(LogLevel.Error), t => t.StartsWith("No 'AudioSource' found on 'No source'", StringComparison.Ordinal));
        Assert.EndsWith("No 'AudioSource' found - can't play station!", Assert.Single(errors), StringComparison.Ordinal);
        Assert.False(player.isPlayback);
    }

    [Fact]
    public void PropertiesFollowTheSettingsAndTheSource()
    {
        using var rig = new PlayerRig(new RadioStation("A", "http://127.0.0.1:1/", AudioFormat.MP3) { Channels = 1, SampleRate = 32000 });
        var player = rig.Player;

        // A negative size is accepted and its sign dropped, so -512 is stored as 512.
        player.CurrentCacheStreamSize = -512;
        player.Volume = 0.25f;
        player.Pitch = 1.5f;
        player.StereoPan = -0.5f;
        player.MuteOrUnMute();

        // The cache size is read back through the setting and the other values from the audio
        // source itself, which shows that the player passes them on instead of keeping a copy.
        Assert.Equal(512, player.CacheStreamSize);
        Assert.Equal((0.25f, 1.5f, -0.5f, true), (rig.Source.volume, rig.Source.pitch, rig.Source.panStereo, rig.Source.mute));
        // With no stream decoded, the player reports the channels and sample rate entered in the
        // station.
        Assert.Equal((1, 32000), (player.Channels, player.SampleRate));
        Assert.Equal((0L, 0L), (player.CurrentBufferSize, player.CurrentDownloadSpeed));
        Assert.False(rig.Source.playOnAwake);
        player.MuteOrUnMute();
        player.Silence();
        // The second MuteOrUnMute has lifted the mute, so the silence comes from the volume of 0
        // and not from the mute flag.
        Assert.Equal((false, 0f), (player.isMuted, player.Volume));
    }

    [Fact]
    public void TheTextFormListsStationStartAndCacheSize()
    {
        using var rig = new PlayerRig(new RadioStation("A", "http://x/", AudioFormat.MP3));
        var station = rig.Player.Station!;

        Assert.Equal("Station='" + station + "', PlayOnStart='False', CacheStreamSize='2048'", rig.Player.ToShortString());
        // ToString wraps the short form in the name of the runtime type, which here is the rig's
        // subclass and not RadioPlayer.
        Assert.Equal("TestRadioPlayer {Station='" + station + "', PlayOnStart='False', CacheStreamSize='2048'}", rig.Player.ToString());
    }

    // Each row: format, bitrate, chunk, buffer, cache → bitrate, chunk, buffer, cache after an edit.
    [Theory]
    [InlineData(AudioFormat.MP3, 130, 0, 0, 0, 128, 16, 64, 2048)]
    [InlineData(AudioFormat.MP3, -1, 16, 10, 2048, 128, 16, 16, 2048)]
    [InlineData(AudioFormat.OGG, 46, 100, 64, 64, 45, 100, 100, 100)]
    [InlineData(AudioFormat.MP3, 128, 40000, 40000, 40000, 128, 32768, 32768, 32768)]
    [InlineData(AudioFormat.MP3, 128, 16, 64, 50000, 128, 16, 64, 32768)]
    public void EditingASettingRepairsTheStationAndTheCacheSize(AudioFormat format, int bitrate, int chunk, int buffer, int cache,
        int expectedBitrate, int expectedChunk, int expectedBuffer, int expectedCache)
    {
        using var rig = new PlayerRig(new RadioStation("A", "http://x/", format) { Bitrate = bitrate, ChunkSize = chunk, BufferSize = buffer });
        // In the rows, 0 or less becomes a default, and an MP3 bitrate of 130 snaps to 128, an OGG
        // one of 46 to 45. Then buffer is raised to at least chunk and cache to at least buffer:
        // 100, 64, 64 ends as 100, 100, 100. Sizes stop at 32768, so a cache of 50000 is cut to
        // that while chunk and buffer stay.
        rig.Player.CacheStreamSize = cache;

        // The edited setting is unrelated to the sizes, so one edit anywhere repairs them all; the
        // negative delay itself becomes 0.
        rig.Player.EditSetting(nameof(RadioPlayer.Delay), -3f);

        var station = rig.Player.Station!;
        Assert.Equal(0f, rig.Player.Delay);
        Assert.Equal((expectedBitrate, expectedChunk, expectedBuffer, expectedCache), (station.Bitrate, station.ChunkSize, station.BufferSize, rig.Player.CacheStreamSize));
    }

    [Fact]
    public void LoadAndSaveOnlyWarn()
    {
        using var rig = new PlayerRig(null);

        rig.Player.Load();
        rig.Player.Save();

        Assert.Equal(["Not implemented!", "Not implemented!"], log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void PlayOnStartPlaysAfterTheDelay()
    {
        // With no station, Play reports an error at once. That error serves as the sign that the
        // automatic start has happened, so no server is needed.
        using var rig = new PlayerRig(null, p =>
        {
            p.PlayOnStart = true;
            p.Delay = 0.2f;
        });

        // After 0.1 s the delay of 0.2 s is still running and nothing may have happened; the next
        // step brings the total to 0.3 s, past the delay.
        rig.StepFor(0.1);
        Assert.Empty(rig.Events);
        rig.StepFor(0.2);

        Assert.Equal("'Station' is null!" + NL + "Add a valid station to the player.", log.Texts(LogLevel.Error)[0]);
        Assert.Equal("OnErrorInfo", Assert.Single(rig.Events).Name);
    }
}
