/*
 * Checks the configuration proxy as the application uses it through the facade. Registering a
 * ConfigProxy makes it open its bundle, load the tables and release the bundle, so a proxy must be
 * registered before its rows are looked up. ConfigProxyTests does this with a small in-memory
 * bundle, or with no bundle runtime at all. ConfigBundleTests builds the sample content and loads
 * it through the real bundle runtime.
 */
using App.Tests.Assets;
using App.Tests.Core;
using Engine;
using Plugins.Stowage;
using global::Config;

namespace App.Tests.Configuration;

public sealed class ConfigProxyTests : CoreTest
{
    /// <summary>
    /// Takes the error lines of proxies built with an explicit sink. A proxy registered by its type
    /// writes to the engine log instead.
    /// </summary>
    private readonly List<string> errors = [];

    /// <summary>
    /// Each call builds a new bundle, so the release count starts at 0 for every load.
    /// </summary>
    private static FakeBundle Sample() => new(
        new TableAsset("Constant_id", TableFile.Of(new Constant { Id = 1005, IntValue = 24 })),
        new TableAsset("Sky_id", TableFile.Of(new Sky { Id = 301 }, new Sky { Id = 302 })));

    [Fact]
    public void Registering_the_proxy_loads_the_bundle_under_the_name_ConfigProxy()
    {
        var bundle = Sample();
        var proxy = new ConfigProxy(() => bundle, errors.Add);
        Facade.RegisterProxy(proxy);

        Assert.Equal("ConfigProxy", proxy.ProxyName);
        Assert.Same(proxy, Facade.RetrieveProxy<ConfigProxy>());
        Assert.Equal(24, Facade.RetrieveProxy<ConfigProxy>()!.GetConfig<Constant>(1005)!.IntValue);
        Assert.Equal([301, 302], proxy.GetAll<Sky>().Select(s => s.Id));
        Assert.True(proxy.HasConfig<Sky>(302));
        Assert.NotNull(proxy.GetConfigManger<Sky>());
        // The lookup by type and the lookup by full type name lead to one manager.
        Assert.Same(proxy.GetConfigManger<Sky>(), proxy.GetCSConfigManager("Config.Sky"));
        // One load ends in one release, and the lookups above add none.
        Assert.Equal(1, bundle.Releases);
    }

    [Fact]
    public void Removing_the_proxy_ends_the_custom_managers_and_leaves_its_tables()
    {
        var journal = new List<string>();
        var proxy = new ConfigProxy(Sample, errors.Add);
        Facade.RegisterProxy(proxy);
        proxy.RegisterConfigManager("Scripted", new RecordingManager("scripted", journal));
        Assert.True(proxy.HasConfigManager("Scripted"));

        // RemoveProxy hands back the proxy it took out, with the custom managers already ended.
        // Only those are dropped: a caller that still holds the proxy can go on reading the
        // tables.
        Assert.Same(proxy, Facade.RemoveProxy<ConfigProxy>());

        Assert.Equal(["scripted.OnRegister", "scripted.OnRemove"], journal);
        Assert.Null(proxy.GetCustomConfigManager("Scripted"));
        Assert.True(proxy.HasConfig<Constant>(1005));
    }

    [Fact]
    public void Loading_again_reads_the_bundle_anew()
    {
        var opened = 0;
        var proxy = new ConfigProxy(() => { opened++; return Sample(); }, errors.Add);
        Facade.RegisterProxy(proxy);
        proxy.LoadAllConfigs();

        // One opening comes from registering and one from the explicit call. Sky still has 2 rows,
        // not 4, since a reload replaces a table and does not append to it.
        Assert.Equal(2, opened);
        Assert.Equal(2, proxy.GetAll<Sky>().Length);
    }

    [Fact]
    public void Without_the_bundle_runtime_every_table_reads_as_empty_after_an_error_line()
    {
        // The facade creates the proxy from its type, so the proxy uses its default bundle source.
        // This test sets up no bundle runtime, so the load fails, is logged, and leaves lookups
        // that return empty or null instead of throwing.
        Facade.RegisterProxy(typeof(ConfigProxy));
        var proxy = Facade.RetrieveProxy<ConfigProxy>()!;

        Assert.Contains("Bundle config could not be loaded; every configuration table reads as empty.", Lines(LogType.Error));
        Assert.Empty(proxy.GetAll<planet>());
        Assert.Null(proxy.GetConfig<planet>(111101));
    }
}

// The sample tables through the whole road: content build, package folder, bundle runtime, facade.
[Collection(AssetsCollection.Name)]
public sealed class ConfigBundleTests : CoreTest
{
    /// <summary>
    /// The folder values must match the folders copied below. The art bundles leave out JSON files,
    /// while the config bundle has no such filter.
    /// </summary>
    private const string Map = """
        { "downloadURL": "http://127.0.0.1:1/content", "activeVariants": [],
          "bundles": [ { "name": "config", "folder": "config", "assetPath": "Assets/Config", "include": [], "generator": "tables" },
            { "name": "assets/game", "folder": "game", "assetPath": "Assets/Game", "exclude": ["**/*.json"], "generator": "art" },
            { "name": "assets/uiassets/planetmap_ab", "folder": "ui/PlanetMap", "assetPath": "Assets/UIAssets/PlanetMap", "exclude": ["**/*.json"], "generator": "art" },
            { "name": "assets/uiassets/studyplan_ab", "folder": "ui/StudyPlan", "assetPath": "Assets/UIAssets/StudyPlan", "exclude": ["**/*.json"], "generator": "art" } ] }
        """;

    // The tables with the content their rows name (the build refuses rows that name missing content).
    private readonly ContentWorld world = new(files =>
    {
        files.With("bundles.json", Map);
        var content = Path.Combine(SampleSet.RepoRoot(), "content");
        // Relative paths keep the folder layout that the map names. Files are read as text, so
        // this suits text sources only.
        foreach (var folder in new[] { "config", "game", "ui/PlanetMap", "ui/StudyPlan" })
            foreach (var source in Directory.GetFiles(Path.Combine(content, folder), "*", SearchOption.AllDirectories))
                files.With(Path.GetRelativePath(content, source), File.ReadAllText(source));
    });

    public override void Dispose()
    {
        // Field initialisers run before the base constructor, so the world was made before the
        // base set itself up. It is also disposed before the base.
        world.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_app_start_loads_every_sample_table_without_an_error_line_and_releases_the_bundle()
    {
        world.Initialize();
        // Lines logged during set-up are dropped, so the check below sees only what registering
        // the proxy logs.
        Logs.Clear();

        Facade.RegisterProxy(typeof(ConfigProxy));

        Assert.Empty(Lines(LogType.Error));
        var proxy = Facade.RetrieveProxy<ConfigProxy>()!;
        Assert.Equal("地球", proxy.GetConfig<planet>(111203)!.Name);
        Assert.Equal([TerrainType.Grass, TerrainType.Sand, TerrainType.Stone, TerrainType.Water], proxy.GetAll<Terrain>().Select(t => t.Type));
        Assert.Equal("购买失败，请稍后再试", proxy.GetConfig<reminder>(101)!.Description);
        // Comparing the last path part finds the bundle even if its name carries a folder.
        Assert.DoesNotContain(Bundles.bundles, b => Path.GetFileName(b.name) == "config");
    }
}
