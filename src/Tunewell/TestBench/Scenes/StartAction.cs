using Vantora.Engine.Core;

namespace Tunewell.TestBench;

/// <summary>Runs a scene's first step once every component of the scene has started. Main thread.</summary>
public sealed class StartAction : Component
{
    public Action? Action;

    private bool done;

    // In the first Update, not in Start: the components it drives have all had their Start by then.
    protected override void Update()
    {
        if (!done)
        {
            done = true;
            Action?.Invoke();
        }
    }
}
