/*
 * Adds a frames-per-second column to the BenchmarkDotNet summary table, worked out from the median
 * time of the case in each row.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Zentrel.Bench.Window;

/// <summary>Frames per second from a frame benchmark's median time.</summary>
public sealed class FpsColumn : IColumn
{
    public string Id => nameof(FpsColumn);

    public string ColumnName => "FPS (median)";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "1 s divided by the median frame time";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        var stats = report?.ResultStatistics;
        // BenchmarkDotNet keeps times in nanoseconds, so one second is 1e9: a median of 4,000,000
        // ns prints as "250.0". A case without a report or statistics, or with a median of zero or
        // less, shows "-" instead.
        return stats is null || stats.Median <= 0 ? "-" : (1e9 / stats.Median).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
