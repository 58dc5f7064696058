using Vantora.Engine.Host;
using Xunit;

namespace Tunewell.Tests.Display;

/// <summary>A test that needs a window: skipped, with the reason shown, where there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopHost.IsDisplayAvailable(out var reason))
        {
            Skip = reason;
        }
    }
}
