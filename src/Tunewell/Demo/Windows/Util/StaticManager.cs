using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.UI.Util;

/// <summary>Targets for buttons that quit or open the project's pages in the system browser. Main thread.</summary>
public sealed class StaticManager : Component
{
    public void Quit() => Application.Quit();

    public void OpenVantora() => Application.OpenURL(MakerLinks.Website);

    public void OpenAssetstore() => Application.OpenURL(MakerLinks.Store);
}
