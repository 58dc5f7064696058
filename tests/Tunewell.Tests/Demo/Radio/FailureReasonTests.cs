/*
 * Checks how FailureReason turns a player's error text into a full reason and a short label for
 * the user. The label also depends on whether the device is online, so each test first sets the
 * static Application.reachabilityOverride, and Dispose clears it after each case.
 */
using Vantora.Engine.Platform;
using Vantora.Radio.Demo;
using Xunit;

namespace Tunewell.Tests.Demo;

public sealed class FailureReasonTests : IDisposable
{
    /// <summary>
    /// The line that describes the station. It is no reason, so a text holding nothing else gives
    /// the Unknown reason.
    /// </summary>
    private const string Record = "RadioStation {Name='Far Away', Url='http://radio.test/', ChunkSize='16'}";

    public void Dispose() => Application.reachabilityOverride = null;

    [Theory]
    [InlineData(Record + "\nCould not read url after 00:00:00!\nThe station could not be reached (ConnectionRefused). Please check the address or try again later.",
        "The station could not be reached (ConnectionRefused). Please check the address or try again later.", "Unreachable")]
    [InlineData(Record + "\nCould not read url after 00:00:00!\nThe station answered 404 (NotFound). Please check the address.", "The station answered 404 (NotFound). Please check the address.", "Refused (404)")]
    [InlineData("No internet connection available! Can't play (stream) any stations!", "No internet connection available! Can't play (stream) any stations! " + FailureReason.OfflineAdvice, "Offline")]
    [InlineData(Record + "\r\nThe station did not answer within 10 s. Please check the address or try again later.\r\n", "The station did not answer within 10 s. Please check the address or try again later.", "No answer")]
    [InlineData(Record, FailureReason.Unknown, "Failed")]
    [InlineData("", FailureReason.Unknown, "Failed")]
    public void TheReasonIsTheLastLineWithoutTheStationRecord(string info, string reason, string shortForm)
    {
        // With the network reachable, the label has to come from the text: the last line "The
        // station answered 404 (NotFound)…" gives "Refused (404)", and trailing line breaks are
        // ignored.
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

        Assert.Equal(reason, FailureReason.Of(info));
        Assert.Equal(shortForm, FailureReason.Short(info));
    }

    [Theory]
    [InlineData("The station could not be reached (HostNotFound). Please check the address or try again later.")]
    [InlineData("The connection to the station was lost (NetworkUnreachable). Please try again later.")]
    public void ANetworkFailureWhileTheDeviceIsOfflineIsShownAsOffline(string reason)
    {
        // The same kind of text would be labelled by its own wording on a connected device; here
        // being offline takes precedence.
        Application.reachabilityOverride = NetworkReachability.NotReachable;

        Assert.Equal("Offline", FailureReason.Short(Record + "\n" + reason));
    }
}
