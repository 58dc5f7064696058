/*
 * Base class that gives each flow test a reset runtime, a state machine and a shared journal,
 * which the steps from NewStep write to as Frames advances time.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Flow;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Tests.Flow;

/// <summary>A fresh world with one machine on an object named "Machine", its log caught, and the test actions registered.</summary>
public abstract class FlowWorld : IDisposable
{
    protected FlowWorld()
    {
        // Property initializers run before this body, so the log sink already exists during the
        // reset.
        Runtime.Reset();
        FlowActionCatalog.Register<Step>();
        FlowActionCatalog.Register<AddToCount>();
        FlowActionCatalog.Register<Broken>();
        Machine = new GameObject("Machine").AddComponent<StateMachine>();
    }

    protected MemoryLogSink Logs { get; } = new();

    protected StateMachine Machine { get; }

    protected List<string> Journal { get; } = [];

    public void Dispose()
    {
        Runtime.Reset();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// With the default of -1 the step never finishes, because its update counter starts at 1.
    /// </summary>
    protected Step NewStep(string label, int updatesUntilDone = -1, string sendEvent = "") =>
        new() { label = label, updatesUntilDone = updatesUntilDone, sendEvent = sendEvent, journal = Journal };

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(0.1f);
        }
    }
}
