using Tunewell.Demo;
using Xunit;

namespace Tunewell.Tests.Display;

public sealed class NoDisplayTests
{
    [LinuxTheory]
    [InlineData(false, "No display found: run under a desktop session or with xvfb-run")]
    // A display that names no server: the window library would crash the process if asked to open it.
    [InlineData(true, "The display '{0}' could not be opened: check that the desktop session (or xvfb-run) is still running")]
    public void WithoutAUsableDisplayTheDemoSaysWhatToDoAndFails(bool namesADisplay, string message)
    {
        var displayName = namesADisplay ? FreeDisplay() : null;
        message = string.Format(System.Globalization.CultureInfo.InvariantCulture, message, displayName);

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

    /// <summary>
    /// A display number no X server holds: no lock file, no socket (in the file system or the
    /// abstract one) and nothing listening on its TCP port. Xvfb -displayfd picks low numbers.
    /// </summary>
    private static string FreeDisplay()
    {
        var sockets = File.Exists("/proc/net/unix") ? File.ReadAllText("/proc/net/unix") : string.Empty;
        for (var number = 5000 + Random.Shared.Next(20000); ; number++)
        {
            var socket = "/tmp/.X11-unix/X" + number;
            if (!File.Exists("/tmp/.X" + number + "-lock") && !File.Exists(socket) && !sockets.Contains(socket + "\n", StringComparison.Ordinal) && !Listens(6000 + number))
            {
                return ":" + number;
            }
        }
    }

    private static bool Listens(int port)
    {
        try
        {
            using var client = new System.Net.Sockets.TcpClient();
            return client.ConnectAsync(System.Net.IPAddress.Loopback, port).Wait(TimeSpan.FromMilliseconds(200)) && client.Connected;
        }
        catch (AggregateException)
        {
            return false;
        }
    }
}
