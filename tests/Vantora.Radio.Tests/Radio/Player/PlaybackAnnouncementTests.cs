using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming.Cache;
using Xunit;

namespace Vantora.Radio.Tests.Player;

public sealed class PlaybackAnnouncementTests : IDisposable
{
    private readonly Playback run = new(new RadioStation(), new MemoryCacheStream(512 * 1024, 512 * 1024));

    public void Dispose() => run.Dispose();

    [Fact]
    public void ARepeatOfTheLastAnnouncedSongChangesNothing()
    {
        run.Announce(Record("A - B"), -1);
        run.PromoteAnnouncement(16000f, -1, 0);
        run.Announce(Record("A - B"), 160_000);
        run.Announce(Record("A - B"), 320_000);

        var (next, delay) = run.Next();
        run.PromoteAnnouncement(16000f, -1, 0);

        Assert.Equal(("A - B", 0f), (next.StreamTitle, delay));
        Assert.Same(next, run.Next().Record);
    }

    [Fact]
    public void SongsAnnouncedFasterThanTheCachePlaysAreRaisedInOrderEachWithItsOwnDelay()
    {
        run.cache!.Write(new byte[400_000], 0, 400_000);
        run.Announce(Record("A - 1"), -1);
        run.Announce(Record("B - 2"), 160_000);
        run.Announce(Record("C - 3"), 320_000);
        var raised = new List<(string, float)>();

        for (var step = 0; step < 3; step++)
        {
            run.PromoteAnnouncement(16000f, -1, 0);
            var (next, delay) = run.Next();
            raised.Add((next.StreamTitle, delay));

            // The song is heard: its countdown is over, the next may come.
            lock (run.Sync)
            {
                run.nextRecordDelay = 0f;
            }
        }

        Assert.Equal([("A - 1", 0f), ("B - 2", 10f), ("C - 3", 20f)], raised);
    }

    [Fact]
    public void TheNextSongWaitsWhileTheAnnouncedOneCountsDown()
    {
        run.Announce(Record("A - 1"), 160_000);
        run.PromoteAnnouncement(16000f, -1, 0);
        run.Announce(Record("B - 2"), 320_000);

        run.PromoteAnnouncement(16000f, -1, 0);

        Assert.Equal("A - 1", run.Next().Record.StreamTitle);
    }

    private static RecordInfo Record(string title) => new("StreamTitle='" + title + "';");
}
