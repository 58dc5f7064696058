using System.Collections;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Core;

/// <summary>
/// A running routine of a component. It is stepped once per frame on the main thread; a nested
/// <see cref="IEnumerator"/> runs to its end before its parent goes on. It stops when it ends,
/// when it throws (logged), when stopped, or when its object is destroyed or deactivated.
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> routines = new();
    private object? waitingOn;
    private float resumeAt;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        routines.Push(routine);
    }

    internal Component owner { get; }

    public bool isDone { get; private set; }

    internal void Stop() => isDone = true;

    /// <summary>Runs the routine until it yields something that makes it wait, or ends.</summary>
    internal void Resume()
    {
        while (!isDone)
        {
            if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
            {
                isDone = true;
                return;
            }

            if (IsWaiting())
            {
                return;
            }

            waitingOn = null;
            var top = routines.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error("Coroutine of " + owner.GetType().Name + " failed: " + ex, owner);
                isDone = true;
                return;
            }

            if (!moved)
            {
                routines.Pop();
                isDone = routines.Count == 0;
                continue;
            }

            if (!Wait(top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Takes what the routine yielded; true when the routine goes on in this same frame.</summary>
    private bool Wait(object? yielded)
    {
        switch (yielded)
        {
            case IEnumerator nested:
                routines.Push(nested);
                return true;
            case WaitForSeconds wait:
                resumeAt = Time.time + wait.seconds;
                waitingOn = wait;
                return false;
            case WaitForSecondsRealtime wait:
                resumeAt = Time.realtimeSinceStartup + wait.seconds;
                waitingOn = wait;
                return false;
            case CustomYieldInstruction or Coroutine:
                waitingOn = yielded;
                return false;
            default:
                // null and anything else: next frame.
                return false;
        }
    }

    private bool IsWaiting() => waitingOn switch
    {
        WaitForSeconds => Time.time < resumeAt,
        WaitForSecondsRealtime => Time.realtimeSinceStartup < resumeAt,
        CustomYieldInstruction instruction => instruction.keepWaiting,
        Coroutine other => !other.isDone,
        _ => false
    };
}
