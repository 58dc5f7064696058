using Xunit;

namespace Tunewell.Tests.Cli;

/// <summary>A table of cases that send signals with kill(1): skipped, with the reason shown, where there is none.</summary>
public sealed class SignalTheoryAttribute : TheoryAttribute
{
    public SignalTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            Skip = "Signals are sent with kill(1), which only Linux and macOS have.";
        }
    }
}
