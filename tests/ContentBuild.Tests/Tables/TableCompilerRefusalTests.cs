/*
 * Pins down which table sources the compiler refuses and the exact start of each message. Most
 * cases live in BadSources and go through Compile in memory, one file at a time. The remaining
 * tests use CompileFolder, because collecting errors over many files, two sources for one table
 * and a missing folder cannot be seen from a single file.
 */
using ContentBuild.Tables;

namespace ContentBuild.Tests.Tables;

public class TableCompilerRefusalTests
{
    /// <summary>
    /// Each case is file name, JSON and the start of the one expected error. Messages count rows
    /// from 1 but array items from 0, so scene_arr[1] is the second item. A field left out has its
    /// default: the first Coupon row has no id, so it holds key 0 and the explicit 0 in row 3 is
    /// the duplicate. In the Terrain case the types come out as 1, 0, 2, 3, which is the full set
    /// in the wrong order. 3000000000 is a whole number but lies above the int32 limit of
    /// 2147483647.
    /// </summary>
    public static TheoryData<string, string, string> BadSources => new()
    {
        // duplicate key
        { "Sky_id.json", """[{"id": 1}, {"id": 2}, {"id": 1}]""", "Sky_id.json: row 3: duplicate key id 1, already used by row 1" },
        { "Coupon_id.json", """[{"text_title": "a"}, {"id": 1}, {"id": 0}]""", "Coupon_id.json: row 3: duplicate key id 0, already used by row 1" },
        // missing required row
        { "Constant_id.json", """[{"id": 1005}, {"id": 1007}, {"id": 1011}]""", "Constant_id.json: missing required row with id 1014" },
        { "planet_id.json", """[{"id": 111101}]""", "planet_id.json: missing required rows with id 111203, 111301" },
        { "Sky_id.json", "[]", "Sky_id.json: the table needs at least 1 row" },
        { "Terrain_type.json", """[{"type": "TerrainType_SAND"}, {}, {"type": 2}, {"type": 3}]""", "Terrain_type.json: the rows must be exactly type 0, 1, 2, 3, in that order" },
        // wrong field type
        { "Sky_id.json", """[{"id": "one"}]""", "Sky_id.json: row 1: field id expects an int32" },
        { "Sky_id.json", """[{"id": 1}, {"id": 2, "name": 5}]""", "Sky_id.json: row 2: field name expects a text, got the number 5" },
        { "Sky_id.json", """[{"id": 3000000000}]""", "Sky_id.json: row 1: field id expects an int32" },
        { "Sky_id.json", """[{"id": 1.5}]""", "Sky_id.json: row 1: field id expects an int32" },
        { "Sky_id.json", """[{"id": null}]""", "Sky_id.json: row 1: field id expects an int32 (a whole number from -2147483648 to 2147483647), got null" },
        { "LoadingProperty_id.json", """[{"id": 1, "imagepath": true}]""", "LoadingProperty_id.json: row 1: field imagepath expects a text, got a boolean" },
        { "PlanetObject_id.json", """[{"id": 1, "hide": 1}]""", "PlanetObject_id.json: row 1: field hide expects true or false" },
        { "PlanetObject_id.json", """[{"id": 1, "type": "PlanetObjectType_TREE"}]""", "PlanetObject_id.json: row 1: field type expects a value of PlanetObjectType" },
        { "PlanetObject_id.json", """[{"id": 1, "idle_time_range": {"min": "x"}}]""", "PlanetObject_id.json: row 1: field idle_time_range.min expects an int32" },
        { "PlanetObject_id.json", """[{"id": 1, "idle_time_range": 5}]""", "PlanetObject_id.json: row 1: field idle_time_range expects a Range object, got a number" },
        { "Course_id.json", """[{"id": 10101, "scene_arr": 4001}]""", "Course_id.json: row 1: field scene_arr is repeated and expects a JSON array, got a number" },
        { "Course_id.json", """[{"id": 10101, "scene_arr": [4001, "x"]}]""", "Course_id.json: row 1: field scene_arr[1] expects an int32" },
        { "planet_id.json", """[{"id": 111101, "revolution_radius": "far"}]""", "planet_id.json: row 1: field revolution_radius expects an int64" },
        { "Sky_id.json", """[5]""", "Sky_id.json: row 1: a row must be a JSON object, not a number" },
        // unknown field
        { "Sky_id.json", """[{"id": 1, "colour": "blue"}]""", "Sky_id.json: row 1: unknown field colour (Config.Sky has no such field)" },
        { "Sky_id.json", """[{"id": 1, "skyPath": "a"}]""", "Sky_id.json: row 1: unknown field skyPath" },
        { "PlanetObject_id.json", """[{"id": 1, "idle_time_range": {"mid": 2}}]""", "PlanetObject_id.json: row 1: unknown field idle_time_range.mid (Config.Range has no such field)" },
        // the file itself
        { "Planet_id.json", "[]", "Planet_id.json: the table name Planet names no row type" },
        { "Sky.json", "[]", "Sky.json: the name has no key part" },
        { "Sky_.json", "[]", "Sky_.json: the name has no key part" },
        { "Sky_ID.json", "[]", "Sky_ID.json: the key part ID names no field of Config.Sky" },
        { "Sky_name.json", "[]", "Sky_name.json: the key field name is neither int32 nor an enum" },
        { "Course_scene_arr.json", "[]", "Course_scene_arr.json: the key field scene is neither int32" },
        { "Sky_id.json", """{"id": 1}""", "Sky_id.json: the file must hold a JSON array of rows" },
        { "Sky_id.json", """[{"id": 1""", "Sky_id.json: not valid JSON" },
    };

    /// <summary>
    /// To cover a new rule, add a case to BadSources whose source breaks that rule alone; a second
    /// fault would add another error and fail the count.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_stops_the_build_with_file_row_and_reason(string fileName, string json, string expected)
    {
        // The file name matters as much as the JSON: the part before the key picks the row type,
        // the rest picks the key field. Several cases therefore fail on the name with an empty
        // array as content.
        var error = Assert.Throws<TableBuildException>(() => TableCompiler.Compile(fileName, json));
        // One fault must give one error, without follow-up errors from the same row.
        Assert.Single(error.Errors);
        // Comparing the start lets a case leave out the end of a long message, such as the range
        // of an int32.
        Assert.StartsWith(expected, error.Errors[0]);
    }

    [Fact]
    public void A_folder_build_reports_every_bad_file_and_writes_nothing()
    {
        // Two bad sources and one good one: the good one shows that a valid table is not written
        // either when others fail.
        using var temp = new TempFolder();
        temp.Write("src/Sky_id.json", """[{"id": 1, "colour": "blue"}]""");
        temp.Write("src/ClipBoard_id.json", """[{"id": 1}, {"id": 1}]""");
        temp.Write("src/CourseScene_id.json", """[{"id": 1, "name": "好"}]""");
        var error = Assert.Throws<TableBuildException>(() => TableCompiler.CompileFolder(temp.Sub("src"), temp.Sub("out")));
        // Two errors prove that the build goes on past the first bad file, so an author sees all
        // of them in one run.
        Assert.Equal(2, error.Errors.Count);
        Assert.Contains(error.Errors, e => e.StartsWith("ClipBoard_id.json: row 2: duplicate key id 1"));
        Assert.Contains(error.Errors, e => e.StartsWith("Sky_id.json: row 1: unknown field colour"));
        // The output folder is not even created, so sources must be checked before anything is
        // written.
        Assert.False(Directory.Exists(temp.Sub("out")));
    }

    [Fact]
    public void Two_sources_of_one_table_do_not_build()
    {
        using var temp = new TempFolder();
        // Both files hold all the required ids, so the shared table is the only thing left to
        // refuse.
        temp.Write("src/Constant_id.json", """[{"id": 1005}, {"id": 1007}, {"id": 1011}, {"id": 1014}]""");
        temp.Write("src/constant_id.json", """[{"id": 1005}, {"id": 1007}, {"id": 1011}, {"id": 1014}]""");
        var error = Assert.Throws<TableBuildException>(() => TableCompiler.CompileFolder(temp.Sub("src"), temp.Sub("out")));
        // The message also fixes the order: Constant_id.json is taken first and the second file
        // gets the blame.
        Assert.Equal("constant_id.json: table Config.Constant is already built from Constant_id.json", Assert.Single(error.Errors));
    }

    [Fact]
    public void A_missing_source_folder_is_reported()
    {
        var error = Assert.Throws<TableBuildException>(() => TableCompiler.CompileFolder("/nonexistent/tables", "/tmp/unused"));
        Assert.Contains("does not exist", error.Message);
    }
}
