using System.Diagnostics;

namespace Vantora.Engine.Platform;

/// <summary>
/// Hands files, folders and addresses to the desktop's own opener (xdg-open, open, explorer).
/// Arguments are passed as a list, never through a shell, so a path cannot become a command.
/// </summary>
public static class DesktopShell
{
    /// <summary>Opens a file, folder or address with its default application; false when the desktop has no opener.</summary>
    public static bool Open(string target)
    {
        ArgumentException.ThrowIfNullOrEmpty(target);
        if (OperatingSystem.IsWindows())
        {
            return Start("explorer.exe", target);
        }

        return OperatingSystem.IsMacOS() ? Start("open", target) : Start("xdg-open", target);
    }

    /// <summary>Shows a file in the file browser (its folder where the browser cannot select it); false when none exists.</summary>
    public static bool Reveal(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        if (OperatingSystem.IsWindows())
        {
            return Start("explorer.exe", "/select," + file);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Start("open", "-R", file);
        }

        var folder = Directory.Exists(file) ? file : Path.GetDirectoryName(Path.GetFullPath(file)) ?? file;
        return Start("xdg-open", folder);
    }

    /// <summary>Whether a program of that name is on the PATH.</summary>
    public static bool IsOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, program)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Start(string program, params string[] arguments)
    {
        if (!OperatingSystem.IsWindows() && !IsOnPath(program))
        {
            return false;
        }

        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var argument in arguments)
            {
                info.ArgumentList.Add(argument);
            }

            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
