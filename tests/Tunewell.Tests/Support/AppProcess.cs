using System.Diagnostics;

namespace Tunewell.Tests.Display;

/// <summary>Runs the built application (tunewell.dll, copied next to the tests) as a child process, with a time limit.</summary>
internal static class AppProcess
{
    /// <summary>Starts the application, on the given X display when one is named; <see cref="Running.Wait"/> waits for its end.</summary>
    public static Running Start(string? display, params string[] arguments) => Start(display, new Dictionary<string, string>(), arguments);

    /// <summary>Starts the application with these environment variables set besides the test's own.</summary>
    public static Running Start(string? display, IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (display != null)
        {
            info.Environment["DISPLAY"] = display;
        }

        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tunewell.dll"));
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("The application did not start.");
        return new Running(process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    internal sealed class Running(Process process, Task<string> output, Task<string> error)
    {
        public (int exitCode, string output, string error) Wait(TimeSpan timeout)
        {
            using (process)
            {
                if (!process.WaitForExit(timeout))
                {
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException("The application did not finish within " + timeout.TotalSeconds + " s.");
                }

                return (process.ExitCode, output.Result, error.Result);
            }
        }
    }
}
