using Vantora.Engine.Host;
using Xunit;

namespace Tunewell.Tests.Display;

/// <summary>A window test that clicks with xdotool: skipped, with the reason shown, where there is no display or no xdotool.</summary>
public sealed class DisplayWithClicksFactAttribute : FactAttribute
{
    public DisplayWithClicksFactAttribute()
    {
        if (!DesktopHost.IsDisplayAvailable(out var reason))
        {
            Skip = reason;
        }
        else if (!Xdotool.isInstalled)
        {
            Skip = "xdotool is not installed: apt-get install xdotool";
        }
    }
}
