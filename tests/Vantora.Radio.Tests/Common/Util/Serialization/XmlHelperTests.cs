/*
 * Round-trips small objects through XmlHelper's string, file and resource routes and checks both
 * the results and what gets logged. Unusable XML, a missing file or an object the serializer
 * refuses is expected to give null or an empty string plus a logged error, while null or empty
 * arguments are expected to throw. Failure tests therefore look at the return value and at the
 * log. xUnit builds the class anew for each test, so each starts with its own temporary folder and
 * log sink, which Dispose releases.
 */
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Radio.Tests.Settings;

public sealed class XmlHelperTests : IDisposable
{
    private readonly TempDataRoot data = new();
    private readonly MemoryLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// XmlSerializer needs a public type with a parameterless constructor and settable properties;
    /// losing any of these would break the round trips below.
    /// </summary>
    public sealed class Sample
    {
        public string? Name { get; set; }

        public int Count { get; set; }
    }

    /// <summary>The XML serializer refuses it: it has no default constructor.</summary>
    public sealed class Unwritable(int value)
    {
        public int Value { get; } = value;
    }

    [Fact]
    public void Text_starts_with_the_byte_order_mark_and_the_declaration_and_reads_back()
    {
        // The name mixes a non-ASCII letter with characters XML must escape, so the round trip
        // covers encoding and escaping together.
        var text = XmlHelper.SerializeToString(new Sample { Name = "<Ünïcode & co>", Count = 3 });

        Assert.StartsWith("\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?><Sample", text);
        var back = XmlHelper.DeserializeFromString<Sample>(text, true);
        Assert.Equal("<Ünïcode & co>", back!.Name);
        Assert.Equal(3, back.Count);
    }

    [Fact]
    public void A_file_holds_the_byte_order_mark_once_and_reads_back()
    {
        var file = Path.Combine(data.Root, "sample.xml");

        XmlHelper.SerializeToFile(new Sample { Name = "x", Count = 1 }, file);

        var bytes = File.ReadAllBytes(file);
        // The fourth byte must already be '<'; a mark written twice would put 0xEF there.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'<' }, bytes[..4]);
        Assert.Equal("x", XmlHelper.DeserializeFromFile<Sample>(file, false)!.Name);
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void Writers_that_save_one_file_at_once_all_succeed_and_the_last_one_wins()
    {
        var file = Path.Combine(data.Root, "shared.xml");
        // Four threads make 25 saves each to one path, so saves overlap unless SerializeToFile
        // keeps them apart.
        var writers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (var i = 0; i < 25; i++)
            {
                XmlHelper.SerializeToFile(new Sample { Name = "writer " + w, Count = i }, file);
            }
        })).ToArray();

        foreach (var writer in writers)
        {
            writer.Start();
        }

        // Join returns false after 30 seconds, so a stuck writer fails the assertion.
        Assert.All(writers, w => Assert.True(w.Join(TimeSpan.FromSeconds(30))));
        Assert.Empty(log.Texts(LogLevel.Error));
        var last = XmlHelper.DeserializeFromFile<Sample>(file, false)!;
        Assert.StartsWith("writer ", last.Name, StringComparison.Ordinal);
        // Whichever save came last was its own thread's final one, and that loop ends at i = 24.
        Assert.Equal(24, last.Count);
        // The pattern also matches names that continue after "shared.xml", so a leftover temporary
        // file would fail this.
        Assert.Equal([file], Directory.GetFiles(data.Root, "shared.xml*"));
    }

    [Fact]
    public void An_object_that_cannot_be_written_gives_an_empty_text_and_leaves_a_file_alone()
    {
        var file = Path.Combine(data.Root, "kept.xml");
        File.WriteAllText(file, "old");

        Assert.Equal(string.Empty, XmlHelper.SerializeToString(new Unwritable(1)));
        XmlHelper.SerializeToFile(new Unwritable(1), file);

        Assert.Equal("old", File.ReadAllText(file));
        // Saving to a file reports the same "to a string" message, and the old file content
        // survives because the failure comes before anything replaces it.
        Assert.All(log.Texts(LogLevel.Error), e => Assert.StartsWith("Could not serialize the object to a string: ", e));
        Assert.Equal(2, log.Entries.Count);
    }

    /// <summary>
    /// The rows fail in different ways: a Count that is no number, a root element left open, and a
    /// root of another name.
    /// </summary>
    [Theory]
    [InlineData("<Sample><Name>a</Name><Count>x</Count></Sample>")]
    [InlineData("<Sample><Name>a</Name>")]
    [InlineData("<Other />")]
    public void Unreadable_text_gives_no_object_and_one_error(string xml)
    {
        Assert.Null(XmlHelper.DeserializeFromString<Sample>(xml, false));

        Assert.StartsWith("Could not deserialize the object from a string: ", Assert.Single(log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void Document_type_declarations_are_refused_so_no_entity_reaches_a_file()
    {
        var secret = Path.Combine(data.Root, "secret.txt");
        File.WriteAllText(secret, "hidden");
        // If the entity were resolved, Name would become the content of secret.txt; the log is
        // searched for that text too.
        var xml = "<!DOCTYPE Sample [<!ENTITY e SYSTEM \"" + new Uri(secret).AbsoluteUri + "\">]><Sample><Name>&e;</Name></Sample>";

        Assert.Null(XmlHelper.DeserializeFromString<Sample>(xml, false));

        var error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.Contains("DTD", error);
        Assert.DoesNotContain("hidden", error);
    }

    [Fact]
    public void Elements_the_type_does_not_name_are_ignored()
    {
        var back = XmlHelper.DeserializeFromString<Sample>("<Sample><Extra><Deep /></Extra><Name>n</Name></Sample>", false);

        Assert.Equal("n", back!.Name);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_missing_file_is_logged_by_name()
    {
        var file = Path.Combine(data.Root, "missing.xml");

        Assert.Null(XmlHelper.DeserializeFromFile<Sample>(file, false));

        Assert.Equal(["File doesn't exist: " + file], log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_packed_resource_is_read_and_a_missing_one_gives_no_object()
    {
        var folder = Path.Combine(data.Root, "res");
        Directory.CreateDirectory(folder);
        // UTF8Encoding(true) writes a byte order mark, so reading a resource has to cope with one.
        File.WriteAllText(Path.Combine(folder, "sample.xml"), "<Sample><Name>r</Name></Sample>", new UTF8Encoding(true));
        Resources.AddSearchFolder(folder);
        try
        {
            Assert.Equal("r", XmlHelper.DeserializeFromResource<Sample>("sample", false)!.Name);
            Assert.Null(XmlHelper.DeserializeFromResource<Sample>("nothing-here", false));
            // A missing resource is silent, unlike a missing file, which logs an error.
            Assert.Empty(log.Entries);
        }
        finally
        {
            // The search folder is registered on a static class and would outlive this test if an
            // assertion threw before its removal.
            Resources.RemoveSearchFolder(folder);
        }
    }

    [Fact]
    public void Absent_arguments_are_raised_with_their_names()
    {
        Assert.Equal("obj", Assert.Throws<ArgumentNullException>(() => XmlHelper.SerializeToString<Sample>(null!)).ParamName);
        Assert.Equal("obj", Assert.Throws<ArgumentNullException>(() => XmlHelper.SerializeToFile<Sample>(null!, "f")).ParamName);
        Assert.Equal("filename", Assert.Throws<ArgumentNullException>(() => XmlHelper.SerializeToFile(new Sample(), null!)).ParamName);
        // ThrowsAny also accepts derived exceptions, so an ArgumentException for "" and an
        // ArgumentNullException for null both pass.
        Assert.Equal("xmlAsString", Assert.ThrowsAny<ArgumentException>(() => XmlHelper.DeserializeFromString<Sample>("", false)).ParamName);
        Assert.Equal("xmlAsString", Assert.ThrowsAny<ArgumentException>(() => XmlHelper.DeserializeFromString<Sample>(null!, false)).ParamName);
        Assert.Equal("filename", Assert.Throws<ArgumentNullException>(() => XmlHelper.DeserializeFromFile<Sample>(null!, false)).ParamName);
        Assert.Equal("resourceName", Assert.ThrowsAny<ArgumentException>(() => XmlHelper.DeserializeFromResource<Sample>("", false)).ParamName);
    }
}
