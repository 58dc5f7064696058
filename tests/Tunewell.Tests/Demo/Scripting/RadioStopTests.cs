/*
 * Checks the two stopping actions, RadioStop for one player and RadioManagerStopAll for a
 * manager's players. Both are entered in one frame and do their checks in the updates that follow,
 * so the tests count frames exactly. CountingPlayer records how often it was stopped, which
 * separates an action that merely finished from one that really stopped something.
 */
using Vantora.Engine.Core;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Xunit;

namespace Tunewell.Tests.Scripting;

public sealed class RadioStopTests : ScriptingWorld
{
    [Fact]
    public void StopOnAPlayerThatIsNotPlayingIsDoneInItsFirstUpdateWithoutStopping()
    {
        // The player is never started, so the action has nothing to stop and its stop count must
        // stay 0.
        var player = NewPlayer<CountingPlayer>("RadioPlayer", new RadioStation("Idle", "http://127.0.0.1:9/", Vantora.Radio.Model.Enum.AudioFormat.MP3));
        var action = new RadioStop();
        RunsIn(action);

        Step();
        Assert.Equal("Act", Machine.activeStateName);
        Assert.Same(player, action.RadioPlayer);

        Step();
        Assert.Equal("Done", Machine.activeStateName);
        Assert.Equal(0, player.stops);
    }

    [Fact]
    public void StopStopsAPlayingPlayerAndIsDoneOnceItHasStopped()
    {
        var server = Serve();
        var player = NewPlayer<CountingPlayer>("Player", new RadioStation("Local", server.Url, Vantora.Radio.Model.Enum.AudioFormat.MP3));
        // The machine is switched off while the player connects, because those frames would
        // otherwise run the machine too. It is enabled again only when the player is audible and
        // the action is in place.
        Machine.enabled = false;
        player.Play();
        Assert.True(StepUntil(() => player.isAudioPlaying), "the local station plays");
        RunsIn(new RadioStop { RadioPlayer = player });
        Machine.enabled = true;

        // Two frames cover entry and the first update. By then one stop has been made and playback
        // is off, yet the state is still Act: the action sees the end of playback only in its next
        // update.
        Step();
        Step();
        Assert.Equal(1, player.stops);
        Assert.False(player.isPlayback);
        Assert.Equal("Act", Machine.activeStateName);

        Step();
        Assert.Equal("Done", Machine.activeStateName);
        Assert.Equal(1, player.stops);
    }

    [Fact]
    public void StopAllStaysActiveForAsLongAsTheManagerReportsPlaybackStoppingAllEachFrame()
    {
        var manager = new GameObject("RadioManager").AddComponent<RadioManager>();
        manager.LoadOnStart = false;
        var stubborn = NewPlayer<CountingPlayer>("One", null);
        // Makes this player go on reporting playback until it has been stopped three times, which
        // keeps the action busy for a known number of frames.
        stubborn.playsOnForStops = 3;
        var quiet = NewPlayer<CountingPlayer>("Two", null);
        manager.Players.AddRange([stubborn, quiet]);
        var action = new RadioManagerStopAll();
        RunsIn(action);

        Step();
        Assert.Same(manager, action.RadioManager);
        // Both counts rise by one per frame, 1, 2, 3, so the quiet player is stopped again along
        // with the stubborn one. After the third stop the state is still Act.
        for (var frame = 1; frame <= 3; frame++)
        {
            Step();
            Assert.Equal("Act", Machine.activeStateName);
            Assert.Equal((frame, frame), (stubborn.stops, quiet.stops));
        }

        // The fourth update finds no playback left, so it ends the state without another stop and
        // the counts stay at 3.
        Step();
        Assert.Equal("Done", Machine.activeStateName);
        Assert.Equal((3, 3), (stubborn.stops, quiet.stops));
    }

    [Fact]
    public void WithoutATargetStopAndStopAllAreDoneInTheirFirstUpdate()
    {
        // The two actions are chained through the event NEXT, so a single run covers both missing
        // targets.
        Machine.AddState("Stop").AddAction(new RadioStop { sendEvent = "NEXT" }).AddTransition("NEXT", "StopAll");
        Machine.AddState("StopAll").AddAction(new RadioManagerStopAll { sendEvent = "NEXT" }).AddTransition("NEXT", "Done");
        Machine.AddState("Done");

        // The first frame enters Stop. The second ends it and enters StopAll, whose own first
        // update is the third frame.
        Step();
        Step();
        Assert.Equal("StopAll", Machine.activeStateName);
        Step();
        Assert.Equal("Done", Machine.activeStateName);
        // Having nothing to stop is no problem for these actions, so neither logs anything.
        Assert.Empty(Logs.Entries);
    }
}
