/*
 * Checks the watchdog of ReaderConnection against real time. Watch sets a limit and the reason to
 * report, Progress records a delivery, and expiry shows as a cancelled Token together with
 * ExpiredReason.
 */
using System.Diagnostics;
using Vantora.Radio.Streaming.Connection;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Connection;

public class ReaderConnectionTests
{
    [Fact]
    public void AServerThatKeepsSendingPastTheLimitIsNotExpiredAndOneThatStopsIsExpiredAfterTheLimit()
    {
        using var connection = new ReaderConnection();
        connection.Watch(TimeSpan.FromSeconds(1), "stopped sending");

        // Deliveries for two and a half limits: the watchdog must move on each time it looks.
        var sending = Stopwatch.StartNew();
        while (sending.Elapsed < TimeSpan.FromSeconds(2.5))
        {
            connection.Progress();
            Thread.Sleep(20);
        }

        Assert.False(connection.Token.IsCancellationRequested, "expired while the server was sending");
        var silent = Stopwatch.StartNew();
        Assert.True(connection.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(10)), "never expired after the server stopped");
        // The last Progress came up to one sleep before this clock started, so expiry may be
        // measured slightly short of the full second; hence 0.9.
        Assert.InRange(silent.Elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(10));
        Assert.Equal("stopped sending", connection.ExpiredReason);
        // Running out of time must stay distinguishable from an abort.
        Assert.False(connection.isAborted);
    }

    [Fact]
    public void ANewPhaseReplacesTheLimitOfTheLastOne()
    {
        using var connection = new ReaderConnection();
        connection.Watch(TimeSpan.FromMinutes(10), "did not answer");
        connection.Watch(TimeSpan.FromMilliseconds(300), "stopped sending");

        // Ten seconds is far less than the first limit of ten minutes, so only the second limit
        // can end this wait.
        Assert.True(connection.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(10)), "the shorter limit of the new phase was not kept");
        Assert.Equal("stopped sending", connection.ExpiredReason);
    }
}
