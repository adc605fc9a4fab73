/*
 * Follows the files under content/resources through a build and onto disk. They belong to no
 * bundle in the map, yet the build returns them in Resources and the output step writes them to a
 * folder of their own in the package. The test then writes again, first with unchanged content and
 * then with one edited resource.
 */
namespace ContentBuild.Tests.Art;

public class BuiltInResourceOutputTests
{
    private const string Map = """{ "bundles": [ { "name": "ui", "folder": "ui", "assetPath": "Assets/UI" } ] }""";

    [Fact]
    public void Built_in_resources_are_laid_out_beside_the_bundles_and_a_changed_one_is_written_again()
    {
        using var fixture = new ContentFixture(Map)
            .With("ui/readme.txt", "hi")
            .With("resources/SquareMap/Prefabs/Quad Grid.tessel", """{ "name": "Quad Grid", "layer": "Terrain" }""")
            .With("resources/Main.vessa", """{ "objects": [] }""")
            .With("resources/Resources.pictures.json", """{ "dotLine_1": { "kind": "dots", "size": [16, 4] } }""");
        var result = fixture.Build();
        // Ordinal order puts capitals before small letters, so dotLine_1.png comes last. The
        // picture source is replaced by the image made from it.
        Assert.Equal(["Main.vessa", "SquareMap/Prefabs/Quad Grid.tessel", "dotLine_1.png"], result.Resources.Keys.Order(StringComparer.Ordinal));
        Assert.True(ContentOutput.WriteIfChanged(result, fixture.Package, fixture.Server));
        var folder = Path.Combine(fixture.Package, BuildResult.ResourcesFolder);
        Assert.True(File.Exists(Path.Combine(folder, "SquareMap", "Prefabs", "Quad Grid.tessel")));
        Assert.True(File.Exists(Path.Combine(folder, "dotLine_1.png")));
        Assert.False(File.Exists(Path.Combine(folder, "Resources.pictures.json")));
        Assert.False(ContentOutput.WriteIfChanged(fixture.Build(), fixture.Package, fixture.Server));

        // Only a resource changes here and the ui bundle stays the same, so the test fails if the
        // change check looks at bundles alone.
        fixture.With("resources/Main.vessa", """{ "objects": [ { "name": "Main Camera" } ] }""");
        Assert.True(ContentOutput.WriteIfChanged(fixture.Build(), fixture.Package, fixture.Server));
        Assert.Contains("Main Camera", File.ReadAllText(Path.Combine(folder, "Main.vessa")));
    }
}
