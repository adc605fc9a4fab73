using BenchmarkDotNet.Running;
using Benchmarks.Support;

namespace Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // Figures of an earlier run must not show in this run's summary.
        if (Directory.Exists(Figures.Folder)) Directory.Delete(Figures.Folder, true);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
