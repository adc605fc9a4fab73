/*
 * Turns the values that Figures keeps on disk into one cell per benchmark case. The summary asks
 * GetValue for each case, which builds the key, reads the recorded values, sorts them and formats
 * one.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks.Support;

// A summary column showing the median (or the largest) of one figure the benchmark recorded.
public sealed class FigureColumn(string figure, string header, bool largest = false, string format = "0.0") : IColumn
{
    /// <summary>
    /// Median and largest get different ids, so one figure can fill two columns.
    /// </summary>
    public string Id => "Figure." + figure + (largest ? ".Largest" : ".Median");
    public string ColumnName => header;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"{header}: {(largest ? "the largest" : "the median")} of the figure the benchmark recorded";

    /// <summary>
    /// Must equal the name passed to Figures.Record, such as PipelineBench.Pipeline60Fps.
    /// Parameters are not part of it.
    /// </summary>
    public static string KeyOf(BenchmarkCase benchmark) =>
        benchmark.Descriptor.Type.Name + "." + benchmark.Descriptor.WorkloadMethod.Name;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var values = Figures.Read(KeyOf(benchmarkCase), figure).Order().ToArray();
        if (values.Length == 0) return "-";
        // With an even count this takes the upper middle value: of four, the third.
        return (largest ? values[^1] : values[values.Length / 2]).ToString(format);
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
