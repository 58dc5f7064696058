/*
 * Checks how M3U and PLS text becomes catalogue stations: names, addresses, formats, limits, the
 * HTTPS filter and what is logged. A test passes inline list text to ReadM3U or ReadPLS, if need
 * be with an entry it has adjusted, and then compares Stations, Warnings and Infos. Results of
 * successive reads in one test add up, so a second read sees the stations of the first and its
 * order matters.
 */
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class PlaylistReaderTests : ReaderWorld
{
    /// <summary>
    /// Commas inside quotes do not end the attributes: in the third row those in "a,b.png" and
    /// "News, Talk" are skipped and the title starts after the third comma. Later commas stay in
    /// the title, words are capitalised, outer blanks go, and a missing or blank title falls back
    /// to the entry's name.
    /// </summary>
    [Theory]
    [InlineData("#EXTINF:-1,Jazz: live", "Jazz: Live")]
    [InlineData("#EXTINF:0,Radio X, the best", "Radio X, The Best")]
    [InlineData("#EXTINF:-1 tvg-logo=\"http://logo.test/a,b.png\" group-title=\"News, Talk\",World News", "World News")]
    [InlineData("#EXTINF:-1,  spaced  ", "Spaced")]
    [InlineData("#EXTINF:-1,", "Fallback Name")]
    [InlineData("#EXTINF:-1", "Fallback Name")]
    public void The_title_follows_the_first_comma_outside_quotes(string info, string name)
    {
        ReadM3U("#EXTM3U\n" + info + "\nhttp://radio.test/a\n");

        var station = Assert.Single(Stations);
        Assert.Equal((name, "http://radio.test/a"), (station.Name, station.Url));
    }

    [Fact]
    public void An_m3u_station_takes_the_entry_values()
    {
        // The header is matched in any case and with trailing blanks, and the address is trimmed.
        // Without an info line everything but the address has to come from the entry.
        ReadM3U("#extm3u   \n  http://radio.test/bare  \n");

        var station = Assert.Single(Stations);
        Assert.Equal(("Fallback Name", "http://radio.test/bare", AudioFormat.MP3), (station.Name, station.Url, station.Format));
        Assert.Equal(("http://home.test", "jazz blues", 192, 4f, 32, 96),
            (station.Station, station.Genres, station.Bitrate, station.Rating, station.ChunkSize, station.BufferSize));
    }

    [Fact]
    public void A_list_without_its_header_is_reported_once_and_yields_nothing()
    {
        // The header has to come before the first address. One that follows later does not rescue
        // the addresses below it, so the second address is lost too.
        ReadM3U("http://radio.test/a\n#EXTM3U\nhttp://radio.test/b\n");
        ReadPLS("File1=http://radio.test/a\n[playlist]\nFile2=http://radio.test/b\n");

        Assert.Empty(Stations);
        Assert.Equal(["File is not in the M3U-format!", "File is not in the PLS-format!"], Warnings);
    }

    [Fact]
    public void Other_m3u_directives_are_no_addresses_and_a_trailing_info_line_is_dropped()
    {
        ReadM3U("#EXTM3U\n#EXTGRP:Jazz\n#EXTINF:-1,Last\nhttp://radio.test/jazz\n#EXTINF:-1,Trailing\n");

        Assert.Equal(["http://radio.test/jazz"], Stations.Select(s => s.Url));
    }

    /// <summary>
    /// The extension of the path decides, in any case and without the query; "ogg" as a folder name
    /// does not count and gives MP3. The last row shows that a format set on the entry wins over
    /// the extension.
    /// </summary>
    [Theory]
    [InlineData(AudioFormat.UNKNOWN, "http://radio.test/live.OGG?sid=2", AudioFormat.OGG)]
    [InlineData(AudioFormat.UNKNOWN, "http://radio.test/live.oga", AudioFormat.OGG)]
    [InlineData(AudioFormat.UNKNOWN, "http://radio.test/live.mp3", AudioFormat.MP3)]
    [InlineData(AudioFormat.UNKNOWN, "http://radio.test/ogg/live", AudioFormat.MP3)]
    [InlineData(AudioFormat.MP3, "http://radio.test/live.ogg", AudioFormat.MP3)]
    public void An_unknown_entry_format_is_derived_from_the_address(AudioFormat entryFormat, string address, AudioFormat expected)
    {
        var entry = Entry();
        entry.Format = entryFormat;

        ReadM3U("#EXTM3U\n" + address + "\n", entry);
        ReadPLS("[playlist]\nFile1=" + address + "\n", entry, suppress: true);

        Assert.Equal(expected, Assert.Single(Stations).Format);
    }

    [Fact]
    public void Playlist_limits_count_appended_stations_only()
    {
        var entry = Entry();
        // With a limit of 2 the repeated "a" only warns and uses up nothing, so "b" still fits and
        // "c" does not. The second read starts its own count, but finds "a" from the first read
        // and warns again before adding "d" and "e".
        ReadM3U("#EXTM3U\nhttp://radio.test/a\nhttp://radio.test/a\nhttp://radio.test/b\nhttp://radio.test/c\n", entry, limit: 2);
        ReadPLS("[playlist]\nFile1=http://radio.test/a\nFile2=http://radio.test/d\nFile3=http://radio.test/e\nFile4=http://radio.test/f\n", entry, limit: 2);

        Assert.Equal(["http://radio.test/a", "http://radio.test/b", "http://radio.test/d", "http://radio.test/e"], Stations.Select(s => s.Url));
        Assert.Equal(["Station already added: '" + entry + "'", "Station already added: '" + entry + "'"], Warnings);
    }

    [Fact]
    public void Pls_addresses_keep_everything_after_the_first_equals_sign()
    {
        ReadPLS("[playlist]\nFile1=http://radio.test/listen?sid=1&a=1\nTitle1=Rock = Roll\nLength1=-1\nNumberOfEntries=1\n");

        var station = Assert.Single(Stations);
        Assert.Equal(("http://radio.test/listen?sid=1&a=1", "Rock = Roll"), (station.Url, station.Name));
    }

    [Fact]
    public void A_pls_file_line_without_an_address_is_reported_and_reading_goes_on()
    {
        var entry = Entry();
        // The empty File1 costs one warning that quotes the line. File3 has neither a title nor a
        // line break after it and must still give a station, named after the entry.
        ReadPLS("[playlist]\nFile1=\nTitle1=\nFile2=http://radio.test/b\nTitle2=Second\nFile3=http://radio.test/c", entry);

        Assert.Equal([("Second", "http://radio.test/b"), ("Fallback Name", "http://radio.test/c")], Stations.Select(s => (s.Name!, s.Url!)));
        Assert.Equal([entry + ": No URL found for 'file': File1="], Warnings);
    }

    [Fact]
    public void Only_https_addresses_pass_when_the_entry_asks()
    {
        var entry = Entry();
        entry.AllowOnlyHTTPS = true;

        // The title of a refused address must not pass to the next station, which is why each
        // address here has its own.
        ReadM3U("#EXTM3U\n#EXTINF:-1,Plain\nhttp://radio.test/a\n#EXTINF:-1,Secure\nhttps://radio.test/b\n", entry);
        ReadPLS("[playlist]\nFile1=http://radio.test/c\nTitle1=Plain\nFile2=https://radio.test/d\nTitle2=Secure too\n", entry);

        Assert.Equal(["Secure", "Secure Too"], Stations.Select(s => s.Name));
    }

    [Fact]
    public void Added_playlist_stations_are_logged_under_the_developer_switch_only()
    {
        ReadM3U("#EXTM3U\nhttp://radio.test/a\n");
        Assert.Empty(Infos);

        CatalogueDebug.isEnabled = true;
        ReadPLS("[playlist]\nFile1=http://radio.test/b\n");
        Assert.Equal(["Station added: " + Stations[1]], Infos);
    }
}
