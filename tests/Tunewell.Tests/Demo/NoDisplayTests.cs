using Tunewell.Demo;
using Xunit;

namespace Tunewell.Tests.Display;

public sealed class NoDisplayTests
{
    [LinuxTheory]
    [InlineData(null, "No display found: run under a desktop session or with xvfb-run")]
    // A display that names no server: the window library would crash the process if asked to open it.
    [InlineData(":4711", "The display ':4711' could not be opened: check that the desktop session (or xvfb-run) is still running")]
    public void WithoutAUsableDisplayTheDemoSaysWhatToDoAndFails(string? displayName, string message)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = new StringWriter();
        var previous = Console.Error;
        Environment.SetEnvironmentVariable("DISPLAY", displayName);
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

        Assert.StartsWith(message, error.ToString());
    }
}
