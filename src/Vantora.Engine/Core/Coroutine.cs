using System.Collections;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Core;

/// <summary>
/// A running routine of a component. It is stepped once per frame on the main thread; a nested
/// <see cref="IEnumerator"/> runs to its end before its parent goes on. It stops when it ends,
/// when it throws (logged), when stopped, or when its object is destroyed or deactivated. A
/// routine that does not run to its end is disposed, so its <c>finally</c> blocks and
/// <c>using</c> scopes still release what it holds.
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> routines = new();
    private object? waitingOn;
    private float resumeAt;
    private bool resuming;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        routines.Push(routine);
    }

    internal Component owner { get; }

    /// <summary>Whether the coroutine finished or was stopped.</summary>
    public bool isDone { get; private set; }

    internal void Stop()
    {
        if (isDone)
        {
            return;
        }

        isDone = true;
        // A routine that stops itself from inside MoveNext is disposed once MoveNext has returned.
        if (!resuming)
        {
            DisposeRoutines();
        }
    }

    /// <summary>Runs the routine until it yields something that makes it wait, or ends.</summary>
    internal void Resume()
    {
        while (!isDone)
        {
            if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
            {
                Stop();
                return;
            }

            if (IsWaiting())
            {
                return;
            }

            waitingOn = null;
            var top = routines.Peek();
            bool moved;
            resuming = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error("Coroutine of " + owner.GetType().Name + " failed: " + ex, owner);
                moved = false;
                isDone = true;
            }
            finally
            {
                resuming = false;
            }

            if (isDone)
            {
                DisposeRoutines();
                return;
            }

            if (!moved)
            {
                (routines.Pop() as IDisposable)?.Dispose();
                isDone = routines.Count == 0;
                continue;
            }

            if (!Wait(top.Current))
            {
                return;
            }
        }
    }

    private void DisposeRoutines()
    {
        while (routines.TryPop(out var routine))
        {
            try
            {
                (routine as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                Log.Error("Coroutine of " + owner.GetType().Name + " failed while stopping: " + ex, owner);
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
