using System.Globalization;

namespace Benchmarks.Support;

// Figures a benchmark measures beside its time (a peak memory, a wait beyond a round trip). The
// benchmark runs in a process of its own, so each figure goes to a file the summary's column reads.
public static class Figures
{
    public static string Folder { get; } = Path.Combine(Path.GetTempPath(), "learningapp-bench-figures");

    public static void Clear(string benchmark, string figure)
    {
        var path = PathOf(benchmark, figure);
        if (File.Exists(path)) File.Delete(path);
    }

    public static void Record(string benchmark, string figure, double value)
    {
        Directory.CreateDirectory(Folder);
        File.AppendAllText(PathOf(benchmark, figure), value.ToString("R", CultureInfo.InvariantCulture) + "\n");
    }

    // Every value recorded in the last run, in order.
    public static IReadOnlyList<double> Read(string benchmark, string figure)
    {
        var path = PathOf(benchmark, figure);
        return File.Exists(path)
            ? [.. File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => double.Parse(l, CultureInfo.InvariantCulture))]
            : [];
    }

    private static string PathOf(string benchmark, string figure) => Path.Combine(Folder, $"{benchmark}.{figure}.txt");
}
