using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Flow;

/// <summary>
/// A state machine on a scene object: named states, each with actions and event transitions,
/// and typed variables the actions' parameters may name. It enters its start state when the
/// component starts, then updates the current state's unfinished actions once per frame. An event
/// (sent by an action or by hand) that has a transition from the current state leaves it and
/// enters the target; any other event is logged and ignored. When every action of a state has
/// finished, the machine sends <see cref="FinishedEvent"/>, which is ignored quietly where it has
/// no transition. Main thread.
/// </summary>
public sealed class StateMachine : Component
{
    /// <summary>Sent once per visit of a state when all its actions have finished.</summary>
    public const string FinishedEvent = "FINISHED";

    // A chain of states whose actions all move on at once would otherwise never end a frame.
    private const int MaxMovesAtOnce = 100;

    private readonly List<FlowState> states = [];
    private readonly Queue<string> pendingEvents = new();
    private FlowState? current;
    private int enteredActions;
    private int visit;
    private int entryFrame;
    private bool finishedSent;
    private bool pumping;
    private bool running;

    /// <summary>The state entered at start; empty means the first state.</summary>
    public string startState = string.Empty;

    /// <summary>The machine's variables.</summary>
    public FlowVariables variables { get; } = new();

    /// <summary>The machine's states, in the order they were added.</summary>
    public IReadOnlyList<FlowState> States => states;

    /// <summary>The state the machine is in, or null before it starts.</summary>
    public FlowState? activeState => current;

    /// <summary>The current state's name, empty before the machine starts.</summary>
    public string activeStateName => current?.name ?? string.Empty;

    /// <summary>The last event that moved the machine or was ignored with a log line, empty before the first.</summary>
    public string lastEvent { get; private set; } = string.Empty;

    /// <summary>True from the start of the machine until it is cleared or destroyed.</summary>
    internal bool isRunning => running;

    /// <summary>Adds a new state; names are unique.</summary>
    public FlowState AddState(string name) => AddState(new FlowState(name));

    /// <summary>Adds <paramref name="state"/> to the machine; returns it.</summary>
    public FlowState AddState(FlowState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (FindState(state.name) != null)
        {
            throw new ArgumentException("The machine has a state named '" + state.name + "' already.", nameof(state));
        }

        states.Add(state);
        if (running)
        {
            Bind(state);
        }

        return state;
    }

    /// <summary>The state of that name, or null.</summary>
    public FlowState? FindState(string? name)
    {
        // A loop, not a predicate: this runs on every transition.
        foreach (var state in states)
        {
            if (state.name == name)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>Removes every state and variable, so a description can be read anew; a running machine leaves its state first.</summary>
    internal void Clear()
    {
        Leave();
        current = null;
        running = false;
        pendingEvents.Clear();
        states.Clear();
        variables.Clear();
        startState = string.Empty;
        lastEvent = string.Empty;
    }

    /// <summary>
    /// Sends an event: it is handled at once, or right after the action that is running returns.
    /// An empty name is ignored; an event before the machine has started is logged and ignored.
    /// </summary>
    public void SendEvent(string? eventName)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            return;
        }

        if (!running)
        {
            Log.Warning(Prefix() + "the event '" + eventName + "' came before the machine started; it is ignored.", this);
            return;
        }

        pendingEvents.Enqueue(eventName);
        Pump();
    }

    /// <inheritdoc />
    protected internal override void Start() => Restart();

    /// <summary>Binds every state and enters the start state (at start, and after a description replaced the states).</summary>
    internal void Restart()
    {
        running = true;
        foreach (var state in states)
        {
            Bind(state);
        }

        var firstIsStart = string.IsNullOrEmpty(startState);
        var start = firstIsStart ? states.FirstOrDefault() : FindState(startState);
        if (start == null)
        {
            Log.Error(Prefix() + (firstIsStart ? "it has no states." : "it has no start state named '" + startState + "'."), this);
            running = false;
            return;
        }

        Begin(start);
        Pump();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        // Entering may have been cut short by the guard against endless moves; go on with it.
        Pump();
        if (current == null || entryFrame == Time.frameCount)
        {
            return;
        }

        var thisVisit = visit;
        var actions = current.Actions;
        for (var i = 0; i < enteredActions; i++)
        {
            var action = actions[i];
            if (action.isFinished)
            {
                continue;
            }

            // Events the action sends wait until it returns, so its own Finish() cannot land
            // on a later visit of the state.
            pumping = true;
            Run(action, ActionStep.Update);
            pumping = false;
            Pump();
            if (visit != thisVisit)
            {
                return;
            }
        }
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        Leave();
        current = null;
        running = false;
    }

    /// <summary>Handles queued events, enters actions and sends the finished event, until nothing is left to do.</summary>
    private void Pump()
    {
        if (pumping || current == null)
        {
            return;
        }

        pumping = true;
        try
        {
            var moves = 0;
            while (current != null)
            {
                if (pendingEvents.TryDequeue(out var eventName))
                {
                    var next = Follow(eventName);
                    if (next == null)
                    {
                        continue;
                    }

                    if (++moves > MaxMovesAtOnce)
                    {
                        Log.Error(Prefix() + "it moved " + MaxMovesAtOnce + " times without waiting for a frame; it stays in the state '" + current.name + "' until another event comes.", this);
                        pendingEvents.Clear();
                        finishedSent = true;
                        return;
                    }

                    Leave();
                    Begin(next);
                    continue;
                }

                if (enteredActions < current.Actions.Count)
                {
                    var action = current.Actions[enteredActions++];
                    action.ResetForEntry();
                    Run(action, ActionStep.Enter);
                    continue;
                }

                if (!finishedSent && AllFinished(current))
                {
                    finishedSent = true;
                    pendingEvents.Enqueue(FinishedEvent);
                    continue;
                }

                return;
            }
        }
        finally
        {
            pumping = false;
        }
    }

    /// <summary>The state an event leads to from the current one; null (logged unless it is the finished event) when it leads nowhere.</summary>
    private FlowState? Follow(string eventName)
    {
        var targetName = current!.TargetOf(eventName);
        if (targetName == null && eventName == FinishedEvent)
        {
            return null;
        }

        lastEvent = eventName;
        if (targetName == null)
        {
            Log.Warning(Prefix() + "the event '" + eventName + "' has no transition from the state '" + current.name + "'; it is ignored.", this);
            return null;
        }

        var target = FindState(targetName);
        if (target == null)
        {
            Log.Error(Prefix() + "the event '" + eventName + "' leads from the state '" + current.name + "' to '" + targetName + "', which the machine does not have; it is ignored.", this);
        }

        return target;
    }

    // A loop, not LINQ: this runs every frame while a state waits.
    private static bool AllFinished(FlowState state)
    {
        var actions = state.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            if (!actions[i].isFinished)
            {
                return false;
            }
        }

        return true;
    }

    private void Begin(FlowState state)
    {
        current = state;
        enteredActions = 0;
        finishedSent = false;
        entryFrame = Time.frameCount;
        visit++;
    }

    private void Leave()
    {
        if (current == null)
        {
            return;
        }

        var actions = current.Actions;
        for (var i = 0; i < enteredActions; i++)
        {
            Run(actions[i], ActionStep.Exit);
        }

        enteredActions = 0;
    }

    /// <summary>Calls one step of an action without making a delegate for it; a failure is logged and ends the action, never the frame.</summary>
    private void Run(FlowAction action, ActionStep step)
    {
        try
        {
            switch (step)
            {
                case ActionStep.Enter:
                    action.OnEnter();
                    break;
                case ActionStep.Update:
                    action.OnUpdate();
                    break;
                default:
                    action.OnExit();
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error(Prefix() + "the action '" + action + "' in the state '" + current?.name + "' failed in On" + step + ": " + ex, this);
            action.MarkFailed();
        }
    }

    private void Bind(FlowState state)
    {
        foreach (var transition in state.Transitions)
        {
            if (FindState(transition.Value) == null)
            {
                Log.Error(Prefix() + "the event '" + transition.Key + "' of the state '" + state.name + "' leads to '" + transition.Value + "', which the machine does not have.", this);
            }
        }

        foreach (var action in state.Actions)
        {
            action.machine = this;
            foreach (var (field, parameter) in ActionFields.ParametersOf(action))
            {
                parameter.variables = variables;
                if (parameter.usesVariable && variables.Find(parameter.variableName)?.type != parameter.type)
                {
                    Log.Error(Prefix() + "'" + field.Name + "' of the action '" + action + "' in the state '" + state.name + "' names the variable '" + parameter.variableName
                        + "', but the machine has no " + parameter.type + " variable of that name; its fixed value is used.", this);
                }
            }
        }
    }

    private string Prefix() => "State machine '" + gameObject.name + "': ";

    private enum ActionStep
    {
        Enter,
        Update,
        Exit
    }
}
