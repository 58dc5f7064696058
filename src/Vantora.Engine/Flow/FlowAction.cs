using Vantora.Engine.Core;

namespace Vantora.Engine.Flow;

/// <summary>
/// One step of a state: the machine calls <see cref="OnEnter"/> when its state is entered, then
/// <see cref="OnUpdate"/> once per frame until the action calls <see cref="Finish"/>, and
/// <see cref="OnExit"/> when the state is left. Its public fields are its parameters: fixed
/// values, <see cref="FlowParameter"/>s that may name machine variables, and object references
/// set in code. Every call comes on the main thread.
/// </summary>
public abstract class FlowAction
{
    /// <summary>The machine running the action; set when the machine binds it (before its first entry).</summary>
    public StateMachine? machine { get; internal set; }

    /// <summary>The object the machine sits on.</summary>
    public GameObject? owner => machine?.gameObject;

    /// <summary>True once the action has said it is done in this visit of its state.</summary>
    public bool isFinished { get; private set; }

    /// <summary>Called when the state is entered.</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>Called once per frame after the entry frame, until finished.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Called when the state is left, finished or not.</summary>
    public virtual void OnExit()
    {
    }

    /// <inheritdoc />
    public override string ToString() => GetType().Name;

    /// <summary>Says the action is done; it gets no more updates in this visit of the state.</summary>
    protected void Finish() => isFinished = true;

    /// <summary>Sends an event to the machine; an empty name sends nothing.</summary>
    protected void SendEvent(string? eventName)
    {
        if (!string.IsNullOrEmpty(eventName))
        {
            machine?.SendEvent(eventName);
        }
    }

    internal void ResetForEntry() => isFinished = false;

    internal void MarkFailed() => isFinished = true;
}
