using Vantora.Engine.Net;
namespace Vantora.Engine.Platform;

/// <summary>
/// The engine log: three levels, any number of sinks. Safe to call from any thread; sinks are
/// published as a new array on change so writers never take a lock. A library writes nowhere
/// unasked: the application adds the console (<see cref="ConsoleEnabled"/>), a host its own
/// logger (<see cref="LoggerLogSink"/>), a test a memory sink.
/// </summary>
public static class Log
{
    private static readonly object SinksLock = new(); // guards changes to sinks
    private static readonly ConsoleLogSink Console = new();
    private static ILogSink[] sinks = [];

    /// <summary>Whether lines also go to standard error; off until the application turns it on.</summary>
    public static bool ConsoleEnabled
    {
        get => Volatile.Read(ref sinks).Contains(Console);
        set
        {
            if (value)
            {
                AddSink(Console);
            }
            else
            {
                RemoveSink(Console);
            }
        }
    }

    /// <summary>Writes <paramref name="text"/> at level info; <paramref name="context"/> names what it is about.</summary>
    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);

    /// <summary>Writes <paramref name="text"/> at level warning; <paramref name="context"/> names what it is about.</summary>
    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);

    /// <summary>Writes <paramref name="text"/> at level error; <paramref name="context"/> names what it is about.</summary>
    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    /// <summary>Sends every later log line to <paramref name="sink"/> too.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (SinksLock)
        {
            if (!sinks.Contains(sink))
            {
                Volatile.Write(ref sinks, [.. sinks, sink]);
            }
        }
    }

    /// <summary>Stops sending log lines to <paramref name="sink"/>.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (SinksLock)
        {
            Volatile.Write(ref sinks, sinks.Where(s => s != sink).ToArray());
        }
    }

    private static void Write(LogLevel level, string text, object? context)
    {
        var entry = new LogEntry(level, AddressMask.Mask(text), context);
        foreach (var sink in Volatile.Read(ref sinks))
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A broken sink must not take the caller (an audio or network thread) down.
            }
        }
    }
}
