/*
 * Checks how a radio server's response headers are read: the metadata interval as a number, and
 * the icy-* texts and bitrate as copied onto a station. Most cases start from a station that
 * already has values, to show which headers replace them and which leave them alone.
 */
using System.Text;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Xunit;

namespace Vantora.Radio.Tests.Player;

public class IcyHeadersTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData("16000", 16000)]
    [InlineData("8192", 8192)]
    public void TheMetadataIntervalIsADecimalNumberOrNone(string? header, int expected) =>
        Assert.Equal(expected, IcyHeaders.MetaInterval(header));

    /// <summary>
    /// 130 becomes 128 for MP3 and 46 becomes 45 for OGG. "128,128" is not one number, so like the
    /// empty header it leaves the station's 64.
    /// </summary>
    [Theory]
    [InlineData("128,128", AudioFormat.MP3, 64)]
    [InlineData("130", AudioFormat.MP3, 128)]
    [InlineData("46", AudioFormat.OGG, 45)]
    [InlineData("", AudioFormat.MP3, 64)]
    public void TheBitrateHeaderIsRoundedToTheFormatsTable(string header, AudioFormat format, int expected)
    {
        var station = new RadioStation("A", "http://x/", format) { Bitrate = 64 };

        IcyHeaders.CopyToStation(Headers(("icy-br", header)), station);

        Assert.Equal(expected, station.Bitrate);
    }

    [Fact]
    public void AStationKeepsItsHomePageAndEmptyHeadersChangeNothing()
    {
        var station = new RadioStation("Own", "http://x/", AudioFormat.MP3) { Station = "http://own/", Genres = "own", ServerInfo = "old" };

        // The home page is already set, so icy-url does not replace it.
        IcyHeaders.CopyToStation(Headers(("icy-url", "http://other/"), ("icy-name", ""), ("icy-notice2", "")), station);

        Assert.Equal(("Own", "http://own/", "own", "old"), (station.Name, station.Station, station.Genres, station.ServerInfo));
    }

    [Fact]
    public void HeaderTextsSentAsUtf8ReadAsUtf8()
    {
        // This imitates UTF-8 bytes read as Latin-1, where é appears as two characters. The genre
        // below is real Latin-1 text, invalid as UTF-8, and must stay unchanged.
        var utf8AsHeader = Encoding.Latin1.GetString(Encoding.UTF8.GetBytes("Radio Café"));
        var station = new RadioStation("Own", "http://x/", AudioFormat.MP3);

        IcyHeaders.CopyToStation(Headers(("icy-name", utf8AsHeader), ("icy-genre", "Chanson Française")), station);

        Assert.Equal(("Radio Café", "Chanson Française"), (station.Name, station.Genres));
    }

    private static System.Net.Http.Headers.HttpResponseHeaders Headers(params (string Name, string Value)[] headers)
    {
        var response = new HttpResponseMessage();
        foreach (var (name, value) in headers)
        {
            // Values are added unparsed, so the test texts reach the code as written.
            response.Headers.TryAddWithoutValidation(name, value);
        }

        return response.Headers;
    }
}
