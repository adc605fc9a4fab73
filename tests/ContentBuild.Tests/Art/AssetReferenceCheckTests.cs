/*
 * Checks that paths written in config tables lead to content the same build produces. Each test
 * starts from one small content tree with a model, a sound, a texture, a material and a UI
 * package, then adds table files and builds. If the paths resolve, the build returns its bundles;
 * if one does not, it throws an error giving table, row, field and path. The expected paths
 * therefore depend on the names used in the shared tree.
 */
namespace ContentBuild.Tests.Art;

public class AssetReferenceCheckTests
{
    private const string Map = """
        { "bundles": [
            { "name": "config", "folder": "config", "assetPath": "Assets/Config", "include": [], "generator": "tables" },
            { "name": "assets/game", "folder": "game", "assetPath": "Assets/Game", "exclude": ["**/*.json"], "generator": "art" },
            { "name": "assets/uiassets/planetmap_ab", "folder": "ui/PlanetMap", "assetPath": "Assets/UIAssets/PlanetMap", "exclude": ["**/*.json"], "generator": "art" } ] }
        """;

    /// <summary>
    /// Returns a new fixture on each call, which the caller must dispose. The icon in ui/PlanetMap
    /// is drawn from a model in the game folder, so its reference is written from the content root:
    /// game/Models/Goods.models.json#Tree.
    /// </summary>
    private static ContentFixture Content() => new ContentFixture(Map)
        .With("game/Models/Goods.models.json", """{ "Tree": { "parts": [ { "name": "Trunk", "shape": "cylinder", "color": "#8B5A2B" } ] } }""")
        .With("game/Sounds/Goods.sounds.json", """{ "Tap": { "notes": [[440, 0.1]] } }""")
        .With("game/Textures/Ground.pictures.json", """{ "Grass": { "kind": "terrain", "size": 16 } }""")
        .With("game/Skies/Day.mat", """{ "mainTexture": "Assets/Game/Textures/Grass.png", "unlit": true }""")
        .With("ui/PlanetMap/package.xml", """<package name="PlanetMap"><image name="good_1"/></package>""")
        .With("ui/PlanetMap/Icons.pictures.json", """{ "good_1": { "kind": "icon", "size": 32, "model": "game/Models/Goods.models.json#Tree" } }""");

    /// <summary>
    /// The paths name outputs and not sources: the "Tree" entry becomes Tree.tessel and "Tap"
    /// becomes Tap.wav. The icon address is made of the package name and the item name, both
    /// declared in package.xml.
    /// </summary>
    private const string Good = """
        [{ "id": 1, "prefab": "Assets/Game/Models/Tree.tessel", "sound": "Assets/Game/Sounds/Tap.wav", "voice": "Assets/Game/Sounds/Tap.wav", "icon": "ui://PlanetMap/good_1" }]
        """;

    [Fact]
    public void Rows_whose_paths_all_resolve_build()
    {
        using var fixture = Content()
            .With("config/PlanetObject_id.json", Good)
            .With("config/Sky_id.json", """[{ "id": 301, "sky_path": "Assets/Game/Skies/Day.mat", "icon": "ui://PlanetMap/good_1" }]""")
            .With("config/TerrainTexture_id.json", """[{ "id": 1, "texture": "Assets/Game/Textures/Grass.png" }]""");
        // The reference check runs inside the build, so reaching the next line already shows that
        // the rows resolved.
        var result = fixture.Build();
        Assert.Contains("Assets/Game/Models/Tree.tessel", result["assets/game"].AssetPaths);
        Assert.Contains("Assets/UIAssets/PlanetMap/good_1.png", result["assets/uiassets/planetmap_ab"].AssetPaths);
    }

    // One row per kind of content a row can name: template, sound, texture, material, icon package and icon item.
    [Theory]
    [InlineData("PlanetObject_id.json", """[{ "id": 7, "prefab": "Assets/Game/Models/Bush.tessel" }]""", "table PlanetObject, row 7, field prefab: \"Assets/Game/Models/Bush.tessel\" names no asset")]
    [InlineData("PlanetObject_id.json", """[{ "id": 8, "voice": "Assets/Game/Sounds/Tap.mp3" }]""", "table PlanetObject, row 8, field voice: \"Assets/Game/Sounds/Tap.mp3\" names no asset")]
    [InlineData("TerrainTexture_id.json", """[{ "id": 2, "texture": "Textures/Terrain/Grass01" }]""", "table TerrainTexture, row 2, field texture: \"Textures/Terrain/Grass01\" names no asset")]
    [InlineData("Sky_id.json", """[{ "id": 302, "sky_path": "Assets/Game/Skies/Night.mat" }]""", "table Sky, row 302, field sky_path: \"Assets/Game/Skies/Night.mat\" names no asset")]
    [InlineData("Sky_id.json", """[{ "id": 303, "sky_path": "Assets/Game/Skies/Day.mat", "icon": "ui://Skies/sky_303" }]""", "table Sky, row 303, field icon: \"ui://Skies/sky_303\" names UI package \"Skies\"")]
    [InlineData("PlanetObject_id.json", """[{ "id": 9, "icon": "ui://PlanetMap/good_9" }]""", "table PlanetObject, row 9, field icon: \"ui://PlanetMap/good_9\" names item \"good_9\"")]
    public void A_row_naming_content_the_build_lacks_fails_the_build_with_table_row_field_and_path(string file, string rows, string expected)
    {
        // Each case breaks one reference. Row 8, for instance, asks for Tap.mp3 while the tree
        // yields Tap.wav, so the extension counts. Row 303 has a valid sky_path, which leaves its
        // icon as the cause of the failure.
        using var fixture = Content().With("config/" + file, rows);
        var error = Assert.Throws<ContentBuildException>(fixture.Build);
        Assert.Contains(file + ": " + expected, error.Message);
    }
}
