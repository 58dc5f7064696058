namespace Vantora.Engine.Input;

/// <summary>How the pointer is held: free, locked to the window centre (for looking around), or kept inside the window.</summary>
public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}
