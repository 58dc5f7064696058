/*
 * Adds columns to the BenchmarkDotNet summary that restate a mean time per stream. The base class
 * looks up the mean and the Sources parameter of a benchmark case, and a derived class turns the
 * two into text through Format. Both formulas assume that one operation mixes one second of audio.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tunewell.Bench.Audio;

/// <summary>A column computed from an operation's mean time and its "Sources" parameter.</summary>
internal abstract class SourcesColumn(string name, string legend) : IColumn
{
    public string Id => GetType().Name;

    public string ColumnName => name;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => legend;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // Null when the case has no report or no results; the cell then shows a dash.
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        var sources = benchmarkCase.Parameters["Sources"] as int?;
        return mean is { } nanoseconds && sources is { } count ? Format(nanoseconds, count) : "-";
    }

    protected abstract string Format(double meanNanoseconds, int sources);
}

/// <summary>Mixer time of one stream per second of audio.</summary>
internal sealed class PerSourceColumn() : SourcesColumn("Per source", "Mixer time per stream per second of audio")
{
    /// <summary>
    /// Nanoseconds to microseconds per stream: a mean of 3,200,000 ns with 64 sources gives 50.0
    /// us.
    /// </summary>
    protected override string Format(double meanNanoseconds, int sources) => (meanNanoseconds / sources / 1000).ToString("0.0") + " us";
}

/// <summary>Streams whose second of audio one core would mix in exactly one second.</summary>
internal sealed class RealTimeSourcesColumn() : SourcesColumn("Real-time sources", "Streams one core mixes in real time (extrapolated)")
{
    /// <summary>
    /// Assumes cost grows linearly with the streams: 200 sources in 250,000,000 ns give 800.
    /// </summary>
    protected override string Format(double meanNanoseconds, int sources) => (sources * 1e9 / meanNanoseconds).ToString("0");
}
