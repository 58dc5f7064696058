/*
 * Checks BaseHelper: cleaning of paths, addresses and text, formatting of sizes and durations,
 * colour conversion, host lookup, folder scans, file copies and platform queries, and finally one
 * path constant. The constructor switches to the invariant culture because formatted numbers
 * depend on it, and Dispose restores the former one and deletes the temporary folder. Bad paths
 * and hosts are expected to be logged and answered with a neutral result, so many tests read the
 * log sink after the call. PATH and the reachability override reach beyond one test and are put
 * back in finally blocks.
 */
using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Radio.Tests.Common;

public sealed class BaseHelperTests : IDisposable
{
    /// <summary>
    /// The helper's messages contain the platform's own line break, so expected texts are built
    /// with it.
    /// </summary>
    private static readonly string NL = Environment.NewLine;
    private readonly MemoryLogSink log = new();
    private readonly string folder = Directory.CreateTempSubdirectory("helpers-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch; captured later, it would hold the invariant one.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public BaseHelperTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        log.Dispose();
        // Deletes recursively, since tests leave files and subfolders behind.
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Outer spaces and embedded NUL characters go, backslashes turn into slashes, and a path that
    /// already ends in a delimiter gains no second one. Empty and null come back as they are:
    /// adding the delimiter to an empty path would turn it into "/", the root folder.
    /// </summary>
    [Theory]
    [InlineData(@"  C:\Music\Radio  ", true, "C:/Music/Radio/")]
    [InlineData(@"C:\Music\Radio\", true, "C:/Music/Radio/")]
    [InlineData("/music/radio", false, "/music/radio")]
    [InlineData("/music/ra\0dio/", true, "/music/radio/")]
    [InlineData("", true, "")]
    [InlineData(null, true, null)]
    public void ValidatePath_trims_and_uses_forward_slashes(string? path, bool addEndDelimiter, string? expected) =>
        Assert.Equal(expected, BaseHelper.ValidatePath(path, addEndDelimiter));

    /// <summary>
    /// The last part counts as the name even when a slash follows it, so "/music/radio/" loses that
    /// slash. A bare name gets no folder put in front.
    /// </summary>
    [Theory]
    [InlineData(@" C:\Music\song.mp3 ", "C:/Music/song.mp3")]
    [InlineData("/music/so\0ng.mp3", "/music/song.mp3")]
    [InlineData("/music/radio/", "/music/radio")]
    [InlineData("song.mp3", "song.mp3")]
    [InlineData("", "")]
    public void ValidateFile_cleans_the_folder_and_the_name(string path, string expected) =>
        Assert.Equal(expected, BaseHelper.ValidateFile(path));

    [Theory]
    [InlineData("/home/me/my music/list.m3u", "file:///home/me/my%20music/list.m3u")]
    [InlineData(@"C:\My Music\list.pls", "file://C:/My%20Music/list.pls")]
    [InlineData("http://radio.test/my list.pls", "http://radio.test/my%20list.pls")]
    [InlineData("FILE:///tmp/a b.txt", "FILE:///tmp/a%20b.txt")]
    [InlineData("", "")]
    public void ValidURLFromFilePath_makes_addresses_of_paths(string path, string expected) =>
        Assert.Equal(expected, BaseHelper.ValidURLFromFilePath(path));

    /// <summary>
    /// The scheme has to stand at the very start: the text is not trimmed, so a leading space makes
    /// the address invalid.
    /// </summary>
    [Theory]
    [InlineData("http://radio.test", true)]
    [InlineData("HTTPS://radio.test", true)]
    [InlineData("File:///tmp/list.txt", true)]
    [InlineData("ftp://radio.test", false)]
    [InlineData(" http://radio.test", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void isValidURL_accepts_file_http_and_https_in_any_case(string? url, bool expected) =>
        Assert.Equal(expected, BaseHelper.isValidURL(url));

    [Theory]
    [InlineData("  https://www.radio.test/  ", true, true, true, "radio.test")]
    [InlineData("https://www.radio.test/", false, true, true, "https://radio.test")]
    [InlineData("https://WWW.radio.test/www.x/", true, true, false, "radio.test/www.x/")]
    [InlineData("https://www.radio.test/", true, false, true, "www.radio.test")]
    [InlineData("radio.test/", true, true, true, "radio.test")]
    [InlineData("   ", true, true, true, "")]
    [InlineData("", true, true, true, "")]
    public void CleanUrl_strips_what_it_is_asked_to(string url, bool protocol, bool www, bool slash, string expected) =>
        Assert.Equal(expected, BaseHelper.CleanUrl(url, protocol, www, slash));

    [Fact]
    public void Text_cleaners_remove_tags_spaces_and_line_breaks()
    {
        Assert.Equal("Artist - Title", BaseHelper.ClearTags(" <b>Artist</b> - <i>Title</i> "));
        // A stretch from < to > that contains a line break does not count as a tag and stays.
        Assert.Equal("a <b" + "\n" + "c> d", BaseHelper.ClearTags("a <b" + "\n" + "c> d"));
        // A run of mixed white space shrinks to one space, and none is left at the ends.
        Assert.Equal("a b c", BaseHelper.ClearSpaces("  a \t\r\n b    c "));
        // Line breaks vanish without a replacement, so "a" and "b" join, while the double space is
        // left alone.
        Assert.Equal("abc  d", BaseHelper.ClearLineEndings("\na\r\nb\rc  d\n"));
        Assert.Null(BaseHelper.ClearTags(null));
    }

    [Fact]
    public void SplitStringToLines_drops_empty_and_comment_lines_but_keeps_blank_led_lines()
    {
        // Mixes all three kinds of line break; the lone \r ends the comment, so " line" is a line
        // of its own.
        var text = "a\r\nb\n\n#comment\r line";

        Assert.Equal(["a", "b", " line"], BaseHelper.SplitStringToLines(text));
        Assert.Equal(["a", "b", "#comment", " line"], BaseHelper.SplitStringToLines(text, false));
        // Lines of spaces are not empty, and # marks a comment only as the very first character,
        // so both lines are kept.
        Assert.Equal(["a", "   ", " #not a comment"], BaseHelper.SplitStringToLines("a\n   \n #not a comment"));
    }

    /// <summary>
    /// The text splits into four pieces: one, two, three and an empty one. Header 1 and footer 1
    /// leave two and three; footer 2 leaves one and two; header 3 leaves just the empty piece,
    /// which is dropped. A footer of 9 exceeds the four pieces and gives an empty list, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { "two", "three" })] // the skipped footer is the empty piece after the last break
    [InlineData(0, 2, new[] { "one", "two" })]
    [InlineData(3, 0, new string[0])]
    [InlineData(0, 9, new string[0])]
    public void SplitStringToLines_counts_empty_pieces_as_header_and_footer(int header, int footer, string[] expected) =>
        Assert.Equal(expected, BaseHelper.SplitStringToLines("one\ntwo\nthree\n", true, header, footer));

    [Fact]
    public void SplitStringToLines_warns_for_empty_text()
    {
        Assert.Empty(BaseHelper.SplitStringToLines(""));
        Assert.Empty(BaseHelper.SplitStringToLines(null));

        var warning = "Parameter 'text' is null or empty!" + NL + "=> 'SplitStringToLines()' will return an empty string list.";
        Assert.Equal([warning, warning], log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void CreateString_picks_from_the_given_characters()
    {
        // With 200 even draws from two letters, the chance that one of them is missing is 2 to the
        // power of -199, so both can be demanded below.
        var text = BaseHelper.CreateString("ab", 200);

        Assert.Equal(200, text.Length);
        Assert.All(text, c => Assert.Contains(c, "ab"));
        Assert.Contains('a', text);
        Assert.Contains('b', text);
        Assert.Equal("xxxx", BaseHelper.CreateString("x", 4));
        // With no characters to pick from the result is empty although four were asked for; null,
        // in contrast, throws.
        Assert.Equal(string.Empty, BaseHelper.CreateString("", 4));
        Assert.Equal("stringLength", Assert.Throws<ArgumentOutOfRangeException>(() => BaseHelper.CreateString("ab", -1)).ParamName);
        Assert.Equal("replaceChars", Assert.Throws<ArgumentNullException>(() => BaseHelper.CreateString(null!, 1)).ParamName);
    }

    /// <summary>
    /// Units step by 1024 and show at most two decimals: 1234567 / 1048576 = 1.177, shown as 1.18
    /// MB. TB is the last unit, so the next step reads 1024 TB. Negative sizes are not scaled and
    /// stay in bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 B")]
    [InlineData(1023L, "1023 B")]
    [InlineData(1024L, "1 KB")]
    [InlineData(1536L, "1.5 KB")]
    [InlineData(1048576L, "1 MB")]
    [InlineData(1610612736L, "1.5 GB")]
    [InlineData(1099511627776L, "1 TB")]
    [InlineData(1125899906842624L, "1024 TB")]
    [InlineData(-2048L, "-2048 B")]
    [InlineData(1234567L, "1.18 MB")]
    public void FormatBytesToHRF_scales_to_the_largest_fitting_unit(long bytes, string expected) =>
        Assert.Equal(expected, BaseHelper.FormatBytesToHRF(bytes));

    [Fact]
    public void FormatBytesToHRF_uses_the_current_decimal_separator()
    {
        // Overrides the constructor's invariant culture for this test; Dispose still restores the
        // one captured at the start.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");

        Assert.Equal("1,5 KB", BaseHelper.FormatBytesToHRF(1536));
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.99 gives 0:59. Hours appear from 3600 and days from
    /// 86400, and the parts after the leading one are padded to two digits. 90061 is 86400 + 3600 +
    /// 60 + 1, hence 1d 1:01:01. A negative duration is formatted like its positive value with the
    /// sign in front.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.99, "0:59")]
    [InlineData(65.9, "1:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "1d 0:00:00")]
    [InlineData(90061, "1d 1:01:01")]
    [InlineData(-65, "-1:05")]
    public void FormatSecondsToHourMinSec_grows_with_the_duration(double seconds, string expected) =>
        Assert.Equal(expected, BaseHelper.FormatSecondsToHourMinSec(seconds));

    /// <summary>
    /// Inputs are hue in degrees, saturation and value, followed by the expected red, green and
    /// blue. Hue 420 counts as 60, and -60 as 300. The tiny negative hue is an edge case: adding
    /// 360 to it in float rounds to exactly 360, which still has to come out as red. In the last
    /// row hue 30 lies halfway through the first sector, so blue is 1 - 0.5 = 0.5 and green is 1 -
    /// 0.5 * 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(120f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(60f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(180f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(240f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(300f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(360f, 1f, 1f, 1f, 0f, 0f)] // hues wrap around the circle
    [InlineData(420f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(-60f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(-120f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(-0.000001f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(30f, 0.5f, 1f, 1f, 0.75f, 0.5f)]
    public void HSVToRGB_follows_the_hue_sectors(float h, float s, float v, float r, float g, float b)
    {
        var color = BaseHelper.HSVToRGB(h, s, v);

        // Five decimals leave room for float rounding in the sector arithmetic.
        Assert.Equal(r, color.r, 5);
        Assert.Equal(g, color.g, 5);
        Assert.Equal(b, color.b, 5);
        Assert.Equal(1f, color.a);
    }

    /// <summary>
    /// A saturation this close to zero has to give the plain grey of the value 0.25 despite the hue
    /// of 200, with the alpha passed through.
    /// </summary>
    [Fact]
    public void HSVToRGB_keeps_the_alpha() => Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.3f), BaseHelper.HSVToRGB(200f, 0.00001f, 0.25f, 0.3f));

    [Fact]
    public void getIP_resolves_addresses_and_reports_failures()
    {
        Assert.Equal("127.0.0.1", BaseHelper.getIP("127.0.0.1"));
        // Machines differ in whether localhost resolves to the IPv4 or the IPv6 loopback address,
        // so either is accepted.
        Assert.Contains(BaseHelper.getIP("localhost"), new[] { "127.0.0.1", "::1" });
        Assert.Empty(log.Entries);

        Assert.Equal("", BaseHelper.getIP(""));
        // DNS names are limited to 255 characters, so this lookup fails whatever the network
        // offers. The name itself is then returned.
        var tooLong = new string('a', 300);
        Assert.Equal(tooLong, BaseHelper.getIP(tooLong));

        var warnings = log.Texts(LogLevel.Warning);
        Assert.Equal("Host name is null or empty - can't resolve to IP!", warnings[0]);
        Assert.StartsWith("Could not resolve host '" + tooLong + "': ", warnings[1]);
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void GetFiles_lists_all_files_or_those_with_the_extensions_sorted()
    {
        var sub = Directory.CreateDirectory(Path.Combine(folder, "sub")).FullName;
        // Three files lie at the top and one in "sub", which gives the counts of 3 and 4 below.
        foreach (var file in new[] { "b.mp3", "a.ogg", "c.txt", Path.Combine("sub", "d.mp3") })
        {
            File.WriteAllText(Path.Combine(folder, file), "x");
        }

        // Results are expected in the form ValidatePath produces, with forward slashes on Windows
        // too, so the expected paths are built from it.
        var root = BaseHelper.ValidatePath(folder);
        Assert.Equal([root + "a.ogg", root + "b.mp3"], BaseHelper.GetFiles(folder, false, "ogg", "mp3"));
        // A repeated extension returns its matches twice, and sorting places the duplicates side
        // by side.
        Assert.Equal(
            [root + "b.mp3", root + "b.mp3", root + "sub/d.mp3", root + "sub/d.mp3"],
            BaseHelper.GetFiles(folder, true, "mp3", "mp3"));
        // "*" stands for all files and takes over from the other extension: b.mp3 is counted once,
        // giving 3 and not 4.
        Assert.Equal(3, BaseHelper.GetFiles(folder, false, "mp3", "*").Length);
        Assert.Equal(4, BaseHelper.GetFiles(folder, true).Length);
        Assert.Equal(3, BaseHelper.GetFiles(folder, false, []).Length);
        Assert.Equal([root + "sub"], BaseHelper.GetDirectories(folder));
        // An empty or null path gives an empty result without a log entry, unlike a folder that
        // does not exist.
        Assert.Empty(BaseHelper.GetFiles(""));
        Assert.Empty(BaseHelper.GetDirectories(null));
        Assert.Empty(log.Entries);
        Assert.True(Directory.Exists(sub));
    }

    [Fact]
    public void Scanning_a_missing_folder_warns_and_returns_nothing()
    {
        var missing = Path.Combine(folder, "missing");

        Assert.Empty(BaseHelper.GetFiles(missing, false, "mp3"));
        Assert.Empty(BaseHelper.GetDirectories(missing));

        var warnings = log.Texts(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.StartsWith("Could not scan the path for files: ", warnings[0]);
        Assert.Contains("missing", warnings[0]);
        Assert.StartsWith("Could not scan the path for directories: ", warnings[1]);
    }

    [Fact]
    public void FileCopy_copies_into_new_folders_and_replaces_the_output()
    {
        var input = Path.Combine(folder, "in.txt");
        // Neither "new" nor "deeper" exists yet, so the copy has to create both.
        var output = Path.Combine(folder, "new", "deeper", "out.txt");
        File.WriteAllText(input, "first");

        BaseHelper.FileCopy(input, output);
        Assert.Equal("first", File.ReadAllText(output));

        File.WriteAllText(input, "second");
        // The output exists by now, so this covers replacing it as well as removing the input.
        BaseHelper.FileCopy(input, output, move: true);

        Assert.Equal("second", File.ReadAllText(output));
        Assert.False(File.Exists(input));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void FileCopy_onto_itself_keeps_the_file()
    {
        var file = Path.Combine(folder, "same.txt");
        File.WriteAllText(file, "keep me");

        BaseHelper.FileCopy(file, file);
        // The same file spelt differently: comparing the raw texts would miss the match, and a
        // move that clears its output first would then destroy the only copy.
        BaseHelper.FileCopy(file, Path.Combine(folder, ".", "same.txt"), move: true);

        Assert.Equal("keep me", File.ReadAllText(file));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void FileCopy_reports_a_missing_input_and_a_failed_copy()
    {
        var missing = Path.Combine(folder, "missing.txt");
        var input = Path.Combine(folder, "in.txt");
        File.WriteAllText(input, "x");
        // A plain file in the place of a folder makes creating the output folder fail.
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");

        BaseHelper.FileCopy(missing, Path.Combine(folder, "out.txt"));
        BaseHelper.FileCopy(input, Path.Combine(blocker, "out.txt"));
        // An empty output path adds no error, which the count of two confirms.
        BaseHelper.FileCopy(input, "");

        var errors = log.Texts(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Equal("Input file does not exists: " + missing, errors[0]);
        Assert.StartsWith("Could not copy file!" + NL, errors[1]);
        // Something has to follow the heading, but its wording is left open because it depends on
        // the platform.
        Assert.True(errors[1].Length > ("Could not copy file!" + NL).Length);
        Assert.False(File.Exists(Path.Combine(folder, "out.txt")));
    }

    [Fact]
    public void Opening_files_warns_where_the_desktop_has_no_opener()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // explorer.exe is always there
        }

        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            // PATH now names only the empty test folder, so no opener program can be found through
            // it.
            Environment.SetEnvironmentVariable("PATH", folder);
            BaseHelper.OpenFile(Path.Combine(folder, "song.mp3"));
            BaseHelper.ShowFileLocation(Path.Combine(folder, "song.mp3"));
            // An empty path is passed over before any opener is looked for, so only two warnings
            // are expected.
            BaseHelper.OpenFile("");
        }
        finally
        {
            // PATH belongs to the whole process and would stay broken for tests that run later.
            Environment.SetEnvironmentVariable("PATH", path);
        }

        Assert.Equal(
            ["'OpenFile' is not supported on the current platform!", "'ShowFileLocation' is not supported on the current platform!"],
            log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Platform_flags_describe_the_platform_we_run_on()
    {
        Assert.Equal(OperatingSystem.IsLinux(), BaseHelper.isLinuxPlatform);
        Assert.Equal(OperatingSystem.IsWindows(), BaseHelper.isWindowsPlatform);
        Assert.Equal(OperatingSystem.IsMacOS(), BaseHelper.isMacOSPlatform);
        Assert.True(BaseHelper.isStandalonePlatform);
        Assert.False(BaseHelper.isAndroidPlatform || BaseHelper.isIOSPlatform || BaseHelper.isWebPlatform || BaseHelper.isWSABasedPlatform);
        Assert.False(BaseHelper.isEditor || BaseHelper.isEditorMode || BaseHelper.isLinuxEditor || BaseHelper.isWindowsEditor);
        // Worked out from the running system, so the same test holds on Windows, macOS and Linux.
        var expected = OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.OSX : Platform.Linux;
        Assert.Equal(expected, BaseHelper.CurrentPlatform);
        Assert.Equal(Application.streamingAssetsPath, BaseHelper.StreamingAssetsPath);
    }

    [Fact]
    public void isInternetAvailable_follows_the_reported_reachability()
    {
        try
        {
            // The override replaces the real network state, so the result does not depend on the
            // machine's connection. A carrier connection counts as available too.
            Application.reachabilityOverride = NetworkReachability.NotReachable;
            Assert.False(BaseHelper.isInternetAvailable);
            Application.reachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
            Assert.True(BaseHelper.isInternetAvailable);
        }
        finally
        {
            Application.reachabilityOverride = null;
        }
    }

    [Fact]
    public void The_application_path_is_the_folder_above_the_data_folder()
    {
        // TrimEnd comes before the added slash so that a parent which is itself the root gives "/"
        // and not "//".
        var expected = Path.GetDirectoryName(Application.dataPath)!.Replace('\\', '/').TrimEnd('/') + "/";

        Assert.Equal(expected, BaseConstants.APPLICATION_PATH);
    }
}
