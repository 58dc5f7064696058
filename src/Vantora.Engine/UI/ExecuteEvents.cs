using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>Delivers an event to the live components of an object that handle it, or to the nearest such object upwards.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every live handler on the object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        ArgumentNullException.ThrowIfNull(call);
        if (target == null || !target.activeInHierarchy)
        {
            return false;
        }

        var any = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component is T handler && component.isActiveAndEnabled)
            {
                any = true;
                Runtime.Call(component, () => call(handler));
            }
        }

        return any;
    }

    /// <summary>Delivers to the nearest object from <paramref name="start"/> upwards that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        Execute(target, call);
        return target;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live handler of that kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        for (var node = start?.transform; node != null; node = node.parent)
        {
            if (CanHandle<T>(node.gameObject))
            {
                return node.gameObject;
            }
        }

        return null;
    }

    /// <summary>Whether <paramref name="gameObject"/> has an enabled component that handles <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject gameObject) where T : class
    {
        if (!gameObject.activeInHierarchy)
        {
            return false;
        }

        foreach (var component in gameObject.Components)
        {
            if (component is T && component.isActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
