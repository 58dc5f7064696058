using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.UI.Util;

/// <summary>Targets for buttons that open the project's page on a social service in the system browser. Main thread.</summary>
public sealed class Social : Component
{
    public void Facebook() => Application.OpenURL(MakerLinks.Facebook);

    public void Twitter() => Application.OpenURL(MakerLinks.Twitter);

    public void LinkedIn() => Application.OpenURL(MakerLinks.LinkedIn);

    public void Youtube() => Application.OpenURL(MakerLinks.Youtube);

    public void Discord() => Application.OpenURL(MakerLinks.Discord);
}
