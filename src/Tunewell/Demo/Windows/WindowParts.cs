using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.UI;

/// <summary>
/// The parts every window object has: a child "Panel" with the visible rectangle, inside it
/// "Header" (the title bar, whose image shows the focus) and "DontTouch" (the blocker laid over a
/// window that does not have the focus).
/// </summary>
internal static class WindowParts
{
    public const string PanelName = "Panel";
    public const string HeaderName = "Header";
    public const string BlockerName = "DontTouch";

    public static GameObject? Panel(GameObject window) => window.transform.Find(PanelName)?.gameObject;

    public static Image? Header(GameObject window) => Panel(window)?.transform.Find(HeaderName)?.gameObject.GetComponent<Image>();

    public static GameObject? Blocker(GameObject window) => Panel(window)?.transform.Find(BlockerName)?.gameObject;
}
