using Vantora.Engine.Core;

namespace Tunewell.Demo;

/// <summary>Runs one action in the scene's first frame, once every object has started (the scene "plays on open").</summary>
public sealed class StartAction : Component
{
    public Action? action;

    protected override void Start() => action?.Invoke();
}
