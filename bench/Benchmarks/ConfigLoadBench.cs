/*
 * Times a full table load against a bare protobuf parse of the same bytes, so the ratio shows what
 * the loader adds. Setup compiles the tables once and keeps their bytes, which leaves the
 * compiling out of both timings. The two arrays share one index: rowTypes[i] is the message type
 * of the rows in assets[i].
 */
using BenchmarkDotNet.Attributes;
using Config;
using ContentBuild.Tables;
using Google.Protobuf.Reflection;

namespace Benchmarks;

// Loading every table of the sample set, warm, beside parsing the same bytes with the protobuf
// runtime alone (ConfigColdLoadBench has the first load of a process).
[MemoryDiagnoser]
public class ConfigLoadBench
{
    private TableAsset[] assets = [];
    private MessageDescriptor[] rowTypes = [];

    [GlobalSetup]
    public void Setup()
    {
        var built = TableCompiler.Build(Path.Combine(Support.RepoPaths.Root, "content", "config"));
        assets = [.. built.Select(f => new TableAsset(Path.GetFileNameWithoutExtension(f.Key), f.Value))];
        // The row type is named by what stands before the first underscore, so a table planet_id
        // holds planet rows. A table without such a message makes First throw here, before
        // anything is timed.
        rowTypes = [.. assets.Select(a => ConfigReflection.Descriptor.MessageTypes.First(m => m.Name == a.Name.Split('_')[0]))];
    }

    [Benchmark(Baseline = true)]
    public int ParseOnly()
    {
        var rows = 0;
        for (var i = 0; i < assets.Length; i++)
        {
            var envelope = xresloader_datablocks.Parser.ParseFrom(assets[i].Bytes);
            foreach (var block in envelope.DataBlock)
            {
                rowTypes[i].Parser.ParseFrom(block);
                rows++;
            }
        }
        return rows;
    }

    [Benchmark]
    public ConfigTables LoadAllConfigs()
    {
        var tables = new ConfigTables(_ => { });
        tables.LoadAllConfigs(new MemoryTables(assets));
        return tables;
    }
}
