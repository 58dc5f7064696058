/*
 * Tests SerializeDeSerialize, which writes values in a compact binary form and reads them back
 * from byte arrays or files. It reports failure by a null result or an unwritten file plus one
 * logged error, not by an exception, so the tests check the result and the log together. Some
 * tests compare or supply exact bytes, put together by the Bytes helper, and others go through a
 * full round trip. Files live in a temporary data folder that is removed after each test.
 */
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Radio.Tests.Settings;

public sealed class SerializeDeSerializeTests : IDisposable
{
    private readonly TempDataRoot data = new();
    /// <summary>
    /// New for each test, as xUnit creates a new instance each time, so the error lists below hold
    /// nothing from other tests.
    /// </summary>
    private readonly MemoryLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_dictionary_is_written_as_an_item_count_and_one_entry_per_pair()
    {
        var dictionary = new SerializableDictionary<string, string> { ["k"] = "v" };

        var bytes = SerializeDeSerialize.SerializeToByteArray(dictionary);

        // Compares the exact bytes, because a round trip alone would still pass if writer and
        // reader changed together, and data saved earlier would then be unreadable.
        Assert.Equal(
            Bytes("VTB1", 17, 1, 1, 9, "ItemCount", 3, 1, 0, 0, 0, 5, "Item0", 16, 1, 1, 1, 1, "k", 1, 1, "v"),
            bytes);
    }

    [Fact]
    public void Dictionaries_and_simple_values_round_trip()
    {
        // Covers a dictionary inside a dictionary, a negative key, the largest double and an inner
        // dictionary without entries.
        var nested = new SerializableDictionary<string, SerializableDictionary<int, double>>
        {
            ["a"] = new() { [1] = 0.5, [-2] = double.MaxValue },
            ["empty"] = new()
        };
        // Has milliseconds, which must survive the trip.
        var date = new DateTime(2025, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc);

        var back = SerializeDeSerialize.DeserializeFromByteArray<SerializableDictionary<string, SerializableDictionary<int, double>>>(
            SerializeDeSerialize.SerializeToByteArray(nested)!);

        Assert.Equal(0.5, back!["a"][1]);
        Assert.Equal(double.MaxValue, back["a"][-2]);
        Assert.Empty(back["empty"]);
        Assert.Equal(date, SerializeDeSerialize.DeserializeFromByteArray<DateTime>(SerializeDeSerialize.SerializeToByteArray(date)!));
        // A letter outside ASCII and characters special to markup must come back unchanged.
        Assert.Equal("ü<&>", SerializeDeSerialize.DeserializeFromByteArray<string>(SerializeDeSerialize.SerializeToByteArray("ü<&>")!));
        Assert.Equal(new byte[] { 1, 2, 3 }, SerializeDeSerialize.DeserializeFromByteArray<byte[]>(SerializeDeSerialize.SerializeToByteArray(new byte[] { 1, 2, 3 })!));
        // Failures are logged rather than thrown, so an empty log shows that no call above failed
        // quietly.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_file_round_trips()
    {
        var file = Path.Combine(data.Root, "prefs.bin");
        // A null value is stored as an entry of its own: the key must still be there after
        // reading, with null behind it.
        var dictionary = new SerializableDictionary<string, string> { ["volume"] = "0.8", ["null"] = null! };

        SerializeDeSerialize.SerializeToFile(dictionary, file);
        var back = SerializeDeSerialize.DeserializeFromFile<SerializableDictionary<string, string>>(file);

        Assert.Equal("0.8", back!["volume"]);
        Assert.Null(back["null"]);
    }

    /// <summary>
    /// Pairs the exact reason expected in the log with the data that causes it. Some reasons are
    /// messages of the .NET library's own exceptions and follow its wording; the others name what
    /// the reader expected and what it found. A new check in the reader needs a row here.
    /// </summary>
    public static TheoryData<string, byte[]> RefusedData => new()
    {
        { "The data holds the unknown type code 99.", Bytes("VTB1", 99) },
        { "The data holds the unknown type code 42.", Bytes("VTB1", 17, 1, 42, 9, "ItemCount", 3, 0, 0, 0, 0) },
        { "The data holds a Int32 where a SerializableDictionary<String, String> belongs.", Bytes("VTB1", 3, 7, 0, 0, 0) },
        { "The data holds no value where a Int32 belongs.", Bytes("VTB1", 17, 1, 1, 9, "ItemCount", 0) },
        { "The entry 'ItemCount' was expected, but 'ItemCoun7' was found.", Bytes("VTB1", 17, 1, 1, 9, "ItemCoun7", 3, 0, 0, 0, 0) },
        { "The item count -1 is negative.", Bytes("VTB1", 17, 1, 1, 9, "ItemCount", 3, 255, 255, 255, 255) },
        { "Unable to read beyond the end of the stream.", Bytes("VTB1", 17, 1, 1, 9, "ItemCount", 3, 2, 0, 0, 0, 5, "Item0", 16, 1, 1, 1, 1, "k", 1, 1, "v") },
        { "An item with the same key has already been added. Key: k", Bytes("VTB1", 17, 1, 1, 9, "ItemCount", 3, 2, 0, 0, 0, 5, "Item0", 16, 1, 1, 1, 1, "k", 1, 1, "v", 5, "Item1", 16, 1, 1, 1, 1, "k", 1, 1, "w") },
        { "Value cannot be null. (Parameter 'key')", Bytes("VTB1", 17, 1, 1, 9, "ItemCount", 3, 1, 0, 0, 0, 5, "Item0", 16, 1, 1, 0, 1, 1, "v") },
        { "The data announces 2147483647 bytes, but 0 are left.", Bytes("VTB1", 17, 1, 1, 0xFF, 0xFF, 0xFF, 0xFF, 0x07) },
        { "The data goes on after its value.", Bytes("VTB1", 17, 1, 1, 9, "ItemCount", 3, 0, 0, 0, 0, 0) },
        { "The data is not in the binary object form.", Bytes("XXXX", 17, 1, 1, 9, "ItemCount", 3, 0, 0, 0, 0) },
        { "Unable to read beyond the end of the stream.", Bytes("VT") },
        { "The data nests types deeper than 8 levels.", Bytes("VTB1", 17, 1, 17, 1, 17, 1, 17, 1, 17, 1, 17, 1, 17, 1, 17, 1, 17, 1, 17, 1, 1) }
    };

    [Theory]
    [MemberData(nameof(RefusedData))]
    public void Data_that_does_not_describe_the_expected_known_type_is_refused(string reason, byte[] bytes)
    {
        // The same target type is asked for in every row, so the bytes alone decide the reason.
        Assert.Null(SerializeDeSerialize.DeserializeFromByteArray<SerializableDictionary<string, string>>(bytes));

        // Matches the whole list: one refusal logs one error, with the reason after a fixed
        // prefix.
        Assert.Equal(["Could not deserialize the object from a byte-array: " + reason], log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Types_outside_the_form_are_refused_when_writing()
    {
        var file = Path.Combine(data.Root, "refused.bin");

        Assert.Null(SerializeDeSerialize.SerializeToByteArray(new List<int> { 1 }));
        // Refused although the value is an int: the declared value type object decides, not what
        // the entry holds.
        Assert.Null(SerializeDeSerialize.SerializeToByteArray(new SerializableDictionary<string, object> { ["x"] = 1 }));
        SerializeDeSerialize.SerializeToFile(new Uri("http://127.0.0.1/"), file);

        // The order follows the three calls, and the prefix tells whether a byte array or a file
        // was the target.
        Assert.Equal(
            [
                "Could not serialize the object to a byte-array: The binary object form cannot hold a List<Int32>.",
                "Could not serialize the object to a byte-array: The binary object form cannot hold a Object.",
                "Could not serialize the object to a file: The binary object form cannot hold a Uri."
            ],
            log.Texts(LogLevel.Error));
        // A refused value must not leave an empty or half-written file behind.
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void Missing_files_are_logged()
    {
        Assert.Null(SerializeDeSerialize.DeserializeFromFile<string>(Path.Combine(data.Root, "none.bin")));

        // Only the prefix is compared, since the rest depends on the system's message and the
        // temporary path.
        Assert.StartsWith("Could not deserialize the object from a file: ", Assert.Single(log.Texts(LogLevel.Error)));
    }

    /// <summary>Bytes from numbers and ASCII texts, in order.</summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string s ? Encoding.ASCII.GetBytes(s) : [Convert.ToByte(p)]).ToArray();
}
