using System.Text.Encodings.Web;
using System.Text.Json;
using Vantora.Engine.Net;

namespace Tunewell.Cli;

/// <summary>
/// The --json output of the verbs: one indented document on standard output, names in camelCase.
/// The shapes are the records beside each verb; a field is added, never renamed or removed, so
/// scripts that read them keep working.
/// </summary>
internal static class JsonOutput
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,

        // Titles and names stay readable in any script; control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Addresses in a report (the source, stations, failures) are shown, so their passwords are masked.
    public static void Write<T>(TextWriter output, T document) => output.WriteLine(AddressMask.Mask(JsonSerializer.Serialize(document, Options)));
}
