/*
 * Checks how RecordInfo turns a stream's raw metadata text into artist, title, stream title and
 * links. These values are worked out when a property is read, not on construction, so several
 * tests depend on which properties were read or set beforehand. The others cover equality, the
 * text forms, the lyrics address setting and the removal of control characters. Tests that rely on
 * a culture switch to it through UseCulture, whose result restores the previous one when disposed.
 */
using System.Globalization;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Xunit;

namespace Vantora.Radio.Tests.Model;

public class RecordInfoTests
{
    // Title casing follows the current culture; the expected texts are written for the invariant one.
    private static IDisposable UseCulture(CultureInfo culture)
    {
        // The old culture is captured before it is replaced; disposing the result puts it back,
        // even when an assertion throws.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        return new Restore(() => CultureInfo.CurrentCulture = previous);
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }

    private sealed class DerivedRecord(string info) : RecordInfo(info);

    /// <summary>
    /// Slashes, backslashes and U+02D7 become hyphens, and the first hyphen separates artist from
    /// title: "AC/DC - Back In Black" turns into "AC-DC - Back In Black" and splits into "Ac" and
    /// "Dc - Back In Black". Text after '|' leaves the title only if an artist was found. A value
    /// without its closing quote and semicolon gives nothing.
    /// </summary>
    [Theory]
    [InlineData("StreamTitle='Pink Floyd - Time';StreamUrl='';", "Pink Floyd", "Time", "Pink Floyd - Time", "")]
    [InlineData("streamtitle='ABBA - SOS';", "Abba", "Sos", "ABBA - SOS", "")]
    [InlineData("StreamTitle='AC/DC - Back In Black';", "Ac", "Dc - Back In Black", "AC-DC - Back In Black", "")]
    [InlineData("StreamTitle='Artist - Song | Station Name';", "Artist", "Song", "Artist - Song | Station Name", "")]
    [InlineData("StreamTitle='Song | Station Name';", "", "Song | Station Name", "Song | Station Name", "")]
    [InlineData("StreamTitle='  only a title ';", "", "Only A Title", "only a title", "")]
    [InlineData("StreamTitle='a@b*c+d\\e \u02D7 f';", "A B C D", "E - F", "a b c d-e - f", "")]
    [InlineData("StreamTitle='';StreamUrl='http://radio.test/now';", "", "", "", "http://radio.test/now")]
    [InlineData("StreamTitle='Cut - Off", "", "", "", "")]
    [InlineData("StreamUrl='http://radio.test/now", "", "", "", "")]
    [InlineData("StreamTitle='A - B';\0\0\0\0", "A", "B", "A - B", "")]
    [InlineData("", "", "", "", "")]
    [InlineData("no markers at all", "", "", "", "")]
    public void DerivesSongFromMetadata(string info, string artist, string title, string streamTitle, string streamUrl)
    {
        using var culture = UseCulture(CultureInfo.InvariantCulture);
        var record = new RecordInfo(info);

        Assert.Equal(artist, record.Artist);
        Assert.Equal(title, record.Title);
        Assert.Equal(streamTitle, record.StreamTitle);
        Assert.Equal(streamUrl, record.StreamUrl);
    }

    [Fact]
    public void InfoIsTrimmedButKeepsZeroPadding()
    {
        // Outer blanks and line breaks go, but trimming does not treat zero characters as white
        // space, so the padding stays.
        Assert.Equal("StreamTitle='A - B';\0\0", new RecordInfo(" \r\nStreamTitle='A - B';\0\0  ").Info);
        Assert.Equal(string.Empty, new RecordInfo().Info);
        Assert.Throws<ArgumentNullException>("info", () => new RecordInfo(null!));
    }

    [Fact]
    public void CreatedIsTheLocalTimeOfMaking()
    {
        var before = DateTime.Now;
        var record = new RecordInfo("x");

        // The creation time must lie between two clock readings, one taken before the constructor
        // and one after.
        Assert.InRange(record.Created, before, DateTime.Now);
        Assert.Equal(DateTimeKind.Local, record.Created.Kind);
    }

    [Fact]
    public void Links()
    {
        var record = new RecordInfo("StreamTitle='pink floyd - time';");
        // The search uses the derived, title-cased values, with each space turned into a plus
        // sign.
        Assert.Equal("spotify:search:Pink+Floyd+Time", record.SpotifyUrl);

        var beatles = new RecordInfo("StreamTitle='The Beatles - Let It Be';");
        // The path is lower case without spaces, and the leading "The" of the artist is dropped.
        Assert.Equal(RecordInfo.LyricsBaseUrl + "beatles/letitbe.html", beatles.LyricsUrl);

        // With no metadata text, the link is built from the set values; punctuation goes, so
        // "T.N.T." becomes "tnt".
        var acdc = new RecordInfo { Artist = "AC-DC", Title = "T.N.T." };
        Assert.EndsWith("/acdc/tnt.html", acdc.LyricsUrl);
    }

    /// <summary>
    /// A null or blank setting selects the default silently. A usable address is trimmed and given
    /// a final slash if it lacks one. Another scheme, or none, falls back to the default with a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(null, RecordInfo.DEFAULT_LYRICS_URL, false)]
    [InlineData("   ", RecordInfo.DEFAULT_LYRICS_URL, false)]
    [InlineData(" https://lyrics.test/songs ", "https://lyrics.test/songs/", false)]
    [InlineData("http://lyrics.test/lyrics/", "http://lyrics.test/lyrics/", false)]
    [InlineData("file:///etc/lyrics/", RecordInfo.DEFAULT_LYRICS_URL, true)]
    [InlineData("lyrics.test/lyrics/", RecordInfo.DEFAULT_LYRICS_URL, true)]
    public void LyricsSiteIsASetting(string? setting, string expected, bool warns)
    {
        using var log = new MemoryLogSink();

        Assert.Equal(expected, RecordInfo.LyricsBaseUrlFrom(setting));
        var warning = "'TUNEWELL_LYRICS_URL' is not an http or https address: '" + setting?.Trim() + "'"
            + Environment.NewLine + "Using the lyrics site https://www.azlyrics.com/lyrics/ instead.";
        Assert.Equal(warns ? [warning] : [], log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void RecordsOfTheSameTextAreEqualWhetherDerivedOrNot()
    {
        const string text = "StreamTitle='Pink Floyd - Time';StreamUrl='http://radio.test/a';";
        var derived = new RecordInfo(text);
        // These reads fill in derived values on one side only; equality must not depend on what
        // has been read so far.
        _ = derived.Title;
        _ = derived.LyricsUrl;
        // Zero padding, duration and creation time differ here and must not count.
        var fresh = new RecordInfo(text + "\0\0") { Duration = 12.5f, Created = new DateTime(2020, 1, 1) };

        Assert.Equal(derived, fresh);
        Assert.Equal(fresh, derived);
        Assert.Equal(derived.GetHashCode(), new RecordInfo(text).GetHashCode());

        Assert.NotEqual(derived, new RecordInfo("StreamTitle='Pink Floyd - Time';StreamUrl='http://radio.test/b';"));
        // This record has no metadata text, so it can equal the derived one only through title,
        // artist, stream title and address. The title's case matters.
        var sameButCase = new RecordInfo
        {
            Title = "TIME", Artist = "Pink Floyd", StreamTitle = "Pink Floyd - Time", StreamUrl = "http://radio.test/a",
        };
        Assert.NotEqual(derived, sameButCase);
        sameButCase.Title = "Time";
        Assert.Equal(derived, sameButCase);
        Assert.NotEqual<RecordInfo>(derived, new DerivedRecord(text));
        Assert.False(derived.Equals(null));
        Assert.False(derived.Equals(text));
    }

    [Fact]
    public void TextFormPrintsValuesAsTheyStand()
    {
        // Numbers and times are written alike whatever the user's culture.
        using var culture = UseCulture(CultureInfo.GetCultureInfo("de-DE"));
        var record = new RecordInfo("StreamTitle='Pink Floyd - Time';") { Created = new DateTime(2024, 5, 6, 7, 8, 9) };

        // ToString derives nothing: the title is empty although Info contains it.
        Assert.Equal(
            "RecordInfo {Info='StreamTitle='Pink Floyd - Time';', Duration='0', Title='', Artist='', StreamTitle='', "
            + "StreamUrl='', SpotifyUrl='', LyricsUrl='', Created='05/06/2024 07:08:09'}",
            record.ToString());

        record.Duration = 1.5f;
        // ToShortString does derive title and artist, and the later ToString therefore shows them.
        // The links stay empty because nothing has read them.
        Assert.Equal("Title='Time', Artist='Pink Floyd', Duration='1.5', Created='05/06/2024 07:08:09'", record.ToShortString());
        Assert.Equal(
            "RecordInfo {Info='StreamTitle='Pink Floyd - Time';', Duration='1.5', Title='Time', Artist='Pink Floyd', "
            + "StreamTitle='Pink Floyd - Time', StreamUrl='', SpotifyUrl='', LyricsUrl='', Created='05/06/2024 07:08:09'}",
            record.ToString());
    }

    [Fact]
    public void SetValuesStandWhenAllAreSet()
    {
        using var culture = UseCulture(CultureInfo.InvariantCulture);
        // With all three set, nothing is left to derive, and the differing metadata text has no
        // effect.
        var kept = new RecordInfo("StreamTitle='Pink Floyd - Time';") { Title = "Money", Artist = "Floyd", StreamTitle = "Floyd - Money" };
        Assert.Equal(("Money", "Floyd", "Floyd - Money"), (kept.Title, kept.Artist, kept.StreamTitle));
    }

    /// <summary>
    /// Each row sets one value and expects the other two from the metadata. A set StreamTitle does
    /// not feed the title or artist, which stay "Time" and "Pink Floyd".
    /// </summary>
    [Theory]
    [InlineData("Title", "Money", "Money", "Pink Floyd", "Pink Floyd - Time")]
    [InlineData("Artist", "Floyd", "Time", "Floyd", "Pink Floyd - Time")]
    [InlineData("StreamTitle", "Floyd - Money", "Time", "Pink Floyd", "Floyd - Money")]
    public void ASetValueSurvivesDerivingTheOthers(string member, string value, string title, string artist, string streamTitle)
    {
        using var culture = UseCulture(CultureInfo.InvariantCulture);
        var record = new RecordInfo("StreamTitle='Pink Floyd - Time';");
        switch (member)
        {
            case "Title":
                record.Title = value;
                break;
            case "Artist":
                record.Artist = value;
                break;
            default:
                record.StreamTitle = value;
                break;
        }

        // Each read derives what is not yet known; the value set before must come back unchanged.
        Assert.Equal((artist, title, streamTitle), (record.Artist, record.Title, record.StreamTitle));
        // A second round in another order must give the same values, now that they have all been
        // read once.
        Assert.Equal((title, artist, streamTitle), (record.Title, record.Artist, record.StreamTitle));
    }

    [Fact]
    public void Titles_lose_control_characters_while_Info_keeps_what_the_server_sent()
    {
        using var _ = UseCulture(CultureInfo.InvariantCulture);
        var raw = "StreamTitle='\u001b[2JBand\u0007 - Song\r\nOnPlaybackEnd\0';StreamUrl='http://x/\u001b[K';";
        var record = new RecordInfo(raw);

        // Only the escape character is removed; the "[2J" after it is ordinary text and remains,
        // subject to title casing.
        Assert.Equal("[2Jband", record.Artist);
        // The line break inside the title ends up as one space, and the trailing zero character is
        // gone.
        Assert.Equal("Song Onplaybackend", record.Title);
        Assert.Equal("[2JBand - Song OnPlaybackEnd", record.StreamTitle);
        Assert.Equal("http://x/[K", record.StreamUrl);
        Assert.Equal(raw, record.Info);
        // Info still holds the raw characters, so ToString has to clean them as it prints.
        Assert.DoesNotContain(record.ToString(), c => char.IsControl(c));

        record.Title = "Set\rby\u001bhand";
        // A value set by hand is cleaned the same way but is not title-cased.
        Assert.Equal("Set byhand", record.Title);
    }
}
