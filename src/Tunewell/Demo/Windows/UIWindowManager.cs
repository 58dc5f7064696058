using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.UI;

/// <summary>
/// Keeps one of several windows active: the others show a faint header and a blocker over their
/// content until they get the focus back. Lives on the canvas object; main thread.
/// </summary>
public sealed class UIWindowManager : Component
{
    /// <summary>Header alpha of a window without the focus.</summary>
    public const float InactiveHeaderAlpha = 0.2f;

    /// <summary>The window objects (each with "Panel/Header" and "Panel/DontTouch").</summary>
    public List<GameObject> Windows = [];

    private Image? lastHeader;
    private GameObject? lastBlocker;

    /// <summary>Marks <paramref name="active"/> as the window with the focus and every other one as inactive.</summary>
    public void ChangeState(GameObject active)
    {
        foreach (var window in Windows)
        {
            if (window == null)
            {
                continue;
            }

            lastHeader = WindowParts.Header(window);
            if (window != active && lastHeader != null)
            {
                lastHeader.color = lastHeader.color.WithAlpha(InactiveHeaderAlpha);
            }

            lastBlocker = WindowParts.Blocker(window);
            lastBlocker?.SetActive(window != active);
        }
    }

    protected override void Start()
    {
        foreach (var window in Windows)
        {
            if (window != null && WindowParts.Header(window) is { } header)
            {
                header.color = header.color.WithAlpha(InactiveHeaderAlpha);
            }
        }
    }
}
