using System.Globalization;

namespace Tunewell.Bench.Player;

/// <summary>
/// CPU time of a process's threads by name, from /proc (Linux): .NET names the system thread
/// after the managed one (first 15 characters), so the player's threads can be told from the
/// local station server's pool threads that run in the same process.
/// </summary>
internal static class ThreadCpu
{
    private static readonly double TicksPerSecond = 100.0; // USER_HZ on Linux

    public static bool IsAvailable => Directory.Exists("/proc/self/task");

    /// <summary>Seconds of CPU used so far by the threads whose name starts with one of <paramref name="prefixes"/>, plus the main thread when asked.</summary>
    public static double Seconds(bool includeMainThread, params string[] prefixes)
    {
        var pid = Environment.ProcessId;
        return ProcessThreads(pid).Values
            .Where(t => (includeMainThread && t.Id == pid) || prefixes.Any(p => t.Name.StartsWith(p, StringComparison.Ordinal)))
            .Sum(t => t.Seconds);
    }

    /// <summary>CPU seconds used so far by process <paramref name="pid"/>, all its threads.</summary>
    public static double ProcessSeconds(int pid) => ReadTicks("/proc/" + pid + "/stat") / TicksPerSecond;

    /// <summary>CPU seconds used so far by each thread of process <paramref name="pid"/>, by thread id.</summary>
    public static Dictionary<int, ThreadTime> ProcessThreads(int pid)
    {
        var threads = new Dictionary<int, ThreadTime>();
        foreach (var task in Directory.EnumerateDirectories("/proc/" + pid + "/task"))
        {
            try
            {
                var id = int.Parse(System.IO.Path.GetFileName(task), CultureInfo.InvariantCulture);
                var name = File.ReadAllText(System.IO.Path.Combine(task, "comm")).Trim();
                threads[id] = new ThreadTime(id, name, ReadTicks(System.IO.Path.Combine(task, "stat")) / TicksPerSecond);
            }
            catch (IOException)
            {
                // The thread ended while we looked.
            }
        }

        return threads;
    }

    /// <summary>CPU seconds of the calling thread so far.</summary>
    public static double CurrentThreadSeconds() => ReadTicks("/proc/thread-self/stat") / TicksPerSecond;

    private static long ReadTicks(string statPath)
    {
        var stat = File.ReadAllText(statPath);
        // Fields after the parenthesised name: state is field 3, utime 14, stime 15.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    public readonly record struct ThreadTime(int Id, string Name, double Seconds);
}
