namespace Vantora.Engine.Platform;

/// <summary>
/// Keeps log lines in memory so tests can assert exact texts. Attaches itself on creation and
/// detaches on dispose.
/// </summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly object entriesLock = new(); // guards entries
    private readonly List<LogEntry> entries = [];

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

    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Text == text);

    public void Clear()
    {
        lock (entriesLock)
        {
            entries.Clear();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (entriesLock)
        {
            entries.Add(entry);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
