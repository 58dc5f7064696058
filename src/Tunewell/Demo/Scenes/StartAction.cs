using Vantora.Engine.Core;

namespace Tunewell.Demo;

/// <summary>Runs one action in the scene's first frame: what a scene does as it opens, such as starting its station.</summary>
public sealed class StartAction : Component
{
    public Action? action;

    protected override void Start() => action?.Invoke();
}
