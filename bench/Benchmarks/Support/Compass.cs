using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks.Support;

// The figures the project steers by, in one run: each class still runs on its own, one after another, so
// its Ratio column compares only its own rows; a short table at the end gathers what each one showed.
public static class Compass
{
    public const string Flag = "--compass";

    // In the order they are read. A class this build does not have is named in the table as missing.
    private static readonly (string Class, string Figure)[] Entries =
    [
        ("MapFrameBench", "map frame against bare Raylib-cs"),
        ("MapGoodsFrameBench", "map frame with goods and walking animals against bare Raylib-cs"),
        ("GalaxyBench", "galaxy frame against bare Raylib-cs"),
        ("ConfigLoadBench", "table load, warm, against a bare protobuf parse"),
        ("ConfigColdLoadBench", "table load, a process's first, against a bare protobuf parse"),
        ("PipelineBench", "request pipeline against bare HttpClient posts"),
        ("HotfixCallBench", "woven call against the unwoven one"),
        ("FrameBench", "per-frame component cost"),
        ("ColdStartBench", "cold start to the first screen against a bare Raylib-cs window"),
    ];

    // The columns the gathered table keeps, besides the figures the benchmarks record themselves.
    private static readonly string[] Kept = ["Method", "Categories", "Mean", "Median", "Ratio", "Allocated"];

    public static int Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("The compass draws frames and opens windows: run it under xvfb-run.");
            return 1;
        }
        var types = typeof(Compass).Assembly.GetTypes();
        var found = Entries.Select(e => (e.Figure, Type: types.FirstOrDefault(t => t.Name == e.Class && t.Namespace == nameof(Benchmarks)))).ToList();
        // One build for all of them; still one summary (and one Ratio column) per class.
        var summaries = BenchmarkRunner.Run([.. found.Where(f => f.Type is not null).Select(f => f.Type!)], null, args);
        var results = found.Select(f => (f.Figure, Summary: f.Type is null ? null
            : summaries.FirstOrDefault(s => s.BenchmarksCases.Any(c => c.Descriptor.Type == f.Type)))).ToList();
        Console.WriteLine();
        Console.WriteLine("// * Compass *");
        foreach (var (figure, summary) in results)
        {
            Console.WriteLine();
            Console.WriteLine($"## {figure}");
            if (summary is null) Console.WriteLine("(not run: this build has no such benchmark, or the filter left it out)");
            else Print(summary);
        }
        return results.All(r => r.Summary is null || r.Summary.Reports.All(report => report.Success)) ? 0 : 1;
    }

    private static void Print(Summary summary)
    {
        var columns = summary.Table.Columns
            .Where(c => c.NeedToShow && (Kept.Contains(c.Header) || c.OriginalColumn is FigureColumn))
            .ToList();
        if (columns.Count == 0 || columns[0].Content.Length == 0)
        {
            Console.WriteLine("(no results)");
            return;
        }
        var widths = columns.Select(c => Math.Max(c.Header.Length, c.Content.Max(v => v.Length))).ToList();
        string Row(Func<SummaryTable.SummaryTableColumn, string> cell) =>
            "| " + string.Join(" | ", columns.Select((c, i) => cell(c).PadLeft(widths[i]))) + " |";
        Console.WriteLine(Row(c => c.Header));
        for (var row = 0; row < columns[0].Content.Length; row++) Console.WriteLine(Row(c => c.Content[row]));
    }
}
