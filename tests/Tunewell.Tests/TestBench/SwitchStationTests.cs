/*
 * Checks that SwitchStation moves a RadioPlayer through its list of stations and that stopping it
 * is final. Two local servers, each with its own song, stand behind the two entries. The
 * constructor puts the audio source, player and switcher on one game object and runs one frame;
 * the tests then call Next or Stop and step frames until the player reaches the expected state.
 */
using Tunewell.Station;
using Tunewell.Tests.Station;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Test;
using Xunit;

namespace Tunewell.Tests.TestBench;

public sealed class SwitchStationTests : BenchWorld
{
    private readonly StationServer first = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3")] });
    private readonly StationServer second = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-b.mp3")] });
    private readonly RadioPlayer player;
    private readonly SwitchStation switcher;
    private readonly RadioStation[] stations;
    private int playbackEnds;

    /// <summary>
    /// Player and Stations are assigned before the first step, so the switcher is complete when its
    /// first frame runs.
    /// </summary>
    public SwitchStationTests()
    {
        var radio = new GameObject("radio");
        radio.AddComponent<AudioSource>();
        player = radio.AddComponent<RadioPlayer>();
        player.OnPlaybackEnd += _ => playbackEnds++;
        stations = [Station("First", first), Station("Second", second)];
        switcher = radio.AddComponent<SwitchStation>();
        switcher.Player = player;
        switcher.Stations = stations;
        Step();
    }

    /// <summary>
    /// The base class is disposed first, so the servers outlive whatever it tears down.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public void NextPlaysTheFirstStationThenEachFollowingOneAndWrapsAround()
    {
        switcher.Next();
        Assert.Same(stations[0], player.Station);
        StepUntil(() => player.isPlayback, "the first station playing");

        switcher.Next();
        // Both parts are needed: isPlayback alone could still be true from the station being left.
        StepUntil(() => player.Station == stations[1] && player.isPlayback, "the second station playing");

        switcher.Next();
        StepUntil(() => player.Station == stations[0] && player.isPlayback, "the first station again");
    }

    [Fact]
    public void AfterStopThePlaybackEndStartsNoOtherStation()
    {
        switcher.Next();
        StepUntil(() => player.isPlayback, "the first station playing");

        switcher.Stop();
        StepUntil(() => playbackEnds == 1, "the end of playback");
        // The end of playback could itself trigger a switch, and perhaps only some frames later.
        // Thirty more steps give such a switch time to show before the asserts.
        for (var i = 0; i < 30; i++)
        {
            Step();
        }

        Assert.False(player.isPlayback);
        Assert.Same(stations[0], player.Station);
        Assert.Equal(1, playbackEnds);
    }

    private static RadioStation Station(string name, StationServer server) =>
        new(name, server.Url, AudioFormat.MP3) { BufferSize = 16, ChunkSize = 4, UpdateDataAtPlay = false };
}
