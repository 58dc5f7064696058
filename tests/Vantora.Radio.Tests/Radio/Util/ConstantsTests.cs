/*
 * Checks how the station directory address is built from a configured base, which values the
 * run-time settings start with, and that the process-wide counters survive concurrent updates.
 * Each test gets its own log sink, created with the test object and disposed after it, so a test
 * can assert that a warning was or was not written. The settings and counters are static state
 * shared by the whole process.
 */
using Vantora.Engine.Platform;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Util;

public sealed class ConstantsTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData(null, "http://yp.shoutcast.com/sbin/tunein-station.pls?id=")]
    [InlineData("", "http://yp.shoutcast.com/sbin/tunein-station.pls?id=")]
    [InlineData(" http://127.0.0.1:8000/ ", "http://127.0.0.1:8000/sbin/tunein-station.pls?id=")]
    [InlineData("HTTPS://directory.test", "HTTPS://directory.test/sbin/tunein-station.pls?id=")]
    public void The_directory_address_is_the_configured_base_plus_the_tune_in_path(string? configured, string expected)
    {
        Assert.Equal(expected, Constants.ShoutcastAddress(configured));
        // Null and empty count as not configured, so falling back to the default directory for
        // them must stay silent.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_directory_base_that_is_no_web_address_is_ignored_with_a_warning()
    {
        Assert.Equal("http://yp.shoutcast.com/sbin/tunein-station.pls?id=", Constants.ShoutcastAddress("directory.test"));

        Assert.Equal(
            ["'TUNEWELL_SHOUTCAST_URL' is not an http or https address: 'directory.test'" + Environment.NewLine +
             "Using the station directory http://yp.shoutcast.com instead."],
            log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void The_process_directory_address_ends_in_the_tune_in_query() =>
        Assert.EndsWith("/sbin/tunein-station.pls?id=", Constants.SHOUTCAST);

    [Fact]
    public void Run_time_defaults_start_from_the_constants()
    {
        Assert.False(Config.DEBUG);
        Assert.Equal((128, 16, 64), (Config.DEFAULT_BITRATE, Config.DEFAULT_CHUNKSIZE, Config.DEFAULT_BUFFERSIZE));
        Assert.Equal((2048, 32768), (Config.DEFAULT_CACHESTREAMSIZE, Config.MAX_CACHESTREAMSIZE));
        Assert.False(Config.isLoaded);
        Assert.Equal("RADIO_CFG_MAX_CACHESTREAMSIZE", Constants.KEY_MAX_CACHESTREAMSIZE);
        Assert.EndsWith(Path.DirectorySeparatorChar.ToString(), Constants.PREFIX_TEMP_PATH);
        Assert.Equal(1024, Constants.FACTOR_KB);
    }

    [Fact]
    public void Process_statistics_add_up_across_threads()
    {
        // The counters may already hold values from other code in the process, so the test
        // compares growth against these starting values.
        var size = Context.TotalDataSize;
        var requests = Context.TotalDataRequests;

        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 5000; i++)
            {
                Context.AddTotalDataSize(2);
                Context.IncrementTotalDataRequests();
            }
        });

        // 8 workers times 5000 rounds give 40000 requests and, at 2 each, 80000 added to the size;
        // a lost update would leave a total short.
        Assert.Equal(size + (2L * 8 * 5000), Context.TotalDataSize);
        Assert.Equal(requests + (8 * 5000), Context.TotalDataRequests);
    }
}
