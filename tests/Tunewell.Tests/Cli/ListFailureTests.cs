using System.Text;
using Tunewell.Cli;
using Tunewell.Tests.Shared;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;
using static Tunewell.Tests.Cli.CliRun;

namespace Tunewell.Tests.Cli;

/// <summary>"list" reports a list it could not read as a failure, and reads lists saved in UTF-16 or with a byte-order mark.</summary>
public sealed class ListFailureTests : IDisposable
{
    /// <summary>
    /// The 'ö' is the probe for decoding: it is two bytes in UTF-8 and one 16-bit unit in UTF-16,
    /// so a wrong choice changes the printed name.
    /// </summary>
    private const string TwoStations = "One;http://one.test/;Stream;MP3\nTwö;http://two.test/;Stream;OGG\n";

    private readonly string folder = Directory.CreateTempSubdirectory("tunewell-list-").FullName;
    private readonly MemoryLogSink log = new();

    public ListFailureTests() => Runtime.Reset();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The last case has no mark, so its encoding can only be told from the content: for ASCII
    /// characters every second byte is zero.
    /// </summary>
    public static TheoryData<string, byte[]> Encoded => new()
    {
        { "utf-8 with a byte-order mark", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(TwoStations)] },
        { "utf-16 with a byte-order mark", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(TwoStations)] },
        { "utf-16 big-endian with a byte-order mark", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(TwoStations)] },
        { "utf-16 without a byte-order mark", Encoding.Unicode.GetBytes(TwoStations) },
    };

    [Theory]
    [MemberData(nameof(Encoded))]
    public void Lists_in_utf16_or_with_a_byte_order_mark_read_right(string because, byte[] file)
    {
        var path = Write("list.txt", file);

        var (exit, lines, _) = Invoke("list", path);

        // The case name is passed as the message, so a failure tells which encoding broke.
        Assert.True(exit == 0, because);
        // Comparing the whole output also catches a byte-order mark left in front of the first
        // name, which would print the same but not be equal.
        Assert.Equal(["One;http://one.test/;Stream;MP3;;;128;0;;None", "Twö;http://two.test/;Stream;OGG;;;128;0;;None", "2 stations"], lines);
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Random_bytes_fail_with_one_line_that_says_what_they_are()
    {
        var bytes = new byte[4096];
        new Random(16).NextBytes(bytes);
        var path = Write("noise.txt", bytes);

        var (exit, lines, errors) = Invoke("list", path);

        Assert.Equal(ExitCode.NOT_AUDIO, exit);
        Assert.Empty(lines);
        Assert.Equal("list: '" + path + "' is binary data, not a station list.", Verdict(errors));
        Assert.Single(errors.Split(Environment.NewLine), l => l.StartsWith("list:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_list_whose_nested_lists_all_fail_is_not_a_list_of_stations()
    {
        var port = ListServer.FreePort();
        var path = Write("nested.txt", Encoding.UTF8.GetBytes(
            "A;http://127.0.0.1:" + port + "/a.pls;pls;mp3\nB;http://127.0.0.1:" + port + "/b.m3u;m3u;mp3\n"));

        var (exit, lines, errors) = Invoke("list", path);

        Assert.Equal(ExitCode.NOT_AUDIO, exit);
        Assert.Empty(lines);
        Assert.Contains("list: no station could be read from ", errors, StringComparison.Ordinal);
        Assert.Contains("Could not load source", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_list_address_with_a_password_is_shown_masked_in_the_errors()
    {
        var address = "http://alice:s3cretPW@127.0.0.1:" + ListServer.FreePort() + "/list.m3u";

        var (exit, _, errors) = Invoke("list", address);

        Assert.Equal(ExitCode.UNREACHABLE, exit);
        Assert.Contains("alice:***@127.0.0.1", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cretPW", errors + string.Join("\n", log.Entries.Select(e => e.Text)), StringComparison.Ordinal);
    }

    [Fact]
    public void Convert_of_an_unreadable_list_writes_nothing()
    {
        var path = Write("empty-list.m3u", Encoding.UTF8.GetBytes("not a playlist\n"));
        var output = Path.Combine(folder, "out.pls");

        var (exit, _, errors) = Invoke("convert", path, output);

        Assert.Equal(ExitCode.NOT_AUDIO, exit);
        Assert.False(File.Exists(output));
        Assert.Contains("convert: no station could be read from ", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Duplicates_are_reported_in_one_line_with_their_number()
    {
        // One station is followed by 50 lines with another name but the same address, so the
        // address alone makes a duplicate. Of 51 lines one station stays, and a single warning
        // carries the number 50 instead of 50 warnings.
        var repeated = new StringBuilder("Kept;http://kept.test/;Stream;MP3\n");
        for (var i = 0; i < 50; i++)
        {
            repeated.Append("Again;http://kept.test/;Stream;MP3\n");
        }

        var (exit, lines, _) = Invoke("list", Write("repeats.txt", Encoding.UTF8.GetBytes(repeated.ToString())));

        Assert.Equal(0, exit);
        Assert.Equal("1 station", lines[^1]);
        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.StartsWith("Station already added: '", warning, StringComparison.Ordinal);
        Assert.EndsWith("' (50 duplicates)", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the full path, so that a call can stand directly in the arguments of Invoke.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
