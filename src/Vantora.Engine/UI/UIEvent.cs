using Vantora.Engine.Platform;

namespace Vantora.Engine.UI;

/// <summary>
/// What a control announces (a click, say), with any number of listeners. Listeners run on the
/// main thread in the order they were added; one that fails is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action listener) => listeners = listeners.Where(l => l != listener).ToArray();

    public void RemoveAllListeners() => listeners = [];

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

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action<T> listener) => listeners = listeners.Where(l => l != listener).ToArray();

    public void RemoveAllListeners() => listeners = [];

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
