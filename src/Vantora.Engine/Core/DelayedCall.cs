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

    /// <summary>The frame the call was made in; it never runs in that frame, so a delay of 0 means the next one.</summary>
    public int madeInFrame { get; } = Time.frameCount;

    /// <summary>Order of creation, to keep calls due at the same time in the order they were made.</summary>
    public long sequence { get; } = Interlocked.Increment(ref created);

    private static long created;
}
