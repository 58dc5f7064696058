using Vantora.Engine.Core;

namespace Vantora.Engine.UI;

/// <summary>
/// Settings over a whole subtree: its alpha multiplies the alpha of everything drawn below it
/// (nested groups multiply), and it can make the subtree non-interactive or let the pointer pass
/// through it. Main thread only.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alphaValue = 1f;

    /// <summary>Opacity of the subtree, 0..1.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the controls below take input; false draws them disabled.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Whether the subtree catches the pointer; false lets it through to what lies behind.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Whether groups further up are ignored.</summary>
    public bool ignoreParentGroups { get; set; }
}
