/*
 * Checks the entries that tell a provider where its stations come from: how an address or path is
 * resolved, how playback values are brought into range, and how an entry is copied and shown as
 * text. Most tests create an entry and read its computed properties directly. Normalisation and
 * first start need a provider made by NewSource, because the provider is what initialises its
 * entries, on an edited setting or on a stepped frame.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class EntryTests : CatalogueWorld
{
    [Theory]
    [InlineData(URLPrefix.None, " radio.test/a.txt ", "radio.test/a.txt")]
    [InlineData(URLPrefix.Http, "radio.test/a.txt", "http://radio.test/a.txt")]
    [InlineData(URLPrefix.Https, "radio.test/a.txt", "https://radio.test/a.txt")]
    [InlineData(URLPrefix.File, "/lists/a.txt", "file:///lists/a.txt")]
    [InlineData((URLPrefix)99, "radio.test/a.txt", "radio.test/a.txt")]
    [InlineData(URLPrefix.Http, "  ", "")]
    [InlineData(URLPrefix.Http, null, null)]
    public void An_address_is_resolved_by_its_prefix(URLPrefix prefix, string? url, string? expected) =>
        Assert.Equal(expected, new RadioEntryURL { URL = url, Prefix = prefix }.FinalURL);

    [Fact]
    public void Folder_prefixes_put_the_address_in_their_folder()
    {
        // The two data folders are joined with a slash, while the temp path constant is used as it
        // stands, with no slash added.
        Assert.Equal("file://" + Application.persistentDataPath + "/lists/a.txt",
            new RadioEntryURL { URL = "lists/a.txt", Prefix = URLPrefix.PersistentDataPath }.FinalURL);
        Assert.Equal("file://" + Application.dataPath + "/lists/a.txt", new RadioEntryURL { URL = "lists/a.txt", Prefix = URLPrefix.DataPath }.FinalURL);
        Assert.Equal("file://" + Constants.PREFIX_TEMP_PATH + "lists/a.txt", new RadioEntryURL { URL = "lists/a.txt", Prefix = URLPrefix.TempPath }.FinalURL);
    }

    [Fact]
    public void A_user_file_path_is_resolved_in_its_folder_and_may_not_leave_it()
    {
        var data = Application.persistentDataPath;
        Assert.Equal(data + "/mine/user.txt", new RadioEntryUser { Path = " mine/user.txt ", Prefix = PathPrefix.PersistentDataPath }.FinalPath);
        Assert.Equal(Constants.PREFIX_TEMP_PATH.Replace('\\', '/') + "user.txt", new RadioEntryUser { Path = "user.txt", Prefix = PathPrefix.TempPath }.FinalPath);
        // Without a prefix the path is not tied to a folder; backslashes just become forward
        // slashes.
        Assert.Equal("/some/where/user.txt", new RadioEntryUser { Path = @"\some\where\user.txt" }.FinalPath);

        // A path that climbs above its folder resolves to an empty string. "mine/../../user.txt"
        // goes down one level and up two, and the leading blank in the last case does not hide the
        // climb.
        foreach (var escape in (string[])["../user.txt", "mine/../../user.txt", "..", " ../../x/user.txt"])
        {
            Assert.Equal(string.Empty, new RadioEntryUser { Path = escape, Prefix = PathPrefix.PersistentDataPath }.FinalPath);
        }

        // This one goes down one level and up one, so it stays inside and is accepted. The ".." is
        // kept in the result, not collapsed.
        Assert.Equal(data + "/mine/../user.txt", new RadioEntryUser { Path = "mine/../user.txt", Prefix = PathPrefix.PersistentDataPath }.FinalPath);
    }

    /// <summary>
    /// Bitrates move to a near step: 100 becomes 96 and 47 becomes 48. Zeros become the defaults
    /// 128, 16 and 64, and sizes are capped at 32768. A buffer of 10 goes to the default 64, but 20
    /// with a chunk of 32 is raised just to 32, so the buffer does not end up smaller than the
    /// chunk.
    /// </summary>
    [Theory]
    [InlineData(AudioFormat.MP3, 100, 16, 64, 96, 16, 64)]
    [InlineData(AudioFormat.OGG, 128, 16, 10, 128, 16, 64)]
    [InlineData(AudioFormat.MP3, 128, 32, 20, 128, 32, 32)]
    [InlineData(AudioFormat.MP3, 0, 0, 0, 128, 16, 64)]
    [InlineData(AudioFormat.MP3, 128, 40000, 50000, 128, 32768, 32768)]
    [InlineData(AudioFormat.MP3, 128, 64, 8, 128, 64, 64)]
    [InlineData(AudioFormat.OGG, 47, 8, 40000, 48, 8, 32768)]
    public void Normalisation_brings_the_playback_values_into_range(AudioFormat format, int bitrate, int chunk, int buffer,
        int expectedBitrate, int expectedChunk, int expectedBuffer)
    {
        var entry = new RadioEntryURL { Format = format, Bitrate = bitrate, ChunkSize = chunk, BufferSize = buffer };
        var source = NewSource<RadioProviderURL>();
        source.Entries.Add(entry);

        // The setting has nothing to do with the entry; editing the provider is what makes it
        // normalise its entries.
        source.EditSetting(nameof(source.LoadOnStart), false);

        Assert.Equal((format, expectedBitrate, expectedChunk, expectedBuffer), (entry.Format, entry.Bitrate, entry.ChunkSize, entry.BufferSize));
        Assert.True(entry.isInitialized);
    }

    /// <summary>
    /// Both entries carry values that differ from the defaults (MP3, enabled), so initialisation
    /// overwriting them would show. The disabled entry is still initialised but adds no station,
    /// and the enabled one passes its format on to its station.
    /// </summary>
    [Fact]
    public void A_new_entry_keeps_its_own_format_and_switch_through_the_first_start()
    {
        var off = new RadioEntryURL { URL = "http://radio.test/off", EnableSource = false, Format = AudioFormat.OGG };
        var on = new RadioEntryURL { URL = "http://radio.test/on", Format = AudioFormat.OGG };
        var source = NewSource<RadioProviderURL>();
        source.Entries.AddRange([off, on]);

        Steps(1);
        source.Load();

        Assert.Equal(["http://radio.test/on"], source.Stations.Select(s => s.Url));
        Assert.Equal((AudioFormat.OGG, false, true), (off.Format, off.EnableSource, off.isInitialized));
        Assert.Equal(AudioFormat.OGG, source.Stations[0].Format);
    }

    [Fact]
    public void Entries_show_their_values_and_their_own_items()
    {
        var entry = new RadioEntryURL { Name = "Jazz", Rating = 2.5f, URL = "http://radio.test", DataFormat = DataFormatURL.PLS, ReadNumberOfStations = 3 };

        Assert.Equal(
            "RadioEntryURL {Name='Jazz', ForceName='False', EnableSource='True', Station='', Genres='', Rating='2.5', Description='', Icon='False', " +
            "AudioFormat='MP3', Bitrate='128', ChunkSize='16', BufferSize='64', AllowOnlyHTTPS='False', ExcludedCodec='None', isInitialized='False'}" +
            "RadioEntryURL {URL='http://radio.test', Prefix='None', DataFormat='PLS', ReadNumberOfStations='3'}",
            entry.ToString());
        Assert.EndsWith("}RadioEntryResource {Resource='Radios', DataFormat='Text', ReadNumberOfStations='0'}",
            new RadioEntryResource { Resource = new TextAsset("Radios", [65]) }.ToString());
        Assert.EndsWith("}RadioEntryShoutcast {ShoutcastID='7'}", new RadioEntryShoutcast { ShoutcastID = "7" }.ToString());
        // The user entry prints its Path under the label URL, and LoadOnlyOnce is not part of the
        // text.
        Assert.EndsWith("}RadioEntryUser {URL='u.txt', Prefix='TempPath'}", new RadioEntryUser { Path = "u.txt", Prefix = PathPrefix.TempPath }.ToString());
    }

    [Fact]
    public void Entries_made_from_a_station_or_an_entry_copy_its_values()
    {
        var icon = new Sprite("i", new Texture2D(1, 1, new byte[4]));
        var station = new RadioStation("jazz", "http://radio.test/j", AudioFormat.OGG)
        {
            Station = "http://home.test", Genres = "jazz", Rating = 3, Description = "d", Icon = icon, Bitrate = 96,
            ChunkSize = 8, BufferSize = 80, ExcludedCodec = AudioCodec.MP3_NLayer, AllowOnlyHTTPS = true
        };

        var fromStation = new RadioEntryURL(station, "http://list.test", DataFormatURL.M3U, 1);
        // The name is "Jazz" because the station's constructor title-cases it. ForceName is on in
        // an entry made from a station.
        Assert.Equal(("Jazz", true, true, "http://home.test", "jazz", 3f, "d"),
            (fromStation.Name, fromStation.ForceName, fromStation.EnableSource, fromStation.Station, fromStation.Genres, fromStation.Rating, fromStation.Description));
        Assert.Equal((icon, AudioFormat.OGG, 96, 8, 80, AudioCodec.MP3_NLayer, true),
            (fromStation.Icon, fromStation.Format, fromStation.Bitrate, fromStation.ChunkSize, fromStation.BufferSize, fromStation.ExcludedCodec, fromStation.AllowOnlyHTTPS));
        Assert.Equal(("http://list.test", URLPrefix.None, DataFormatURL.M3U, 1), (fromStation.URL, fromStation.Prefix, fromStation.DataFormat, fromStation.ReadNumberOfStations));
        Assert.Equal(("42", true), (new RadioEntryShoutcast(station, "42").ShoutcastID, new RadioEntryShoutcast(station, "42").ForceName));
        var user = new RadioEntryUser(station, "user.txt") { LoadOnlyOnce = false };
        Assert.Equal(("user.txt", true), (user.Path, new RadioEntryUser(station, "x").LoadOnlyOnce));

        // Set so the copy can be seen to leave it behind: a new entry starts uninitialised even
        // when its model was not.
        user.isInitialized = true;
        user.Prefix = PathPrefix.TempPath;
        var copy = new RadioEntryResource(user, null, DataFormatResource.PLS, 5);
        Assert.Equal(("Jazz", icon, 80, false), (copy.Name, copy.Icon, copy.BufferSize, copy.isInitialized));
        Assert.Equal((DataFormatResource.PLS, 5), (copy.DataFormat, copy.ReadNumberOfStations));
        // The casts pick the overload, since a bare null fits both. Both report the parameter name
        // "entry".
        Assert.Equal("entry", Assert.Throws<ArgumentNullException>(() => new RadioEntryURL((RadioStation)null!, "u", DataFormatURL.Text, 0)).ParamName);
        Assert.Equal("entry", Assert.Throws<ArgumentNullException>(() => new RadioEntryURL((BaseRadioEntry)null!, "u", DataFormatURL.Text, 0)).ParamName);
    }
}
