using System.Diagnostics;
using Tunewell.Station;
using Xunit;

namespace Tunewell.Tests.Station;

public class StationPacingTests
{
    // Bounds are generous on purpose: this checks that pacing exists and follows the file's
    // rate, not how steady a loaded machine's timers are. Measurements live in bench/.
    [Theory]
    [InlineData("sine440-44k-128.mp3", 64 * 1024)]
    [InlineData("sine440-22k.mp3", 64 * 1024)]
    [InlineData("sine440-44k.ogg", 16 * 1024)]
    [InlineData("song-a.mp3", 0)]
    public async Task AfterTheBurstAudioArrivesAtAboutThePlayRate(string name, int burst)
    {
        using var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path(name)], BurstBytes = burst });
        double rate = server.Tracks[0].BytesPerSecond;
        using var client = await RawStationClient.GetAsync(server, metadata: false);
        var clock = Stopwatch.StartNew();

        // However long a busy machine takes to hand over the burst, the total stays within a
        // second of the play rate: a paced burst falls short, an unpaced stream overshoots.
        await client.ReadBodyAsync(burst);
        int more = await client.ReadForAsync(TimeSpan.FromSeconds(3));
        double seconds = clock.Elapsed.TotalSeconds;
        Assert.InRange(burst + more, burst + rate * (seconds - 1), burst + rate * (seconds + 0.5));
    }

    [Fact]
    public async Task SixtyFourListenersAreServedAtOnceAndStopClosesThemPromptly()
    {
        var server = StationServer.Start(new StationOptions { Files = [Fixtures.Path("song-a.mp3"), Fixtures.Path("song-b.mp3")] });
        var clients = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => RawStationClient.GetAsync(server)));
        var bursts = await Task.WhenAll(clients.Select(c => c.ReadBodyAsync(64 * 1024 + 4 * 49)));

        var expected = Fixtures.Mp3Frames("song-a.mp3")[..(64 * 1024)];
        Assert.All(bursts, b => Assert.Equal(expected, IcyBody.Split(b, 16000).Audio.ToArray()[..(64 * 1024)]));
        Assert.Equal(64, server.ConnectionsAccepted);
        Assert.Equal(64, server.ActiveConnections);

        var clock = Stopwatch.StartNew();
        await server.StopAsync().WaitAsync(RawStationClient.Timeout);
        var ends = await Task.WhenAll(clients.Select(c => c.ReadForAsync(RawStationClient.Timeout)));
        Assert.All(ends, e => Assert.Equal(-1, e)); // what was in flight, then closed
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"stop took {clock.Elapsed}");
        Assert.Equal(0, server.ActiveConnections);

        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => RawStationClient.GetAsync(server));
        foreach (var client in clients)
        {
            client.Dispose();
        }

        server.Dispose(); // a second stop is harmless
    }
}
