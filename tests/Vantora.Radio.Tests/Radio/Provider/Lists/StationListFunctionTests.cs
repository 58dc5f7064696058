/*
 * Passes literal list texts to the text, M3U and PLS readers and checks the result they return:
 * stations, nested lists, duplicates and problems with their line numbers. The entry passed along
 * matters in two ways: its values fill in for missing or bad fields, and its address decides
 * whether the list came from the web and may name local files. The writers are checked too, by
 * their exact text or by reading it back.
 */
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider.Lists;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

/// <summary>The list readers as plain functions: what they return for a text, faults with the line they stand on.</summary>
public sealed class StationListFunctionTests
{
    /// <summary>
    /// As the address of the entry, this makes the list one from the web, which switches on the
    /// refusal of local files.
    /// </summary>
    private const string WebList = "http://lists.test/top.txt";

    /// <summary>
    /// The bitrate 192 and the rating 4 do not occur in the list texts, so finding them on a
    /// station shows that the entry's values were used.
    /// </summary>
    private static RadioEntryURL Entry(string? url = null) => new() { URL = url, Name = "Fallback", Bitrate = 192, Rating = 4f };

    /// <summary>
    /// The 0 is the station limit and means no limit. A format other than "text" and "m3u" is read
    /// as PLS.
    /// </summary>
    private static StationListResult Read(string format, string text, BaseRadioEntry entry, IEnumerable<RadioStation>? known = null) => format switch
    {
        "text" => TextList.Read(text, entry, 0, known),
        "m3u" => M3UList.Read(text, entry, 0, known),
        _ => PLSList.Read(text, entry, 0, known)
    };

    private static string Found(StationListResult result) => string.Join(" ", result.Problems.Select(p => p.Line + ":" + p.Kind));

    // Expected: the faults as "line:kind", and the addresses of the stations read.
    public static TheoryData<string, string, string, string, string> Problems => new()
    {
        { "a bad line among comments and blank lines", "text", "# header\n\nA;http://a.test/;stream;mp3\nnot a station\n", "4:BadLine", "http://a.test/" },
        { "a data format that is no format", "text", "A;http://a.test/;mp3;stream", "1:UnknownDataFormat", "" },
        { "a bitrate and a rating that are no numbers", "text", "A;http://a.test/;stream;mp3;;;fast;good", "1:BadNumber 1:BadNumber", "http://a.test/" },
        { "empty number fields", "text", "A;http://a.test/;stream;mp3;;;;;;;;", "", "http://a.test/" },
        { "a duplicate in a text list", "text", "A;http://a.test/;stream;mp3\r\nB;http://a.test/;stream;ogg\r\nC;http://c.test/;stream;mp3", "2:Duplicate", "http://a.test/ http://c.test/" },
        { "a duplicate in an M3U list", "m3u", "#EXTM3U\n#EXTINF:-1,A\nhttp://a.test/\n\n#EXTINF:-1,B\nhttp://a.test/\n", "6:Duplicate", "http://a.test/" },
        { "a duplicate in a PLS list", "pls", "[playlist]\nFile1=http://a.test/\nFile2=http://a.test/\n", "3:Duplicate", "http://a.test/" },
        { "a PLS entry without an address", "pls", "[playlist]\nNumberOfEntries=2\nFile1=\nTitle1=Nothing\nFile2=http://b.test/\n", "3:MissingAddress", "http://b.test/" },
        { "a PLS entry without '='", "pls", "[playlist]\nFile1:http://a.test/\n", "2:MissingAddress", "" },
        { "an HTML page read as a text list", "text", "<!DOCTYPE html>\n<html>\n<body>Not found</body>\n</html>\n", "1:BadLine 2:BadLine 3:BadLine 4:BadLine", "" },
        { "an HTML page read as M3U", "m3u", "\n<!DOCTYPE html>\n<html>\n#EXTM3U\nhttp://a.test/\n", "2:WrongFormat", "" },
        { "an HTML page read as PLS", "pls", "<html>\n[playlist]\nFile1=http://a.test/\n", "1:WrongFormat", "" },
        { "a text list with comments only", "text", "# nothing\n\n#\n", "0:Empty", "" },
        { "an M3U list with its header only", "m3u", "#EXTM3U\n", "0:Empty", "" },
        { "an empty PLS text", "pls", "", "0:Empty", "" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void Each_fault_is_reported_with_its_line(string because, string format, string text, string problems, string addresses)
    {
        var result = Read(format, text, Entry());

        // Compares by hand so that a failure shows the description of the case and the faults
        // found.
        Assert.True(problems == Found(result), because + ": " + Found(result));
        Assert.Equal(addresses, string.Join(" ", result.Stations.Select(s => s.Url)));
    }

    /// <summary>
    /// A list from the web may name another list by web address or a station by its Shoutcast
    /// number, but neither a file address nor a bare path. The same file address is accepted when
    /// the parent is itself a file.
    /// </summary>
    [Theory]
    [InlineData(WebList, "L;file:///home/user/lists.m3u;m3u;mp3\nP;/etc/lists.pls;pls;mp3", "1:RefusedList 2:RefusedList", 0)]
    [InlineData(WebList, "L;https://lists.test/more.m3u;m3u;mp3\nD;1234;shoutcast;mp3", "", 2)]
    [InlineData("file:///home/user/top.txt", "L;file:///home/user/lists.m3u;m3u;mp3", "", 1)]
    public void Lists_named_in_a_list_from_the_web_must_be_on_the_web(string parent, string text, string problems, int nested)
    {
        var result = TextList.Read(text, Entry(parent));

        Assert.Equal(problems, Found(result));
        Assert.Equal(nested, result.NestedLists.Count);
        // Nested lists are only handed back to the caller; the reader does not open them or turn
        // them into stations.
        Assert.Empty(result.Stations);
    }

    /// <summary>
    /// A title belongs to the next address only: in the second case the directives in between do
    /// not use it up, and the second address has no name. In the third case a newer title replaces
    /// one that never got an address.
    /// </summary>
    [Theory]
    [InlineData("#EXTM3U\n# My favourite stations\n#PLAYLIST:Mine\n#EXTGRP:News\nhttp://a.test/\n", "|http://a.test/")]
    [InlineData("#EXTM3U\n#EXTINF:-1,Radio A\n#EXTVLCOPT:network-caching=1000\n#EXTGRP:News\nhttp://a.test/\nhttp://b.test/\n", "Radio A|http://a.test/ |http://b.test/")]
    [InlineData("#EXTM3U\n#EXTINF:-1,Lost\n#EXTINF:-1,Radio B\nhttp://b.test/\n", "Radio B|http://b.test/")]
    public void M3U_comments_and_directives_are_never_stations_and_a_title_holds_across_directives(string text, string stations)
    {
        // This entry has no name, unlike the one from Entry, so a station without a title stays
        // blank here instead of being called "Fallback".
        var result = M3UList.Read(text, new RadioEntryURL { URL = WebList });

        Assert.Equal(stations, string.Join(" ", result.Stations.Select(s => s.Name + "|" + s.Url)));
        Assert.Empty(result.Problems);
    }

    [Theory]
    [InlineData("text", "A;file:///etc/passwd;stream;mp3\nB;/home/user/song.mp3;stream;mp3\nC;https://c.test/;stream;mp3", "1:RefusedStream 2:RefusedStream")]
    [InlineData("m3u", "#EXTM3U\nfile:///etc/passwd\n/home/user/song.mp3\nhttps://c.test/", "2:RefusedStream 3:RefusedStream")]
    [InlineData("pls", "[playlist]\nFile1=file:///etc/passwd\nFile2=https://c.test/", "2:RefusedStream")]
    public void A_list_from_the_web_names_streams_only_on_the_web(string format, string text, string problems)
    {
        var result = Read(format, text, Entry(WebList));

        Assert.Equal(problems, Found(result));
        Assert.Equal(["https://c.test/"], result.Stations.Select(s => s.Url));
        // Read from a local file, the same text loses nothing: the first case refuses two of its
        // three streams from the web, and gives 2 + 1 = 3 stations here.
        Assert.Equal(problems.Split(' ').Length + 1, Read(format, text, Entry("file:///home/user/top." + format)).Stations.Count);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void Numbers_are_written_and_read_alike_in_every_locale(string locale)
    {
        // The culture applies to whatever runs next on this thread, so it is kept here and put
        // back in the finally block even when an assertion fails.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(locale);
        try
        {
            var station = Assert.Single(TextList.Read("A;http://a.test/;stream;mp3;;;128;2.5", Entry()).Stations);
            Assert.Equal((128, 2.5f), (station.Bitrate, station.Rating));
            // The rating is written with a point in each of the three locales; with a decimal
            // comma the file would not read the same elsewhere.
            Assert.Contains(";128;2.5;", TextList.Write([station], "Tests", DateTime.Now), StringComparison.Ordinal);

            // A file written in a locale with a decimal comma before still reads.
            var comma = Assert.Single(TextList.Read("A;http://a.test/;stream;mp3;;;128;2,5", Entry()).Stations);
            // German and French take "2,5" as 2.5. In en-US the comma is no decimal sign, so the
            // field is not used and the rating of the entry, 4, takes its place.
            Assert.Equal(locale == "en-US" ? 4f : 2.5f, comma.Rating);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void An_xspf_location_keeps_the_address_as_it_is()
    {
        var xspf = XSPFList.Write([new RadioStation("Rock & Roll", "http://a.test/a.mp3?x=1&y=2", AudioFormat.MP3)]);

        var document = System.Xml.Linq.XDocument.Parse(xspf);
        System.Xml.Linq.XNamespace ns = XSPFList.NAMESPACE;
        var track = Assert.Single(document.Descendants(ns + "track"));
        // The ampersand is escaped in the file and comes back unchanged from the parser, because
        // the address must still work. In the title it is replaced by a plus sign.
        Assert.Equal("http://a.test/a.mp3?x=1&y=2", track.Element(ns + "location")!.Value);
        Assert.Equal("Rock + Roll", track.Element(ns + "title")!.Value);
    }

    [Fact]
    public void A_problem_says_what_was_wrong_and_keeps_the_line_as_it_stands()
    {
        var result = TextList.Read("A;http://a.test/;stream;mp3\n\nA,http://b.test/,stream,mp3", Entry());

        var problem = Assert.Single(result.Problems);
        Assert.Equal(new StationListProblem(3, StationListProblemKind.BadLine,
            "Invalid station description: 4 to 12 fields separated by ';' expected, 1 found", "A,http://b.test/,stream,mp3"), problem);
        Assert.Equal("line 3: Invalid station description: 4 to 12 fields separated by ';' expected, 1 found", problem.ToString());
        // A problem of the whole list has no line, and its text comes without the "line" prefix.
        Assert.Equal("The list holds no station line", M3UList.Read("#EXTM3U", Entry()).Problems[0].ToString());
    }

    [Fact]
    public void A_huge_faulty_value_is_cut_in_the_text_but_kept_whole_in_the_content()
    {
        var huge = new string('x', 100_000);
        var problem = Assert.Single(TextList.Read("A;http://a.test/;stream;mp3;;;" + huge, Entry()).Problems);

        Assert.Equal(StationListProblemKind.BadNumber, problem.Kind);
        // The message stays under 100 characters however long the value is, while Content keeps
        // all 100,000 of them.
        Assert.InRange(problem.Text.Length, 1, 99);
        Assert.EndsWith(huge, problem.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void A_station_the_caller_knows_is_a_duplicate_and_does_not_count_towards_the_limit()
    {
        RadioStation[] known = [new("Known", "http://a.test/", AudioFormat.MP3)];

        var result = M3UList.Read("#EXTM3U\nhttp://a.test/\nhttp://b.test/\nhttp://c.test/\n", Entry(), 1, known);

        Assert.Equal(["http://b.test/"], result.Stations.Select(s => s.Url));
        Assert.Equal("2:Duplicate", Found(result));
        Assert.Equal(1, result.Duplicates);
        Assert.Single(known);
    }

    /// <summary>
    /// The station is kept although both fields are faulty: "fast" gives way to the bitrate 192 and
    /// "good" to the rating 4.
    /// </summary>
    [Fact]
    public void A_bad_number_takes_the_entry_value()
    {
        var station = Assert.Single(TextList.Read("A;http://a.test/;stream;mp3;;;fast;good", Entry()).Stations);

        Assert.Equal((192, 4f), (station.Bitrate, station.Rating));
    }

    [Fact]
    public void Writers_return_the_text_of_the_file()
    {
        // The second station has no address. The M3U and PLS writers leave it out, so the PLS text
        // numbers and counts a single entry.
        List<RadioStation> stations = [new("One", "http://one.test/", AudioFormat.MP3), new("No address", null, AudioFormat.MP3)];
        var nl = Environment.NewLine;

        Assert.Equal("#EXTM3U" + nl + "#EXTINF:0,One" + nl + "http://one.test/" + nl, M3UList.Write(stations));
        // The two empty strings at the end make the text finish with two line breaks, the second
        // of which closes an empty line.
        Assert.Equal(string.Join(nl, "[playlist]", "File1=http://one.test/", "Title1=One", "Length1=-1", "NumberOfEntries=1", "Version=2", "", ""),
            PLSList.Write(stations));
        Assert.Contains("<location>http://one.test/</location>", XSPFList.Write(stations), StringComparison.Ordinal);
        var text = TextList.Write(stations, "Tests", new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Local)).Split(nl);
        Assert.Equal(["# List of all radio stations from 'Tests'", "# Created: 24.12.2026"], text[3..5]);
        // The text list does keep the station without an address, and reading it back gives two
        // stations. A null address and an empty one are treated alike in the comparison.
        Assert.Equal(["http://one.test/", ""], TextList.Read(string.Join(nl, text), Entry()).Stations.Select(s => s.Url ?? ""));
    }
}
