namespace Tunewell.Cli;

/// <summary>What "list --json" prints: the stations read, in order, and the failure, if any, as the verdict says it.</summary>
/// <param name="Source">The path or address given ("-" for standard input).</param>
/// <param name="Stations">The stations read.</param>
/// <param name="ExitCode">The exit code of the run.</param>
/// <param name="Error">The failure in one sentence; null on success.</param>
internal sealed record ListReport(string Source, IReadOnlyList<StationEntry> Stations, int ExitCode, string? Error);
