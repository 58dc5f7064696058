/*
 * Checks the text that Helper.getGenre gives the radio service for each Genre value. The texts
 * cannot be worked out from the member names: 'AdultContemporary' gets a space, 'ClassicCountry'
 * does not and 'ElectronicChill' gets a slash.
 */
using Vantora.Radio.OnRadio.Model;
using Vantora.Radio.OnRadio.Util;
using Xunit;

namespace Vantora.Radio.Tests.OnRadio;

public sealed class GenreTests
{
    [Theory]
    [InlineData(Genre.All, "")]
    [InlineData(Genre._70s, "70's")]
    [InlineData(Genre.AdultContemporary, "Adult Contemporary")]
    [InlineData(Genre.ClassicCountry, "ClassicCountry")]
    [InlineData(Genre.ElectronicChill, "Electronic/Chill")]
    [InlineData(Genre.HipHop, "Hip Hop")]
    [InlineData(Genre.HitMusic, "Hit Music")]
    [InlineData(Genre.LatinHits, "Latin Hits")]
    [InlineData(Genre.World, "World")]
    [InlineData(Genre.Music, "Music")]
    public void Each_genre_has_the_service_text(Genre genre, string text)
    {
        Assert.Equal(text, Helper.getGenre(genre));
    }

    [Fact]
    public void Every_value_has_a_text_and_values_outside_the_table_are_refused()
    {
        // Only All may have an empty text, so a new value without one fails here.
        Assert.All(Enum.GetValues<Genre>(), g => Assert.Equal(g == Genre.All, Helper.getGenre(g).Length == 0));
        Assert.Equal(34, Enum.GetValues<Genre>().Length);

        // A cast to an enum checks nothing, so the method itself has to refuse numbers that have
        // no genre.
        Assert.Equal("genre", Assert.Throws<ArgumentOutOfRangeException>(() => Helper.getGenre((Genre)34)).ParamName);
        Assert.Equal("genre", Assert.Throws<ArgumentOutOfRangeException>(() => Helper.getGenre((Genre)(-1))).ParamName);
    }
}
