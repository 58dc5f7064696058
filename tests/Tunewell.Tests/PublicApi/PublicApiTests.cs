/*
 * Compares the public surface of each listed assembly with the approved text kept in the source
 * folder; when the accept variable is 1, a difference rewrites that text and the test passes. The
 * second test exercises the comparison itself on a surface altered in memory and writes no file.
 */
using System.Reflection;
using Xunit;

namespace Tunewell.Tests.PublicApi;

/// <summary>Each package's public surface is the one recorded in its approved file.</summary>
public sealed class PublicApiTests
{
    /// <summary>
    /// Each name is both the assembly to load and the stem of its approved file.
    /// </summary>
    public static TheoryData<string> Packages => new()
    {
        "Vantora.Engine",
        "Vantora.Engine.Host",
        "Vantora.Radio.Streaming",
        "Vantora.Radio",
        "Vantora.Radio.Streaming.NAudio",
    };

    [Theory]
    [MemberData(nameof(Packages))]
    public void The_public_api_is_the_recorded_one(string package)
    {
        var actual = PublicApiRecord.Describe(Assembly.Load(package));
        // Folder takes its path from the compiler, so this points into the source tree, where an
        // accepted file can be committed.
        var file = Path.Combine(PublicApiRecord.Folder(), package + ".approved.txt");
        // Null, unlike empty text, is reported as having no record.
        var approved = File.Exists(file) ? File.ReadAllText(file) : null;

        var difference = PublicApiRecord.Difference(package, approved, actual);
        if (difference != null && Environment.GetEnvironmentVariable(PublicApiRecord.AcceptVariable) == "1")
        {
            File.WriteAllText(file, actual);
            return;
        }

        Assert.True(difference == null, difference);
    }

    [Fact]
    public void An_unrecorded_change_fails_naming_the_member_and_how_to_accept_it()
    {
        var recorded = PublicApiRecord.Describe(typeof(Vantora.Radio.Streaming.RadioStream).Assembly);
        // The position just inside the class's opening brace. If the declaration is not found, the
        // inner search gives -1 and the outer one throws.
        var body = recorded.IndexOf('{', recorded.IndexOf("public sealed class RadioStream", StringComparison.Ordinal)) + 1;
        var grown = recorded.Insert(body, "\n        public void Rewind() { }");
        Assert.NotEqual(recorded, grown);

        Assert.Null(PublicApiRecord.Difference("Vantora.Radio.Streaming", recorded, recorded));
        var message = PublicApiRecord.Difference("Vantora.Radio.Streaming", recorded, grown);
        Assert.NotNull(message);
        Assert.Contains("+ public void Rewind() { }", message);
        Assert.Contains(PublicApiRecord.AcceptVariable + "=1", message);
        Assert.Contains("Vantora.Radio.Streaming.approved.txt", message);

        var unrecorded = PublicApiRecord.Difference("Vantora.Radio.Streaming", null, recorded);
        Assert.Contains("has no recorded public API", unrecorded);
    }
}
