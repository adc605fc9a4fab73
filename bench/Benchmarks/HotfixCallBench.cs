extern alias woven;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Benchmarks;

// The price of an empty hot-patch hook: the same method woven (slot empty) against unwoven, for
// three shapes: one that touches a field, pure arithmetic, and a virtual call. Each woven row's
// Ratio is against the unwoven row of its own shape.
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class HotfixCallBench
{
    private const int Calls = 1000;
    private readonly WeaverFixture.BenchTarget unwoven = new();
    private readonly woven::WeaverFixture.BenchTarget wovenTarget = new();

    [BenchmarkCategory("Field"), Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public int Unwoven()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += unwoven.Add(i);
        return sum;
    }

    [BenchmarkCategory("Field"), Benchmark(OperationsPerInvoke = Calls)]
    public int WovenUnpatched()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += wovenTarget.Add(i);
        return sum;
    }

    [BenchmarkCategory("Arithmetic"), Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public int UnwovenArithmetic()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += unwoven.Mix(i, sum);
        return sum;
    }

    [BenchmarkCategory("Arithmetic"), Benchmark(OperationsPerInvoke = Calls)]
    public int WovenArithmetic()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += wovenTarget.Mix(i, sum);
        return sum;
    }

    [BenchmarkCategory("Virtual"), Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public int UnwovenVirtual()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += unwoven.Scale(i);
        return sum;
    }

    [BenchmarkCategory("Virtual"), Benchmark(OperationsPerInvoke = Calls)]
    public int WovenVirtual()
    {
        var sum = 0;
        for (var i = 0; i < Calls; i++)
            sum += wovenTarget.Scale(i);
        return sum;
    }
}
