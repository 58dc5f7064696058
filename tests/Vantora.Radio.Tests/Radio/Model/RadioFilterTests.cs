/*
 * Checks RadioFilter's matching, equality, copying and text form against single stations. The
 * matching tests set one or two criteria and change only the station properties concerned, so a
 * wrong answer points at that criterion. Text criteria are split into terms, and the rules differ:
 * one matching term is enough for name, genres, format and home page, while an address needs all
 * of them. A station that lacks a text passes that criterion.
 */
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class RadioFilterTests
{
    /// <summary>
    /// The defaults describe an ordinary MP3 station, so a test names only what it varies. Note
    /// that `home` fills the Station property.
    /// </summary>
    private static RadioStation Station(string? name = "Classic Rock", string? url = "http://radio.test/stream.mp3", AudioFormat format = AudioFormat.MP3,
        AudioCodec excluded = AudioCodec.None, int bitrate = 128, float rating = 3f, string? genres = "rock", string? home = "http://rock.test") =>
        new() { Name = name, Url = url, Format = format, ExcludedCodec = excluded, Bitrate = bitrate, Rating = rating, Genres = genres, Station = home };

    [Fact]
    public void A_new_filter_is_active_only_because_it_excludes_unsupported_codecs()
    {
        var filter = new RadioFilter();
        Assert.True(filter.isFiltering);

        filter.ExcludeUnsupportedCodecs = false;
        Assert.False(filter.isFiltering);

        // Each change goes to a fresh filter with the codec switch off, so that change alone must
        // make it active. Even a name of one blank counts.
        foreach (var change in (Action<RadioFilter>[])[f => f.Name = " ", f => f.Url = "x", f => f.Station = "x", f => f.Genres = "x", f => f.Format = "x",
                     f => f.RatingMin = 0.5f, f => f.RatingMax = 4.5f, f => f.BitrateMin = 33, f => f.BitrateMax = 499])
        {
            var changed = new RadioFilter { ExcludeUnsupportedCodecs = false };
            change(changed);
            Assert.True(changed.isFiltering);
        }
    }

    /// <summary>
    /// Case is ignored and one term suffices. A blank filter text has no terms, so it rejects
    /// "Talk", yet a station without a name still passes.
    /// </summary>
    [Theory]
    [InlineData("rock jazz", "Classic Rock", true)]
    [InlineData("rock jazz", "Smooth JAZZ", true)]
    [InlineData("rock jazz", "Talk", false)]
    [InlineData("rock", "", true)]
    [InlineData("rock", null, true)]
    [InlineData("   ", "Talk", false)]
    [InlineData("   ", "", true)]
    public void A_name_matches_when_any_term_occurs(string terms, string? name, bool matches) =>
        Assert.Equal(matches, new RadioFilter { Name = terms }.Matches(Station(name)));

    /// <summary>
    /// The .ogg address fails because only "stream" occurs in it. Blank terms accept any address
    /// here, as none is missing, in contrast to names.
    /// </summary>
    [Theory]
    [InlineData("stream mp3", "http://radio.test/stream.mp3", true)]
    [InlineData("stream mp3", "http://radio.test/stream.ogg", false)]
    [InlineData("   ", "http://radio.test/other", true)]
    [InlineData("stream", "", true)]
    public void An_address_matches_when_all_terms_occur(string terms, string url, bool matches) =>
        Assert.Equal(matches, new RadioFilter { Url = terms }.Matches(Station(url: url)));

    /// <summary>
    /// Terms are sought inside the format's name: "mp" occurs in MP3 but not in UNKNOWN, and "flac"
    /// occurs in OGG_FLAC. The codec switch is off so that it cannot decide the result.
    /// </summary>
    [Theory]
    [InlineData("og", AudioFormat.OGG, true)]
    [InlineData("mp", AudioFormat.MP3, true)]
    [InlineData("mp", AudioFormat.UNKNOWN, false)]
    [InlineData("unknown ogg", AudioFormat.UNKNOWN, true)]
    [InlineData("opus", AudioFormat.OPUS, true)]
    [InlineData("flac", AudioFormat.OGG_FLAC, true)]
    [InlineData("aac", AudioFormat.FLAC, false)]
    public void A_format_matches_by_the_name_of_the_format(string terms, AudioFormat format, bool matches) =>
        Assert.Equal(matches, new RadioFilter { Format = terms, ExcludeUnsupportedCodecs = false }.Matches(Station(format: format)));

    /// <summary>
    /// A station is dropped only when the codec it excludes is the one for its format. FLAC_Managed
    /// therefore drops OGG_FLAC but not OPUS, and UNKNOWN is kept even when MP3_NLayer is excluded.
    /// </summary>
    [Theory]
    [InlineData(AudioFormat.OGG, AudioCodec.OGG_NVorbis, false)]
    [InlineData(AudioFormat.OGG, AudioCodec.MP3_NLayer, true)]
    [InlineData(AudioFormat.AAC, AudioCodec.AAC_Managed, false)]
    [InlineData(AudioFormat.OGG_FLAC, AudioCodec.FLAC_Managed, false)]
    [InlineData(AudioFormat.OPUS, AudioCodec.FLAC_Managed, true)]
    [InlineData(AudioFormat.UNKNOWN, AudioCodec.MP3_NLayer, true)]
    [InlineData(AudioFormat.MP3, AudioCodec.MP3_NLayer, false)]
    [InlineData(AudioFormat.MP3, AudioCodec.None, true)]
    public void Stations_that_exclude_their_own_codec_are_dropped(AudioFormat format, AudioCodec excluded, bool matches)
    {
        Assert.Equal(matches, new RadioFilter().Matches(Station(format: format, excluded: excluded)));
        Assert.True(new RadioFilter { ExcludeUnsupportedCodecs = false }.Matches(Station(format: format, excluded: excluded)));
    }

    /// <summary>
    /// The limits 64, 192, 1 and 4 pass, while 63, 193 and 0.99 fail. NaN compares false with every
    /// number, so the filter must require a rating inside the range; rejecting those below or above
    /// it would let NaN through.
    /// </summary>
    [Theory]
    [InlineData(128, 3f, true)]
    [InlineData(64, 3f, true)]
    [InlineData(192, 3f, true)]
    [InlineData(63, 3f, false)]
    [InlineData(193, 3f, false)]
    [InlineData(128, 1f, true)]
    [InlineData(128, 4f, true)]
    [InlineData(128, 0.99f, false)]
    [InlineData(128, float.NaN, false)]
    public void Bitrate_and_rating_ranges_are_inclusive(int bitrate, float rating, bool matches) =>
        Assert.Equal(matches, new RadioFilter { BitrateMin = 64, BitrateMax = 192, RatingMin = 1, RatingMax = 4 }.Matches(Station(bitrate: bitrate, rating: rating)));

    [Fact]
    public void Genres_and_home_page_match_any_term_and_pass_when_the_station_has_none()
    {
        var filter = new RadioFilter { Genres = "jazz ROCK", Station = "rock.test" };
        Assert.True(filter.Matches(Station()));
        // Null and an empty string both count as having no value to test.
        Assert.True(filter.Matches(Station(genres: null, home: "")));
        // Both criteria must hold: here only the genre fails, and in the next line only the home
        // page.
        Assert.False(filter.Matches(Station(genres: "pop")));
        Assert.False(filter.Matches(Station(home: "http://pop.test")));
    }

    [Fact]
    public void Equality_ignores_the_codec_switch_and_small_rating_differences()
    {
        var filter = new RadioFilter { Name = "rock", RatingMin = 1f };
        // The ratings differ by 0.00005 and count as equal, whereas the 0.001 further down does
        // not.
        var other = new RadioFilter(filter) { ExcludeUnsupportedCodecs = false, RatingMin = 1.00005f };

        Assert.Equal(filter, other);
        Assert.Equal(filter.GetHashCode(), other.GetHashCode());
        var justBelow = new RadioFilter(filter) { RatingMin = 0.99995f };
        Assert.Equal(filter, justBelow);
        // Equal filters need equal hash codes. Values on both sides of 1 are tried because a hash
        // over the truncated rating would give 0 for one and 1 for the other.
        Assert.Equal(filter.GetHashCode(), justBelow.GetHashCode());
        // Equality respects case, although matching ignores it.
        Assert.NotEqual(filter, new RadioFilter(filter) { Name = "Rock" });
        Assert.NotEqual(filter, new RadioFilter(filter) { RatingMin = 1.001f });
        Assert.NotEqual(filter, new RadioFilter(filter) { BitrateMax = 320 });
        Assert.NotEqual(new RadioFilter { Name = "" }, new RadioFilter { Name = null });
        Assert.False(filter.Equals(null));
        // The values are the same but the runtime type differs, which is enough to make the
        // filters unequal.
        Assert.False(filter.Equals(new DerivedFilter { Name = "rock", RatingMin = 1f }));
    }

    [Fact]
    public void A_copy_has_all_ten_criteria_and_the_text_form_lists_them()
    {
        var filter = new RadioFilter
        {
            Name = "n", Url = "u", Station = "s", Genres = "g", RatingMin = 1.5f, RatingMax = 4f, Format = "ogg", BitrateMin = 64, BitrateMax = 320,
            ExcludeUnsupportedCodecs = false
        };

        // The copy is compared by text because Equals ignores the codec switch and would not
        // notice its loss.
        Assert.Equal(filter.ToString(), new RadioFilter(filter).ToString());
        Assert.Equal("RadioFilter {Name='n', Url='u', Station='s', Genres='g', RatingMin='1.5', RatingMax='4', Format='ogg', " +
                     "BitrateMin='64', BitrateMax='320', ExcludeUnsupportedCodecs='False'}", filter.ToString());
        Assert.Equal("filter", Assert.Throws<ArgumentNullException>(() => new RadioFilter(null!)).ParamName);
    }

    [Fact]
    public void A_changed_term_text_is_matched_with_its_new_terms()
    {
        var filter = new RadioFilter { Name = "rock" };
        Assert.True(filter.Matches(Station()));

        // The same filter has already matched with "rock"; terms kept from that first call would
        // wrongly accept the station again.
        filter.Name = "jazz";
        Assert.False(filter.Matches(Station()));
    }

    private sealed class DerivedFilter : RadioFilter;
}
