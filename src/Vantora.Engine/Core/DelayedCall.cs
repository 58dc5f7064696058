using System.Reflection;

namespace Vantora.Engine.Core;

/// <summary>A named method of a component, due at an engine time, optionally repeating.</summary>
internal sealed class DelayedCall(Component owner, MethodInfo method, float dueTime, float repeatRate)
{
    public Component owner { get; } = owner;

    public MethodInfo method { get; } = method;

    public float dueTime { get; set; } = dueTime;

    /// <summary>Seconds between repeats; 0 for a single call.</summary>
    public float repeatRate { get; } = repeatRate;

    public bool cancelled { get; set; }

    /// <summary>Order of creation, to keep calls due at the same time in the order they were made.</summary>
    public long sequence { get; } = Interlocked.Increment(ref created);

    private static long created;
}
