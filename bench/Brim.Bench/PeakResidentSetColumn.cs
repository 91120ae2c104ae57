/*
 * Turns the peaks that benchmark processes saved to files into a summary column, as megabytes or
 * as a ratio depending on the constructor flag. Each cell rebuilds its case's key with KeyOf and
 * loads the figure from disk, so a benchmark must save under that same key before the summary is
 * rendered.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brim.Bench;

/// <summary>The peak resident set each benchmark saved (<see cref="PeakResidentSet"/>), and its ratio to the first case's.</summary>
internal sealed class PeakResidentSetColumn(bool ratio) : IColumn
{
    /// <summary>What a benchmark saves its peak under: its class, its method and its parameter values.</summary>
    public static string KeyOf(string type, string method, params object[] parameters) =>
        string.Join('.', [type, method, .. parameters.Select(p => p.ToString())]);

    public string Id => ratio ? "PeakRssRatio" : "PeakRss";
    public string ColumnName => ratio ? "Peak RSS ratio" : "Peak RSS";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => ratio ? 1 : 0;
    public bool IsNumeric => true;
    public UnitType UnitType => ratio ? UnitType.Dimensionless : UnitType.Size;
    public string Legend => ratio
        ? "Peak resident set over that of the first case that has one"
        : "Peak resident set of the benchmark's process (VmHWM), its server apart";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A case with no saved peak shows a dash in either mode.
        if (PeakOf(benchmarkCase) is not { } peak) return "-";
        if (!ratio) return $"{peak / (1024.0 * 1024.0):0.0} MB";
        // The reference is the first case in summary order with a saved peak, whichever case is
        // marked as baseline; with 100 MB there, a 150 MB case shows 1.50 and the reference itself
        // 1.00.
        var first = summary.BenchmarksCases.Select(PeakOf).FirstOrDefault(p => p is not null);
        return first is { } reference ? $"{(double)peak / reference:0.00}" : "-";
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    /// <summary>
    /// The key uses the class name without its namespace, then the method and parameter values in
    /// the summary's order.
    /// </summary>
    private static long? PeakOf(BenchmarkCase c) =>
        PeakResidentSet.Load(KeyOf(c.Descriptor.Type.Name, c.Descriptor.WorkloadMethod.Name, [.. c.Parameters.Items.Select(p => p.Value)]));
}
