/*
 * Collects the audio bytes, segment starts and song starts it is given, so that a test can look at
 * them while the writer is still running. The writing and the reading methods take the same lock,
 * and the readers return copies, so a snapshot stays fixed while later calls add more. A test can
 * wait for a number of segments first and then compare the snapshots.
 */
using Vantora.Radio.Streaming.Hls;

namespace Vantora.Radio.Streaming.Tests.Hls;

/// <summary>Keeps everything an <see cref="HlsReader"/> hands over, for a test thread to read while it runs.</summary>
internal sealed class RecordingHlsSink : IHlsAudioSink
{
    private readonly object gate = new(); // guards the three lists below
    private readonly MemoryStream audio = new();
    private readonly List<HlsSegmentStart> segments = [];
    private readonly List<(string Title, long Position)> songs = [];

    public void WriteAudio(ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            audio.Write(bytes);
        }
    }

    public void SegmentStarts(HlsSegmentStart segment)
    {
        lock (gate)
        {
            segments.Add(segment);
        }
    }

    public void SongStarts(string title, long position)
    {
        lock (gate)
        {
            songs.Add((title, position));
        }
    }

    public byte[] Audio()
    {
        lock (gate)
        {
            return audio.ToArray();
        }
    }

    public HlsSegmentStart[] Segments()
    {
        lock (gate)
        {
            return [.. segments];
        }
    }

    public (string Title, long Position)[] Songs()
    {
        lock (gate)
        {
            return [.. songs];
        }
    }

    /// <summary>Waits until <paramref name="count"/> segments have started; false after <paramref name="timeout"/>.</summary>
    public async Task<bool> WaitForSegmentsAsync(int count, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        // The count is checked before the deadline, so even a zero timeout succeeds when enough
        // segments are already there. The lock is held for the copy alone, not during the delay.
        while (Segments().Length < count)
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }

            await Task.Delay(20);
        }

        return true;
    }
}
