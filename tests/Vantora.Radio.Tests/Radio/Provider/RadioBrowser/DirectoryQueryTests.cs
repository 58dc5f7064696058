/*
 * Checks the parts of a directory search that need no server: how a DirectoryQuery becomes a
 * request path, which pages it rejects, and how DirectoryCodec maps a codec name to a player
 * format.
 */
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider.RadioBrowser;
using Xunit;

namespace Vantora.Radio.Tests.Provider.RadioBrowser;

public sealed class DirectoryQueryTests
{
    [Fact]
    public void Values_are_escaped_so_a_name_cannot_add_criteria_of_its_own()
    {
        // Unescaped, the "&" in the name would start a second limit parameter. Outer blanks are
        // trimmed, inner ones become %20.
        var query = new DirectoryQuery { Name = " rock & roll&limit=100000 ", Tag = "drum'n'bass", Order = DirectoryOrder.Name, Limit = 5 };

        Assert.Equal("/json/stations/search?name=rock%20%26%20roll%26limit%3D100000&tag=drum%27n%27bass&order=name&reverse=false&hidebroken=true&offset=0&limit=5",
            query.ToPathAndQuery());
    }

    [Theory]
    [InlineData(0, 0, "Limit")]
    [InlineData(0, DirectoryQuery.MAX_LIMIT + 1, "Limit")]
    [InlineData(-1, 10, "Offset")]
    public void A_page_out_of_range_is_an_argument_error_naming_it(int offset, int limit, string parameter)
    {
        // Creating the query accepts any numbers; the range is checked only when the path is
        // built.
        var query = new DirectoryQuery { Offset = offset, Limit = limit };

        Assert.Equal(parameter, Assert.Throws<ArgumentOutOfRangeException>(() => query.ToPathAndQuery()).ParamName);
    }

    /// <summary>
    /// An empty or "UNKNOWN" codec counts as playable, a named one without a player format does
    /// not. "1" must not pass as the number of an enum value.
    /// </summary>
    [Theory]
    [InlineData("MP3", AudioFormat.MP3, true)]
    [InlineData("ogg", AudioFormat.OGG, true)]
    [InlineData("", AudioFormat.UNKNOWN, true)]
    [InlineData("UNKNOWN", AudioFormat.UNKNOWN, true)]
    [InlineData("AAC+", AudioFormat.AAC, true)]
    [InlineData("FLAC", AudioFormat.FLAC, true)]
    [InlineData("WMA", AudioFormat.UNKNOWN, false)]
    [InlineData("1", AudioFormat.UNKNOWN, false)]
    public void A_codec_plays_when_the_player_has_its_format(string codec, AudioFormat format, bool supported)
    {
        Assert.Equal((format, supported), DirectoryCodec.Of(codec));
    }
}
