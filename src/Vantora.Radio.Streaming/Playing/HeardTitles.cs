namespace Vantora.Radio.Streaming.Playing;

/// <summary>
/// Songs on their way to the listener: the worker queues each title with the decoded frame where its
/// song starts, and the caller of <see cref="RadioStream.Read"/> makes a title current once the frames
/// it has read reach that one. One writer, one reader, no lock, nothing allocated per read; a full
/// queue makes the writer hold its next title until one is heard.
/// </summary>
internal sealed class HeardTitles
{
    private const int SLOTS = 16;
    private readonly long[] startFrames = new long[SLOTS];
    private readonly string[] titles = new string[SLOTS];
    private long queued;
    private long taken;
    private string? current;

    /// <summary>The title of the song heard at the last <see cref="Advance"/>; any thread.</summary>
    public string? Current => Volatile.Read(ref current);

    /// <summary>Queues <paramref name="title"/> from decoded frame <paramref name="startFrame"/>; false when the queue is full. Writer's thread.</summary>
    public bool TryQueue(string title, long startFrame)
    {
        var at = queued;
        if (at - Volatile.Read(ref taken) >= SLOTS)
        {
            return false;
        }

        startFrames[at % SLOTS] = startFrame;
        titles[at % SLOTS] = title;
        Volatile.Write(ref queued, at + 1);
        return true;
    }

    /// <summary>Makes current the last queued title whose song starts at or before <paramref name="heardFrames"/>. Reader's thread.</summary>
    public void Advance(long heardFrames)
    {
        var at = taken;
        var end = Volatile.Read(ref queued);
        while (at < end && startFrames[at % SLOTS] <= heardFrames)
        {
            Volatile.Write(ref current, titles[at % SLOTS]);
            at++;
        }

        Volatile.Write(ref taken, at);
    }
}
