namespace Tunewell.Cli;

/// <summary>What "test-all --json" prints: each station tried, in list order, and the run's outcome.</summary>
/// <param name="List">The list given ("-" for standard input).</param>
/// <param name="Total">Stations in the list.</param>
/// <param name="Tested">Stations tried (fewer than <paramref name="Total"/> when interrupted).</param>
/// <param name="Failed">Stations that reported an error.</param>
/// <param name="Interrupted">Whether Ctrl+C ended the run before the last station.</param>
/// <param name="Report">The report file written, or null when there was nothing to report.</param>
/// <param name="Stations">The stations tried.</param>
/// <param name="ExitCode">The exit code of the run.</param>
/// <param name="Error">Why the run could not test, or was cut short, in one sentence; null otherwise.</param>
internal sealed record TestAllReport(
    string List,
    int Total,
    int Tested,
    int Failed,
    bool Interrupted,
    string? Report,
    IReadOnlyList<TestedStation> Stations,
    int ExitCode,
    string? Error);

/// <summary>One station tried by test-all: whether its audio started and the error it reported, if any.</summary>
internal sealed record TestedStation(string? Name, string? Url, bool Played, string? Error);
