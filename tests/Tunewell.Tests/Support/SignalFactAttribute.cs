using Xunit;

namespace Tunewell.Tests.Cli;

/// <summary>A test that sends a signal to a process with kill(1): skipped, with the reason shown, where there is none.</summary>
public sealed class SignalFactAttribute : FactAttribute
{
    public SignalFactAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            Skip = "Signals are sent with kill(1), which only Linux and macOS have.";
        }
    }
}
