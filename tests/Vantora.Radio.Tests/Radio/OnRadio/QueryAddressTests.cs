/*
 * Checks the request addresses that the four services build from their settings, without sending
 * anything. Each test puts a service on a new object, sets its properties and compares the result
 * of createUrl with a full expected address. The rules differ between services in what is trimmed,
 * which limit is left out and what the parameters are called, so the expected texts are spelled
 * out. A property-based test then covers the encoding in QueryAddress, on which the addresses
 * rest.
 */
using CsCheck;
using Vantora.Engine.Core;
using Vantora.Radio.OnRadio;
using Vantora.Radio.OnRadio.Model;
using Xunit;

namespace Vantora.Radio.Tests.OnRadio;

public sealed class QueryAddressTests
{
    private const string Base = "https://svc.test/api/";
    private const string Token = "0123456789";

    public QueryAddressTests()
    {
        // xUnit makes a new instance for each test case, so the runtime is reset before any case
        // adds its objects.
        Runtime.Reset();
    }

    [Theory]
    // The defaults: "+mp3" follows the last parameter before the token.
    [InlineData("Pink Floyd", "Sorrow", null, Genre.All, null, null, null, null, 20, true,
        "q=%20@artist%20Pink%20Floyd%20@title%20Sorrow&intl=1+mp3&partner_token=0123456789")]
    [InlineData(null, "", null, Genre.All, null, null, null, null, 20, false, "q=+mp3&partner_token=0123456789")]
    [InlineData("Pink Floyd", "Sorrow", null, Genre.All, null, null, null, null, 21, true,
        "q=%20@artist%20Pink%20Floyd%20@title%20Sorrow&intl=1&pagesize=21+mp3&partner_token=0123456789")]
    [InlineData("  Pink Floyd ", " Sorrow", " WXYZ ", Genre.ElectronicChill, " Boston ", " MA ", " US ", " English ", 20, false,
        "q=%20@artist%20Pink%20Floyd%20@title%20Sorrow%20@callsign%20WXYZ%20@genre%20Electronic/Chill" +
        "%20@city%20Boston%20@state%20MA%20@country%20US%20@language%20English+mp3&partner_token=0123456789")]
    // Characters that would add a parameter or end the address are encoded inside values.
    [InlineData("Simon & Garfunkel", "50% #1 a+b=c", null, Genre._70s, null, null, null, null, 20, false,
        "q=%20@artist%20Simon%20%26%20Garfunkel%20@title%2050%25%20%231%20a%2Bb%3Dc%20@genre%2070's+mp3&partner_token=0123456789")]
    [InlineData("Motörhead", "Ace of Spades ♠", null, Genre.All, null, null, null, null, 20, false,
        "q=%20@artist%20Mot%C3%B6rhead%20@title%20Ace%20of%20Spades%20%E2%99%A0+mp3&partner_token=0123456789")]
    public void Playlist_addresses(string? artist, string? title, string? callsign, Genre genre, string? city, string? state,
        string? country, string? language, int limit, bool international, string query)
    {
        var service = new GameObject().AddComponent<PlaylistService>();
        (service.Artist, service.Title, service.Callsign, service.Genre) = (artist, title, callsign, genre);
        (service.City, service.State, service.Country, service.Language) = (city, state, country, language);
        (service.Limit, service.International) = (limit, international);

        // The token is passed with spaces around it, and the expected address has them trimmed.
        Assert.Equal(Base + "playlist.php?" + query, service.createUrl(Base + "playlist.php", " " + Token + " ").Url);
    }

    /// <summary>
    /// Here the limit left out is 25, and the query then starts with '&amp;' because the next
    /// parameter brings its own separator. An empty artist is left out, but spaces around a name
    /// are sent as '%20'.
    /// </summary>
    [Theory]
    [InlineData(null, 25, true, "&intl=1&mp3only=1&partner_token=0123456789")]
    [InlineData("", 25, false, "&mp3only=1&partner_token=0123456789")]
    [InlineData(" Muse ", 10, false, "howmany=10&mp3only=1&artist=%20Muse%20&partner_token=0123456789")]
    [InlineData("AC/DC", 50, true, "howmany=50&intl=1&mp3only=1&artist=AC/DC&partner_token=0123456789")]
    public void Recommendation_addresses_send_artist_and_token_untrimmed(string? artist, int limit, bool international, string query)
    {
        var service = new GameObject().AddComponent<Reco2Service>();
        (service.Artist, service.Limit, service.International) = (artist, limit, international);

        Assert.Equal(Base + "reco2.php?" + query, service.createUrl(Base + "reco2.php", Token).Url);
        Assert.EndsWith("&partner_token=%200123456789%20", service.createUrl(Base + "reco2.php", " " + Token + " ").Url);
    }

    /// <summary>
    /// The genre arrives as finished text. A limit other than 20 adds 'page_size', spelled with an
    /// underscore unlike in the playlist call, and 'nonplaying=1' appears when CurrentlyPlaying is
    /// false.
    /// </summary>
    [Theory]
    [InlineData("Hit Music", 20, true, true, "q=Hit%20Music&mp3only=1&intl=1&partner_token=0123456789")]
    [InlineData("Electronic/Chill", 20, false, true, "q=Electronic/Chill&mp3only=1&partner_token=0123456789")]
    [InlineData("Rock", 5, true, false, "q=Rock&mp3only=1&intl=1&page_size=5&nonplaying=1&partner_token=0123456789")]
    public void Top_song_addresses(string genre, int limit, bool international, bool currentlyPlaying, string query)
    {
        var service = new GameObject().AddComponent<TopsongsService>();
        (service.Limit, service.International, service.CurrentlyPlaying) = (limit, international, currentlyPlaying);

        Assert.Equal(Base + "topsongs.php?" + query, service.createUrl(Base + "topsongs.php", " " + Token, genre).Url);
    }

    /// <summary>
    /// A missing id still sends the parameter, with an empty value. The tab added to the token
    /// below is trimmed like a space.
    /// </summary>
    [Theory]
    [InlineData(" 1001 ", "station_id=1001&partner_token=0123456789")]
    [InlineData(null, "station_id=&partner_token=0123456789")]
    public void Station_addresses_trim_the_id_and_the_token(string? stationId, string query)
    {
        var service = new GameObject().AddComponent<StationService>();
        service.StationId = stationId;

        Assert.Equal(Base + "uberstationurlxml.php?" + query, service.createUrl(Base + "uberstationurlxml.php", Token + "\t").Url);
    }

    [Fact]
    public void The_logged_form_leaves_the_token_out()
    {
        var service = new GameObject().AddComponent<StationService>();
        service.StationId = "1001";

        var address = service.createUrl(Base + "uberstationurlxml.php", Token);

        // The parameter name stays in the logged form and only its value is cut, so a reader can
        // see that a token was sent.
        Assert.Equal(Base + "uberstationurlxml.php?station_id=1001&partner_token=", address.LogText);
    }

    [Fact]
    public void Any_value_stays_one_parameter_value_and_decodes_back_to_itself()
    {
        // Any text a user may type, with the characters that matter here weighted up.
        var text = Gen.String[Gen.Frequency(
            (3, Gen.Char['\u0020', '\u007e']),
            (2, Gen.Char["&#+=%?/ "]),
            (1, Gen.Char['\u00a0', '\ud7ff']))];

        Gen.Select(text, text).Sample((value, token) =>
        {
            var url = new QueryAddress(Base + "reco2.php").Append("a=").AppendValue(value).Append("&partner_token=").AppendToken(token).Url;

            // An unencoded '#' would end the query early, so the parsed query must equal
            // everything from the first '?' on.
            var query = new Uri(url).Query;
            Assert.Equal(url[url.IndexOf('?')..], query);
            var parameters = query[1..].Split('&');
            // One separator is written by the code, so a third part would mean that a value let
            // its own '&' through.
            Assert.Equal(2, parameters.Length);
            Assert.Equal(value, Uri.UnescapeDataString(parameters[0]["a=".Length..]));
            Assert.Equal(token, Uri.UnescapeDataString(parameters[1]["partner_token=".Length..]));
        });
    }

    [Fact]
    public void Page_sizes_edited_in_the_scene_stay_within_1_to_50()
    {
        var service = new GameObject().AddComponent<PlaylistService>();

        // Sets the value by property name, as an edit in the scene does, and the result is held to
        // the nearest bound: 0 becomes 1 and 80 becomes 50.
        service.EditSetting(nameof(PlaylistService.Limit), 0);
        Assert.Equal(1, service.Limit);
        service.EditSetting(nameof(PlaylistService.Limit), 80);
        Assert.Equal(50, service.Limit);
    }
}
