namespace Vantora.Engine.Platform;

/// <summary>
/// Keeps log lines in memory so tests can assert exact texts. Attaches itself on creation and
/// detaches on dispose.
/// </summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly object entriesLock = new(); // guards entries
    private readonly List<LogEntry> entries = [];

    /// <summary>A sink attached to the log at once.</summary>
    public MemoryLogSink()
    {
        Log.AddSink(this);
    }

    /// <summary>A snapshot of the lines written so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entriesLock)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>The texts of the lines of one level, in order.</summary>
    public IReadOnlyList<string> Texts(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Text).ToArray();

    /// <summary>Whether a line of <paramref name="level"/> with exactly <paramref name="text"/> was written.</summary>
    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Text == text);

    /// <summary>Forgets the lines written so far.</summary>
    public void Clear()
    {
        lock (entriesLock)
        {
            entries.Clear();
        }
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (entriesLock)
        {
            entries.Add(entry);
        }
    }

    /// <summary>Detaches the sink from the log.</summary>
    public void Dispose() => Log.RemoveSink(this);
}
