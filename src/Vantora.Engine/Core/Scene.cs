namespace Vantora.Engine.Core;

/// <summary>A scene of the build list, by name and build index; -1 marks objects made before any scene was loaded.</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    /// <summary>Whether the scene is one of the registered scenes.</summary>
    public bool IsValid() => buildIndex >= 0;
}
