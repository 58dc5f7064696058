namespace Vantora.Engine.Input;

/// <summary>How the pointer is held: free, locked to the window centre (for looking around), or kept inside the window.</summary>
public enum CursorLockMode
{
    /// <summary>The pointer moves freely.</summary>
    None,
    /// <summary>The pointer is held at the window centre.</summary>
    Locked,
    /// <summary>The pointer is kept inside the window.</summary>
    Confined,
}
