/*
 * Checks the RadioPlayUI action, which exchanges texts between input fields and the player's
 * station and then starts playback. The first test follows it frame by frame: entry moves the
 * texts, the next frame calls Play, and the one after leaves the state. CountingPlayer counts the
 * Play calls, so a repeated start would be noticed. The second test runs the action without a
 * player.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Xunit;

namespace Tunewell.Tests.Scripting;

public sealed class RadioPlayUITests : ScriptingWorld
{
    [Fact]
    public void FilledFieldsGoIntoTheStationEmptyOnesShowItAndPlayingStartsTheFrameAfterEntry()
    {
        var server = Serve();
        var station = new RadioStation("Shown", "http://127.0.0.1:9/old", Vantora.Radio.Model.Enum.AudioFormat.MP3) { Station = "http://home.test/" };
        var player = NewPlayer<CountingPlayer>("RadioPlayer", station);
        var canvas = DefaultControls.CreateCanvas();
        var name = DefaultControls.CreateInputField(canvas.transform, name: "Name");
        // The name field stays empty and the URL field is filled, so one test covers both
        // directions. No field is given for the homepage, which must therefore keep its value.
        var url = DefaultControls.CreateInputField(canvas.transform, name: "Url");
        url.text = server.Url;
        var action = new RadioPlayUI { RadioName = name, Url = url };
        RunsIn(action);

        // Entry frame: the empty field receives "Shown" and the typed URL replaces the old one,
        // but Play has not been called yet.
        Step();
        Assert.Same(player, action.RadioPlayer);
        Assert.Equal("Shown", name.text);
        Assert.Equal((server.Url, "http://home.test/"), (station.Url, station.Station));
        Assert.False(action.started);
        Assert.Equal(0, player.plays);

        // First update: Play is called once, and the action keeps its state for one more frame.
        Step();
        Assert.True(action.started);
        Assert.Equal(1, player.plays);
        Assert.Equal("Act", Machine.activeStateName);

        // Second update: the machine moves on, and the count must still be 1.
        Step();
        Assert.Equal("Done", Machine.activeStateName);
        Assert.Equal(1, player.plays);
        Assert.True(StepUntil(() => player.isAudioPlaying), "the typed station plays");
    }

    [Fact]
    public void WithoutAPlayerItWarnsAndIsDoneInItsFirstUpdate()
    {
        RunsIn(new RadioPlayUI());

        Step();
        // The missing player is logged as a warning here, while RadioPlay logs the same text as an
        // error.
        Assert.Equal(["'RadioPlayer' is null! Please add a valid player object!"], Logs.Texts(LogLevel.Warning));
        Assert.Equal("Act", Machine.activeStateName);

        Step();
        Assert.Equal("Done", Machine.activeStateName);
    }
}
