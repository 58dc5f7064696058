/*
 * Runs the manager's next and previous actions inside a state machine and checks which player
 * plays and which state is reached. The constructor gives one manager three players that share a
 * local server. Each test builds its states first and then steps, and the actions look for the
 * manager themselves because none is assigned to them.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Flow;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Xunit;

namespace Tunewell.Tests.Scripting;

public sealed class RadioManagerActionTests : ScriptingWorld
{
    private readonly RadioManager manager;
    private readonly List<RadioPlayer> players = [];

    public RadioManagerActionTests()
    {
        manager = new GameObject("RadioManager").AddComponent<RadioManager>();
        manager.LoadOnStart = false;
        var server = Serve();
        foreach (var name in new[] { "First", "Second", "Third" })
        {
            // The query keeps the three addresses apart while one server answers them all.
            players.Add(NewPlayer<RadioPlayer>(name, new RadioStation(name, server.Url + "?" + name, Vantora.Radio.Model.Enum.AudioFormat.MP3)));
        }

        manager.Players.AddRange(players);
    }

    [Fact]
    public void NextPlaysTheNextStationAndPreviousStepsBackToThePreviousOne()
    {
        Machine.variables.DefineBool("Random");
        var next = new RadioManagerPlayNext { sendEvent = "BACK", PlayRandom = FlowBool.Variable("Random") };
        var previous = new RadioManagerPlayPrevious { sendEvent = "DONE" };
        Machine.AddState("Next").AddAction(next).AddTransition("BACK", "Wait");
        // The pause keeps the machine here long enough for the first station to be seen playing
        // before the previous action moves on.
        Machine.AddState("Wait").AddAction(new Wait { seconds = 3f, sendEvent = "BACK" }).AddTransition("BACK", "Previous");
        Machine.AddState("Previous").AddAction(previous).AddTransition("DONE", "Done");
        Machine.AddState("Done");

        Step();
        Assert.Equal("Wait", Machine.activeStateName);
        // The action was created without a manager, so this shows that it found the one in the
        // scene and stored it.
        Assert.Same(manager, next.RadioManager);
        Assert.True(StepUntil(() => players[0].isPlayback), "the next station plays");
        Assert.Equal("Wait", Machine.activeStateName);

        // Next moved from no station to the first; previous wraps back to the last.
        Assert.True(StepUntil(() => Machine.activeStateName == "Done"));
        // Moving on must stop the first player, and the check on the second shows that the step
        // went backwards.
        Assert.False(players[0].isPlayback);
        Assert.True(StepUntil(() => players[2].isPlayback), "the previous station plays");
        Assert.False(players[1].isPlayback);
        Assert.Same(manager, previous.RadioManager);
    }

    [Fact]
    public void WithoutAManagerNextAndPreviousAreStillDone()
    {
        // The actions find their manager by the name of its object, so renaming it hides a manager
        // that still exists and has players.
        manager.gameObject.name = "Elsewhere";
        Machine.AddState("Next").AddAction(new RadioManagerPlayNext { sendEvent = "GO" }).AddTransition("GO", "Previous");
        Machine.AddState("Previous").AddAction(new RadioManagerPlayPrevious { sendEvent = "GO" }).AddTransition("GO", "Done");
        Machine.AddState("Done");

        // One step for each of the two actions: both must send their event at once, even with
        // nothing to control.
        Step();
        Step();

        Assert.Equal("Done", Machine.activeStateName);
        Assert.All(players, p => Assert.False(p.isPlayback));
    }
}
