using Tunewell.Demo;
using Xunit;

namespace Tunewell.Tests.Display;

public sealed class NoDisplayTests
{
    [Fact]
    public void WithoutADisplayTheDemoSaysWhatToDoAndFails()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // desktop systems always have a display
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = new StringWriter();
        var previous = Console.Error;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        Console.SetError(error);
        try
        {
            Assert.Equal(1, DemoHost.Run(null, null, null));
        }
        finally
        {
            Console.SetError(previous);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }

        Assert.StartsWith("No display found: run under a desktop session or with xvfb-run", error.ToString());
    }
}
