using Vantora.Engine.Platform;

namespace Vantora.Engine.UI;

/// <summary>
/// What a control announces (a click, say), with any number of listeners. Listeners run on the
/// main thread in the order they were added; one that fails is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = [];

    /// <summary>The number of listeners.</summary>
    public int listenerCount => listeners.Length;

    /// <summary>Adds a listener, called after those already added. Main thread.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes every registration of the listener. Main thread.</summary>
    public void RemoveListener(Action listener) => listeners = listeners.Where(l => l != listener).ToArray();

    /// <summary>Removes every listener. Main thread.</summary>
    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls every listener in the order added. Main thread.</summary>
    public void Invoke()
    {
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Error("A UI event listener failed: " + ex);
            }
        }
    }
}

/// <summary>What a control announces with a value (a new text, a new position), with any number of listeners.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] listeners = [];

    /// <summary>The number of listeners.</summary>
    public int listenerCount => listeners.Length;

    /// <summary>Adds a listener, called after those already added. Main thread.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes every registration of the listener. Main thread.</summary>
    public void RemoveListener(Action<T> listener) => listeners = listeners.Where(l => l != listener).ToArray();

    /// <summary>Removes every listener. Main thread.</summary>
    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls every listener with <paramref name="value"/> in the order added. Main thread.</summary>
    public void Invoke(T value)
    {
        foreach (var listener in listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Log.Error("A UI event listener failed: " + ex);
            }
        }
    }
}
