using BenchmarkDotNet.Running;
using Benchmarks.Support;

namespace Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // Figures of an earlier run must not show in this run's summary.
        if (Directory.Exists(Figures.Folder)) Directory.Delete(Figures.Folder, true);
        if (args.Contains(Compass.Flag)) return Compass.Run([.. args.Where(a => a != Compass.Flag)]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
