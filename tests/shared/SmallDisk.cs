using System.Diagnostics;

namespace Tunewell.Tests.Shared;

/// <summary>
/// A 2 MiB file system of its own (tmpfs) for tests of a full disk, mounted in a fresh folder when
/// the tests run as root on Linux and unmounted on dispose. <see cref="TryMount"/> gives null where
/// mounting is not possible; the test then uses a stream that fails the same way.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public const int SIZE = 2 * 1024 * 1024;

    private SmallDisk(string folder) => this.folder = folder;

    public string folder { get; }

    public static SmallDisk? TryMount()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return null;
        }

        var folder = Directory.CreateTempSubdirectory("tunewell-small-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", "size=" + SIZE, "tmpfs", folder))
        {
            return new SmallDisk(folder);
        }

        Directory.Delete(folder);
        return null;
    }

    public void Dispose()
    {
        Run("umount", folder);
        Directory.Delete(folder, recursive: true);
    }

    private static bool Run(string program, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            return process.WaitForExit(10_000) && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A test that needs a <see cref="SmallDisk"/>: skipped, with the reason shown, where the tests cannot mount one.</summary>
public sealed class SmallDiskFactAttribute : Xunit.FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            Skip = "A small file system is mounted only when the tests run as root on Linux.";
        }
    }
}
