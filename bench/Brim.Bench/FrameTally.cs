using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brim.Bench;

/// <summary>
/// The frames that each benchmark's starts took, counted in the benchmark's own process and left in a file for the
/// summary, which BenchmarkDotNet writes in another process.
/// </summary>
internal sealed class FrameTally
{
    private readonly Dictionary<string, (long Frames, int Starts)> _counts = new();

    public static string Folder => Path.Combine(Path.GetTempPath(), "brim-bench-frames");

    public int Add(string benchmark, int frames)
    {
        var (total, starts) = _counts.GetValueOrDefault(benchmark);
        _counts[benchmark] = (total + frames, starts + 1);
        return frames;
    }

    /// <summary>Writes the mean frames per start of each benchmark run in this process.</summary>
    public void Publish()
    {
        Directory.CreateDirectory(Folder);
        foreach (var (benchmark, (frames, starts)) in _counts)
            File.WriteAllText(Path.Combine(Folder, benchmark + ".txt"), ((double)frames / starts).ToString("0.#", CultureInfo.InvariantCulture));
    }
}

/// <summary>The summary's Frames column: the mean frames per start that <see cref="FrameTally"/> left for the benchmark.</summary>
internal sealed class FramesColumn : IColumn
{
    public string Id => nameof(FramesColumn);
    public string ColumnName => "Frames";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Frames each start ran until the first update of \"Starter\" (mean)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var file = Path.Combine(FrameTally.Folder, benchmarkCase.Descriptor.WorkloadMethod.Name + ".txt");
        return File.Exists(file) ? File.ReadAllText(file) : "?";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
