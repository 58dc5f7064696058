/*
 * Converts small station lists with the convert verb and compares the files written, the reported
 * count and the errors with exact expectations. Each test works in its own temporary folder, where
 * the constructor puts in.txt, and mostly reads the output back from disk. The text format is also
 * checked by a round trip through the list verb. The failure tests check that a refused conversion
 * leaves no output file behind or the input unchanged.
 */
using Tunewell.Cli;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

/// <summary>
/// xUnit creates a new instance for every test case, theory rows included, so no case sees
/// another's files.
/// </summary>
public sealed class ConvertCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tunewell-convert-").FullName;
    private readonly MemoryLogSink log = new();
    private readonly string input;

    public ConvertCommandTests()
    {
        // Field initializers run before this body, so the folder and the log sink already exist
        // when the runtime is reset.
        Runtime.Reset();
        input = Path.Combine(folder, "in.txt");
        // The first station fills eight fields and has an '&' in its name, which the formats treat
        // differently; the second stops after the format, so the other fields must come from
        // defaults. The '#' line must not count as a station.
        File.WriteAllText(input, "# a list\nJazz & Blues;http://radio.test/jazz;stream;mp3;https://jazz.test;jazz;96;4\nOgg;http://radio.test/ogg;stream;ogg\n");
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A '|' in the expected text stands for a line break. The one at the end of the PLS row asks
    /// for an empty last line, which the M3U file must not have. The upper-case ".PLS" shows that
    /// the case of the extension does not matter.
    /// </summary>
    [Theory]
    [InlineData("out.m3u", "#EXTM3U|#EXTINF:0,Jazz & Blues|http://radio.test/jazz|#EXTINF:0,Ogg|http://radio.test/ogg")]
    [InlineData("out.PLS", "[playlist]|File1=http://radio.test/jazz|Title1=Jazz & Blues|Length1=-1|File2=http://radio.test/ogg|Title2=Ogg|Length2=-1|NumberOfEntries=2|Version=2|")]
    public void A_list_is_written_in_the_format_of_the_output_extension(string name, string expected)
    {
        var output = Path.Combine(folder, name);

        var (exit, lines, _) = Invoke("convert", input, output);

        Assert.Equal(0, exit);
        Assert.Equal("Wrote 2 stations to " + output, Assert.Single(lines));
        Assert.Equal(expected.Split('|'), File.ReadAllLines(output));
    }

    /// <summary>
    /// Of two stations one has no address: the playlists must leave it out and say so, while the
    /// text list keeps both. {0} is the output path, known only at run time.
    /// </summary>
    [Theory]
    [InlineData("out.m3u", "Wrote 1 station to {0} (1 without an address left out: a playlist entry needs one)")]
    [InlineData("out.pls", "Wrote 1 station to {0} (1 without an address left out: a playlist entry needs one)")]
    [InlineData("out.txt", "Wrote 2 stations to {0}")]
    public void The_count_written_is_what_the_file_holds(string name, string expected)
    {
        var mixed = Path.Combine(folder, "mixed.txt");
        File.WriteAllText(mixed, "Good;http://radio.test/good;stream;mp3\nNo address;;stream;mp3\n");
        var output = Path.Combine(folder, name);

        var (exit, lines, _) = Invoke("convert", mixed, output);

        Assert.Equal(0, exit);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, output), Assert.Single(lines));
    }

    [Fact]
    public void Xspf_and_text_lists_are_written_too_and_the_text_list_reads_back()
    {
        var xspf = Path.Combine(folder, "out.xspf");
        var text = Path.Combine(folder, "out.txt");

        Assert.Equal(0, Invoke("convert", input, xspf).Exit);
        Assert.Equal(0, Invoke("convert", input, text).Exit);

        Assert.Contains("<info>https://jazz.test</info>", File.ReadAllLines(xspf));
        // The '&' becomes '+' in XSPF, while the text list below keeps it, so only the text list
        // can give the name back unchanged.
        Assert.Contains("<title>Jazz + Blues</title>", File.ReadAllLines(xspf));
        Assert.Equal("# List of all radio stations from 'RadioProviderURL'", File.ReadAllLines(text)[3]);
        var (exit, lines, _) = Invoke("list", text);
        Assert.Equal(0, exit);
        // Reading back normalises the spelling, "stream;mp3" to "Stream;MP3", and adds the two
        // last fields.
        Assert.Equal("Jazz & Blues;http://radio.test/jazz;Stream;MP3;https://jazz.test;jazz;96;4;;None", lines[0]);
        // 128 and 0 are the defaults for the fields the input left out.
        Assert.Equal("Ogg;http://radio.test/ogg;Stream;OGG;;;128;0;;None", lines[1]);
    }

    [Fact]
    public void An_unknown_extension_a_missing_input_and_an_unwritable_output_fail_with_a_message()
    {
        var (exit, lines, error) = Invoke("convert", input, Path.Combine(folder, "out.json"));
        // Comparing code and message as one tuple shows both when either is wrong.
        Assert.Equal((ExitCode.USAGE, "convert: unknown output format '.json': use .txt, .m3u, .pls, .xspf."), (exit, Verdict(error)));
        Assert.Empty(lines);

        var missing = Path.Combine(folder, "missing.txt");
        (exit, _, error) = Invoke("convert", missing, Path.Combine(folder, "out.m3u"));
        Assert.Equal((ExitCode.USAGE, "convert: file not found: " + missing + "."), (exit, Verdict(error)));

        // The parent folder does not exist, so opening the file fails with .NET's own "Could not
        // find a part of the path" text, which the message has to carry.
        var unwritable = Path.Combine(folder, "no-folder", "out.pls");
        (exit, _, error) = Invoke("convert", input, unwritable);
        Assert.Equal(ExitCode.CANNOT_WRITE, exit);
        // Other lines may be on the error stream; exactly one may start with "convert:".
        Assert.StartsWith("convert: cannot write '" + unwritable + "': Could not find a part of the path", Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("convert:", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.False(File.Exists(unwritable));
    }

    public static TheoryData<string> SameFile => new()
    {
        { "path" },
        { "file address" },
        { "link" },
    };

    [Theory]
    [MemberData(nameof(SameFile))]
    public void The_list_read_is_never_written_over(string form)
    {
        var before = File.ReadAllText(input);
        var link = Path.Combine(folder, "link.txt");
        // The link is made for all three rows, so the platform must allow symbolic links even
        // where the row does not use one.
        File.CreateSymbolicLink(link, input);
        var output = form switch
        {
            "path" => input,
            "file address" => new Uri(input).AbsoluteUri,
            _ => link,
        };
        var source = form == "file address" ? output : input;

        var (exit, lines, error) = Invoke("convert", source, form == "file address" ? input : output);

        Assert.Equal(ExitCode.USAGE, exit);
        Assert.Empty(lines);
        Assert.EndsWith("is the list being read; write the converted list to another file.", Verdict(error), StringComparison.Ordinal);
        // The exit code alone would not show a file that was emptied before the refusal.
        Assert.Equal(before, File.ReadAllText(input));
    }
}
