/*
 * Tests the path from a bundle map and a content folder to bundles in memory, and from there to
 * the package and server folders on disk. Most tests build a temporary ContentFixture and inspect
 * the BuildResult, the written files or the archive inside a bundle. Others expect a
 * ContentBuildException for a bad map or bad content, and one builds the repository's own content.
 * A bundle's bytes are padding followed by a zip archive, so code that opens one has to skip the
 * offset first.
 */
using System.Text;
using Engine.Bundles;

namespace ContentBuild.Tests;

public sealed class ContentBuilderTests
{
    [Fact]
    public void Round_trip_every_asset_loads_back_from_the_package()
    {
        using var fixture = ContentFixture.Sample();
        var result = fixture.Build();
        ContentOutput.Write(result, fixture.Package, fixture.Server);
        var folder = ContentOutput.PackageFolder(fixture.Package, "Linux");
        // Loaded bundles are released through a static call, so they outlive this method's
        // variables. The finally block keeps them from staying loaded for later tests when an
        // assertion fails.
        try
        {
            foreach (var bundle in result.Bundles.Where(b => b.InPackage))
            {
                // The reader works out the offset from the name alone, so it finds the archive
                // only if the builder padded the file by the same rule.
                var opened = AssetBundle.LoadFromFile(Path.Combine(folder, bundle.Name), BundleOffset.FromName(bundle.Name));
                Assert.NotNull(opened);
                // The engine reports asset names in lower case, while the build result keeps the
                // case of the map and the files.
                Assert.Equal(bundle.AssetPaths.Select(p => p.ToLowerInvariant()), opened.GetAllAssetNames());
                foreach (var entry in opened.Entries)
                {
                    // For bundles the build makes itself, SourceOf gives "none". No such file
                    // exists in the sample, so the byte comparison is skipped for them.
                    var source = Path.Combine(fixture.Content, SourceOf(bundle.Name, entry.Path));
                    if (File.Exists(source))
                        Assert.Equal(File.ReadAllBytes(source), entry.ReadBytes());
                    // The manifest's record type lives in the app, not here.
                    if (entry.Kind != AssetKind.Data)
                        Assert.NotNull(opened.LoadAsset(entry.FileName, typeof(object)));
                }
            }
            Assert.False(File.Exists(Path.Combine(folder, "extra")));
        }
        finally
        {
            AssetBundle.UnloadAllAssetBundles(true);
        }
    }

    /// <summary>
    /// Reverses the folder, assetPath and suffix settings of ContentFixture.SampleMap and must
    /// change along with them. For example, Assets/LuaScripts/LuaFacade.lua.txt loses its prefix
    /// and the added .txt and becomes luascripts/LuaFacade.lua. A bundle added to the sample needs
    /// its own arm here, or its bytes are not compared.
    /// </summary>
    private static string SourceOf(string bundle, string assetPath) => bundle switch
    {
        "assets/luascripts" => "luascripts/" + assetPath["Assets/LuaScripts/".Length..^".txt".Length],
        "scenes" => "scenes/" + assetPath["Assets/Game/Scenes/".Length..],
        "pics.hd" => "pics/hd/" + assetPath["Assets/Game/Pics/".Length..],
        "pics.sd" => "pics/sd/" + assetPath["Assets/Game/Pics/".Length..],
        "shared" => "shared/" + assetPath["Assets/shared/".Length..],
        _ => "none",
    };

    [Fact]
    public void Bundles_take_matching_files_under_their_asset_paths()
    {
        using var fixture = ContentFixture.Sample();
        var result = fixture.Build();

        Assert.Equal(["Assets/LuaScripts/LuaFacade.lua.txt", "Assets/LuaScripts/Protobuf/InitProtobuf.lua.txt"], result["assets/luascripts"].AssetPaths);
        // This bundle sets no assetPath, so its assets go under Assets/ plus the folder name.
        // README.md falls to the exclude pattern; .hidden/x.txt matches no pattern and is still
        // left out, because of its hidden folder.
        Assert.Equal(["Assets/shared/sounds/click.wav"], result["shared"].AssetPaths);
        Assert.Equal(["Assets/Manifest.asset"], result["manifest"].AssetPaths);
        Assert.Equal(["AssetBundleManifest.manifest"], result["Linux"].AssetPaths);
    }

    [Fact]
    public void Offsets_follow_the_shared_rule_and_precede_the_archive()
    {
        using var fixture = ContentFixture.Sample();
        foreach (var bundle in fixture.Build().Bundles)
        {
            Assert.Equal(BundleOffset.FromName(bundle.Name), bundle.Offset);
            // The bytes before the offset are a function of the name too, and the archive must
            // start right after them with the zip signature "PK".
            Assert.Equal(BundleOffset.Padding(bundle.Name), bundle.Data[..(int)bundle.Offset]);
            Assert.Equal("PK"u8.ToArray(), bundle.Data[(int)bundle.Offset..((int)bundle.Offset + 2)]);
        }
    }

    [Fact]
    public void Dependencies_resolve_variants_and_close_transitively()
    {
        // The graph is a to b to pics, where "pics" names no bundle but a family with variants.
        // The map sets no active variant, and hd is chosen although sd is listed first. The
        // folders do not exist in this fixture, as the test needs only the graph.
        using var fixture = new ContentFixture("""
            { "bundles": [
              { "name": "a", "folder": "a", "dependencies": ["b"] },
              { "name": "b", "folder": "b", "dependencies": ["pics"] },
              { "name": "pics.sd", "folder": "sd" },
              { "name": "pics.hd", "folder": "hd" } ] }
            """);
        var result = fixture.Build();
        Assert.Equal(["b"], result["a"].Dependencies);
        // Dependencies holds what the map names directly, with variants resolved. AllDependencies
        // also follows b's own entry, which adds pics.hd.
        Assert.Equal(["b", "pics.hd"], result["a"].AllDependencies);
        Assert.Equal(["pics.hd"], result["b"].Dependencies);

        // The same answers must come from the manifest that the engine reads, not only from the
        // build result.
        var graph = PlatformManifest(result);
        Assert.Equal(["pics.sd", "pics.hd"], graph.GetAllAssetBundlesWithVariant());
        Assert.Equal(["b", "pics.hd"], graph.GetAllDependencies("a"));
    }

    /// <summary>
    /// Reads the dependency manifest out of the platform bundle, which is named after the platform.
    /// The memory stream covers just the bytes from the offset to the end, since positions stored
    /// in a zip count from the start of the archive.
    /// </summary>
    private static AssetBundleManifest PlatformManifest(BuildResult result)
    {
        var data = result["Linux"].Data;
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(data, (int)result["Linux"].Offset, data.Length - (int)result["Linux"].Offset));
        using var stream = zip.GetEntry(AssetBundleManifest.FileName)!.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return AssetBundleManifest.FromJson(copy.ToArray())!;
    }

    /// <summary>
    /// The manifest avoids repeating long strings: a row holds an index into "bundles", an index
    /// into "dirs" and a file name. The test joins these back into pairs such as ("pics.hd",
    /// "Assets/Game/Pics/sky.png") before checking them.
    /// </summary>
    [Fact]
    public void Manifest_lists_every_asset_once_by_folder_and_file_name()
    {
        using var fixture = ContentFixture.Sample();
        var result = fixture.Build();
        var data = result["manifest"].Data;
        var offset = (int)result["manifest"].Offset;
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(data, offset, data.Length - offset));
        using var reader = new StreamReader(zip.GetEntry(ManifestRecord.AssetPath)!.Open());
        var json = System.Text.Json.Nodes.JsonNode.Parse(reader.ReadToEnd())!;

        Assert.Equal(ManifestRecord.TypeName, json["type"]!.GetValue<string>());
        var manifest = json["data"]!;
        Assert.Equal("http://127.0.0.1:1/content", manifest["downloadURL"]!.GetValue<string>());
        Assert.Equal("hd", manifest["activeVariants"]![0]!.GetValue<string>());
        var bundles = manifest["bundles"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
        var dirs = manifest["dirs"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
        var rows = manifest["assets"]!.AsArray()
            .Select(r => (bundles[r!["bundle"]!.GetValue<int>()], dirs[r["dir"]!.GetValue<int>()] + "/" + r["name"]!.GetValue<string>()))
            .ToArray();
        Assert.Contains(("pics.hd", "Assets/Game/Pics/sky.png"), rows);
        // Both picture variants map to this one asset path, so it must appear once, and the check
        // above ties it to the active variant hd.
        Assert.Single(rows, r => r.Item2 == "Assets/Game/Pics/sky.png");
        Assert.Contains(("scenes", "Assets/Game/Scenes/star.vessa"), rows);
        Assert.Contains(("assets/luascripts", "Assets/LuaScripts/Protobuf/InitProtobuf.lua.txt"), rows);
        // The sample's source files give six distinct asset paths: two scripts, one scene, one
        // picture path shared by two variants, one sound and one text file.
        Assert.Equal(6, rows.Length);
    }

    [Fact]
    public void Version_table_and_server_files()
    {
        using var fixture = ContentFixture.Sample();
        var result = fixture.Build();
        ContentOutput.Write(result, fixture.Package, fixture.Server);
        var server = ContentOutput.ServerFolder(fixture.Server, "Linux");
        var package = ContentOutput.PackageFolder(fixture.Package, "Linux");

        // Every line ends with a line feed, including the last, so splitting leaves one empty
        // string at the end. It is dropped before counting and before checking the ordinal order.
        var lines = File.ReadAllText(Path.Combine(server, "versions.txt")).Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.Equal(result.Bundles.Count, lines.Length - 1);
        Assert.Equal(lines[..^1].Order(StringComparer.Ordinal), lines[..^1]);
        // A line reads name:md5:size, with :inpkg added when the bundle ships in the package. The
        // bundle "extra" has inPackage set to false and so lacks the mark.
        Assert.Contains($"extra:{result["extra"].Md5}:{result["extra"].Data.Length}", lines);
        Assert.Contains($"shared:{result["shared"].Md5}:{result["shared"].Data.Length}:inpkg", lines);
        Assert.Equal(File.ReadAllBytes(Path.Combine(server, "versions.txt")), File.ReadAllBytes(Path.Combine(package, "versions.txt")));
        // The companion .md5 file holds the bare hash with nothing around it, not even a final
        // line feed.
        Assert.Equal(Hashes.Md5Hex(File.ReadAllBytes(Path.Combine(server, "versions.txt"))),
            File.ReadAllText(Path.Combine(server, "versions.txt.md5")));
        foreach (var bundle in result.Bundles)
        {
            // Server files carry their hash in the name, so a changed bundle gets a new file name.
            // A slash in a bundle name becomes a folder.
            var file = Path.Combine(server, bundle.Name + "." + bundle.Md5);
            Assert.Equal(bundle.Md5, Hashes.Md5Hex(File.ReadAllBytes(file)));
        }
    }

    [Fact]
    public void Restart_mark_only_with_package_mark()
    {
        using var fixture = new ContentFixture("""
            { "bundles": [ { "name": "a", "folder": "a", "restart": true }, { "name": "b", "folder": "b", "restart": true, "inPackage": false } ] }
            """);
        var result = fixture.Build();
        // The restart mark "!" is attached to "inpkg". Bundle b also asks for a restart but is not
        // in the package, so its line has just name, hash and size. Counting by ':' works because
        // the map refuses that character in bundle names.
        Assert.EndsWith(":inpkg!", result["a"].VersionLine);
        Assert.Equal(3, result["b"].VersionLine.Split(':').Length);
    }

    [Fact]
    public void Same_sources_give_same_bytes()
    {
        using var first = ContentFixture.Sample();
        using var second = ContentFixture.Sample();
        ContentOutput.Write(first.Build(), first.Package, first.Server);
        // One source file gets another timestamp, and the two fixtures have different roots. Equal
        // output thus shows that neither file times nor absolute paths reach the written bytes.
        File.SetLastWriteTimeUtc(Path.Combine(second.Content, "scenes/star.vessa"), new DateTime(2011, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        ContentOutput.Write(second.Build(), second.Package, second.Server);

        Assert.Equal(Snapshot(first.Root), Snapshot(second.Root));
    }

    /// <summary>
    /// Gives one line per written file: its path relative to the root, so the temp folder's name
    /// drops out, and its hash. Sorting is needed because the order of directory enumeration is not
    /// guaranteed.
    /// </summary>
    private static string[] Snapshot(string root) =>
        Directory.EnumerateFiles(Path.Combine(root, "out"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f) + " " + Hashes.Md5Hex(File.ReadAllBytes(f)))
            .Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData("a/x.txt", "b/x.txt", "same file name \"x.txt\"")]
    [InlineData("a/x.txt", "a/y.psd", "unknown kind")]
    public void Bad_bundles_are_refused_with_a_clear_message(string first, string second, string message)
    {
        // Both files land in one bundle. Two files called x.txt clash even in different folders,
        // as assets can be loaded by bare file name; the .psd extension belongs to no known asset
        // kind.
        using var fixture = new ContentFixture("""{ "bundles": [ { "name": "one", "folder": "src" } ] }""")
            .With("src/" + first, "1").With("src/" + second, "2");
        var error = Assert.Throws<ContentBuildException>(fixture.Build);
        Assert.Contains("Bundle \"one\"", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("""{ "bundles": [ { "name": "../up", "folder": "a" } ] }""", "\"..\"")]
    [InlineData("""{ "bundles": [ { "name": "a:b", "folder": "a" } ] }""", "':'")]
    [InlineData("""{ "bundles": [ { "name": "manifest", "folder": "a" } ] }""", "made by the build")]
    [InlineData("""{ "bundles": [ { "name": "a", "folder": "a" }, { "name": "a", "folder": "b" } ] }""", "listed twice")]
    [InlineData("""{ "bundles": [ { "name": "a", "folder": "a", "dependencies": ["zz"] } ] }""", "unknown bundle \"zz\"")]
    [InlineData("""{ "bundles": [ { "name": "a", "folder": "../../etc" } ] }""", "outside content/")]
    [InlineData("""{ "bundles": [ { "name": "a", "fold": "a" } ] }""", "fold")]
    [InlineData("""{ "bundles": [ { "name": "a.b.c", "folder": "a" } ] }""", "one '.'")]
    public void Bad_maps_are_refused(string json, string message)
    {
        // Parsing gets only the JSON text, so these refusals come before any content is read. A
        // misspelled key such as "fold" is an error and is not ignored, and a name may hold one
        // dot because the dot separates the variant.
        var error = Assert.Throws<ContentBuildException>(() => BundleMap.Parse(json));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Generated_assets_join_their_bundle()
    {
        using var fixture = new ContentFixture("""{ "bundles": [ { "name": "config", "folder": "config", "include": ["**/*.bytes"] } ] }""");
        // The builder is made by hand here, since fixture.Build offers no place to add generated
        // assets. The config folder has no files, so the one expected asset can come only from
        // Add.
        var map = BundleMap.Load(Path.Combine(fixture.Content, BundleMap.FileName));
        var result = new ContentBuilder(map, fixture.Content)
            .Add([new GeneratedAsset("config", "Assets/Config/Course_id.bytes", Encoding.UTF8.GetBytes("rows"))])
            .Build();
        Assert.Equal(["Assets/Config/Course_id.bytes"], result["config"].AssetPaths);
        // Add itself rejects a bundle name that is not in the map; Build is not called.
        Assert.Throws<ContentBuildException>(() => new ContentBuilder(map, fixture.Content)
            .Add([new GeneratedAsset("nope", "Assets/x.bytes", [])]));
    }

    [Fact]
    public void The_tables_generator_compiles_the_folder_into_table_files()
    {
        // An empty include list keeps both the JSON source and notes.txt out, leaving the compiled
        // table as the sole asset.
        using var fixture = new ContentFixture("""
            { "bundles": [ { "name": "config", "folder": "config", "assetPath": "Assets/Config", "include": [], "generator": "tables" } ] }
            """).With("config/ClipBoard_id.json", """[{"id": 1, "contant": "hi"}]""").With("config/notes.txt", "not a table");
        var result = fixture.Build();
        Assert.Equal(["Assets/Config/ClipBoard_id.bytes"], result["config"].AssetPaths);

        // The table's known field is spelled "contant", so the usual spelling is the unknown field
        // in this case.
        fixture.With("config/ClipBoard_id.json", """[{"id": 1, "content": "typo"}]""");
        var error = Assert.Throws<ContentBuildException>(fixture.Build);
        Assert.Contains("ClipBoard_id.json: row 1: unknown field content", error.Message);
        Assert.Throws<ContentBuildException>(() => BundleMap.Parse("""{ "bundles": [ { "name": "x", "generator": "pictures" } ] }"""));
    }

    [Fact]
    public void The_sample_content_builds()
    {
        var content = Path.Combine(RepoRoot(), "content");
        var result = new ContentBuilder(BundleMap.Load(Path.Combine(content, BundleMap.FileName)), content).Build();
        var built = result.Bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        // Superset lets the repository gain bundles without breaking this test, but removing or
        // renaming one of these does break it.
        Assert.Superset(new HashSet<string>(["Linux", "assets/course/commonassets/font", "assets/luascripts", "assets/uiassets/commonassets_ab", "assets/uiassets/dialog_ab", "assets/uiassets/home_ab", "config", "manifest"]), built);
        Assert.Contains("Assets/Config/Constant_id.bytes", result["config"].AssetPaths);
        Assert.Contains("Assets/LuaScripts/LuaFacade.lua.txt", result["assets/luascripts"].AssetPaths);
        Assert.Contains("Assets/UIAssets/Dialog/package.xml", result["assets/uiassets/dialog_ab"].AssetPaths);
    }

    /// <summary>
    /// Climbs from the folder of the running tests until it meets the solution file, so the result
    /// does not depend on the working directory or the depth of the build output. It throws if it
    /// reaches the drive's root without a match.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("No repository root above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Output_is_rewritten_only_when_the_content_changed()
    {
        using var fixture = ContentFixture.Sample();
        Assert.True(ContentOutput.WriteIfChanged(fixture.Build(), fixture.Package, fixture.Server));
        // The marker is a foreign file in the package folder. It survives when the write is
        // skipped and disappears when the folder is replaced, which shows what happened on disk
        // besides the returned value.
        var marker = Path.Combine(ContentOutput.PackageFolder(fixture.Package, "Linux"), "marker.txt");
        File.WriteAllText(marker, "still here");
        Assert.False(ContentOutput.WriteIfChanged(fixture.Build(), fixture.Package, fixture.Server));
        Assert.True(File.Exists(marker));

        // The bundle "extra" is not shipped in the package, yet changing it must still cause the
        // package folder to be rewritten.
        fixture.With("extra/hello.txt", "changed");
        Assert.True(ContentOutput.WriteIfChanged(fixture.Build(), fixture.Package, fixture.Server));
        Assert.False(File.Exists(marker));
    }
}
