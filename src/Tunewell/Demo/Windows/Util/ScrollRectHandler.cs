using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.UI.Util;

/// <summary>
/// Tunes a scroll area's wheel speed to the desktop it runs on: wheels on Windows and macOS report
/// notches of different sizes. Elsewhere the scene's setting stays. Main thread.
/// </summary>
public sealed class ScrollRectHandler : Component
{
    public ScrollRect? Scroll;
    public float WindowsSensitivity = 35f;
    public float MacSensitivity = 25f;

    protected override void Start() => ApplySensitivity(BaseHelper.isWindowsPlatform, BaseHelper.isMacOSPlatform);

    /// <summary>Sets the scroll area's sensitivity for a platform; the platform is a parameter so every desktop can be tried.</summary>
    internal void ApplySensitivity(bool onWindows, bool onMacOS)
    {
        if (Scroll == null)
        {
            return;
        }

        if (onWindows)
        {
            Scroll.scrollSensitivity = WindowsSensitivity;
        }
        else if (onMacOS)
        {
            Scroll.scrollSensitivity = MacSensitivity;
        }
    }
}
