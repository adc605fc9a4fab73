/*
 * Covers what a good build produces: the bytes of a table, the dump that turns them back into
 * JSON, and the files a folder build leaves behind. Compile and Dump work in memory, while
 * CompileFolder runs against temporary folders. Expected bytes are written out in protobuf wire
 * form, so a change to the encoding shows up here even if reader and writer still agree.
 */
using ContentBuild.Tables;

namespace ContentBuild.Tests.Tables;

public class TableCompilerTests
{
    [Fact]
    public void A_table_file_is_the_envelope_with_one_block_per_row_in_source_order()
    {
        var bytes = TableCompiler.Compile("CourseScene_id.json", """[{"id": 5, "name": "A"}, {"id": 1005}, {}]""");
        var envelope = global::Config.xresloader_datablocks.Parser.ParseFrom(bytes);
        Assert.Equal(3u, envelope.Header.Count);
        Assert.Equal(TableCompiler.ExporterVersion, envelope.Header.XresVer);
        Assert.Equal(64, envelope.Header.HashCode.Length);
        // 08-05 is field 1 with 5, and 12-01-41 is field 2 with the one byte A. 1005 becomes
        // ED-07, as 109 + 7 * 128 = 1005. The row {} has only defaults and gives an empty block,
        // yet the header counts it.
        Assert.Equal(["08-05-12-01-41", "08-ED-07", ""], envelope.DataBlock.Select(b => BitConverter.ToString(b.ToByteArray())));
    }

    [Fact]
    public void Enums_are_given_by_schema_name_or_number_and_int64_by_number_or_text()
    {
        var bytes = TableCompiler.Compile("Terrain_type.json", """
            [{"type": "TerrainType_GRASS", "texture_arr": [1, 2]}, {"type": 1}, {"type": "TerrainType_STONE"}, {"type": 3}]
            """);
        var envelope = global::Config.xresloader_datablocks.Parser.ParseFrom(bytes);
        // TerrainType_GRASS is 0, a default that is not written, so only the packed array remains:
        // tag 2A is field 5, then length 2 and the values.
        Assert.Equal("2A-02-01-02", BitConverter.ToString(envelope.DataBlock[0].ToByteArray()));
        Assert.Equal("08-01", BitConverter.ToString(envelope.DataBlock[1].ToByteArray()));
        // All three rows are there because the planet table requires these ids.
        var planet = TableCompiler.Compile("planet_id.json", """[{"id": 111101, "revolution_radius": "149598023"}, {"id": 111203, "revolution_radius": 5}, {"id": 111301}]""");
        Assert.Contains("149598023", TableDump.Dump("planet_id.bytes", planet));
    }

    [Fact]
    public void Dump_prints_rows_that_build_back_to_the_same_bytes()
    {
        // The second row has an idle_time_range with nothing in it; the dump must keep it, since a
        // present but empty message takes bytes that a missing one does not.
        const string source = """
            [{"id": 2003, "name": "小鹿", "type": "PlanetObjectType_ANIMAL", "move_speed": 1, "idle_time_range": {"min": 3, "max": 6}, "can_rotate": true},
             {"id": 2001, "price": 20, "idle_time_range": {}}]
            """;
        var bytes = TableCompiler.Compile("PlanetObject_id.json", source);
        var dumped = TableDump.Dump("PlanetObject_id.bytes", bytes);
        Assert.Contains("\"name\": \"小鹿\"", dumped);
        Assert.Contains("\"type\": \"PlanetObjectType_ANIMAL\"", dumped);
        Assert.Contains("\"idle_time_range\"", dumped);
        // The whole file is compared, so the header and its hash must match too.
        Assert.Equal(bytes, TableCompiler.Compile("PlanetObject_id.json", dumped));
    }

    [Fact]
    public void Dump_refuses_a_file_that_is_no_table()
    {
        // The header claims 5 bytes but only one follows.
        var error = Assert.Throws<TableBuildException>(() => TableDump.Dump("Sky_id.bytes", [0x0A, 0x05, 0x18]));
        Assert.StartsWith("Sky_id.bytes: not a table file", error.Message);
        // A well-formed envelope: the header's 18 02 is a count of 2, followed by a single empty
        // block.
        error = Assert.Throws<TableBuildException>(() => TableDump.Dump("Sky_id.bytes", [0x0A, 0x02, 0x18, 0x02, 0x12, 0x00]));
        Assert.StartsWith("Sky_id.bytes: the header counts 2 rows but the file holds 1 data blocks", error.Message);
        // Empty content, so the name is what gets refused.
        error = Assert.Throws<TableBuildException>(() => TableDump.Dump("readme.bytes", []));
        Assert.StartsWith("readme.bytes: the table name readme names no row type", error.Message);
    }

    [Fact]
    public void The_sample_set_builds_every_table_and_builds_the_same_bytes_again()
    {
        using var temp = new TempFolder();
        var first = TableCompiler.CompileFolder(RepoPaths.ConfigSources, temp.Sub("a"));
        var second = TableCompiler.CompileFolder(RepoPaths.ConfigSources, temp.Sub("b"));
        // The number of tables in content/config; adding or removing a source there changes it.
        Assert.Equal(27, first.Count);
        Assert.Contains(first, f => Path.GetFileName(f) == "Terrain_type.bytes");
        Assert.Contains(first, f => Path.GetFileName(f) == "planet_id.bytes");
        // Compares contents pairwise, so the two builds must also return their files in the same
        // order.
        Assert.Equal(first.Select(File.ReadAllBytes), second.Select(File.ReadAllBytes));
    }

    [Fact]
    public void A_folder_build_removes_table_files_whose_source_is_gone()
    {
        using var temp = new TempFolder();
        temp.Write("src/ClipBoard_id.json", """[{"id": 1, "contant": "你好"}]""");
        // No source makes this table, so the build has to delete it; notes.txt is no table file
        // and must stay.
        temp.Write("out/Old_id.bytes", "stale");
        temp.Write("out/notes.txt", "kept");
        var written = TableCompiler.CompileFolder(temp.Sub("src"), temp.Sub("out"));
        Assert.Equal([Path.Combine(temp.Sub("out"), "ClipBoard_id.bytes")], written);
        Assert.False(File.Exists(temp.Sub("out/Old_id.bytes")));
        Assert.True(File.Exists(temp.Sub("out/notes.txt")));
    }
}
