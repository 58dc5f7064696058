/*
 * Checks that HeardTitles holds titles queued with a start frame and makes each current once
 * Advance reaches that frame, and that its queue is bounded.
 */
using Vantora.Radio.Streaming.Playing;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Playing;

public class HeardTitlesTests
{
    [Fact]
    public void A_title_becomes_current_when_the_frames_read_reach_its_start()
    {
        var titles = new HeardTitles();
        Assert.True(titles.TryQueue("A", 0));
        Assert.True(titles.TryQueue("B", 1000));

        titles.Advance(0);
        Assert.Equal("A", titles.Current);
        titles.Advance(999);
        Assert.Equal("A", titles.Current);
        titles.Advance(1000);
        Assert.Equal("B", titles.Current);
    }

    [Fact]
    public void A_full_title_queue_refuses_until_a_title_is_heard()
    {
        var titles = new HeardTitles();
        var queued = 0;
        // Title n starts at frame n, so Advance(0) below reaches T0 alone and frees its place for
        // one more.
        while (titles.TryQueue("T" + queued, queued))
        {
            queued++;
        }

        titles.Advance(0);

        Assert.True(titles.TryQueue("next", queued));
        Assert.Equal("T0", titles.Current);
    }
}
