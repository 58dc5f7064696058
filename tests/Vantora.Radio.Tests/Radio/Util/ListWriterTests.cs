/*
 * Compares what the station writers produce with exact expected text: the semicolon-separated line
 * and list file, and the M3U, PLS and XSPF playlists. Most tests pass the two stations from
 * TwoStations to a writer, which puts a file under the inherited Folder, and then compare the
 * complete content, so column order, separators and the final line break all matter. One test
 * sends a saved list through a second provider to show what changes on the way back. Failed writes
 * are judged by the log texts gathered in Errors and Warnings, because the writers log them
 * instead of throwing.
 */
using System.Globalization;
using System.Text;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class ListWriterTests : CatalogueWorld
{
    /// <summary>
    /// The first station fills its optional fields and carries an accent, ampersands and a degree
    /// sign, so encoding and escaping show up. The second keeps most defaults, which exposes empty
    /// columns and omitted elements. A new list is built on each call, so tests share no station
    /// objects.
    /// </summary>
    private static List<RadioStation> TwoStations() =>
    [
        new("Café & Bar", "http://radio.test/cafe?x=1&y=2", AudioFormat.MP3)
        {
            Station = "HTTPS://cafe.test", Genres = "Lounge", Bitrate = 96, Rating = 4.25f, Description = "20° warm & cosy",
            ChunkSize = 8, BufferSize = 32, ExcludedCodec = AudioCodec.MP3_NLayer
        },
        new("Plain", "http://radio.test/plain.ogg", AudioFormat.UNKNOWN) { Station = "radio.test", Rating = 3.5f }
    ];

    /// <summary>
    /// Name and address are empty here, hence the two leading semicolons. The detailed form appends
    /// two more columns, chunk size 16 and buffer size 64.
    /// </summary>
    [Theory]
    [InlineData(false, ";;Stream;MP3;;;128;0;;None")]
    [InlineData(true, ";;Stream;MP3;;;128;0;;None;16;64")]
    public void A_fresh_station_as_a_text_line(bool detailed, string line) =>
        Assert.Equal(line, new RadioStation().ToTextLine(detailed));

    /// <summary>
    /// German and French cultures would write 3,5 and 2,5 by default, so these rows fail if
    /// formatting follows the current culture. One third must stop at seven digits, where a plain
    /// float ToString on current .NET gives 0.33333334.
    /// </summary>
    [Theory]
    [InlineData("", 3.5f, "3.5")]
    [InlineData("", 4.25f, "4.25")]
    [InlineData("", 1f / 3f, "0.3333333")]
    [InlineData("de-DE", 3.5f, "3.5")]
    [InlineData("fr-FR", 2.5f, "2.5")]
    public void The_rating_is_written_in_the_short_general_form_whatever_the_culture(string culture, float rating, string text)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // The name goes in as "a" and is expected as "A", so this line also depends on the
            // station capitalising its name.
            Assert.Equal("A;u;Stream;OGG;;;128;" + text + ";;None", new RadioStation("a", "u", AudioFormat.OGG) { Rating = rating }.ToTextLine(false));
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed would alter number
            // formatting in later tests on that thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_text_list_file_has_its_header_and_one_line_per_station()
    {
        var source = NewSource<RadioProviderUser>();
        source.Stations.AddRange(TwoStations());
        var path = Path.Combine(Folder, "list.txt");

        // The file prefix has to be stripped by Save, since the result is read from the plain path
        // below.
        source.Save("file://" + path);

        // Raw bytes are needed because File.ReadAllText would silently swallow a byte order mark,
        // whose first UTF-8 byte is 0xEF.
        var bytes = File.ReadAllBytes(path);
        Assert.NotEqual(0xEF, bytes[0]);
        string[] expected =
        [
            "# Tunewell 2020.1.5",
            "# " + Helper.TEXT_LIST_NOTICE,
            "#",
            "# List of all radio stations from 'RadioProviderUser'",
            "# Created: " + DateTime.Now.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture),
            "# Name;Url;DataFormat;AudioFormat;Station (optional);Genres (optional);Bitrate (in kbit/s, optional);Rating (0-5, optional);Description (optional);ExcludeCodec (optional);ChunkSize (in KB, optional);BufferSize (in KB, optional)",
            "Café & Bar;http://radio.test/cafe?x=1&y=2;Stream;MP3;HTTPS://cafe.test;Lounge;96;4.25;20° warm & cosy;MP3_NLayer",
            "Plain;http://radio.test/plain.ogg;Stream;UNKNOWN;radio.test;;128;3.5;;None"
        ];
        Assert.Equal(string.Join(NL, expected) + NL, Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void A_saved_text_list_reads_back_with_names_genres_and_formats_normalised_and_without_sizes()
    {
        var stations = TwoStations();
        var saver = NewSource<RadioProviderURL>("saver");
        saver.LoadOnStart = false;
        saver.Stations = stations;
        var path = Path.Combine(Folder, "round.txt");
        saver.Save(path);

        var reader = NewSource<RadioProviderURL>("reader");
        // Sizes 20 and 80 are set on the entry so that the later check for default sizes also
        // proves they are not passed on to the stations.
        reader.Entries.Add(new RadioEntryURL { URL = path, Prefix = URLPrefix.File, DataFormat = DataFormatURL.Text, ChunkSize = 20, BufferSize = 80 });
        Steps(1);
        // Loading is spread over steps, so Stations may only be inspected once the reader reports
        // ready.
        StepUntil(() => reader.isReady, "the file load");

        Assert.Equal(2, reader.Stations.Count);
        var first = reader.Stations[0];
        // The genre returns in lower case, while the station text keeps its capital HTTPS.
        Assert.Equal(("Café & Bar", stations[0].Url, AudioFormat.MP3, "HTTPS://cafe.test", "lounge"),
            (first.Name, first.Url, first.Format, first.Station, first.Genres));
        // Chunk and buffer sizes are not saved: the columns are absent, so the station defaults hold.
        Assert.Equal((96, 4.25f, "20° warm & cosy", AudioCodec.MP3_NLayer, Config.DEFAULT_CHUNKSIZE, Config.DEFAULT_BUFFERSIZE),
            (first.Bitrate, first.Rating, first.Description, first.ExcludedCodec, first.ChunkSize, first.BufferSize));
        var second = reader.Stations[1];
        // The second station was saved as UNKNOWN and comes back as MP3.
        Assert.Equal((AudioFormat.MP3, string.Empty, string.Empty, 3.5f), (second.Format, second.Genres, second.Description, second.Rating));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void An_m3u_playlist_has_an_info_line_and_an_address_per_station()
    {
        var path = Path.Combine(Folder, "list.m3u");
        Helper.SaveAsM3U(path, TwoStations());

        Assert.Equal(
            "#EXTM3U" + NL + "#EXTINF:0,Café & Bar" + NL + "http://radio.test/cafe?x=1&y=2" + NL + "#EXTINF:0,Plain" + NL + "http://radio.test/plain.ogg" + NL,
            File.ReadAllText(path));
    }

    [Fact]
    public void A_pls_playlist_numbers_its_entries_and_ends_with_an_empty_line()
    {
        var path = Path.Combine(Folder, "list.pls");
        Helper.SaveAsPLS(path, TwoStations());
        // Joining two empty strings at the end yields two line breaks after Version=2, which is
        // the closing empty line.
        Assert.Equal(
            string.Join(NL, "[playlist]", "File1=http://radio.test/cafe?x=1&y=2", "Title1=Café & Bar", "Length1=-1",
                "File2=http://radio.test/plain.ogg", "Title2=Plain", "Length2=-1", "NumberOfEntries=2", "Version=2", "", ""),
            File.ReadAllText(path));

        // Saving again to the same path must replace the longer file completely; leftover text
        // would break the comparison.
        Helper.SaveAsPLS(path, []);
        Assert.Equal(string.Join(NL, "[playlist]", "NumberOfEntries=0", "Version=2", "", ""), File.ReadAllText(path));
    }

    [Fact]
    public void An_xspf_playlist_has_one_element_per_line_with_cleaned_texts()
    {
        var path = Path.Combine(Folder, "list.xspf");
        Helper.SaveAsXSPF(path, TwoStations());

        // In the address the ampersand is escaped, but in the texts it becomes a plus. Plain gets
        // no annotation because it has no description, and no info element although its Station is
        // "radio.test", without a scheme.
        string[] expected =
        [
            "<?xml version=\"1.0\" encoding=\"UTF-8\" ?>",
            "<playlist version=\"1\" xmlns=\"http://xspf.org/ns/0/\" >",
            "<creator>Tunewell</creator>",
            "<info>" + Helper.XSPF_INFO_URL + "</info>",
            "<trackList>",
            "<track>", "<location>http://radio.test/cafe?x=1&amp;y=2</location>", "<creator>Café + Bar</creator>", "<album>Café + Bar</album>",
            "<title>Café + Bar</title>", "<annotation>20 warm + cosy</annotation>", "<info>HTTPS://cafe.test</info>", "</track>",
            "<track>", "<location>http://radio.test/plain.ogg</location>", "<creator>Plain</creator>", "<album>Plain</album>",
            "<title>Plain</title>", "</track>",
            "</trackList>",
            "</playlist>"
        ];
        Assert.Equal(string.Join(NL, expected) + NL, File.ReadAllText(path));
    }

    /// <summary>
    /// Control characters and U+FFFE are dropped, a line break becomes a space, and a valid
    /// surrogate pair survives. Dropping U+FFFE leaves the spaces on both sides of it, hence the
    /// double space before "end".
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Rock & Roll 90°", "Rock + Roll 90")]
    [InlineData("<b>\"kept\"</b>", "&lt;b&gt;\"kept\"&lt;/b&gt;")]
    [InlineData("bell\u0007 esc\u001b nul\0 line\nbreak \uFFFE end", "bell esc nul line break  end")]
    [InlineData("pair \uD83C\uDFB5 kept", "pair \uD83C\uDFB5 kept")]
    public void Xspf_cleaning_replaces_ampersands_drops_degree_signs_and_escapes_markup(string? text, string cleaned) =>
        Assert.Equal(cleaned, Helper.cleanForXSPF(text));

    [Fact]
    public void Write_failures_are_logged_in_each_writers_words()
    {
        // The parent folder does not exist, so opening the file fails in each writer.
        var missing = Path.Combine(Folder, "no-such-folder", "x.m3u");
        Helper.SaveAsM3U(missing, TwoStations());
        Helper.SaveAsPLS(missing, TwoStations());
        Helper.SaveAsXSPF(missing, TwoStations());
        var source = NewSource<RadioProviderURL>();
        source.Save(missing);
        source.Save("");
        source.Save(null);

        // Three playlist writers and one list save give four errors; the empty and null paths only
        // give warnings.
        Assert.Equal(4, Errors.Count);
        Assert.All(Errors.Take(3), e => Assert.StartsWith("Could not save file: " + missing + NL, e));
        Assert.StartsWith("Could not write file: ", Errors[3]);
        Assert.Equal(["'path' was null or empty! Could not save the data!", "'path' was null or empty! Could not save the data!"], Warnings);
    }

    [Fact]
    public void Writers_reject_an_absent_station_list_by_name()
    {
        Assert.Equal("stations", Assert.Throws<ArgumentNullException>(() => Helper.SaveAsM3U("x", null!)).ParamName);
        Assert.Equal("stations", Assert.Throws<ArgumentNullException>(() => Helper.SaveAsPLS("x", null!)).ParamName);
        Assert.Equal("stations", Assert.Throws<ArgumentNullException>(() => Helper.SaveAsXSPF("x", null!)).ParamName);
        // The argument check throws without logging anything.
        Assert.Empty(Logs.Entries);
    }
}
