/*
 * Feeds junk, huge lines, wrong separators and random token mixes to the list readers and checks
 * that they answer with known warnings, log no errors and invent no stations. Most tests go
 * through the Read methods of the base class and look at the shared Stations and Warnings. The
 * property test instead builds a source per sample and calls its fillStations methods directly.
 * AssertOnlyReaderWarnings is the common check, and it needs the same entry that was given to the
 * reader.
 */
using System.Text;
using CsCheck;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class MalformedListTests : ReaderWorld
{
    /// <summary>
    /// Compared as the beginnings of warnings, so a reader whose message is reworded needs the new
    /// wording here too.
    /// </summary>
    private static readonly string[] ReaderWarnings =
    [
        "Invalid station description: '", "Could not determine URL for station: '", "Station already added: '",
        "File is not in the M3U-format!", "File is not in the PLS-format!", "Parameter 'text' is null or empty!"
    ];

    /// <summary>
    /// The text of the entry is part of one accepted beginning, so an entry changed between reading
    /// and this check would make a proper warning look unexpected. The failure message is cut at
    /// 200 characters because a warning can quote a whole line.
    /// </summary>
    private void AssertOnlyReaderWarnings(BaseRadioEntry entry)
    {
        foreach (var warning in Warnings)
        {
            // Besides the readers' own lines: what a load started for a list line reports about its entry.
            Assert.True(ReaderWarnings.Any(w => warning.StartsWith(w, StringComparison.Ordinal)) ||
                        warning.StartsWith(entry + ": No URL found for 'file': ", StringComparison.Ordinal) ||
                        warning.StartsWith("RadioEntryURL {", StringComparison.Ordinal) || warning.StartsWith("RadioEntryShoutcast {", StringComparison.Ordinal),
                "unexpected warning: " + warning[..Math.Min(200, warning.Length)]);
        }

        Assert.Empty(Errors);
    }

    /// <summary>
    /// The seed makes the junk repeatable, so a failure can be run again. Bytes that are not valid
    /// UTF-8 become replacement characters instead of throwing. A new seed or length has to pass
    /// the word check below before it can be used.
    /// </summary>
    private static string Junk(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        var text = Encoding.UTF8.GetString(bytes);
        // The text reader would start loads for list words; junk must not send requests anywhere.
        Assert.DoesNotContain(BaseHelper.SplitStringToLines(text), l => l.Contains("pls", StringComparison.OrdinalIgnoreCase) ||
            l.Contains("m3u", StringComparison.OrdinalIgnoreCase) || l.Contains("shoutcast", StringComparison.OrdinalIgnoreCase));
        return text;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Binary_junk_gives_warnings_and_no_stations(int seed)
    {
        var junk = Junk(seed, 64 * 1024);
        var entry = Entry();

        // The text reader has no header to look for and judges line by line, whereas the other two
        // give up at the missing header.
        ReadText(junk, entry);
        ReadM3U(junk, entry);
        ReadPLS(junk, entry);

        Assert.Empty(Stations);
        Assert.Contains("File is not in the M3U-format!", Warnings);
        Assert.Contains("File is not in the PLS-format!", Warnings);
        AssertOnlyReaderWarnings(entry);
    }

    [Fact]
    public void Binary_junk_loaded_from_a_file_leaves_the_source_ready_with_warnings()
    {
        var path = Path.Combine(Folder, "junk.m3u");
        File.WriteAllText(path, Junk(3, 16 * 1024));
        var source = NewSource<RadioProviderURL>("junk");
        // The entry declares M3U, so the whole file is turned down for its header and exactly one
        // warning is expected, however many lines the junk has.
        source.Entries.Add(new RadioEntryURL { URL = path, Prefix = URLPrefix.File, DataFormat = DataFormatURL.M3U });

        // Load is not called in this test; stepping the engine has to start it.
        Steps(1);
        StepUntil(() => source.isReady, "the junk file");

        Assert.Empty(source.Stations);
        Assert.Equal(["File is not in the M3U-format!"], Warnings);
    }

    [Fact]
    public void A_five_megabyte_line_is_read_or_reported_whole()
    {
        var huge = new string('x', 5 * 1024 * 1024);
        var entry = Entry();
        var console = Log.ConsoleEnabled;
        // The warning below quotes a line of five million characters, which would flood the
        // console. The switch is static, so the finally block restores it even when a reader
        // throws.
        Log.ConsoleEnabled = false;
        try
        {
            // The first line has no separator and is reported. The second has the four fields a
            // station needs, with the huge text as its name.
            ReadText(huge + "\n" + huge + ";http://radio.test/long;stream;mp3", entry);
            ReadM3U("#EXTM3U\n#EXTINF:-1," + huge + "\nhttp://radio.test/m3u\n", entry);
            ReadPLS("[playlist]\nFile1=http://radio.test/" + huge + "\n", entry);
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }

        // One warning with the complete line shows that nothing is cut off on the way to the log.
        Assert.Equal(["Invalid station description: '" + entry + "''" + NL + huge], Warnings);
        Assert.Equal(3, Stations.Count);
        // Names are compared by length because title case changes their letters, whereas the
        // address further down is compared in full.
        Assert.Equal(huge.Length, Stations[0].Name!.Length);
        Assert.Equal(huge.Length, Stations[1].Name!.Length);
        Assert.Equal("http://radio.test/" + huge, Stations[2].Url);
    }

    [Fact]
    public void A_hundred_thousand_lines_are_read_in_each_format()
    {
        const int count = 100_000;
        var text = new StringBuilder();
        var m3u = new StringBuilder("#EXTM3U\n");
        var pls = new StringBuilder("[playlist]\n");
        for (var i = 0; i < count; i++)
        {
            // The letters t, m and p keep the addresses of the three formats apart. Otherwise the
            // readers, which fill the same Stations, would drop them as duplicates.
            text.Append("Station ").Append(i).Append(";http://radio.test/t").Append(i).Append(";stream;mp3;;jazz;128;3\n");
            m3u.Append("#EXTINF:-1,M ").Append(i).Append("\nhttp://radio.test/m").Append(i).Append('\n');
            pls.Append("File").Append(i).Append("=http://radio.test/p").Append(i).Append("\nTitle").Append(i).Append("=P\n");
        }

        ReadText(text.ToString());
        ReadM3U(m3u.ToString());
        ReadPLS(pls.ToString());
        // The second pass meets 100,000 known addresses. With suppress on, it must neither add a
        // station nor log a warning, which the count of 300,000 and the empty Warnings confirm.
        ReadText(text.ToString(), suppress: true);

        Assert.Equal(3 * count, Stations.Count);
        Assert.Equal(3 * count, Stations.Select(s => s.Url).Distinct().Count());
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The rows fail at different stages. "stream:mp3" leaves three fields, one too few, while
    /// "mp3;stream" has four and fails later at the data format. In the M3U rows the header is
    /// spoilt by a missing '#' or by a byte order mark in front of it.
    /// </summary>
    [Theory]
    [InlineData("text", "A,http://radio.test/a,stream,mp3", "Invalid station description: '")]
    [InlineData("text", "A\thttp://radio.test/a\tstream\tmp3", "Invalid station description: '")]
    [InlineData("text", "A;http://radio.test/a;stream:mp3", "Invalid station description: '")]
    [InlineData("text", "A;http://radio.test/a;mp3;stream", "Could not determine URL for station: '")]
    [InlineData("pls", "[playlist]\nFile1:http://radio.test/a", "No URL found for 'file': File1:http://radio.test/a")]
    [InlineData("pls", "playlist\nFile1=http://radio.test/a", "File is not in the PLS-format!")]
    [InlineData("m3u", "EXTM3U\nhttp://radio.test/a", "File is not in the M3U-format!")]
    [InlineData("m3u", "\uFEFF#EXTM3U\nhttp://radio.test/a", "File is not in the M3U-format!")]
    public void Wrong_separators_and_headers_are_reported_and_yield_no_station(string format, string text, string warning)
    {
        var entry = Entry();
        switch (format)
        {
            case "text":
                ReadText(text, entry);
                break;
            case "pls":
                ReadPLS(text, entry);
                break;
            default:
                ReadM3U(text, entry);
                break;
        }

        Assert.Empty(Stations);
        // Single also rules out follow-up warnings about the lines after the faulty one.
        Assert.Contains(warning, Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void Line_breaks_of_every_kind_separate_stations()
    {
        // Mixes CRLF, a lone CR and a lone LF. If the lone CR did not break the line, a and b
        // would merge into one address and the count would be 2.
        ReadM3U("#EXTM3U\r\nhttp://radio.test/a\rhttp://radio.test/b\nhttp://radio.test/c\r\n");
        Assert.Equal(3, Stations.Count);
    }

    [Fact]
    public void Any_text_fed_to_the_readers_gives_warnings_at_most_and_distinct_stations()
    {
        // Words the readers react to, so that random joins come close to valid lists and reach
        // deeper code than plain noise. The addresses point to the loopback interface or to a path
        // meant to be missing, as a list line may start a load.
        string[] tokens =
        [
            ";", ";;", "=", ",", ":", "\"", "#", "\n", "\r\n", "\r", " ", "\t", "#EXTM3U", "#EXTINF:-1,", "#extinf:0 a=\"b,c\",", "[playlist]",
            "File1=", "Title1=", "file", "title", "stream", "Stream", "pls", "m3u", "shoutcast", "mp3", "ogg", "OGG_NVorbis", "128", "-5", "3.5",
            "http://127.0.0.1:9/", "https://127.0.0.1:9/", "file:///nonexistent/list", "x", "Ä", "\u0000", "\uFFFD"
        ];
        // Six of seven pieces are tokens; the rest are short runs of digits and separators that
        // break up the regular shapes.
        var piece = Gen.Frequency((6, Gen.OneOf(tokens)), (1, Gen.String[Gen.Char["0123456789 ;=,:#.\"-_/"], 0, 12]));
        var text = piece.Array[0, 60].Select(p => string.Concat(p));
        var format = Gen.Int[0, 2];
        // Includes -1 and 0, which are not treated as a cap by the check further down.
        var limit = Gen.Int[-1, 3];

        Gen.Select(text, format, limit, Gen.Bool).Sample((body, which, max, suppress) =>
        {
            // Warnings quote the entry of their own sample, so those of earlier samples would fail
            // the check against the new entry.
            Logs.Clear();
            var source = NewSource<RadioProviderURL>("property");
            source.LoadOnStart = false;
            var entry = Entry();
            // Tied to two other drawn values, so HTTPS-only reading is tried just with suppress on
            // and a limit of 3.
            entry.AllowOnlyHTTPS = suppress && max == 3;
            // The flag is off for M3U, where the header and the info lines themselves start with
            // '#'.
            var lines = BaseHelper.SplitStringToLines(body, which != 1);
            switch (which)
            {
                case 0:
                    source.fillStationsFromText(lines, entry, max, suppress);
                    break;
                case 1:
                    source.fillStationsFromM3U(lines, entry, max, suppress);
                    break;
                default:
                    source.fillStationsFromPLS(lines, entry, max, suppress);
                    break;
            }

            Assert.All(source.Stations, s => Assert.NotNull(s.Url));
            Assert.Equal(source.Stations.Count, source.Stations.Select(s => s.Url).Distinct().Count());
            if (max > 0 && which != 0)
            {
                Assert.True(source.Stations.Count <= max);
            }

            AssertOnlyReaderWarnings(entry);
            // Without this, the sources of up to 300 samples would pile up in the engine world.
            Vantora.Engine.Core.GameObject.Destroy(source.gameObject);
        }, iter: 300, threads: 1); // one thread: the engine world is not shared between threads
    }
}
