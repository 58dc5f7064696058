/*
 * Checks the RadioPlay action inside a running state machine. The tests put the action into a
 * state through RunsIn, step one frame, and then read the station, the player and the machine's
 * variables to see which way the values went. Filled texts and numbers go into the station, while
 * empty texts are filled from it. Where a server is used, the tests go on stepping until sound
 * plays, because the connection needs more frames than the action does. The last test changes
 * static configuration and has to put it back.
 */
using Vantora.Engine.Flow;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Vantora.Radio.Util;
using Xunit;

namespace Tunewell.Tests.Scripting;

public sealed class RadioPlayTests : ScriptingWorld
{
    [Fact]
    public void EmptyTextsAreFilledFromTheStationAndABitrateOf0KeepsItsBitrate()
    {
        var server = Serve();
        // Bitrate starts at 192, so a 0 copied over from the action would show in the later
        // comparison.
        var station = new RadioStation("Local", server.Url, Vantora.Radio.Model.Enum.AudioFormat.MP3) { Station = "http://home.test/", Bitrate = 192, UpdateDataAtPlay = false };
        var player = NewPlayer<RadioPlayer>("RadioPlayer", station);
        Machine.variables.DefineString("Name");
        Machine.variables.DefineString("Url");
        Machine.variables.DefineString("Home");
        // The three texts are bound to variables that were defined without a value, so the action
        // has to write the station's texts back into them. RadioPlayer is not set here, which
        // makes the action look for the player in the scene.
        var action = new RadioPlay
        {
            RadioName = FlowString.Variable("Name"),
            Url = FlowString.Variable("Url"),
            Station = FlowString.Variable("Home"),
            Bitrate = new FlowInt(0),
            ChunkSize = new FlowInt(16),
            BufferSize = new FlowInt(32),
            CacheStreamSize = new FlowInt(512)
        };
        RunsIn(action);

        Step();

        Assert.Equal("Done", Machine.activeStateName);
        Assert.Same(player, action.RadioPlayer);
        // The station must come out unchanged: an empty text may not overwrite it, though the same
        // variables are filled from it.
        Assert.Equal(("Local", server.Url, "http://home.test/"), (station.Name, station.Url, station.Station));
        Assert.Equal("Local", Machine.variables.Get<string>("Name"));
        Assert.Equal(server.Url, Machine.variables.Get<string>("Url"));
        Assert.Equal("http://home.test/", Machine.variables.Get<string>("Home"));
        // Only the bitrate of 0 is passed over. The sizes 16 and 32 replace whatever the station
        // held, which gives (192, 16, 32).
        Assert.Equal((192, 16, 32), (station.Bitrate, station.ChunkSize, station.BufferSize));
        Assert.Equal(512, player.CacheStreamSize);
        // The state is already Done at this point. Sound comes later, once data from the local
        // server has arrived, so this wait is separate from the action's own end.
        Assert.True(StepUntil(() => player.isAudioPlaying), "the local station plays");
    }

    [Fact]
    public void TextsThatAreSetGoIntoThePlayersStationAndItPlaysThem()
    {
        var server = Serve();
        // The old address is not the test server's, so the playback at the end can only come from
        // the URL the action put in.
        var station = new RadioStation("Old", "http://127.0.0.1:9/gone", Vantora.Radio.Model.Enum.AudioFormat.MP3) { Bitrate = 192, UpdateDataAtPlay = false };
        // This player is handed to the action directly.
        var player = NewPlayer<RadioPlayer>("Chosen", station);
        Machine.variables.DefineString("Url", server.Url);
        // The URL comes from a variable that has a value and the other texts are constants, so
        // both kinds of FlowString are read. A bitrate of 96 is not 0 and therefore replaces the
        // 192.
        RunsIn(new RadioPlay { RadioPlayer = player, RadioName = new FlowString("New"), Url = FlowString.Variable("Url"), Station = new FlowString("http://new.test/"), Bitrate = new FlowInt(96) });

        Step();

        Assert.Equal(("New", server.Url, "http://new.test/", 96), (station.Name, station.Url, station.Station, station.Bitrate));
        Assert.True(StepUntil(() => player.isAudioPlaying), "the local station plays");
    }

    [Fact]
    public void APlayerWithoutAStationGetsOneFromTheTexts()
    {
        // The new station takes over the name the server announces, so both say the same.
        var server = Serve("Typed");
        var player = NewPlayer<RadioPlayer>("RadioPlayer", null);
        // With no station on the player, the name and URL given here are what the new one is made
        // from. The other inputs keep their defaults.
        RunsIn(new RadioPlay { RadioName = new FlowString("Typed"), Url = new FlowString(server.Url) });

        Step();

        Assert.Equal(("Typed", server.Url), (player.Station!.Name, player.Station.Url));
        Assert.True(StepUntil(() => player.isAudioPlaying), "the local station plays");
    }

    [Fact]
    public void WithoutAnyPlayerTheErrorIsLoggedAndTheEventStillSent()
    {
        RunsIn(new RadioPlay());

        Step();

        // The whole list is compared, so a second error would fail the test as well as a missing
        // one.
        Assert.Equal(["'RadioPlayer' is null! Please add a valid player object!"], Logs.Texts(LogLevel.Error));
        // A missing player must not hold up the machine: the action still sends its event, and the
        // transition to Done is taken in the same step.
        Assert.Equal("Done", Machine.activeStateName);
        Assert.Equal("DONE", Machine.lastEvent);
    }

    [Fact]
    public void TheSizeDefaultsAreReadFromTheConfigurationWhenTheActionIsMade()
    {
        // The defaults are static and shared with other tests, so they are saved first and
        // restored in the finally block even when an assertion fails.
        var (bitrate, chunk, buffer, cache) = (Config.DEFAULT_BITRATE, Config.DEFAULT_CHUNKSIZE, Config.DEFAULT_BUFFERSIZE, Config.DEFAULT_CACHESTREAMSIZE);
        try
        {
            Assert.Equal((128, 16, 64, 2048), (new RadioPlay().Bitrate.value, new RadioPlay().ChunkSize.value, new RadioPlay().BufferSize.value, new RadioPlay().CacheStreamSize.value));
            (Config.DEFAULT_BITRATE, Config.DEFAULT_CHUNKSIZE, Config.DEFAULT_BUFFERSIZE, Config.DEFAULT_CACHESTREAMSIZE) = (96, 32, 48, 2048);
            // Only an action made after the change can carry the new numbers, because the defaults
            // are read at construction. The cache size stays 2048 in both rounds, so the bitrate,
            // chunk and buffer sizes are what show the change.
            var made = new RadioPlay();
            Assert.Equal((96, 32, 48, 2048), (made.Bitrate.value, made.ChunkSize.value, made.BufferSize.value, made.CacheStreamSize.value));
        }
        finally
        {
            (Config.DEFAULT_BITRATE, Config.DEFAULT_CHUNKSIZE, Config.DEFAULT_BUFFERSIZE, Config.DEFAULT_CACHESTREAMSIZE) = (bitrate, chunk, buffer, cache);
        }
    }
}
