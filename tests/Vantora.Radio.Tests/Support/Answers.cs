/*
 * Holds constant XML bodies for playlists, songs and a station, ranging from full entries to
 * sparse, empty and broken ones. Some values have spaces at their ends, so code that compares them
 * exactly must trim first.
 */
namespace Vantora.Radio.Tests.OnRadio;

/// <summary>Answer bodies shaped like the service's, cut down to what the tests look at.</summary>
internal static class Answers
{
    /// <summary>
    /// The first station has a padded artist and extra fields such as genre and dial; the other two
    /// carry just callsign, artist, title and id.
    /// </summary>
    public const string PlaylistOfThree =
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<playlist>\n" +
        "<station><callsign>WXYZ</callsign><genre>Rock</genre><band>FM</band><artist>  Pink Floyd </artist>" +
        "<title>Sorrow</title><songstamp>2024-05-01 10:00:00</songstamp><seconds_remaining>120</seconds_remaining>" +
        "<station_id>1001</station_id><dial>101.1</dial></station>\n" +
        "<station><callsign>KABC</callsign><artist>Pink Floyd</artist><title>Time</title><station_id>1002</station_id></station>\n" +
        "<station><callsign>WQQQ</callsign><artist>Pink Floyd</artist><title>Money</title><station_id>1003</station_id></station>\n" +
        "</playlist>\n";

    public const string PlaylistOfOne =
        "<playlist><station><artist>Muse</artist><title>Uprising</title><station_id>2001</station_id></station></playlist>";

    /// <summary>
    /// In the first song, callsign occurs three times: directly, inside playlist and inside
    /// uberurl. A search through all descendants therefore finds more than a direct child lookup.
    /// The second song has no nested elements.
    /// </summary>
    public const string SongsOfTwo =
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<songs>\n" +
        "<song><songartist>  Pink Floyd </songartist><songtitle> Wish You Were Here</songtitle>" +
        "<currently_playing>1</currently_playing><callsign>WXYZ</callsign><station_id> 1001 </station_id><band>FM</band>" +
        "<playlist><callsign> WXYZ </callsign><artist> Pink Floyd </artist><title>Wish You Were Here </title></playlist>" +
        "<uberurl><url> http://127.0.0.1:8000/wxyz </url><encoding> MP3 128 </encoding><callsign>WXYZ</callsign></uberurl>" +
        "<rating>5</rating></song>\n" +
        "<song><songartist>Muse</songartist><songtitle>Starlight</songtitle><station_id>2001</station_id></song>\n" +
        "</songs>\n";

    /// <summary>
    /// Well-formed with zero songs, so it parses without error and yields nothing.
    /// </summary>
    public const string NoSongs = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<songs>\n</songs>\n";

    /// <summary>
    /// The fields sit directly under the root, with no element around each station.
    /// </summary>
    public const string Station =
        "<stations><url> http://127.0.0.1:8000/wxyz </url><encoding>MP3</encoding><callsign>WXYZ</callsign>" +
        "<websiteurl>http://wxyz.test/</websiteurl></stations>";

    /// <summary>
    /// The artist element is still open when station closes, so an XML parser rejects the text.
    /// </summary>
    public const string Malformed = "<playlist><station><artist>Pink Floyd</station>";
}
