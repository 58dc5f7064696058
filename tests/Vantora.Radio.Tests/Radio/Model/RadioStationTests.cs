/*
 * Fixes the behaviour of RadioStation as a data object: its defaults, what its constructors
 * change, its two text forms, its equality and its transfer counters. Tests create their own
 * stations and share no state, except that one switches the current culture and restores it.
 * Identity rests on the address alone, so stations with different names can count as the same one
 * in a set.
 */
using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Xunit;

namespace Vantora.Radio.Tests.Model;

public sealed class RadioStationTests
{
    [Fact]
    public void A_new_station_has_the_playback_defaults()
    {
        var station = new RadioStation();

        Assert.Equal(AudioFormat.MP3, station.Format);
        Assert.Equal((128, 16, 64), (station.Bitrate, station.ChunkSize, station.BufferSize));
        Assert.True(station.UpdateDataAtPlay);
        Assert.Equal((2, 44100), (station.Channels, station.SampleRate));
        Assert.Equal(string.Empty, station.ServerInfo);
        Assert.Empty(station.PlayedRecords);
        // A list shared between instances would mix the played records of different stations.
        Assert.NotSame(station.PlayedRecords, new RadioStation().PlayedRecords);
        Assert.Null(station.Name);
        Assert.Null(station.Url);
        Assert.Null(station.Icon);
        Assert.False(station.AllowOnlyHTTPS);
        Assert.Equal(AudioCodec.None, station.ExcludedCodec);
        Assert.Equal((0L, 0, 0f), (station.TotalDataSize, station.TotalDataRequests, station.TotalPlayTime));
        Assert.Equal(';', RadioStation.splitCharText);
    }

    [Fact]
    public void The_short_constructor_title_cases_the_name_and_keeps_the_url()
    {
        var station = new RadioStation("SWISS jazz radio", "http://Radio.test/Jazz", AudioFormat.OGG);

        // .NET's ToTitleCase leaves words in capitals alone, so "SWISS" has to be lower-cased
        // first to become "Swiss". The address keeps its case, which matters for equality.
        Assert.Equal("Swiss Jazz Radio", station.Name);
        Assert.Equal("http://Radio.test/Jazz", station.Url);
        Assert.Equal(AudioFormat.OGG, station.Format);
        Assert.Equal(128, station.Bitrate);
    }

    [Fact]
    public void The_full_constructor_takes_every_value_unchecked()
    {
        var icon = new Sprite("icon", new Texture2D(1, 1, new byte[4]));

        // Values outside any playable range (bitrate -3, chunk 0, buffer -1) are stored as given;
        // entries are normalised, stations are not. The name is still title-cased, from "a" to
        // "A".
        var station = new RadioStation("a", "x", AudioFormat.UNKNOWN, "http://home.test", "jazz", -3, 4.5f, "text", icon, 0, -1, AudioCodec.MP3_NLayer);

        Assert.Equal(("x", AudioFormat.UNKNOWN, "http://home.test", "jazz"), (station.Url, station.Format, station.Station, station.Genres));
        Assert.Equal((-3, 4.5f, "text"), (station.Bitrate, station.Rating, station.Description));
        Assert.Same(icon, station.Icon);
        Assert.Equal((0, -1, AudioCodec.MP3_NLayer), (station.ChunkSize, station.BufferSize, station.ExcludedCodec));
        Assert.Equal("A", station.Name);
    }

    [Fact]
    public void The_text_forms_list_the_items_in_order()
    {
        var station = new RadioStation("rock one", "http://radio.test/rock", AudioFormat.MP3)
        {
            Genres = "rock",
            Rating = 3.25f,
            Bitrate = 192,
            TotalPlayTime = 12.5f
        };
        station.AddTotalDataSize(1000);
        station.IncrementTotalDataRequests();

        const string shortText = "Name='Rock One', Url='http://radio.test/rock', Station='', Genres='rock', Rating='3.25', " +
                                 "Description='', Icon='False', AudioFormat='MP3', Bitrate='192', ChunkSize='16', BufferSize='64', ExcludedCodec='None'";
        Assert.Equal(shortText, station.ToShortString());
        // The long form wraps the short one, so a change to the short text alters both.
        Assert.Equal(
            "RadioStation {" + shortText + ", UpdateDataAtPlay='True', Channels='2', SampleRate='44100', " +
            "TotalDataSize='1000', TotalDataRequests='1', TotalPlayTime='12.5'}",
            station.ToString());
    }

    [Fact]
    public void Numbers_in_the_text_form_do_not_follow_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.5 as "0,5", so the assertion fails if the text follows the current
            // culture. The finally block restores the culture so that later code on this thread is
            // not affected.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var station = new RadioStation { Rating = 0.5f, Icon = new Sprite("icon", new Texture2D(1, 1, new byte[4])) };

            Assert.Contains("Rating='0.5'", station.ToShortString());
            Assert.Contains("Icon='True'", station.ToShortString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Name, format and bitrate play no part, but the case of the address does: "/a" and "/A" are
    /// different stations. A derived type with the same address is unequal too, as is the plain
    /// address string.
    /// </summary>
    [Fact]
    public void Stations_are_equal_by_exact_url_only()
    {
        var first = new RadioStation("One", "http://radio.test/a", AudioFormat.MP3);
        var second = new RadioStation("Two", "http://radio.test/a", AudioFormat.OGG) { Bitrate = 320 };

        Assert.Equal(first, second);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        Assert.NotEqual(first, new RadioStation("One", "http://radio.test/A", AudioFormat.MP3));
        Assert.NotEqual(first, new DerivedStation { Url = "http://radio.test/a" });
        Assert.False(first.Equals(null));
        Assert.False(first.Equals("http://radio.test/a"));
    }

    /// <summary>
    /// Two null addresses compare as equal and hashing must cope with null. As a result a set keeps
    /// one station without an address, however many are added.
    /// </summary>
    [Fact]
    public void Stations_without_an_address_are_equal_and_hash_alike()
    {
        var first = new RadioStation();
        var second = new RadioStation();

        Assert.Equal(first, second);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        Assert.Single(new HashSet<RadioStation> { first, second });
    }

    [Fact]
    public void Data_counters_add_up_across_threads()
    {
        var station = new RadioStation();
        const int threads = 8;
        const int rounds = 10_000;

        // Eight loops of 10,000 rounds update the same station at once. A plain read, add and
        // write would lose updates, so the exact totals of 240,000 bytes and 80,000 requests show
        // that the additions are atomic.
        Parallel.For(0, threads, _ =>
        {
            for (var i = 0; i < rounds; i++)
            {
                station.AddTotalDataSize(3);
                station.IncrementTotalDataRequests();
            }
        });

        Assert.Equal(3L * threads * rounds, station.TotalDataSize);
        Assert.Equal(threads * rounds, station.TotalDataRequests);
    }

    /// <summary>
    /// Has no members of its own, so the equality test differs from the base station in type alone.
    /// </summary>
    private sealed class DerivedStation : RadioStation;
}
