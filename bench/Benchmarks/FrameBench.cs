using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

// The cost of one headless frame with many objects, each with a per-frame component, per component.
[MemoryDiagnoser]
public class FrameBench
{
    private const int Objects = 10_000;
    private HeadlessHost? host;

    public sealed class Counter : Behaviour
    {
        public int frames;

        protected override void Update() => frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        for (var i = 0; i < Objects; i++) new GameObject("o" + i).AddComponent<Counter>();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(OperationsPerInvoke = Objects)]
    public void FramePerComponent() => host!.Step();
}
