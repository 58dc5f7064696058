/*
 * Checks how the XML answers of the radio service become model objects, how those objects print
 * themselves, and how a found song compares. XmlHelper reads a whole answer into an object tree,
 * and the property setters do their trimming and warning while it reads. Several answer shapes
 * share type names such as Stations, Songs and Playlist, so the aliases Play, Darstations and
 * Songart tell them apart from the types of the plain Model namespace. The log sink is shared
 * within one test, to prove that a reading was silent or gave just the expected warning.
 */
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.OnRadio.Model;
using Xunit;
using Darstations = Vantora.Radio.OnRadio.Model.Darstations;
using Play = Vantora.Radio.OnRadio.Model.Play;
using Songart = Vantora.Radio.OnRadio.Model.Songart;

namespace Vantora.Radio.Tests.OnRadio;

public sealed class AnswerModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with an empty sink and Dispose
    /// closes it afterwards.
    /// </summary>
    private readonly MemoryLogSink log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_playlist_keeps_its_stations_in_order_and_their_texts_as_sent()
    {
        var playlist = XmlHelper.DeserializeFromString<Play.Playlist>(Answers.PlaylistOfThree, false)!;

        Assert.Equal(["Sorrow", "Time", "Money"], playlist.Station.Select(s => s.Title));
        var first = playlist.Station[0];
        // The stations of a playlist do not trim: the spaces stay, unlike in the songs of the next
        // test.
        Assert.Equal("  Pink Floyd ", first.Artist);
        Assert.Equal(
            Texts("WXYZ", "Rock", "FM", "2024-05-01 10:00:00", "120", "1001"),
            Texts(first.Callsign, first.Genre, first.Band, first.Songstamp, first.Seconds_remaining, first.Station_id));
        Assert.Null(playlist.Station[1].Genre);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Songs_trim_their_texts_and_read_their_nested_blocks()
    {
        var songs = XmlHelper.DeserializeFromString<Songs>(Answers.SongsOfTwo, false)!;

        var song = songs.Song[0];
        Assert.Equal(
            Texts("Pink Floyd", "Wish You Were Here", "1", "WXYZ", "1001", "FM"),
            Texts(song.Songartist, song.Songtitle, song.Currently_playing, song.Callsign, song.Station_id, song.Band));
        // The nested playlist block carries its own call sign, artist and title, apart from those
        // of the song around it.
        Assert.Equal(Texts("WXYZ", "Pink Floyd", "Wish You Were Here"), Texts(song.Playlist!.Callsign, song.Playlist.Artist, song.Playlist.Title));
        Assert.Equal("http://127.0.0.1:8000/wxyz", song.Uberurl!.Url);
        Assert.Equal("MP3 128", song.Uberurl.Encoding);
        // A song without the nested block has null there, not an empty object.
        Assert.Null(songs.Song[1].Playlist);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_station_answer_keeps_its_texts_as_sent()
    {
        var station = XmlHelper.DeserializeFromString<Stations>(Answers.Station, false)!;

        Assert.Equal(" http://127.0.0.1:8000/wxyz ", station.Url);
        // The text form quotes the address with its spaces, so the log shows what was really
        // received.
        Assert.Equal("Stations {Url=' http://127.0.0.1:8000/wxyz ', Encoding='MP3', Callsign='WXYZ', Websiteurl='http://wxyz.test/'}", station.ToString());
    }

    /// <summary>
    /// The text is trimmed, stored whatever it says, and then searched for 'MP3' with case
    /// counting. So 'MP3 128' passes silently, while 'mp3' and an empty text are kept but warned
    /// about.
    /// </summary>
    [Theory]
    [InlineData(" AAC ", "AAC", true)]
    [InlineData("MP3 128", "MP3 128", false)]
    [InlineData("mp3", "mp3", true)]
    [InlineData("", "", true)]
    public void An_encoding_without_MP3_is_stored_with_a_warning(string sent, string stored, bool warns)
    {
        // The element order matters: the address stands before the encoding and the call sign
        // after it, so the expected warning shows Url filled and Callsign still empty.
        var xml = "<uberurl><url>http://s.test/a</url><encoding>" + sent + "</encoding><callsign>WXYZ</callsign></uberurl>";

        var uberurl = XmlHelper.DeserializeFromString<Uberurl>(xml, false)!;

        Assert.Equal(stored, uberurl.Encoding);
        // The record is shown as far as it was read when the encoding arrived.
        var expected = warns
            ? ["Not correct encoded: Uberurl {Url='http://s.test/a', Encoding='" + stored + "', Callsign='', Websiteurl='', Station_id=''}"]
            : Array.Empty<string>();
        Assert.Equal(expected, log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Text_forms_list_every_property_in_order()
    {
        var station = new Play.Station { Callsign = "WXYZ", Title = "Sorrow" };
        // Playlist here is the block nested in a song, not Play.Playlist, which holds a list of
        // stations. The second, empty song shows how list entries are joined.
        var songs = new Songs { Song = [new Song { Songtitle = "A", Playlist = new Playlist { Title = "A" } }, new Song()] };

        Assert.Equal(
            "Station {Callsign='WXYZ', Genre='', Band='', Artist='', Title='Sorrow', Songstamp='', Seconds_remaining='', Station_id=''}",
            station.ToString());
        // Null prints as an empty text, nested objects print in their own text form between the
        // quotes, and list entries are separated by a line break.
        Assert.Equal(
            "Songs {Song='" +
            "Song {Songartist='', Songtitle='A', Currently_playing='', Callsign='', Station_id='', Band='', " +
            "Playlist='Playlist {Callsign='', Station_id='', Genre='', Band='', Artist='', Title='A', Songstamp='', Seconds_remaining=''}', Uberurl=''}" +
            Environment.NewLine +
            "Song {Songartist='', Songtitle='', Currently_playing='', Callsign='', Station_id='', Band='', Playlist='', Uberurl=''}'}",
            songs.ToString());
        Assert.Equal("Playlist {Station=''}", new Play.Playlist().ToString());
    }

    [Fact]
    public void The_unrequested_answer_shapes_read_one_entry_each()
    {
        // In this shape the root holds a station block, while the plain Stations type has the
        // address fields directly on the root.
        var stations = XmlHelper.DeserializeFromString<Darstations.Stations>(
            "<stations><station><station_id>7</station_id><callsign>WXYZ</callsign><zipcode>12345</zipcode>" +
            "<ubergenre>Rock</ubergenre><bitrate>128</bitrate><status>1</status></station></stations>", false)!;
        var art = XmlHelper.DeserializeFromString<Songart.Songs>(
            "<songs><song><arturl>http://art.test/1.jpg</arturl><artist>Muse</artist><album>Drones</album><size>large</size></song></songs>", false)!;

        var station = stations.Station!;
        Assert.Equal(
            Texts("7", "WXYZ", "12345", "Rock", "128", "1"),
            Texts(station.Station_id, station.Callsign, station.Zipcode, station.Ubergenre, station.Bitrate, station.Status));
        // The answer has no title element, so Title is null and the other texts are not shifted by
        // the gap.
        Assert.Equal(Texts("http://art.test/1.jpg", "Muse", null, "Drones", "large"), Texts(art.Song!.Arturl, art.Song.Artist, art.Song.Title, art.Song.Album, art.Song.Size));
        Assert.StartsWith("Stations {Station='Station {Station_id='7', Callsign='WXYZ', Dial='', ", stations.ToString());
    }

    [Fact]
    public void Trimmed_properties_refuse_an_absent_value()
    {
        // 'value' is the implicit parameter of a property setter, which shows that the setter
        // itself refuses null.
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => new Song { Songartist = null }).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => new Uberurl { Encoding = null }).ParamName);
    }

    [Fact]
    public void A_found_song_keeps_its_title_and_artist_when_compared()
    {
        var record = new RecordInfoExt("Sorrow", "Pink Floyd", "1001");
        // Only the station id differs, and it counts neither in equality nor in the hash code.
        var same = new RecordInfoExt("Sorrow", "Pink Floyd", "2002");

        Assert.Equal(record, same);
        Assert.Equal(record.GetHashCode(), same.GetHashCode());
        Assert.NotEqual(record, new RecordInfoExt("Time", "Pink Floyd", "1001"));
        // Read after the comparisons on purpose. Info is empty, so a derivation from it during
        // Equals or GetHashCode would have left no title or artist to find here.
        Assert.Equal(Texts("Sorrow", "Pink Floyd", "", "1001"), Texts(record.Title, record.Artist, record.StreamTitle, record.StationId));
        Assert.Equal(string.Empty, record.Info);
    }

    /// <summary>
    /// Gives both sides of an assertion the same sequence type, so one Assert.Equal compares many
    /// texts item by item, nulls included.
    /// </summary>
    private static IEnumerable<string?> Texts(params string?[] texts) => texts;
}
