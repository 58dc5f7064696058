/*
 * Checks how a playback queues song announcements and counts down to them, with no station,
 * decoder or real time involved. Announce takes a title and the frame at which it is heard,
 * PromoteAnnouncement makes the next waiting one current, and Next gives that record with its
 * delay in seconds. Frame numbers are passed in by hand, so a delay is plain arithmetic: frame
 * 441000 at 44100 Hz, seen from frame 0, is 10 s away.
 */
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming;
using Xunit;

namespace Vantora.Radio.Tests.Player;

public sealed class PlaybackAnnouncementTests : IDisposable
{
    private const int Rate = 44100;

    // A stream that is never started: the announcements are the playback's own.
    private readonly Playback run = new(new RadioStation(), new RadioStream("http://127.0.0.1:1/", new RadioStreamOptions()));

    public void Dispose() => run.Dispose();

    [Fact]
    public void ARepeatOfTheLastAnnouncedSongChangesNothing()
    {
        run.Announce(Record("A - B"), 0);
        run.PromoteAnnouncement(0, Rate);
        run.Announce(Record("A - B"), 10 * Rate);
        run.Announce(Record("A - B"), 20 * Rate);

        // The first countdown is at 0, so the promotion below would take up a queued repeat; the
        // same record object afterwards shows there was none.
        var (next, delay) = run.Next();
        run.PromoteAnnouncement(0, Rate);

        Assert.Equal(("A - B", 0f), (next.StreamTitle, delay));
        Assert.Same(next, run.Next().Record);
    }

    [Fact]
    public void SongsAnnouncedFasterThanTheCachePlaysAreRaisedInOrderEachWithItsOwnDelay()
    {
        run.Announce(Record("A - 1"), 0);
        run.Announce(Record("B - 2"), 10 * Rate);
        run.Announce(Record("C - 3"), 20 * Rate);
        var raised = new List<(string, float)>();

        for (var step = 0; step < 3; step++)
        {
            run.PromoteAnnouncement(0, Rate);
            var (next, delay) = run.Next();
            raised.Add((next.StreamTitle, delay));

            // The song is heard: its countdown is over, the next may come.
            run.nextRecordDelay = 0f;
        }

        Assert.Equal([("A - 1", 0f), ("B - 2", 10f), ("C - 3", 20f)], raised);
    }

    [Fact]
    public void TheNextSongWaitsWhileTheAnnouncedOneCountsDown()
    {
        run.Announce(Record("A - 1"), 10 * Rate);
        run.PromoteAnnouncement(0, Rate);
        run.Announce(Record("B - 2"), 20 * Rate);

        // A - 1 still has 10 s to go, so this call must leave it in place.
        run.PromoteAnnouncement(0, Rate);

        Assert.Equal("A - 1", run.Next().Record.StreamTitle);
    }

    [Fact]
    public void TheCountdownFollowsTheFrameHeardNotTheFramesTime()
    {
        run.Announce(Record("A - 1"), 10 * Rate);
        run.PromoteAnnouncement(0, Rate);

        // Two seconds of frames heard in what the frame clock calls one.
        var (_, delay) = run.CountDown(1f, 2 * Rate, Rate);

        // 10 s less the 88200 / 44100 = 2 s heard gives 8; counting the 1 s of frame time would
        // give 9.
        Assert.Equal(8f, delay);
    }

    private static RecordInfo Record(string title) => new("StreamTitle='" + title + "';");
}
