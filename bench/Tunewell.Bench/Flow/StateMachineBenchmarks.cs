using BenchmarkDotNet.Attributes;
using Vantora.Engine.Core;
using Vantora.Engine.Flow;

namespace Tunewell.Bench.Flow;

/// <summary>
/// What a state machine costs the main thread: one engine frame of a world holding only a machine
/// whose state waits on eight actions, and one event that moves the machine between two states
/// (exit eight actions, enter four, or the other way). Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class StateMachineBenchmarks
{
    private StateMachine machine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        machine = new GameObject("Machine").AddComponent<StateMachine>();
        var ping = machine.AddState("Ping").AddTransition("SWAP", "Pong");
        var pong = machine.AddState("Pong").AddTransition("SWAP", "Ping");
        for (var i = 0; i < 4; i++)
        {
            ping.AddAction(new Wait { seconds = 1e9f }).AddAction(new Wait { seconds = 1e9f });
            pong.AddAction(new Wait { seconds = 1e9f });
        }

        Runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();

    [Benchmark]
    public void FrameWithWaitingMachine()
    {
        if (machine.activeStateName != "Ping")
        {
            machine.SendEvent("SWAP");
        }

        Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void EventMovesBetweenStates() => machine.SendEvent("SWAP");
}
