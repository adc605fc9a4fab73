extern alias woven;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

// The price of an empty hot-patch hook: the same method woven (slot empty) against unwoven.
// The Ratio column is the figure.
public class HotfixCallBench
{
    private const int Calls = 1000;
    private readonly WeaverFixture.BenchTarget unwoven = new();
    private readonly woven::WeaverFixture.BenchTarget wovenTarget = new();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public int Unwoven()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += unwoven.Add(i);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int WovenUnpatched()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += wovenTarget.Add(i);
        return sum;
    }
}
