/*
 * Points ProxyTest at a local ListServer and checks, through the log alone, which station lines it
 * dumps and which problems it reports. Run adds the component and gives it an address on that
 * server; the test then steps frames until the expected message arrives.
 */
using Tunewell.Tests.Shared;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Test;
using Xunit;

namespace Tunewell.Tests.TestBench;

public sealed class ProxyTestTests : BenchWorld
{
    /// <summary>
    /// The first three lines of a list count as header, whatever they contain. three.txt has
    /// nothing else and so holds no stations, although its third line has no "#". In stations.txt
    /// reading starts at "One", and the "# off" line is dropped as a comment.
    /// </summary>
    private readonly ListServer server = new(new Dictionary<string, string>
    {
        ["three.txt"] = "# Tunewell list\n# Name;Url\nHeader line that is no station",
        ["stations.txt"] = "# Tunewell list\n# Name;Url\n# more header\nOne;http://radio.test/1\n# off;http://radio.test/off\nTwo;http://radio.test/2\n",
    });

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheStationLinesAfterTheHeaderAreDumpedWithoutComments()
    {
        Run("stations.txt");

        StepUntil(() => log.Texts(LogLevel.Info).Count > 0, "the dump");

        Assert.Equal("One;http://radio.test/1\nTwo;http://radio.test/2", log.Texts(LogLevel.Info).Single().ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("three.txt", "Web resource: '{0}' does not contain any active radio stations!")]
    [InlineData("missing.txt", "Could not load web resource: '{0}'\nHTTP/1.1 404 Not Found\nDid you set the correct 'URL'?")]
    public void AListWithoutStationsOrNoListIsAWarning(string path, string warning)
    {
        // The server's address is known only at run time, so the expected warning carries {0} and
        // is filled in with the returned URL.
        var url = Run(path);

        StepUntil(() => log.Texts(LogLevel.Warning).Count > 0, "the warning");

        Assert.Equal(string.Format(warning, url), log.Texts(LogLevel.Warning).Single().ReplaceLineEndings("\n"));
        Assert.Empty(log.Texts(LogLevel.Info));
    }

    [Fact]
    public void AnEmptyAddressIsAWarning()
    {
        new GameObject("proxy").AddComponent<ProxyTest>();

        StepUntil(() => log.Texts(LogLevel.Warning).Count > 0, "the warning");

        Assert.Equal("'URL' is null or empty!\nPlease add a valid url.", log.Texts(LogLevel.Warning).Single().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void WithoutANetworkNothingIsLoadedAndTheErrorSaysSo()
    {
        // The server is up and has the list, so only this override can cause the error. It is set
        // before the first frame, and a single step is enough because no answer is awaited.
        Application.reachabilityOverride = NetworkReachability.NotReachable;
        var url = Run("stations.txt");

        Runtime.Step(1f / 60f);

        Assert.Equal(["No internet connection available! Can't load file from '" + url + "'"], log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// Assigns the URL after adding the component but before a frame is stepped, and returns the
    /// full address for use in expected messages.
    /// </summary>
    private string Run(string path)
    {
        var test = new GameObject("proxy").AddComponent<ProxyTest>();
        test.URL = server.BaseUrl + path;
        return test.URL;
    }
}
