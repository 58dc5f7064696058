using System.Diagnostics;

namespace Tunewell.Tests.Display;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number), so that windows and pointer moves
/// of tests running in parallel, in other assemblies, never meet. Where Xvfb is missing (a desktop
/// session) the session's display is used. Stopped, by its own process id, when disposed.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process? server;

    public PrivateDisplay(string screen = "1280x800x24")
    {
        name = Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
        if (!OnPath("Xvfb"))
        {
            return;
        }

        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(argument);
        }

        server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new TimeoutException("Xvfb did not report its display within 15 s.");
        }

        name = ":" + number.Result.Trim();
    }

    /// <summary>The display to give child processes, as in DISPLAY.</summary>
    public string name { get; }

    public static bool OnPath(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
        .Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, tool)));

    public void Dispose()
    {
        if (server == null)
        {
            return;
        }

        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(TimeSpan.FromSeconds(10));
        }

        server.Dispose();
    }
}
