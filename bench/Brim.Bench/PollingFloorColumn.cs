using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brim.Bench;

/// <summary>
/// A paced update's mean time over its floor: the polling that the download keeps, a 0.1-second wait per look
/// and one frame after each bundle, so <c>bundles × (0.1 s + 1/60 s)</c> at 60 fps.
/// </summary>
internal sealed class PollingFloorColumn(string method, int bundles) : IColumn
{
    public static double FloorSeconds(int bundles) => bundles * (0.1 + 1.0 / 60);

    public string Id => "PollingFloor";
    public string ColumnName => "Over floor";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 2;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Mean over the polling floor, {bundles} × (0.1 s + 1/60 s) = {FloorSeconds(bundles):0.000} s";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        benchmarkCase.Descriptor.WorkloadMethod.Name == method && summary[benchmarkCase]?.ResultStatistics is { } stats
            ? $"{stats.Mean / 1e9 / FloorSeconds(bundles):0.000}"
            : "-";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
