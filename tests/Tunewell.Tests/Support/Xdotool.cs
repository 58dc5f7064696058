using System.Diagnostics;

namespace Tunewell.Tests.Display;

/// <summary>Real pointer input for a window under the test's X server, through xdotool, every call bounded in time.</summary>
internal static class Xdotool
{
    public static bool isInstalled => PrivateDisplay.OnPath("xdotool");

    /// <summary>The first window whose title contains <paramref name="title"/>, waited for up to the time given; null when none came.</summary>
    public static string? FindWindow(string display, string title, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            var found = Run(display, "search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (found != null)
            {
                return found.Trim();
            }

            Thread.Sleep(200);
        }

        return null;
    }

    /// <summary>Presses and releases the primary button at a window point (pixels from its top-left), as a hand does: a fifth of a second apart.</summary>
    public static void Click(string display, string window, int x, int y)
    {
        Run(display, "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        Run(display, "mousedown", "1");
        Thread.Sleep(200);
        Run(display, "mouseup", "1");
    }

    /// <summary>Types <paramref name="text"/> into the focused window, key by key, as a hand does.</summary>
    public static void Type(string display, string text) => Run(display, "type", "--delay", "120", text);

    /// <summary>Presses keys by their X names ("ctrl+a", "Return").</summary>
    public static void Key(string display, string keys) => Run(display, "key", keys);

    /// <summary>Presses one key <paramref name="times"/> times, a little apart, as a held key repeats.</summary>
    public static void Press(string display, string key, int times) =>
        Run(display, "key", "--delay", "40", "--repeat", times.ToString(System.Globalization.CultureInfo.InvariantCulture), key);

    private static string Run(string display, params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display;
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', arguments) + " did not finish within 10 s.");
        }

        return output.Result;
    }
}
