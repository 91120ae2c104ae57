using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brim.Bench;

/// <summary>
/// Millions of operations per second, for benchmarks whose operation is one small thing (a unit of text, a log
/// record) and whose operations per invoke are how many of them one invoke does, so that the mean is the time of one.
/// </summary>
internal sealed class PerSecondColumn(string things) : IColumn
{
    public string Id => nameof(PerSecondColumn) + things;
    public string ColumnName => $"M {things}/s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Millions of {things} per second (1000 / mean in ns per one)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        benchmarkCase.Descriptor.OperationsPerInvoke > 1 && summary[benchmarkCase]?.ResultStatistics is { } statistics
            ? (1000 / statistics.Mean).ToString("F2", style.CultureInfo)
            : "-";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}

/// <summary>Adds a <see cref="PerSecondColumn"/> for <paramref name="things"/> to a benchmark class's summary.</summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class PerSecondColumnAttribute(string things) : ColumnConfigBaseAttribute(new PerSecondColumn(things));
