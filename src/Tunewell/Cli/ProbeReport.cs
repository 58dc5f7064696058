namespace Tunewell.Cli;

/// <summary>What "probe --json" prints: what the server answered and sent, and the failure, if any, as the verdict says it.</summary>
/// <param name="Url">The address probed.</param>
/// <param name="Status">The HTTP status code; null when the server did not answer.</param>
/// <param name="Reason">The status line's reason phrase.</param>
/// <param name="Headers">The response headers in the order received; repeated ones joined with ", ".</param>
/// <param name="ContentType">The media type the server named.</param>
/// <param name="MetaInterval">Audio bytes between song titles; null when the server sends none.</param>
/// <param name="Format">"MP3" or "OGG" as the first bytes show; null when they are not audio the player decodes.</param>
/// <param name="AudioBytes">Audio bytes read (without the titles).</param>
/// <param name="Titles">The song titles announced, each once, in order.</param>
/// <param name="ExitCode">The exit code of the run.</param>
/// <param name="Error">The failure in one sentence; null on success.</param>
internal sealed record ProbeReport(
    string Url,
    int? Status,
    string? Reason,
    IReadOnlyDictionary<string, string> Headers,
    string? ContentType,
    int? MetaInterval,
    string? Format,
    long AudioBytes,
    IReadOnlyList<string> Titles,
    int ExitCode,
    string? Error);
