using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Config;
using ContentBuild.Tables;
using Google.Protobuf.Reflection;

namespace Benchmarks;

// The app's one table load as it happens: the first in a fresh process (descriptors, first calls
// and all), beside a first bare parse of the same bytes in a fresh process. Each launch is one
// process and one measured call.
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class ConfigColdLoadBench
{
    private TableAsset[] assets = [];

    [GlobalSetup]
    public void Setup() =>
        assets = [.. TableCompiler.Build(Path.Combine(Support.RepoPaths.Root, "content", "config"))
            .Select(f => new TableAsset(Path.GetFileNameWithoutExtension(f.Key), f.Value))];

    [Benchmark(Baseline = true)]
    public int ParseOnlyCold()
    {
        var byName = ConfigReflection.Descriptor.MessageTypes.ToDictionary(m => m.Name, StringComparer.Ordinal);
        var rows = 0;
        foreach (var asset in assets)
        {
            var envelope = xresloader_datablocks.Parser.ParseFrom(asset.Bytes);
            var type = byName[asset.Name.Split('_')[0]];
            foreach (var block in envelope.DataBlock)
            {
                type.Parser.ParseFrom(block);
                rows++;
            }
        }
        return rows;
    }

    [Benchmark]
    public ConfigTables LoadAllConfigsCold()
    {
        var tables = new ConfigTables(_ => { });
        tables.LoadAllConfigs(new MemoryTables(assets));
        return tables;
    }
}
