using Vantora.Engine.Platform;

namespace Vantora.Engine.Core;

/// <summary>
/// Raises an event handler by handler: one that throws is logged (one error line for it) and the
/// handlers after it still run, so one broken listener cannot silence the others or stop the raiser.
/// Allocates nothing on the way (pass a static lambda as <c>call</c>). Any thread; the handlers run
/// on the caller's.
/// </summary>
public static class EventRaiser
{
    /// <summary>Calls each handler of <paramref name="handlers"/> with no argument; a handler that throws is logged and the others still run.</summary>
    public static void Raise<TDelegate>(TDelegate? handlers, Action<TDelegate> call, string eventName, object? context)
        where TDelegate : Delegate
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                LogFailure(eventName, ex, context);
            }
        }
    }

    /// <summary>Calls each handler of <paramref name="handlers"/> with one argument; a handler that throws is logged and the others still run.</summary>
    public static void Raise<TDelegate, T1>(TDelegate? handlers, Action<TDelegate, T1> call, T1 arg1, string eventName, object? context)
        where TDelegate : Delegate
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                call(handler, arg1);
            }
            catch (Exception ex)
            {
                LogFailure(eventName, ex, context);
            }
        }
    }

    /// <summary>Calls each handler of <paramref name="handlers"/> with two arguments; a handler that throws is logged and the others still run.</summary>
    public static void Raise<TDelegate, T1, T2>(TDelegate? handlers, Action<TDelegate, T1, T2> call, T1 arg1, T2 arg2, string eventName, object? context)
        where TDelegate : Delegate
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                call(handler, arg1, arg2);
            }
            catch (Exception ex)
            {
                LogFailure(eventName, ex, context);
            }
        }
    }

    /// <summary>Calls each handler of <paramref name="handlers"/> with three arguments; a handler that throws is logged and the others still run.</summary>
    public static void Raise<TDelegate, T1, T2, T3>(TDelegate? handlers, Action<TDelegate, T1, T2, T3> call, T1 arg1, T2 arg2, T3 arg3, string eventName, object? context)
        where TDelegate : Delegate
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                call(handler, arg1, arg2, arg3);
            }
            catch (Exception ex)
            {
                LogFailure(eventName, ex, context);
            }
        }
    }

    private static void LogFailure(string eventName, Exception ex, object? context) =>
        Log.Error("A handler of '" + eventName + "' failed:" + Environment.NewLine + ex, context);
}
