/*
 * Checks VTPlayerPrefs, a static store of text pairs that loads its XML file at first use and
 * writes it back in Save. Tests that need a real reload call Save, then ResetForTests to drop what
 * is in memory, and then read again. Others place a hand-written or damaged file first and let the
 * first store call load it. The expected outcome of damage is that readable entries survive, the
 * log tells of it and a copy ending in .bad is kept.
 */
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Radio.Tests.Settings;

public sealed class VTPlayerPrefsTests : IDisposable
{
    /// <summary>
    /// Name of the root element. The hand-written files use it as well, so it has to match what the
    /// store reads and writes.
    /// </summary>
    private const string Root = "SerializableDictionaryOfStringString";
    private readonly TempDataRoot data = new();
    private readonly MemoryLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Only the letter case is forgiven: "1" and "yes" read as false. The last case also shows that
    /// an empty value may be stored.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void GetBool_is_true_only_for_the_word_true_in_any_case(string stored, bool expected)
    {
        VTPlayerPrefs.SetString("flag", stored);

        Assert.Equal(expected, VTPlayerPrefs.GetBool("flag"));
    }

    [Fact]
    public void Texts_that_are_no_number_or_date_read_as_neutral_values()
    {
        // The key exists and only its text does not convert, so the getters fall back to 0 or
        // DateTime.MinValue; a key that is absent throws instead.
        VTPlayerPrefs.SetString("bad", "abc");

        Assert.Equal(0, VTPlayerPrefs.GetInt("bad"));
        Assert.Equal(0f, VTPlayerPrefs.GetFloat("bad"));
        Assert.Equal(DateTime.MinValue, VTPlayerPrefs.GetDate("bad"));
    }

    [Fact]
    public void Typed_values_are_stored_as_text_and_survive_a_restart()
    {
        // A leap day close to midnight, in whole seconds; the round trip of fractions is not
        // covered here.
        var date = new DateTime(2024, 2, 29, 23, 59, 58);
        VTPlayerPrefs.SetBool("bool", true);
        VTPlayerPrefs.SetInt("int", -42);
        // 3.25 has an exact binary form, so it can be compared below without a tolerance.
        VTPlayerPrefs.SetFloat("float", 3.25f);
        VTPlayerPrefs.SetDate("date", date);

        Assert.Equal("true", VTPlayerPrefs.GetString("bool"));
        Assert.Equal("-42", VTPlayerPrefs.GetString("int"));

        VTPlayerPrefs.Save();
        // Without the reset the getters would answer from memory and the saved file would not be
        // read.
        VTPlayerPrefs.ResetForTests();

        Assert.True(VTPlayerPrefs.GetBool("bool"));
        Assert.Equal(-42, VTPlayerPrefs.GetInt("int"));
        Assert.Equal(3.25f, VTPlayerPrefs.GetFloat("float"));
        Assert.Equal(date, VTPlayerPrefs.GetDate("date"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Keys_and_values_with_markup_characters_survive_a_save_and_load()
    {
        // The values aim at different losses: "]]>" and a CDATA opening upset careless escaping,
        // the outer spaces vanish if a reader trims, and the last pair needs UTF-8 in both
        // directions.
        var pairs = new Dictionary<string, string>
        {
            ["<tag>"] = "a < b && c > d",
            ["\"quoted\""] = "it's \"fine\"",
            ["amp&key"] = "]]> <![CDATA[ x",
            ["spaces"] = "  leading and trailing  ",
            ["unicode"] = "Motörhead – “Ace” ♫"
        };
        foreach (var (key, value) in pairs)
        {
            VTPlayerPrefs.SetString(key, value);
        }

        VTPlayerPrefs.Save();
        VTPlayerPrefs.ResetForTests();

        foreach (var (key, value) in pairs)
        {
            Assert.Equal(value, VTPlayerPrefs.GetString(key));
        }

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_file_is_one_line_of_utf8_xml_with_a_byte_order_mark()
    {
        VTPlayerPrefs.SetString("volume", "0.5");
        VTPlayerPrefs.SetString("name", "a&b");

        VTPlayerPrefs.Save();

        // GetFullPath brings the store's file name into absolute form, so a relative spelling of
        // the same file still matches.
        Assert.Equal(data.SettingsFile, Path.GetFullPath(VTPlayerPrefs.FileName));
        var bytes = File.ReadAllBytes(data.SettingsFile);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        // Pins the exact layout: items in the order they were set, no white space between
        // elements, and & stored as &amp;. The mark is cut off first because GetString would keep
        // it as a leading U+FEFF character.
        Assert.Equal(
            "<?xml version=\"1.0\" encoding=\"utf-8\"?><" + Root + ">" +
            "<Item><Key><string>volume</string></Key><Value><string>0.5</string></Value></Item>" +
            "<Item><Key><string>name</string></Key><Value><string>a&amp;b</string></Value></Item>" +
            "</" + Root + ">",
            Encoding.UTF8.GetString(bytes[3..]));
    }

    [Fact]
    public void Setting_a_stored_key_again_replaces_its_value_without_a_second_item()
    {
        VTPlayerPrefs.SetString("station", "first");
        VTPlayerPrefs.SetString("station", "second");

        VTPlayerPrefs.Save();

        var text = File.ReadAllText(data.SettingsFile);
        // Splitting gives one piece before the first <Item> and one piece per item after it, so
        // Skip(1) leaves as many pieces as there are items.
        Assert.Single(text.Split("<Item>").Skip(1));
        Assert.Contains("<string>second</string>", text);
    }

    [Fact]
    public void Saving_an_empty_store_neither_creates_nor_changes_the_file()
    {
        VTPlayerPrefs.Save();
        Assert.False(File.Exists(data.SettingsFile));

        VTPlayerPrefs.SetString("kept", "yes");
        VTPlayerPrefs.Save();
        var before = File.ReadAllBytes(data.SettingsFile);

        // Save passes over an empty store, so DeleteAll followed by Save does not clear the disk:
        // after the reset "kept" is loaded again.
        VTPlayerPrefs.DeleteAll();
        VTPlayerPrefs.Save();

        Assert.Equal(before, File.ReadAllBytes(data.SettingsFile));
        VTPlayerPrefs.ResetForTests();
        Assert.Equal("yes", VTPlayerPrefs.GetString("kept"));
    }

    [Fact]
    public void DeleteKey_removes_only_that_key()
    {
        VTPlayerPrefs.SetString("a", "1");
        VTPlayerPrefs.SetString("b", "2");

        VTPlayerPrefs.DeleteKey("a");
        // Deleting an unknown key has to pass without an exception.
        VTPlayerPrefs.DeleteKey("missing");

        Assert.False(VTPlayerPrefs.HasKey("a"));
        Assert.True(VTPlayerPrefs.HasKey("b"));
    }

    /// <summary>
    /// Pairs a file's text with the entries expected from it, written as "key=value". Neither part
    /// may contain '=', because the test splits there.
    /// </summary>
    public static TheoryData<string, string[]> LoadableFiles => new()
    {
        { "<" + Root + " />", [] },
        { "<" + Root + "></" + Root + ">", [] },
        {
            // Written by hand: indentation and namespace declarations are accepted.
            "<?xml version=\"1.0\"?>\n<" + Root + " xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">\n" +
            "  <Item>\n    <Key><string>a</string></Key>\n    <Value>\n      <string>1</string>\n    </Value>\n  </Item>\n" +
            "  <Item><Key><string xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">b</string></Key><Value><string /></Value></Item>\n" +
            "</" + Root + ">\n",
            ["a=1", "b="]
        }
    };

    [Theory]
    [MemberData(nameof(LoadableFiles))]
    public void A_settings_file_loads_at_first_use(string file, string[] expected)
    {
        // The file has to be in place before the first VTPlayerPrefs call, since that call loads
        // it.
        WriteSettingsFile(file);

        Assert.All(expected, pair =>
        {
            // "b=" splits into "b" and an empty string, which is how the empty <string /> element
            // is expected to read.
            var (key, value) = (pair.Split('=')[0], pair.Split('=')[1]);
            Assert.Equal(value, VTPlayerPrefs.GetString(key));
        });
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Rows hold the file, the start of the error and the value expected for "a", with null meaning
    /// absent. For a repeated key the first value, "1", wins. A value placed before its key is
    /// still matched to it. An item cut off after its key is dropped, and so is one whose value
    /// needs an entity from a document type declaration.
    /// </summary>
    public static TheoryData<string, string, string?> BrokenFiles => new()
    {
        {
            "<" + Root + "><Item><Key><string>a</string></Key><Value><string>1</string></Value></Item>" +
            "<Item><Key><string>a</string></Key><Value><string>2</string></Value></Item></" + Root + ">",
            "Could not deserialize the object from a string: ",
            "1"
        },
        {
            "<" + Root + "><Item><Value><string>1</string></Value><Key><string>a</string></Key></Item></" + Root + ">",
            "Could not deserialize the object from a string: ",
            "1"
        },
        { "<" + Root + "><Item><Key><string>a</string></Key>", "Could not deserialize the object from a string: ", null },
        {
            "<!DOCTYPE " + Root + " [<!ENTITY x \"boom\">]><" + Root + "><Item><Key><string>a</string></Key>" +
            "<Value><string>&x;</string></Value></Item></" + Root + ">",
            "Could not deserialize the object from a string: ",
            null
        }
    };

    /// <summary>
    /// The Replace call finds the root tag directly followed by an item, which occurs once in each
    /// case, and slips a complete "good" item in between. Root, Item a thus becomes Root, Item
    /// good, Item a.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_settings_file_keeps_every_readable_entry_and_a_copy_of_itself(string file, string errorStart, string? a)
    {
        // A good pair first: it must survive whatever comes after it.
        WriteSettingsFile(file.Replace("<" + Root + "><Item>", "<" + Root + "><Item><Key><string>good</string></Key><Value><string>1</string></Value></Item><Item>"));
        // Compared with both files at the end: loading must leave the damaged file as it is and
        // copy it byte for byte.
        var before = File.ReadAllBytes(data.SettingsFile);

        // This first read triggers the load, and with it the log entries and the .bad copy checked
        // below.
        Assert.Equal("1", VTPlayerPrefs.GetString("good"));
        // HasKey is asked first because GetString throws for an absent key.
        Assert.Equal(a, VTPlayerPrefs.HasKey("a") ? VTPlayerPrefs.GetString("a") : null);

        Assert.StartsWith(errorStart, Assert.Single(log.Texts(LogLevel.Error)));
        var kept = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Contains("is damaged: ", kept, StringComparison.Ordinal);
        Assert.EndsWith("The damaged file was kept as '" + VTPlayerPrefs.FileName + ".bad'.", kept, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(data.SettingsFile));
        Assert.Equal(before, File.ReadAllBytes(data.SettingsFile + ".bad"));
    }

    [Fact]
    public void Text_that_is_no_settings_file_starts_an_empty_store_and_is_kept()
    {
        // Without any markup there is no entry to rescue, so the store starts empty, but the text
        // is still kept as a copy.
        WriteSettingsFile("not xml at all");

        Assert.False(VTPlayerPrefs.HasKey("a"));
        Assert.StartsWith("Could not deserialize the object from a string: ", Assert.Single(log.Texts(LogLevel.Error)));
        Assert.True(File.Exists(data.SettingsFile + ".bad"));
    }

    [Fact]
    public void One_flipped_byte_anywhere_costs_at_most_the_entry_it_sits_in()
    {
        // Keys of different lengths: no single flip turns one into another (that case, a repeated key, is above).
        string[] keys = ["alpha", "bravo1", "charlie", "delta123", "echo12345", "foxtrot123"];
        // The & and < in the values are stored as entity references, so the flips hit those as
        // well.
        var pairs = keys.ToDictionary(k => k, k => "value & <" + k + ">");
        foreach (var (key, value) in pairs)
        {
            VTPlayerPrefs.SetString(key, value);
        }

        VTPlayerPrefs.Save();
        var good = File.ReadAllBytes(data.SettingsFile);
        for (var at = 0; at < good.Length; at++)
        {
            // Starts from the good bytes in each round, so the damage does not add up.
            var damaged = (byte[])good.Clone();
            // Toggles one bit: '<' (0x3C) becomes '8' (0x38) and breaks a tag, while 'a' (0x61)
            // becomes 'e' (0x65) and merely alters a text.
            damaged[at] ^= 0x04;
            File.WriteAllBytes(data.SettingsFile, damaged);
            // A copy left by the previous round would otherwise be compared with this round's
            // bytes.
            File.Delete(data.SettingsFile + ".bad");
            VTPlayerPrefs.ResetForTests();

            var intact = pairs.Count(p => VTPlayerPrefs.HasKey(p.Key) && VTPlayerPrefs.GetString(p.Key) == p.Value);
            // With six pairs at least five have to be intact, also when the flip hits the byte
            // order mark, the declaration or the root tag.
            Assert.True(intact >= pairs.Count - 1, "byte " + at + " flipped: " + intact + " intact");
            // The copy is optional here: a flip inside a value can leave well-formed XML, which
            // does not count as damage.
            if (File.Exists(data.SettingsFile + ".bad"))
            {
                Assert.Equal(damaged, File.ReadAllBytes(data.SettingsFile + ".bad"));
            }
        }
    }

    [Fact]
    public void A_save_with_fewer_keys_than_the_file_held_says_so()
    {
        VTPlayerPrefs.SetString("a", "1");
        VTPlayerPrefs.SetString("b", "2");
        VTPlayerPrefs.Save();
        VTPlayerPrefs.ResetForTests();

        // Loads the two stored entries first and then removes one, so the next Save writes one
        // entry over a file that held two.
        VTPlayerPrefs.DeleteKey("a");
        VTPlayerPrefs.Save();
        // The file now holds one entry, so this second save has nothing to warn about, and
        // Assert.Single proves it.
        VTPlayerPrefs.Save();

        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.StartsWith("Saving 1 settings over a file that held 2: ", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_file_reports_the_refused_argument()
    {
        WriteSettingsFile("");

        Assert.False(VTPlayerPrefs.HasKey("a"));

        // The name is that of the XmlHelper parameter that refuses empty text. The exception ends
        // up as one log entry and does not reach the caller of HasKey.
        Assert.Contains("xmlAsString", Assert.Single(log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_store_in_memory()
    {
        Directory.CreateDirectory(data.SettingsFile); // a folder where the file belongs cannot be replaced
        VTPlayerPrefs.SetString("a", "1");

        VTPlayerPrefs.Save();

        Assert.StartsWith("Could not serialize the object to a file: ", Assert.Single(log.Texts(LogLevel.Error)));
        Assert.Equal("1", VTPlayerPrefs.GetString("a"));
        // GetFiles does not list the blocking folder, so an empty result means that no partly
        // written or temporary file was left beside it.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(data.SettingsFile)!));
    }

    [Fact]
    public void Absent_keys_are_argument_errors_naming_the_key()
    {
        // An absent key gives exactly ArgumentException, whereas null and empty keys may give a
        // derived type.
        Assert.Equal("key", Assert.Throws<ArgumentException>(() => VTPlayerPrefs.GetString("missing")).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentException>(() => VTPlayerPrefs.GetInt("missing")).ParamName);
        Assert.Equal("key", Assert.ThrowsAny<ArgumentException>(() => VTPlayerPrefs.GetBool("")).ParamName);
        Assert.Equal("key", Assert.ThrowsAny<ArgumentException>(() => VTPlayerPrefs.SetBool(null!, true)).ParamName);
        Assert.Equal("key", Assert.ThrowsAny<ArgumentException>(() => VTPlayerPrefs.GetDate(null!)).ParamName);
        Assert.Equal("key", Assert.ThrowsAny<ArgumentException>(() => VTPlayerPrefs.SetDate("", DateTime.Now)).ParamName);
    }

    private void WriteSettingsFile(string text)
    {
        // Writes a byte order mark, as Save does, and replaces a file that is already there.
        File.WriteAllText(data.SettingsFile, text, new UTF8Encoding(true));
    }
}
