using BenchmarkDotNet.Attributes;
using Config;
using ContentBuild.Tables;
using Google.Protobuf.Reflection;

namespace Benchmarks;

// Loading every table of the sample set, beside parsing the same bytes with the protobuf runtime alone.
[MemoryDiagnoser]
public class ConfigLoadBench
{
    private TableAsset[] assets = [];
    private MessageDescriptor[] rowTypes = [];

    [GlobalSetup]
    public void Setup()
    {
        var built = TableCompiler.Build(Path.Combine(RepoRoot(), "content", "config"));
        assets = [.. built.Select(f => new TableAsset(Path.GetFileNameWithoutExtension(f.Key), f.Value))];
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
        tables.LoadAllConfigs(new MemoryBundle(assets));
        return tables;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("LearningApp.slnx not found above the benchmark.");
    }

    private sealed class MemoryBundle(TableAsset[] assets) : ITableBundle
    {
        public IEnumerable<TableAsset> TextAssets() => assets;

        public void Release()
        {
        }
    }
}
