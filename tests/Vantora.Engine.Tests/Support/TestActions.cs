using Vantora.Engine.Flow;

namespace Vantora.Engine.Tests.Flow;

/// <summary>Writes "label:Enter", "label:Update", "label:Exit" into a shared journal; sends its event and finishes after a number of updates (0: on entry; negative: never).</summary>
public sealed class Step : FlowAction
{
    public string label = string.Empty;
    public int updatesUntilDone = -1;
    public string sendEvent = string.Empty;

    private int updates;

    public List<string>? journal { get; set; }

    public override void OnEnter()
    {
        updates = 0;
        journal?.Add(label + ":Enter");
        if (updatesUntilDone == 0)
        {
            Done();
        }
    }

    public override void OnUpdate()
    {
        journal?.Add(label + ":Update");
        if (++updates == updatesUntilDone)
        {
            Done();
        }
    }

    public override void OnExit() => journal?.Add(label + ":Exit");

    private void Done()
    {
        SendEvent(sendEvent);
        Finish();
    }
}

/// <summary>On entry adds <see cref="add"/> to <see cref="count"/> and writes the result, as text, into <see cref="text"/>.</summary>
public sealed class AddToCount : FlowAction
{
    public FlowInt count = new();
    public FlowInt add = new(1);
    public FlowString text = new();
    public FlowBool done = new();

    public override void OnEnter()
    {
        count.value += add.value;
        text.value = "count " + count.value;
        done.value = true;
        Finish();
    }
}

/// <summary>Fails in its entry step.</summary>
public sealed class Broken : FlowAction
{
    public override void OnEnter() => throw new InvalidOperationException("broken on purpose");
}
