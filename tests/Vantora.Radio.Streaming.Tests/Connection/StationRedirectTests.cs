/*
 * Checks the decision StationRedirect.Next takes on an HTTP answer, without any network. It gets
 * the current address, the answer and the addresses visited before, and gives a step with either a
 * target to follow or a refusal text, or null when the answer is no redirect.
 */
using System.Net;
using System.Net.Http;
using Vantora.Radio.Streaming.Connection;
using Xunit;

namespace Vantora.Radio.Streaming.Tests.Connection;

public sealed class StationRedirectTests
{
    private const string Start = "https://radio.test/live";

    [Theory]
    [InlineData("/moved", 0, "https://radio.test/moved", null)]
    [InlineData("https://other.test/x?y=1", 0, "https://other.test/x?y=1", null)]
    [InlineData("http://radio.test/live", 0, null, "The station redirects from https to http (http://radio.test/live), which would drop the encryption, so it is not followed. Use the http address itself if you trust the station.")]
    [InlineData("file:///etc/passwd", 0, null, "The station redirects to a local file (file:///etc/passwd); redirects to local files are refused. Please check the address.")]
    [InlineData("ftp://radio.test/x", 0, null, "The station redirects to 'ftp://radio.test/x', which is not a web address, so it is not followed. Please check the address.")]
    [InlineData("https://radio.test/a", 3, null, "The station redirects in a loop (to https://radio.test/a again). Please check the address or try again later.")]
    [InlineData("https://radio.test/next", 10, null, "The station redirected more than 10 times (the last to https://radio.test/next). Please check the address.")]
    [InlineData(null, 0, null, "The station answered 302 (Found) without saying where to. Please check the address.")]
    public void Each_redirect_is_followed_or_refused_with_the_reason(string? location, int earlier, string? target, string? refusal)
    {
        using var response = new HttpResponseMessage(HttpStatusCode.Found);
        if (location != null)
        {
            // RelativeOrAbsolute admits "/moved" as well as full addresses; the expected target
            // shows the path resolved against the start address.
            response.Headers.Location = new Uri(location, UriKind.RelativeOrAbsolute);
        }

        // Earlier hops: /a, then /b, /c, …; the request in hand is the live address.
        var chain = Enumerable.Range(0, earlier).Select(i => "https://radio.test/" + (char)('a' + i)).ToList();

        // The refusal is compared word for word, so changing a message means changing its row
        // above.
        Assert.Equal(new RedirectStep(target, refusal), StationRedirect.Next(Start, response, chain));
    }

    [Theory]
    [InlineData(HttpStatusCode.OK)]
    [InlineData(HttpStatusCode.NotFound)]
    public void Other_answers_are_no_redirects(HttpStatusCode status)
    {
        using var response = new HttpResponseMessage(status);

        // Null differs from a refusal: the caller goes on with this answer instead of reporting a
        // redirect.
        Assert.Null(StationRedirect.Next(Start, response, []));
    }
}
