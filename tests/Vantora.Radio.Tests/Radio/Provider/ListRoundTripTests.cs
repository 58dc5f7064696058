/*
 * Uses CsCheck to make random station lists, writes each to a file in Folder with Helper, reads
 * the file back with the methods of the base class and compares the two. Stations read end up in
 * the shared Source, so a sample clears it first, and samples run on one thread because they also
 * share the file. Normal and ExpectedName repeat what the readers do to a text, so a change to
 * that clean-up has to be made there too. XSPF files are checked with an XML parser instead of a
 * list reader. The last two tests use fixed lines for separators and comment signs.
 */
using System.Globalization;
using System.Text;
using System.Xml.Linq;
using CsCheck;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

/// <summary>
/// Whatever a station holds, a list written by one of the writers and read by its reader gives the
/// same stations, up to what the readers normalise (trimming, title case, lower-case genres,
/// control characters, what the format cannot carry).
/// </summary>
public sealed class ListRoundTripTests : ReaderWorld
{
    /// <summary>
    /// Given to the entry as its name; a station whose own name is blank after cleaning takes it
    /// over.
    /// </summary>
    private const string EntryName = "Fallback name";

    /// <summary>
    /// Of eight characters, about four come from a set that is awkward for the formats (separators,
    /// quotes, markup, line breaks, control characters), three are letters or digits, and one is
    /// any char at all, which includes lone surrogates. Lengths run from 0 to 24, so empty texts
    /// occur as well.
    /// </summary>
    private static readonly Gen<string> Text = Gen.String[
        Gen.Frequency(
            (4, Gen.Char["ab ;\\#=,\"&<>°éß\r\n\t\u001b\u0007\0\u007f\u0085\u2028"]),
            (3, Gen.Char.AlphaNumeric),
            (1, Gen.Char)),
        0, 24];

    private static readonly Gen<RadioStation> Texts = Gen.Select(Text, Text, Text, Text, Text,
        (name, url, station, genres, description) => new RadioStation
        {
            Name = name, Url = url, Station = station, Genres = genres, Description = description
        });

    /// <summary>
    /// Bitrates include zero and negative numbers, and a list may hold no station at all.
    /// </summary>
    private static readonly Gen<List<RadioStation>> StationLists = Gen.Select(
            Texts, Gen.Int[-1000, 100000], Gen.Float[0f, 5f], Gen.Enum<AudioFormat>(), Gen.Enum<AudioCodec>(),
            (station, bitrate, rating, format, codec) =>
            {
                station.Bitrate = bitrate;
                station.Rating = rating;
                station.Format = format;
                station.ExcludedCodec = codec;
                return station;
            })
        .List[0, 8]
        .Select(list =>
        {
            // An address is what makes a station: each gets a distinct one, whatever follows it.
            for (var i = 0; i < list.Count; i++)
            {
                list[i].Url = "http://s" + i + ".test/" + list[i].Url;
            }

            return list;
        });

    [Fact]
    public void Text_lists_keep_every_field_of_every_station()
    {
        var path = Path.Combine(Folder, "round.txt");
        StationLists.Sample(stations =>
        {
            // Without this the stations of the previous sample would still be there, and the count
            // below would be wrong.
            Source.Stations.Clear();
            Helper.WriteTextList(path, stations, "RadioProviderURL");
            ReadText(File.ReadAllText(path), Entry(EntryName));

            Assert.Equal(stations.Count, Stations.Count);
            for (var i = 0; i < stations.Count; i++)
            {
                var (written, read) = (stations[i], Stations[i]);
                Assert.Equal(ExpectedName(written.Name), read.Name);
                Assert.Equal(Normal(written.Url), read.Url);
                Assert.Equal(Normal(written.Station), read.Station);
                Assert.Equal(Normal(written.Genres).ToLowerInvariant(), read.Genres);
                Assert.Equal(Normal(written.Description), read.Description);
                // An unknown format does not survive the trip: it is read back as MP3, while the
                // others stay as they were.
                Assert.Equal(written.Format == AudioFormat.UNKNOWN ? AudioFormat.MP3 : written.Format, read.Format);
                Assert.Equal(written.Bitrate, read.Bitrate);
                // The rating is written with seven significant digits, too few to restore every
                // float exactly. The expected value takes the same way through text, so both sides
                // are rounded alike.
                Assert.Equal(float.Parse(written.Rating.ToString("G7", CultureInfo.CurrentCulture), CultureInfo.CurrentCulture), read.Rating);
                Assert.Equal(written.ExcludedCodec, read.ExcludedCodec);
            }

            Assert.Empty(Logs.Texts(LogLevel.Warning));
        }, threads: 1);
    }

    /// <summary>
    /// Only names and addresses are compared, since the other fields are not expected back from
    /// this format.
    /// </summary>
    [Fact]
    public void M3u_lists_keep_every_name_and_address()
    {
        var path = Path.Combine(Folder, "round.m3u");
        StationLists.Sample(stations =>
        {
            Source.Stations.Clear();
            Helper.SaveAsM3U(path, stations);
            ReadM3U(File.ReadAllText(path), Entry(EntryName));

            AssertNamesAndAddresses(stations);
        }, threads: 1);
    }

    [Fact]
    public void Pls_lists_keep_every_name_and_address()
    {
        var path = Path.Combine(Folder, "round.pls");
        StationLists.Sample(stations =>
        {
            Source.Stations.Clear();
            Helper.SaveAsPLS(path, stations);
            ReadPLS(File.ReadAllText(path), Entry(EntryName));

            AssertNamesAndAddresses(stations);
        }, threads: 1);
    }

    [Fact]
    public void Xspf_files_are_well_formed_and_hold_every_station()
    {
        var path = Path.Combine(Folder, "round.xspf");
        XNamespace xspf = Helper.XSPF_NAMESPACE;
        StationLists.Sample(stations =>
        {
            Helper.SaveAsXSPF(path, stations);

            // Loading throws on XML that is not well formed, so this line is itself the first
            // check. Whitespace is preserved because a title or address may consist of it or end
            // with it.
            var tracks = XDocument.Load(path, LoadOptions.PreserveWhitespace).Root!.Element(xspf + "trackList")!.Elements(xspf + "track").ToList();
            Assert.Equal(stations.Count, tracks.Count);
            for (var i = 0; i < stations.Count; i++)
            {
                // The cleaned title still holds escaped angle brackets, whereas the parser returns
                // them as plain characters.
                Assert.Equal(Unescaped(Helper.cleanForXSPF(stations[i].Name)), tracks[i].Element(xspf + "title")!.Value);
                // Characters are tested one at a time, so both halves of a surrogate pair are
                // dropped along with what XML cannot hold.
                Assert.Equal(string.Concat(SafeText.Clean(stations[i].Url).Where(System.Xml.XmlConvert.IsXmlChar)), tracks[i].Element(xspf + "location")!.Value);
                Assert.All(tracks[i].Elements(), e => Assert.DoesNotContain(e.Value, c => char.IsControl(c)));
            }
        }, threads: 1);
    }

    [Fact]
    public void A_separator_in_a_name_does_not_shift_the_other_fields_and_old_lines_read_as_before()
    {
        var station = new RadioStation("Rock;Pop \\ AC\\DC \\;", "http://a.test/x;y=1", AudioFormat.OGG) { Genres = "a;b", Bitrate = 96 };
        var line = station.ToTextLine(false);

        // The second line is written by hand without escapes: a backslash before an ordinary
        // letter and one at the very end of the line both have to stay as they are.
        ReadText(line + NL + "AC\\DC;http://b.test/;Stream;MP3;;;;;desc\\", Entry(EntryName));

        // The separators inside name, address and genres come back as text, even the one after a
        // backslash. Title case turns "AC\DC" into "Ac\Dc".
        Assert.Equal(["Rock;Pop \\ Ac\\Dc \\;", "http://a.test/x;y=1", "a;b"], new[] { Stations[0].Name!, Stations[0].Url!, Stations[0].Genres! });
        Assert.Equal((AudioFormat.OGG, 96), (Stations[0].Format, Stations[0].Bitrate));
        Assert.Equal(("Ac\\Dc", "desc\\"), (Stations[1].Name, Stations[1].Description));
    }

    [Fact]
    public void A_name_that_begins_like_a_comment_is_not_lost()
    {
        // The name is the first field, so the line would start with the sign that marks a comment
        // in text lists. The writer has to put it so that the reader does not skip it.
        var line = new RadioStation("#1 Hits", "http://hits.test/", AudioFormat.MP3).ToTextLine(false);

        ReadText(line, Entry(EntryName));

        Assert.Equal("#1 Hits", Assert.Single(Stations).Name);
    }

    /// <summary>
    /// Expects the stations in the order they were written, and relies on the caller having emptied
    /// Source before reading.
    /// </summary>
    private void AssertNamesAndAddresses(List<RadioStation> written)
    {
        Assert.Equal(written.Count, Stations.Count);
        for (var i = 0; i < written.Count; i++)
        {
            Assert.Equal(ExpectedName(written[i].Name), Stations[i].Name);
            Assert.Equal(Normal(written[i].Url), Stations[i].Url);
        }

        Assert.Empty(Logs.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// The fallback is chosen after cleaning, so a name of nothing but control characters or spaces
    /// counts as empty too. Title case is applied last and so changes the fallback name as well.
    /// </summary>
    private static string ExpectedName(string? name)
    {
        var text = Normal(name);
        return (text.Length == 0 ? EntryName : text).VTToTitleCase();
    }

    // What a UTF-8 file and a reader make of a text: lone surrogates replaced, control characters gone, ends trimmed.
    private static string Normal(string? text) =>
        SafeText.Clean(Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text ?? string.Empty))).Trim();

    /// <summary>
    /// Turns back only the two angle bracket entities. Should the cleaning of titles leave another
    /// entity in the text, it would have to be added here.
    /// </summary>
    private static string Unescaped(string xml) => xml.Replace("&lt;", "<").Replace("&gt;", ">");
}
