using System.Reflection;
using PublicApiGenerator;

namespace Tunewell.Tests.PublicApi;

/// <summary>
/// The committed record of a package's public surface (`NAME.approved.txt` beside this file) and
/// the check that the built assembly still matches it, so a change to the surface is a decision.
/// </summary>
internal static class PublicApiRecord
{
    public const string AcceptVariable = "TUNEWELL_ACCEPT_API";

    public static string Folder([System.Runtime.CompilerServices.CallerFilePath] string source = "") =>
        Path.GetDirectoryName(source)!;

    public static string Describe(Assembly assembly) =>
        assembly.GeneratePublicApi(new ApiGeneratorOptions { IncludeAssemblyAttributes = false }).ReplaceLineEndings("\n");

    /// <summary>Null when <paramref name="actual"/> is the recorded surface, else what changed and how to accept it.</summary>
    public static string? Difference(string package, string? approved, string actual)
    {
        if (approved != null && approved.ReplaceLineEndings("\n") == actual)
        {
            return null;
        }

        var approvedLines = (approved ?? "").ReplaceLineEndings("\n").Split('\n');
        var actualLines = actual.Split('\n');
        var removed = approvedLines.Except(actualLines).Where(line => line.Trim().Length > 0).Select(line => "  - " + line.Trim());
        var added = actualLines.Except(approvedLines).Where(line => line.Trim().Length > 0).Select(line => "  + " + line.Trim());
        var changes = string.Join("\n", removed.Concat(added).Take(40));
        var what = approved == null ? "has no recorded public API" : "changed its public API";
        return $"{package} {what}:\n{changes}\n" +
               $"If the change is deliberate, accept it with `{AcceptVariable}=1 dotnet test tests/Tunewell.Tests --filter PublicApi` " +
               $"and commit tests/Tunewell.Tests/PublicApi/{package}.approved.txt; otherwise undo the change.";
    }
}
