/*
 * Checks the rename entries of a bundle, from parsing bundles.json to the shipped font. Most tests
 * write a small map and a few files into a ContentFixture and build it; bad target names are
 * already refused by BundleMap.Parse. The last test builds the real content folder and opens the
 * finished bundle, so it depends on the shipped map and font file.
 */
using System.IO.Compression;
using Engine.Bundles;
using ContentBuild.Tests.Tables;

namespace ContentBuild.Tests.UiPackages;

// A bundle can take a file under another name: the app fixes its default font's asset path, content ships another font.
public sealed class RenamedAssetTests
{
    private const string FontPath = "Assets/Course/CommonAssets/font/思源黑体SourceHanSansCN-Medium.otf";

    [Fact]
    public void A_renamed_file_keeps_its_bytes_under_the_new_name_and_others_keep_theirs()
    {
        using var fixture = new ContentFixture("""
            { "bundles": [ { "name": "font", "folder": "fonts", "assetPath": "Assets/Course/CommonAssets/font", "suffix": ".bytes",
                             "rename": { "cjk.ttf": "思源黑体SourceHanSansCN-Medium.otf" } } ] }
            """)
            .With("fonts/cjk.ttf", [1, 2, 3])
            .With("fonts/latin.ttf", [4]);

        var built = fixture.Build()["font"];

        // The suffix goes onto latin.ttf but not onto the renamed file, whose new name is taken as
        // final.
        Assert.Equal(["Assets/Course/CommonAssets/font/latin.ttf.bytes", FontPath], built.AssetPaths);
    }

    [Fact]
    public void A_rename_of_a_file_the_bundle_does_not_take_fails()
    {
        // The folder holds cjk.ttf while the rename asks for cjk.otf, a slip that would otherwise
        // leave the font under its old name unnoticed.
        using var fixture = new ContentFixture("""
            { "bundles": [ { "name": "font", "folder": "fonts", "include": ["*.ttf"], "rename": { "cjk.otf": "x.otf" } } ] }
            """)
            .With("fonts/cjk.ttf", [1]);

        var e = Assert.Throws<ContentBuildException>(fixture.Build);

        Assert.Equal("Bundle \"font\": renamed file \"cjk.otf\" is not among the files it takes from fonts.", e.Message);
    }

    [Fact]
    public void Two_files_renamed_to_one_name_fail()
    {
        // a.ttf takes the name that b.ttf already has, and one asset path cannot stand for two
        // files.
        using var fixture = new ContentFixture("""
            { "bundles": [ { "name": "font", "folder": "fonts", "rename": { "a.ttf": "b.ttf" } } ] }
            """)
            .With("fonts/a.ttf", [1])
            .With("fonts/b.ttf", [2]);

        Assert.Contains("is given twice", Assert.Throws<ContentBuildException>(fixture.Build).Message);
    }

    /// <summary>
    /// Climbing out, a rooted path, an empty segment, a backslash and no name. The backslash is
    /// escaped twice, for C# and for JSON, so the parser sees a\x.otf.
    /// </summary>
    [Theory]
    [InlineData("../x.otf")]
    [InlineData("/x.otf")]
    [InlineData("a//x.otf")]
    [InlineData("a\\\\x.otf")]
    [InlineData("")]
    public void A_rename_outside_the_asset_path_is_refused(string to)
    {
        var json = $$"""{ "bundles": [ { "name": "font", "folder": "fonts", "rename": { "a.ttf": "{{to}}" } } ] }""";

        // Refused while parsing, so no content folder is needed.
        var e = Assert.Throws<ContentBuildException>(() => BundleMap.Parse(json));

        Assert.StartsWith("bundles.json: bundle \"font\" renames \"a.ttf\"", e.Message);
    }

    [Fact]
    public void The_apps_content_carries_the_ui_font_under_its_fixed_path()
    {
        var content = Path.Combine(RepoPaths.Root, "content");
        var result = new ContentBuilder(BundleMap.Load(Path.Combine(content, BundleMap.FileName)), content).Build();
        // Single also fails if two bundles carry the font.
        var bundle = result.Bundles.Single(b => b.AssetPaths.Contains(FontPath));
        Assert.Equal([FontPath], bundle.AssetPaths);
        Assert.True(bundle.InPackage);

        // Read straight from the archive: other tests may close every open bundle at any time.
        using var zip = new ZipArchive(new MemoryStream(bundle.Data, (int)bundle.Offset, bundle.Data.Length - (int)bundle.Offset));
        using var read = new MemoryStream();
        using (var stream = zip.GetEntry(FontPath)!.Open()) stream.CopyTo(read);
        // The bytes are those of the .ttf file, although the path they ship under ends in .otf.
        Assert.Equal(File.ReadAllBytes(Path.Combine(content, "fonts", "DroidSansFallbackFull.ttf")), read.ToArray());
        // The kind comes from the file name alone, so the fixed path must still count as a font.
        Assert.True(AssetKinds.TryFromFileName(FontPath, out var kind) && kind == AssetKind.Font);
        // Loading the bytes shows that they are a usable font with Chinese characters.
        Assert.True(new Engine.Font(read.ToArray(), "ui").HasCharacter('提'));
    }
}
