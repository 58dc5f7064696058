using System.Text.RegularExpressions;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;

namespace Tunewell.Cli;

/// <summary>
/// How a verb ends in failure: one sentence on the error stream, prefixed with the verb, and an
/// <see cref="ExitCode"/>. Standard output keeps the events and results; the failure is said here
/// and nowhere else, so a script reading either stream sees it once.
/// </summary>
internal static partial class Verdict
{
    [GeneratedRegex(@"\s+")]
    private static partial Regex SpacesPattern();

    private static readonly Regex Spaces = SpacesPattern();

    /// <summary>Writes "VERB: SENTENCE" as one line (server text cleaned, line breaks and runs of spaces made one space) and returns <paramref name="code"/>.</summary>
    public static int Fail(TextWriter error, string verb, int code, string sentence)
    {
        error.WriteLine(verb + ": " + Sentence(sentence));
        return code;
    }

    /// <summary>The failure as it is printed (and as --json carries it): one line, cleaned, passwords in addresses masked, ending with a full stop.</summary>
    public static string? Sentence(string? sentence)
    {
        if (sentence == null)
        {
            return null;
        }

        var line = Spaces.Replace(SafeText.Clean(AddressMask.Mask(sentence).ReplaceLineEndings(" ")), " ").Trim();
        return line.Length > 0 && !line.EndsWith('.') && !line.EndsWith('!') && !line.EndsWith('?') ? line + "." : line;
    }
}
