using Xunit;

namespace Tunewell.Tests.Display;

/// <summary>A theory about how the demo meets the X or Wayland display: skipped, with the reason shown, off Linux.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Only Linux can lack a display: desktop systems always have one.";
        }
    }
}
