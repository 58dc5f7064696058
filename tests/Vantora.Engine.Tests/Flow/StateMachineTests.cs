/*
 * Checks the life of a state machine: entering the start state, updating actions, moving on
 * events, and reporting mistakes. Step actions write Enter, Update and Exit to a shared journal,
 * so the tests can compare the exact order of calls. Frames runs the engine for a number of
 * frames, and the first one starts the machine, so most setup has to be finished before it. Moves
 * can come from an action, from SendEvent or from the finished event.
 */
using Vantora.Engine.Flow;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Engine.Tests.Flow;

public sealed class StateMachineTests : FlowWorld
{
    [Fact]
    public void TheStartStateIsEnteredAtStartAndItsActionsUpdateFromTheNextFrameUntilFinished()
    {
        // "a" finishes after two updates and "b" stays unfinished. After the entering frame, three
        // more frames give a and b, a and b, then b alone.
        Machine.AddState("Idle").AddAction(NewStep("a", updatesUntilDone: 2)).AddAction(NewStep("b"));
        Assert.Equal(string.Empty, Machine.activeStateName);

        Frames(1);
        Assert.Equal("Idle", Machine.activeStateName);
        Assert.Equal(["a:Enter", "b:Enter"], Journal);

        Frames(3);
        Assert.Equal(["a:Enter", "b:Enter", "a:Update", "b:Update", "a:Update", "b:Update", "b:Update"], Journal);
    }

    [Fact]
    public void AnEventWithATransitionLeavesTheStateBeforeTheRestOfItsActionsRun()
    {
        // Needed because "Two" is added first, and without a start state named the machine begins
        // in the first one added.
        Machine.startState = "One";
        Machine.AddState("Two").AddAction(NewStep("c"));
        // "a" sends GO in its first update, so "b" misses its update in that frame. Both are still
        // exited, and "c" is entered before the frame ends.
        Machine.AddState("One").AddAction(NewStep("a", updatesUntilDone: 1, sendEvent: "GO")).AddAction(NewStep("b")).AddTransition("GO", "Two");

        Frames(2);

        Assert.Equal("Two", Machine.activeStateName);
        Assert.Equal("GO", Machine.lastEvent);
        Assert.Equal(["a:Enter", "b:Enter", "a:Update", "a:Exit", "b:Exit", "c:Enter"], Journal);
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void AStateThatLeadsBackToItselfIsEnteredAfreshAndItsActionsRunAgain()
    {
        Machine.AddState("Loop").AddAction(NewStep("a", updatesUntilDone: 1, sendEvent: "AGAIN")).AddTransition("AGAIN", "Loop");

        // Frame 1 enters the state; frames 2 and 3 each update, exit and enter again, which makes
        // seven entries.
        Frames(3);

        Assert.Equal(["a:Enter", "a:Update", "a:Exit", "a:Enter", "a:Update", "a:Exit", "a:Enter"], Journal);
        // Entry must clear the finished flag, or the action would be skipped on the second round.
        Assert.False(Machine.activeState!.Actions[0].isFinished);
    }

    [Fact]
    public void AnEventSentOnEntryMovesOnBeforeTheNextActionIsEntered()
    {
        // With 0 updates "a" finishes and sends GO while it is being entered. "b" was not entered
        // yet, so it gets no exit either.
        Machine.AddState("One").AddAction(NewStep("a", updatesUntilDone: 0, sendEvent: "GO")).AddAction(NewStep("b")).AddTransition("GO", "Two");
        Machine.AddState("Two").AddAction(NewStep("c"));

        Frames(1);

        Assert.Equal("Two", Machine.activeStateName);
        Assert.Equal(["a:Enter", "a:Exit", "c:Enter"], Journal);
    }

    [Fact]
    public void AnEventWithoutATransitionIsLoggedAndIgnored()
    {
        Machine.AddState("Idle").AddAction(NewStep("a")).AddTransition("GO", "Idle");
        Frames(1);

        Machine.SendEvent("JUMP");

        Assert.Equal("Idle", Machine.activeStateName);
        // The last event is recorded even when it leads nowhere.
        Assert.Equal("JUMP", Machine.lastEvent);
        Assert.Equal(["State machine 'Machine': the event 'JUMP' has no transition from the state 'Idle'; it is ignored."], Logs.Texts(LogLevel.Warning));
        Assert.Equal(["a:Enter"], Journal);
    }

    [Fact]
    public void AnEventSentByHandMovesTheMachineAndAnEventBeforeStartIsRefused()
    {
        Machine.AddState("Idle").AddTransition("GO", "Busy");
        Machine.AddState("Busy").AddAction(NewStep("b"));

        // The machine has no active state yet. The event is dropped and not kept for later: after
        // the first frame it takes a second GO to reach "Busy".
        Machine.SendEvent("GO");
        Assert.Equal(["State machine 'Machine': the event 'GO' came before the machine started; it is ignored."], Logs.Texts(LogLevel.Warning));

        Frames(1);
        Machine.SendEvent("GO");
        Assert.Equal("Busy", Machine.activeStateName);
        Assert.Equal(["b:Enter"], Journal);
    }

    [Fact]
    public void WhenEveryActionHasFinishedTheFinishedEventMovesOnAndIsQuietWithoutATransition()
    {
        // The finished event goes out in the same frame as the last action's final update. "Two"
        // finishes on entry and has no transition for it, which must not cause the warning that
        // other events get.
        Machine.AddState("One").AddAction(NewStep("a", updatesUntilDone: 1)).AddTransition(StateMachine.FinishedEvent, "Two");
        Machine.AddState("Two").AddAction(NewStep("b", updatesUntilDone: 0));

        Frames(2);

        Assert.Equal("Two", Machine.activeStateName);
        Assert.Equal(StateMachine.FinishedEvent, Machine.lastEvent);
        Assert.Equal(["a:Enter", "a:Update", "a:Exit", "b:Enter"], Journal);
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void StatesThatMoveOnAtOnceForeverAreStoppedAndTheFrameEnds()
    {
        // States without actions are finished as soon as they are entered, so these two would pass
        // control back and forth without end inside one frame.
        Machine.AddState("Ping").AddTransition(StateMachine.FinishedEvent, "Pong");
        Machine.AddState("Pong").AddTransition(StateMachine.FinishedEvent, "Ping");

        Frames(3);

        // The limit is 100 moves; an even number ends where it began, in "Ping". Three frames give
        // only one error, so the machine does not start again by itself.
        Assert.Equal(["State machine 'Machine': it moved 100 times without waiting for a frame; it stays in the state 'Ping' until another event comes."], Logs.Texts(LogLevel.Error));
        Assert.Equal("Ping", Machine.activeStateName);
    }

    [Fact]
    public void AFailingActionIsLoggedAndFinishedWhileTheOthersGoOn()
    {
        Machine.AddState("Idle").AddAction(new Broken()).AddAction(NewStep("a"));

        Frames(2);

        // One error after two frames: the failed action counts as finished and is not updated in
        // the second frame.
        var error = Assert.Single(Logs.Texts(LogLevel.Error));
        Assert.StartsWith("State machine 'Machine': the action 'Broken' in the state 'Idle' failed in OnEnter: System.InvalidOperationException: broken on purpose", error);
        Assert.Equal(["a:Enter", "a:Update"], Journal);
        Assert.True(Machine.activeState!.Actions[0].isFinished);
    }

    [Theory]
    [InlineData("", "State machine 'Machine': it has no states.")]
    [InlineData("Nowhere", "State machine 'Machine': it has no start state named 'Nowhere'.")]
    public void AMachineWithoutItsStartStateSaysSoAndStaysIdle(string start, string error)
    {
        Machine.startState = start;
        // The first row needs a machine without states. The second needs one, or the message about
        // having no states would come instead.
        if (start.Length > 0)
        {
            Machine.AddState("Idle");
        }

        Frames(2);

        Assert.Equal(string.Empty, Machine.activeStateName);
        Assert.Equal([error], Logs.Texts(LogLevel.Error));
    }

    [Fact]
    public void ATransitionToAMissingStateIsReportedAtStartAndIgnoredWhenSent()
    {
        Machine.AddState("Idle").AddTransition("GO", "Gone");
        Frames(1);
        Machine.SendEvent("GO");

        Assert.Equal("Idle", Machine.activeStateName);
        // The first message comes from the check when the machine starts, the second from sending
        // the event.
        Assert.Equal(
            [
                "State machine 'Machine': the event 'GO' of the state 'Idle' leads to 'Gone', which the machine does not have.",
                "State machine 'Machine': the event 'GO' leads from the state 'Idle' to 'Gone', which the machine does not have; it is ignored."
            ],
            Logs.Texts(LogLevel.Error));
    }

    [Fact]
    public void DestroyingTheMachineLeavesItsState()
    {
        Machine.AddState("Idle").AddAction(NewStep("a"));
        Frames(1);

        // Destroying the object must still exit the active state, so that its actions get their
        // OnExit.
        Vantora.Engine.Core.GameObject.Destroy(Machine.gameObject);

        Assert.Equal(["a:Enter", "a:Exit"], Journal);
    }

    [Fact]
    public void AWaitSendsItsEventAfterItsEngineSeconds()
    {
        Machine.AddState("Waiting").AddAction(new Wait { seconds = 0.25f, sendEvent = "TIME" }).AddTransition("TIME", "Done");
        Machine.AddState("Done");

        // The two checks enclose the moment: three frames are too few for 0.25 seconds and the
        // fourth is enough, so the counts depend on the frame length used by Frames.
        Frames(3);
        Assert.Equal("Waiting", Machine.activeStateName);
        Frames(1);
        Assert.Equal("Done", Machine.activeStateName);
    }

    [Fact]
    public void AWaitingMachineAndItsMovesAllocateNothing()
    {
        Machine.AddState("Ping").AddAction(new Wait { seconds = 1e6f }).AddAction(new Wait { seconds = 1e6f }).AddTransition("SWAP", "Pong");
        Machine.AddState("Pong").AddAction(new Wait { seconds = 1e6f }).AddTransition("SWAP", "Ping");
        // Runs both states and both transitions before measuring, so that allocations made only on
        // first use are not counted.
        Frames(100);
        Machine.SendEvent("SWAP");
        Machine.SendEvent("SWAP");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Machine.SendEvent("SWAP");
            Frames(1);
        }

        // The count covers this thread alone and must match to the byte, so a single allocation in
        // 1000 moves and frames fails the test. An even number of swaps ends in "Ping".
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("Ping", Machine.activeStateName);
    }
}
