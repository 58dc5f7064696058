/*
 * Feeds semicolon-separated station lines to a reader and checks the stations, warnings and info
 * messages that come out. ReadText takes the text with an optional entry, limit and suppress flag,
 * and stations from several calls in one test add up. Lines of type stream are done when ReadText
 * returns, while playlist and directory lines start nested loads, so those tests step until
 * Source.isReady before they look at Stations.
 */
using System.Globalization;
using Tunewell.Tests.Shared;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class TextReaderTests : ReaderWorld
{
    [Fact]
    public void Four_fields_make_a_station_with_the_station_defaults()
    {
        // Name, address and format are trimmed and the name is put in title case. The third field
        // stays without spaces here because it is matched as it stands.
        ReadText("  Jazz fm ; http://radio.test/jazz ;stream; mp3 ");

        var station = Assert.Single(Stations);
        Assert.Equal(("Jazz Fm", "http://radio.test/jazz", AudioFormat.MP3), (station.Name, station.Url, station.Format));
        Assert.Equal((Config.DEFAULT_BITRATE, 0f, Config.DEFAULT_CHUNKSIZE, Config.DEFAULT_BUFFERSIZE),
            (station.Bitrate, station.Rating, station.ChunkSize, station.BufferSize));
        Assert.Null(station.Station);
        Assert.Null(station.Genres);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Present_but_empty_fields_take_the_entry_numbers_and_empty_texts()
    {
        // Eight empty fields follow the first four, which makes twelve. An empty number takes the
        // entry's value (192, 4, 32, 96) and an empty text becomes an empty string, whereas fields
        // left out altogether give the Config defaults and null.
        ReadText("A;http://radio.test/a;stream;mp3;;;;;;;;");

        var station = Assert.Single(Stations);
        Assert.Equal((string.Empty, string.Empty, string.Empty), (station.Station, station.Genres, station.Description));
        Assert.Equal((192, 4f, 32, 96), (station.Bitrate, station.Rating, station.ChunkSize, station.BufferSize));
        Assert.Equal(AudioCodec.None, station.ExcludedCodec);
    }

    [Fact]
    public void All_twelve_fields_are_read()
    {
        ReadText("ROCK radio;http://radio.test/rock;Stream;OGG;http://rock.test;Rock POP;160;3.5;Loud and proud;ogg_nvorbis;24;128");

        var station = Assert.Single(Stations);
        Assert.Equal(("Rock Radio", AudioFormat.OGG, "http://rock.test", "rock pop"), (station.Name, station.Format, station.Station, station.Genres));
        Assert.Equal((160, 3.5f, "Loud and proud", AudioCodec.OGG_NVorbis), (station.Bitrate, station.Rating, station.Description, station.ExcludedCodec));
        Assert.Equal((24, 128), (station.ChunkSize, station.BufferSize));
    }

    [Theory]
    [InlineData("a;b;stream")]
    [InlineData("a;b;stream;mp3;5;6;7;8;9;10;11;12;13")]
    public void A_line_with_too_few_or_too_many_fields_is_reported_and_not_counted(string line)
    {
        // The bad lines have 3 and 13 fields, just outside the accepted 4 to 12. With a limit of
        // 1, Good can load only if the bad line before it did not use up the limit.
        var entry = Entry();
        ReadText(line + "\nGood;http://radio.test/good;stream;mp3", entry, limit: 1);

        Assert.Equal("Good", Assert.Single(Stations).Name);
        Assert.Equal(["Invalid station description: '" + entry + "''" + NL + line], Warnings);
    }

    [Fact]
    public void The_data_format_field_is_not_trimmed()
    {
        var entry = Entry();
        // The leading space keeps " stream" from matching, so the line ends in the URL warning. B
        // still loads under a limit of 1, so a line without a URL does not count.
        ReadText("A;http://radio.test/a; stream;mp3\nB;http://radio.test/b;stream;mp3", entry, limit: 1);

        Assert.Equal("B", Assert.Single(Stations).Name);
        Assert.Equal(["Could not determine URL for station: '" + entry + "'" + NL + "A;http://radio.test/a; stream;mp3"], Warnings);
    }

    [Fact]
    public void Duplicates_are_reported_unless_silenced_and_still_count()
    {
        var entry = Entry();
        const string list = "A;http://radio.test/a;stream;mp3\nB;http://radio.test/a;stream;mp3\nC;http://radio.test/c;stream;mp3";

        // Duplicates go by address, not by name: A counts as 1, B repeats its address and counts
        // as 2, so C is never reached.
        ReadText(list, entry, limit: 2);
        Assert.Equal(["A"], Stations.Select(s => s.Name));
        Assert.Equal(["Station already added: '" + entry + "'"], Warnings);

        Logs.Clear();
        // Without a limit C is reached. A and B are both duplicates now, since A is still there
        // from the first call.
        ReadText(list, entry, suppress: true);
        Assert.Equal(["A", "C"], Stations.Select(s => s.Name));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Only_https_addresses_pass_when_the_entry_asks_and_skipped_lines_do_not_count()
    {
        var entry = Entry();
        entry.AllowOnlyHTTPS = true;

        // The scheme is compared without regard to case, so HTTPS passes. A is dropped without a
        // warning and leaves the limit of 1 to B.
        ReadText("A;http://radio.test/a;stream;mp3\nB;HTTPS://radio.test/b;stream;mp3", entry, limit: 1);

        Assert.Equal("B", Assert.Single(Stations).Name);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_forced_or_missing_name_comes_from_the_entry()
    {
        var entry = Entry("entry NAME");
        // The empty name falls back to the entry's; the next call has a name of its own, which
        // ForceName overrides. Both come out in title case.
        ReadText(";http://radio.test/a;stream;mp3", entry);
        entry.ForceName = true;
        ReadText("Own name;http://radio.test/b;stream;mp3", entry);

        Assert.Equal(["Entry Name", "Entry Name"], Stations.Select(s => s.Name));
    }

    [Fact]
    public void A_small_ogg_buffer_is_raised_and_reported_under_the_debug_switch()
    {
        Config.DEBUG = true;
        ReadText("O;http://radio.test/o;stream;ogg;;;;;;;16;10");

        var station = Assert.Single(Stations);
        Assert.Equal(Constants.MIN_OGG_BUFFERSIZE, station.BufferSize);
        // The adjustment is logged with the station as it was before the raise, so the expected
        // text needs the buffer of 10 and the values that empty fields receive.
        var before = new RadioStation("O", "http://radio.test/o", AudioFormat.OGG) { Station = "", Genres = "", Bitrate = 192, Rating = 4, Description = "", ChunkSize = 16, BufferSize = 10 };
        Assert.Equal(["Adjusted buffer size: " + before, "Station added: " + station], Infos);
    }

    [Fact]
    public void Numbers_are_read_in_the_invariant_culture_and_a_decimal_comma_still_reads()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Under de-DE the dot is a group separator, so parsing by the current culture would
            // turn 3.5 into 35; the invariant culture would do the same to 3,5. Both spellings
            // must give 3.5.
            ReadText("A;http://radio.test/a;stream;mp3;;;96;3,5\nB;http://radio.test/b;stream;mp3;;;96;3.5");
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into later tests.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal([3.5f, 3.5f], Stations.Select(s => s.Rating));
    }

    [Fact]
    public void List_lines_load_their_first_station_under_the_line_name()
    {
        using var server = new ListServer();
        var pls = server.Serve("jazz.pls", "[playlist]\nFile1=http://stream.test/jazz?sid=1\nTitle1=Ignored\nFile2=http://stream.test/second\n");
        var m3u = server.Serve("rock.m3u", "#EXTM3U\n#EXTINF:-1,Ignored\nhttp://stream.test/rock.ogg\nhttp://stream.test/second\n");
        server.Serve("sbin/tunein-station.pls", "[playlist]\nFile1=http://stream.test/directory\nFile2=http://stream.test/second\n");
        RadioEntryShoutcast.TuneInURL = server.BaseUrl + "sbin/tunein-station.pls?id=";

        // The third line holds an id instead of an address: " 1234 " is trimmed and appended to
        // TuneInURL, which gives the request checked below.
        ReadText($"jazz;{pls};PLS;mp3;;jazz;64\nrock;{m3u};m3u8;ogg\ndirectory; 1234 ;shoutcast;mp3");

        Assert.False(Source.isReady);
        StepUntil(() => Source.isReady, "the nested loads");
        // Nested loads may finish in any order, so the stations are sorted by name first. Jazz
        // takes 64 from its seventh field; the other two lines have none and get 128.
        Assert.Equal(
            [("Jazz", "http://stream.test/jazz?sid=1", 64), ("Rock", "http://stream.test/rock.ogg", 128), ("Directory", "http://stream.test/directory", 128)],
            Stations.Select(s => (s.Name!, s.Url!, s.Bitrate)).OrderBy(s => s.Item1 == "Jazz" ? 0 : s.Item1 == "Rock" ? 1 : 2));
        Assert.Equal(AudioFormat.OGG, Stations.Single(s => s.Name == "Rock").Format);
        Assert.Contains("/sbin/tunein-station.pls?id=1234", server.Requests);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_limit_counts_list_lines_and_duplicates_not_only_added_stations()
    {
        using var server = new ListServer();
        var pls = server.Serve("a.pls", "[playlist]\nFile1=http://stream.test/from-list\n");

        ReadText($"A;http://radio.test/a;stream;mp3\nA again;http://radio.test/a;stream;mp3\nL;{pls};pls;mp3\nC;http://radio.test/c;stream;mp3",
            Entry(), limit: 3);
        StepUntil(() => Source.isReady, "the list load");

        Assert.Equal(["http://radio.test/a", "http://stream.test/from-list"], Stations.Select(s => s.Url));
    }
}
