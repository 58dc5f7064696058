namespace Vantora.Engine.Flow;

/// <summary>A named state: its actions in the order they run, and the events that lead from it to other states. Main thread.</summary>
public sealed class FlowState
{
    private readonly List<FlowAction> actions = [];
    private readonly List<KeyValuePair<string, string>> transitions = [];

    /// <summary>An empty state named <paramref name="name"/>.</summary>
    public FlowState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    /// <summary>The state's name, unique in its machine.</summary>
    public string name { get; }

    /// <summary>The state's actions, in the order they run.</summary>
    public IReadOnlyList<FlowAction> Actions => actions;

    /// <summary>Event name to target state name, in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Transitions => transitions;

    /// <summary>Appends <paramref name="action"/> to the actions run on entering the state; returns this state.</summary>
    public FlowState AddAction(FlowAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (actions.Contains(action))
        {
            throw new ArgumentException("The action is in this state already.", nameof(action));
        }

        actions.Add(action);
        return this;
    }

    /// <summary>Leads <paramref name="eventName"/> to the state <paramref name="target"/>; one transition per event.</summary>
    public FlowState AddTransition(string eventName, string target)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentException.ThrowIfNullOrEmpty(target);
        if (TargetOf(eventName) != null)
        {
            throw new ArgumentException("The state '" + name + "' has a transition for '" + eventName + "' already.", nameof(eventName));
        }

        transitions.Add(new KeyValuePair<string, string>(eventName, target));
        return this;
    }

    /// <summary>The state the event leads to, or null when it has no transition here.</summary>
    public string? TargetOf(string eventName)
    {
        foreach (var transition in transitions)
        {
            if (transition.Key == eventName)
            {
                return transition.Value;
            }
        }

        return null;
    }

    /// <inheritdoc />
    public override string ToString() => name;
}
