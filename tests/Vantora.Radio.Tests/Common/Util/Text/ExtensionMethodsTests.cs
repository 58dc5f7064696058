/*
 * Checks the string, collection and transform extension methods of Vantora.Common.Util, mostly by
 * comparing a call's result with a literal. xUnit builds a new instance for each test, so the
 * constructor resets the engine runtime and sets the culture to en-US, and Dispose puts the former
 * culture back. The log sink collects what the code under test writes, and the duplicate-key test
 * reads its warnings from there. Child builds the small transform trees used for the search test.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Radio.Tests.Common;

public sealed class ExtensionMethodsTests : IDisposable
{
    /// <summary>
    /// Expected dumps are joined with the platform's own line break, so the same literals hold on
    /// Windows and Unix.
    /// </summary>
    private static readonly string NL = Environment.NewLine;
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to en-US. Read any later, it would make Dispose restore en-US instead.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public ExtensionMethodsTests()
    {
        Runtime.Reset();
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        log.Dispose();
    }

    /// <summary>
    /// The first row needs the text lowered before it is capitalised: title-casing that leaves
    /// all-capital words alone, as TextInfo.ToTitleCase does, would return "SWISS JAZZ Radio". The
    /// second row shows that a hyphen starts a new word.
    /// </summary>
    [Theory]
    [InlineData("SWISS JAZZ radio", "Swiss Jazz Radio")]
    [InlineData("rock-and roll", "Rock-And Roll")]
    [InlineData("", "")]
    public void VTToTitleCase_lowers_then_capitalises_words(string text, string expected) =>
        Assert.Equal(expected, text.VTToTitleCase());

    [Fact]
    public void VTReverse_reverses_the_characters() => Assert.Equal("oidar", "radio".VTReverse());

    [Theory]
    [InlineData("www.radio.www.test", "www.", "", "radio.www.test")]
    [InlineData("WWW.radio.test", "www.", "", "radio.test")]
    [InlineData("radio.test", "www.", "", "radio.test")]
    [InlineData("a-b-c", "-", "+", "a+b-c")]
    public void VTReplace_replaces_only_the_first_occurrence(string text, string oldString, string newString, string expected) =>
        Assert.Equal(expected, text.VTReplace(oldString, newString));

    [Fact]
    public void VTReplace_honours_the_comparison_and_names_absent_arguments()
    {
        // The same capitals as in the theory above, but an ordinal comparison finds no match and
        // leaves the text as it was.
        Assert.Equal("WWW.radio.test", "WWW.radio.test".VTReplace("www.", "", StringComparison.Ordinal));
        // ThrowsAny also accepts types derived from ArgumentException, while Throws on the next
        // line demands exactly ArgumentNullException. An empty newString is legal and deletes the
        // match; only null is refused.
        Assert.Equal("oldString", Assert.ThrowsAny<ArgumentException>(() => "a".VTReplace(null!, "b")).ParamName);
        Assert.Equal("newString", Assert.Throws<ArgumentNullException>(() => "a".VTReplace("a", null!)).ParamName);
    }

    [Fact]
    public void VTEquals_and_VTContains_ignore_case_unless_told_otherwise()
    {
        Assert.True("Jazz".VTEquals("JAZZ"));
        Assert.False("Jazz".VTEquals("JAZZ", StringComparison.Ordinal));
        // A null to compare with is simply unequal, not an argument error.
        Assert.False("Jazz".VTEquals(null));
        Assert.True("Smooth Jazz".VTContains("jazz"));
        Assert.False("Smooth Jazz".VTContains("jazz", StringComparison.Ordinal));
    }

    /// <summary>
    /// "rock jazz" splits into two terms; "smooth jazz" holds only the second, so any is true and
    /// all is false. Null or empty terms count as a match for both methods. A string of nothing but
    /// separators is different: it yields no terms, so no term can be found, yet none is missing
    /// either, giving false and true.
    /// </summary>
    [Theory]
    [InlineData("smooth jazz", "rock jazz", ' ', true, false)]
    [InlineData("smooth JAZZ and rock", "rock jazz", ' ', true, true)]
    [InlineData("pop", "rock jazz", ' ', false, false)]
    [InlineData("pop", "", ' ', true, true)]
    [InlineData("pop", null, ' ', true, true)]
    [InlineData("pop", "  ", ' ', false, true)] // only split characters: no terms at all
    [InlineData("hard rock", "rock;;jazz", ';', true, false)]
    public void VTContainsAny_and_VTContainsAll_split_the_search_terms(string text, string? terms, char split, bool any, bool all)
    {
        Assert.Equal(any, text.VTContainsAny(terms, split));
        Assert.Equal(all, text.VTContainsAll(terms, split));
    }

    /// <summary>
    /// The results rest on the en-US culture set in the constructor, where the comma groups
    /// thousands and the point marks decimals. Null and empty text give false rather than an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("1.5", true)]
    [InlineData("-3", true)]
    [InlineData("1,000", true)]
    [InlineData("1e3", true)]
    [InlineData("abc", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void VTisNumeric_parses_in_the_current_culture(string? text, bool expected) =>
        Assert.Equal(expected, text.VTisNumeric());

    [Fact]
    public void VTShuffle_keeps_the_elements_and_repeats_per_seed()
    {
        // One array and one list, so that both overloads are held to the same order for the same
        // seed.
        var first = Enumerable.Range(0, 50).ToArray();
        var second = Enumerable.Range(0, 50).ToList();

        first.VTShuffle(42);
        second.VTShuffle(42);

        Assert.Equal(first, second);
        // Seed 42 fixes the outcome, so this cannot fail by chance. The sorted comparison after it
        // shows that no element was lost or doubled.
        Assert.NotEqual(Enumerable.Range(0, 50), first);
        Assert.Equal(Enumerable.Range(0, 50), first.Order());

        // Without a seed the order cannot be predicted, so only the set of elements is checked.
        var unseeded = Enumerable.Range(0, 50).ToArray();
        unseeded.VTShuffle();
        Assert.Equal(Enumerable.Range(0, 50), unseeded.Order());
    }

    [Fact]
    public void VTShuffle_moves_every_element_everywhere()
    {
        // Fisher-Yates reaches all orders; a faulty bound (n-2 instead of n-1) never leaves the last element in place.
        var lastStays = 0;
        for (var seed = 1; seed <= 300; seed++)
        {
            int[] items = [0, 1, 2];
            items.VTShuffle(seed);
            lastStays += items[2] == 2 ? 1 : 0;
        }

        // An even shuffle of three items leaves the last in place one time in three, about 100 of
        // the 300 runs. The standard deviation is near 8, so 50 to 150 is a wide margin that still
        // catches a count of 0 or 300.
        Assert.InRange(lastStays, 50, 150);
    }

    [Fact]
    public void VTShuffle_refuses_an_empty_array_but_not_an_empty_list()
    {
        // Throws compares the exact type, so an empty array must give a plain ArgumentException
        // and a null one the derived ArgumentNullException.
        Assert.Equal("array", Assert.Throws<ArgumentException>(() => Array.Empty<int>().VTShuffle()).ParamName);
        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => ((int[])null!).VTShuffle()).ParamName);
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => ((List<int>)null!).VTShuffle()).ParamName);

        var empty = new List<int>();
        empty.VTShuffle();
        Assert.Empty(empty);
    }

    [Fact]
    public void VTDump_writes_one_line_per_element()
    {
        // Prefix and postfix wrap each element, and a null element leaves nothing between them.
        // Line breaks stand only between elements, so none follows "- c;".
        Assert.Equal("- a;" + NL + "- ;" + NL + "- c;", new[] { "a", null, "c" }.VTDump("- ", ";"));
        Assert.Equal("1" + NL + "2", new List<int> { 1, 2 }.VTDump());
        Assert.Equal(string.Empty, Array.Empty<int>().VTDump());
        Assert.Equal(
            "Key = a, Value = 1" + NL + "Key = b, Value = 2",
            new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }.VTDump());
        Assert.Equal("[Key = a, Value = 1]", new Dictionary<string, int> { ["a"] = 1 }.VTDump("[", "]"));
    }

    [Fact]
    public void VTDump_writes_vector_components_in_order()
    {
        // German writes a decimal comma, so the expected "1.5" shows that vector components are
        // formatted independently of the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");

        Assert.Equal("1.5, 2" + NL + "0, -1", new[] { new Vector2(1.5f, 2), new Vector2(0, -1) }.VTDump());
        Assert.Equal("1, 2, 3", new List<Vector3> { new(1, 2, 3) }.VTDump());
        Assert.Equal("<1, 2, 3, 4>", new[] { new Vector4(1, 2, 3, 4) }.VTDump("<", ">"));
        // The identity quaternion has W = 1, which places W last, after X, Y and Z.
        Assert.Equal("0, 0, 0, 1", new List<Quaternion> { Quaternion.Identity }.VTDump());
    }

    [Fact]
    public void VTToString_writes_absent_elements_as_null()
    {
        // A null element becomes the word "null" here, whereas VTDump writes it as empty text.
        Assert.Equal(["1", "null"], new object?[] { 1, null }.VTToString());
        Assert.Equal(["x", "null"], new List<string?> { "x", null }.VTToString());
    }

    [Fact]
    public void VTAddRange_keeps_existing_values_and_warns_about_duplicates()
    {
        var source = new Dictionary<string, int> { ["a"] = 1 };

        // Key "a" is in both dictionaries, so the source keeps 1 instead of 9 and one warning is
        // logged; "b" is new and is added silently.
        source.VTAddRange(new Dictionary<string, int> { ["a"] = 9, ["b"] = 2 });

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, source);
        Assert.Equal(["Duplicate key found: a"], log.Texts(LogLevel.Warning));
        Assert.Equal("collection", Assert.Throws<ArgumentNullException>(() => source.VTAddRange(null!)).ParamName);
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => ((Dictionary<string, int>)null!).VTAddRange(source)).ParamName);
    }

    [Fact]
    public void VTDeepSearch_prefers_a_direct_child_then_searches_depth_first()
    {
        var root = new GameObject("root").transform;
        var first = Child(root, "first");
        var deep = Child(Child(first, "middle"), "target");
        var second = Child(root, "second");
        var secondTarget = Child(second, "target");

        // Root has no direct child of that name yet, so the search goes down the whole branch of
        // "first" before trying "second". It therefore returns the target three levels down,
        // although the one under "second" is only two levels down.
        Assert.Same(deep, root.VTDeepSearch("target"));
        Assert.Same(secondTarget, second.VTDeepSearch("target"));
        Assert.Same(second, root.VTDeepSearch("second"));
        // The starting transform is not a candidate itself; only its descendants are compared.
        Assert.Null(root.VTDeepSearch("root"));
        Assert.Null(root.VTDeepSearch("nothing"));

        // Added as the last child, it still wins over the deeper match, because direct children
        // are checked before any branch is entered.
        var direct = Child(root, "target");
        Assert.Same(direct, root.VTDeepSearch("target"));
    }

    [Fact]
    public void Absent_extended_objects_are_argument_errors_naming_them()
    {
        // An extension method can be called on null, so the exceptions below come from the
        // methods' own argument checks and carry the parameter's name.
        string text = null!;
        Assert.Equal("str", Assert.Throws<ArgumentNullException>(() => text.VTToTitleCase()).ParamName);
        Assert.Equal("str", Assert.Throws<ArgumentNullException>(() => text.VTReverse()).ParamName);
        Assert.Equal("str", Assert.Throws<ArgumentNullException>(() => text.VTContainsAny("a")).ParamName);
        Assert.Equal("str", Assert.Throws<ArgumentNullException>(() => text.VTContains("a")).ParamName);
        Assert.Equal("array", Assert.Throws<ArgumentNullException>(() => ((int[])null!).VTDump()).ParamName);
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => ((List<int>)null!).VTToString()).ParamName);
        Assert.Equal("dict", Assert.Throws<ArgumentNullException>(() => ((Dictionary<int, int>)null!).VTDump()).ParamName);
        Assert.Equal("parent", Assert.Throws<ArgumentNullException>(() => ((Transform)null!).VTDeepSearch("a")).ParamName);
        // The exception to the rule above: null is answered with false.
        Assert.False(text.VTisNumeric());
    }

    /// <summary>
    /// Children are attached in call order, which the search test relies on to have "first" visited
    /// before "second".
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        var child = new GameObject(name).transform;
        child.SetParent(parent);
        return child;
    }
}
