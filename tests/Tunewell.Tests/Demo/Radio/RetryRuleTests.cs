/*
 * Tests when a failed station is started again, how long the wait is and when the attempts stop.
 * The constructor wires a ScriptedPlayer to the view; a test then calls AudioStarts, AudioEnds and
 * Fails to act out a stream, and Runtime.Run lets engine time pass. The effect is read from the
 * player's PlayedAt times, the log and the error text. One test asks StationRetry directly,
 * without player or view.
 */
using Tunewell.Demo;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Xunit;

namespace Tunewell.Tests.Demo;

/// <summary>The restart rule of the own-station view and the grid cell, with a player the test scripts.</summary>
public sealed class RetryRuleTests : DemoWorld
{
    private readonly ScriptedPlayer player;
    private readonly GUIPlayOwnRadio view;

    public RetryRuleTests()
    {
        var holder = new GameObject("Own");
        // The holder stays inactive until the station, player and error text are set, so the view
        // does not go live half wired; the step afterwards runs one frame with it complete.
        holder.SetActive(false);
        holder.AddComponent<AudioSource>();
        player = holder.AddComponent<ScriptedPlayer>();
        player.Station = new RadioStation("Scripted", "http://127.0.0.1:9/", AudioFormat.MP3);
        view = holder.AddComponent<GUIPlayOwnRadio>();
        view.Player = player;
        view.ErrorText = DefaultControls.CreateText(SceneKit.Empty(DefaultControls.CreateCanvas().transform, "Area"), string.Empty, "Error Text");
        holder.SetActive(true);
        Runtime.Step(1f / 60f);
    }

    [Fact]
    public void AStationThatFailsBeforeAnyAudioShowsTheErrorAndIsNotRestarted()
    {
        view.Play();
        player.Fails("Connection refused");
        // Two seconds are longer than either restart delay, so a restart would show up as a second
        // entry in PlayedAt.
        Runtime.Run(2f);

        Assert.Equal("Connection refused", view.ErrorText!.text);
        Assert.Single(player.PlayedAt);
        Assert.DoesNotContain(Logged.Texts(LogLevel.Warning), t => t.StartsWith("Error occured", StringComparison.Ordinal));
    }

    [Fact]
    public void AnErrorAfterAudioRestartsAfterAThirdThenTwoThirdsOfASecondThenGivesUp()
    {
        view.Play();
        player.AudioStarts();
        var nl = Environment.NewLine;

        // The player reports the end of its audio before the error that ended it.
        player.AudioEnds();
        // Taken before the errors, as the first restart delay is measured from here.
        var firstError = Time.time;
        player.Fails("Stream broke");
        // The same error arrives again while a restart is already waiting. It must not use up
        // another attempt: only one warning with this text is expected below.
        player.Fails("Stream broke");
        Runtime.Run(1f);
        player.Fails("Stream broke again");
        Runtime.Run(1f);
        player.Fails("Stream broke for good");
        Runtime.Run(1f);

        // One start by Play and two restarts; the third counted error brings no further start.
        Assert.Equal(3, player.PlayedAt.Count);
        // The delay is 0.3 s, and the room above it allows for the frame in which the wait ends.
        Assert.InRange(player.PlayedAt[1] - firstError, 0.29f, 0.36f);
        Assert.Equal(["Error occured -> Restarting station." + nl + "Stream broke", "Error occured -> Restarting station." + nl + "Stream broke again"], Logged.Texts(LogLevel.Warning));
        var givenUp = "Restarting station failed more than 3 times - giving up!" + nl + "Stream broke for good";
        Assert.Equal([givenUp], Logged.Texts(LogLevel.Error));
        Assert.Equal(givenUp, view.ErrorText!.text);
    }

    [Fact]
    public void TheSecondRestartWaitsTwiceAsLong()
    {
        view.Play();
        player.AudioStarts();
        player.Fails("one");
        Runtime.Run(1f);
        var second = Time.time;
        player.Fails("two");
        Runtime.Run(1f);

        // Twice the first delay is 0.6 s. Index 2 is the second restart, after the start by Play
        // and the first restart.
        Assert.InRange(player.PlayedAt[2] - second, 0.59f, 0.66f);
    }

    [Fact]
    public void StoppingWhileARestartWaitsKeepsTheStationSilent()
    {
        view.Play();
        player.AudioStarts();
        player.Fails("Stream broke");
        view.Stop();
        // Runs well past the 0.3 s delay, so a restart that Stop had failed to cancel would have
        // happened by now.
        Runtime.Run(1f);

        Assert.Single(player.PlayedAt);
    }

    [Fact]
    public void ThirtySecondsOfAudioStartTheCountAgain()
    {
        var rule = new StationRetry();
        rule.UserPlayed();
        rule.AudioStarted();
        // Each Decide uses up one attempt: two restarts are granted and the third call gives up.
        Assert.Equal(RetryDecision.Restart, rule.Decide());
        Assert.Equal(RetryDecision.Restart, rule.Decide());
        Assert.Equal(RetryDecision.GiveUp, rule.Decide());

        // 30.5 s of playback clears the count even after the rule has given up.
        rule.Played(30.5f);

        Assert.Equal(RetryDecision.Restart, rule.Decide());
        // The delay is back at its first step of 0.3 s instead of going on from the longer ones.
        Assert.Equal(0.3f, rule.delay, 3);
    }

    [Fact]
    public void TheGridCellNamesTheStationThatCouldNotStart()
    {
        var holder = new GameObject("Cell");
        holder.SetActive(false);
        holder.AddComponent<AudioSource>();
        var cellPlayer = holder.AddComponent<ScriptedPlayer>();
        cellPlayer.Station = new RadioStation("Harbour Radio", "http://127.0.0.1:9/", AudioFormat.MP3);
        holder.AddComponent<GUIRadioStatic>().Player = cellPlayer;
        holder.SetActive(true);
        Runtime.Step(1f / 60f);

        holder.GetComponent<GUIRadioStatic>()!.Play();
        // No audio was reported before this failure, so the cell logs one error with the station's
        // name and no restart warning.
        cellPlayer.Fails("Connection refused");

        Assert.Equal(["Could not start the station 'Harbour Radio'! Please try another station. " + Environment.NewLine + "Connection refused"], Logged.Texts(LogLevel.Error));
    }
}
