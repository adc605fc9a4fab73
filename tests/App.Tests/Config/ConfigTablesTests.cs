/*
 * Covers how table files become lookup tables, through ConfigTables and the ConfigManager it keeps
 * for a row type. LoadCSConfig picks the row type and key field from the asset name and decodes
 * the bytes; LoadAllConfigs does so for the assets of a bundle, reports tables without a file and
 * releases the bundle. Lookups by key or in file order then go to the manager of the row type. A
 * malformed file ends as a line in the error sink, here the errors list, and does not stop the
 * load. TableFile builds the inputs, and its Raw form sets the header count apart from the blocks.
 */
using Google.Protobuf;
using global::Config;

namespace App.Tests.Configuration;

public class ConfigTablesTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty. Tests that compare the
    /// whole list rely on that.
    /// </summary>
    private readonly List<string> errors = [];

    private ConfigTables NewTables() => new(errors.Add);

    /// <summary>
    /// Rows with nothing but an Id, in the order of the arguments.
    /// </summary>
    private static byte[] Constants(params int[] ids) => TableFile.Of([.. ids.Select(id => new Constant { Id = id })]);

    [Fact]
    public void Two_rows_of_one_key_the_later_answers_by_key_and_both_stay_in_file_order()
    {
        var tables = NewTables();
        // The rows at index 1 and 4 share key 7. The lookup by key keeps the later one, block 4,
        // while the row list keeps both, so GetAll returns 5 rows for 4 distinct keys.
        var rows = new[] { 1, 7, 3, 4, 7 }.Select((id, i) => new ClipBoard { Id = id, Contant = "block " + i }).ToArray();
        Assert.True(tables.LoadCSConfig("ClipBoard_id", TableFile.Of(rows)));

        Assert.Equal("block 4", tables.GetConfig<ClipBoard>(7)!.Contant);
        Assert.Equal(["block 0", "block 1", "block 2", "block 3", "block 4"], tables.GetAll<ClipBoard>().Select(r => r.Contant));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_count_of_0_gives_an_empty_table()
    {
        var tables = NewTables();
        // The header count decides, not the number of blocks: with 0, neither the valid row nor
        // the broken block FF is read.
        Assert.True(tables.LoadCSConfig("Constant_id", TableFile.Raw(0, new Constant { Id = 1 }.ToByteArray(), [0xFF])));

        Assert.NotNull(tables.GetCSConfigManager("Config.Constant"));
        Assert.Empty(tables.GetAll<Constant>());
        Assert.False(tables.HasConfig<Constant>(1));
        // Checked before GetConfig is called, because HasConfig misses silently while GetConfig
        // logs a miss.
        Assert.Empty(errors);
        Assert.Null(tables.GetConfig<Constant>(1));
        Assert.Equal(["Config id 1 not found in Config.Constant!"], errors);
    }

    [Fact]
    public void Blocks_after_count_are_never_parsed()
    {
        var tables = NewTables();
        // The third block is no valid row and would fail if parsed. The file loads without an
        // error because reading stops after the 2 rows the header counts.
        Assert.True(tables.LoadCSConfig("Constant_id", TableFile.Raw(2, new Constant { Id = 1 }.ToByteArray(), new Constant { Id = 2 }.ToByteArray(), [0xFF, 0xFF])));

        Assert.Equal([1, 2], tables.GetAll<Constant>().Select(r => r.Id));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_missing_key_logs_one_line_naming_the_key_and_the_row_type()
    {
        var tables = NewTables();
        tables.LoadCSConfig("Constant_id", Constants(1005, 1007));

        Assert.Null(tables.GetConfig<Constant>(42));
        Assert.False(tables.HasConfig<Constant>(42));
        // Two misses give one line: only GetConfig logs, so HasConfig is the call for keys that
        // may well be absent.
        Assert.Equal(["Config id 42 not found in Config.Constant!"], errors);
    }

    /// <summary>
    /// Directory and extension are ignored, the text before the first underscore names the row
    /// type, the next part names the key, and later parts do not count. A lower-case first letter
    /// also finds an upper-case type, so constant leads to Config.Constant, but Planet does not
    /// lead to Config.planet. A null table means that no row type matches.
    /// </summary>
    [Theory]
    [InlineData("constant_id", "Config.Constant")]
    [InlineData("Constant_id", "Config.Constant")]
    [InlineData("Constant_id_extra_parts", "Config.Constant")]
    [InlineData("Assets/Config/Constant_id.bytes", "Config.Constant")]
    [InlineData("planet_id", "Config.planet")]
    [InlineData("legendarymain_id", "Config.legendarymain")]
    [InlineData("tutorial_id", "Config.tutorial")]
    [InlineData("store_id", "Config.store")]
    [InlineData("Planet_id", null)]
    [InlineData("Legendarymain_id", null)]
    [InlineData("Tutorial_id", null)]
    [InlineData("readme", null)]
    [InlineData("xresloader_header_count", null)]
    public void A_table_is_named_by_the_first_part_of_its_asset_name(string assetName, string? table)
    {
        var tables = NewTables();
        // The bytes of this row are 08 03, field 1 with the value 3. The other row types expected
        // above also have their key in field 1, so one file serves all the cases.
        var bytes = TableFile.Of(new Constant { Id = 3 });

        // A name that matches no row type gives false without an error line, unlike a malformed
        // file.
        Assert.Equal(table != null, tables.LoadCSConfig(assetName, bytes));
        if (table != null)
            Assert.True(tables.GetCSConfigManager(table)!.HasConfig(3));
        Assert.Empty(errors);
    }

    [Fact]
    public void The_terrain_table_is_keyed_by_type()
    {
        var tables = NewTables();
        // An enum key is looked up by its number, so Grass answers to 0 and Water to 3. Grass also
        // shows that a key of 0, which is not written to the file, still finds its row.
        var rows = new[] { TerrainType.Grass, TerrainType.Sand, TerrainType.Stone, TerrainType.Water }.Select(t => new Terrain { Type = t, Icon = t.ToString() });
        tables.LoadCSConfig("Terrain_type", TableFile.Of([.. rows]));

        Assert.Equal("Grass", tables.GetConfig<Terrain>(0)!.Icon);
        Assert.Equal("Water", tables.GetConfig<Terrain>(3)!.Icon);
    }

    [Fact]
    public void A_later_file_of_one_row_type_replaces_the_earlier_table()
    {
        var tables = NewTables();
        tables.LoadCSConfig("Constant_id", Constants(1, 2));
        // Both names lead to Config.Constant, and the second load replaces the first table as a
        // whole: rows 1 and 2 are gone, not merged with 3.
        tables.LoadCSConfig("constant_id", Constants(3));

        Assert.Equal([3], tables.GetAll<Constant>().Select(r => r.Id));
    }

    /// <summary>
    /// A caller may reorder or overwrite its array without touching the table. The rows in it are
    /// the table's own objects, though, so a change to a row is seen by later lookups.
    /// </summary>
    [Fact]
    public void GetAll_gives_a_new_array_of_the_shared_rows_each_call()
    {
        var tables = NewTables();
        tables.LoadCSConfig("Constant_id", Constants(1, 2));

        var first = tables.GetAll<Constant>();
        var second = tables.GetAll<Constant>();
        Assert.NotSame(first, second);
        Assert.Same(first[0], second[0]);
        Assert.Same(first[1], tables.GetConfig<Constant>(2));
        // The untyped manager follows the same rule: a new array with the same row objects.
        var untyped = tables.GetCSConfigManager("Config.Constant")!.GetAll()!;
        Assert.NotSame(untyped, tables.GetCSConfigManager("Config.Constant")!.GetAll());
        Assert.Same(first[0], untyped[0]);
    }

    /// <summary>
    /// Each entry pairs an asset name and bytes with the start of the expected line; some lines go
    /// on with details of the decoding error. Among the byte cases, 0A 05 18 promises a header of 5
    /// bytes but holds 1, 12 FF ends inside a length, 02 00 has a tag for field 0, 1B is field 3
    /// with wire type 3, and 19 01 02 is a fixed64 with 2 of its 8 bytes. A count of 4294967295
    /// must end in the same plain mismatch line as a count of 3.
    /// </summary>
    public static TheoryData<string, byte[], string> MalformedFiles => new()
    {
        { "Constant", Constants(1), "Config file Constant is malformed and was skipped: the name has no key part after the table name." },
        { "Constant_", Constants(1), "Config file Constant_ is malformed and was skipped: the name has no key part after the table name." },
        { "Constant_ID", Constants(1), "Config file Constant_ID is malformed and was skipped: the key ID names no field of Config.Constant." },
        { "Constant_name", Constants(1), "Config file Constant_name is malformed and was skipped: the key field Name of Config.Constant is neither int32 nor an enum." },
        { "Terrain_textureArr", TableFile.Of(new Terrain()), "Config file Terrain_textureArr is malformed and was skipped: the key field TextureArr of Config.Terrain is neither int32 nor an enum." },
        { "Constant_id", [0x0A, 0x05, 0x18], "Config file Constant_id is malformed and was skipped: the bytes are no table file envelope" },
        { "Constant_id", [0x12, 0x03, 0x08, 0xED, 0x07], "Config file Constant_id is malformed and was skipped: the file has no header." },
        { "Constant_id", TableFile.Raw(3, [0x08, 0x01]), "Config file Constant_id is malformed and was skipped: the header counts 3 rows but the file holds 1 data blocks." },
        { "Constant_id", TableFile.Raw(uint.MaxValue, [0x08, 0x01]), "Config file Constant_id is malformed and was skipped: the header counts 4294967295 rows but the file holds 1 data blocks." },
        { "Constant_id", TableFile.Raw(2, [0x08, 0x01], [0x08]), "Config file Constant_id is malformed and was skipped: data block 1 is no valid Config.Constant row" },
        { "Constant_id", [0x0A, 0x02, 0x18], "Config file Constant_id is malformed and was skipped: the bytes are no table file envelope" },
        { "Constant_id", [0x0A, 0x02, 0x18, 0x80], "Config file Constant_id is malformed and was skipped: the bytes are no table file envelope" },
        { "Constant_id", [0x12, 0xFF], "Config file Constant_id is malformed and was skipped: the bytes are no table file envelope (a number is cut short)." },
        { "Constant_id", [0x02, 0x00], "Config file Constant_id is malformed and was skipped: the bytes are no table file envelope (a field is numbered 0)." },
        { "Constant_id", [0x1B, 0x1C], "Config file Constant_id is malformed and was skipped: the bytes are no table file envelope (a field has wire type 3)." },
        { "Constant_id", [0x19, 0x01, 0x02], "Config file Constant_id is malformed and was skipped: the bytes are no table file envelope (a field is cut short)." },
    };

    // Fields the envelope does not know, of every wire type protobuf skips, between its own, and the
    // header given in two parts, which protobuf merges.
    [Fact]
    public void A_file_reads_as_protobuf_reads_it_past_unknown_fields_and_a_header_in_two_parts()
    {
        // The file is written tag by tag, because the message's own writer would give a single
        // header and no unknown fields.
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        output.WriteTag(3, WireFormat.WireType.Varint);
        output.WriteUInt64(300);
        output.WriteTag(1, WireFormat.WireType.LengthDelimited);
        // This part sets only Count and the later part only DataVer. If the later part replaced
        // this one, the count would fall to 0 and the table would be empty.
        output.WriteMessage(new xresloader_header { Count = 2 });
        output.WriteTag(2, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(new Constant { Id = 41 }.ToByteString());
        output.WriteTag(4, WireFormat.WireType.Fixed64);
        output.WriteFixed64(7);
        output.WriteTag(1, WireFormat.WireType.LengthDelimited);
        output.WriteMessage(new xresloader_header { DataVer = "second part" });
        output.WriteTag(5, WireFormat.WireType.Fixed32);
        output.WriteFixed32(9);
        // This field is length-delimited like a data block, so only its number, 6 instead of 2,
        // tells the reader to skip it.
        output.WriteTag(6, WireFormat.WireType.LengthDelimited);
        output.WriteString("not a block");
        output.WriteTag(2, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(new Constant { Id = 42 }.ToByteString());
        output.WriteTag(2, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(new Constant { Id = 43 }.ToByteString());
        // CodedOutputStream buffers its output, so without the flush the array below would lack
        // bytes.
        output.Flush();
        var bytes = stream.ToArray();
        // Protobuf's own parser supplies the values that the table reader has to match.
        var reference = xresloader_datablocks.Parser.ParseFrom(bytes);
        var tables = NewTables();

        tables.LoadCSConfig("Constant_id", bytes);

        Assert.Empty(errors);
        Assert.Equal(2u, reference.Header.Count);
        Assert.Equal("second part", reference.Header.DataVer);
        // The header counts two rows: the third block is left, as before.
        Assert.Equal(reference.DataBlock.Take(2).Select(b => Constant.Parser.ParseFrom(b).Id), tables.GetAll<Constant>().Select(r => r.Id));
        // The ids are also given outright, so the result does not rest on the reference alone.
        Assert.Equal([41, 42], tables.GetAll<Constant>().Select(r => r.Id));
    }

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void A_malformed_file_is_logged_by_name_and_skipped_and_the_rest_still_loads(string assetName, byte[] bytes, string expected)
    {
        var tables = NewTables();
        // A good Constant table is in place first, so finding key 9 afterwards shows that a
        // rejected file leaves the earlier table whole.
        tables.LoadCSConfig("Constant_id", Constants(9));
        // The bad file comes before ClipBoard, which loads only if the loop goes on after the
        // failure.
        var bundle = new FakeBundle(new TableAsset(assetName, bytes), new TableAsset("ClipBoard_id", TableFile.Of(new ClipBoard { Id = 5 })));

        tables.LoadAllConfigs(bundle);

        // This bundle also lacks other tables, whose lines begin with "Config table", so the
        // filter leaves just the line about the bad file.
        var line = Assert.Single(errors, e => e.StartsWith("Config file "));
        Assert.StartsWith(expected, line);
        Assert.Equal([9], tables.GetAll<Constant>().Select(r => r.Id));
        Assert.True(tables.HasConfig<ClipBoard>(5));
        Assert.Equal(1, bundle.Releases);
    }

    [Fact]
    public void Absent_tables_read_as_empty_after_one_error_line_each()
    {
        var tables = NewTables();
        var bundle = new FakeBundle(new TableAsset("Constant_id", Constants(1005)));

        tables.LoadAllConfigs(bundle);

        // One line for each known table without a file; only Constant has one here. A new table
        // row type raises this number. Range is a part of other rows and not a table, so it is not
        // reported.
        Assert.Equal(26, errors.Count);
        Assert.Contains("Config table Config.Sky is missing from bundle config; it reads as empty.", errors);
        Assert.DoesNotContain(errors, e => e.Contains("Config.Range") || e.Contains("Config.Constant"));
        // Cleared so that the checks below see only what the lookups log.
        errors.Clear();
        Assert.Empty(tables.GetAll<Sky>());
        Assert.False(tables.HasConfig<Sky>(301));
        Assert.Empty(errors);
        Assert.Null(tables.GetConfig<Sky>(301));
        Assert.Equal(["Config id 301 not found in Config.Sky!"], errors);
    }

    [Fact]
    public void A_bundle_that_cannot_be_loaded_is_one_error_line()
    {
        var tables = NewTables();
        // A null bundle gives one line for the whole load, not one for each missing table.
        tables.LoadAllConfigs(null);

        Assert.Equal(["Bundle config could not be loaded; every configuration table reads as empty."], errors);
        Assert.Empty(tables.GetAll<planet>());
    }

    [Fact]
    public void A_bundle_that_fails_while_listing_is_released_all_the_same()
    {
        var tables = NewTables();
        var bundle = new FakeBundle(new TableAsset("Constant_id", Constants(1)), new TableAsset("Sky_id", TableFile.Of(new Sky { Id = 1 })))
        {
            // Thrown when the second asset is asked for, so Constant is already loaded and Sky is
            // not reached.
            FailAfterFirst = new IOException("disk gone"),
        };

        tables.LoadAllConfigs(bundle);

        Assert.Equal(1, bundle.Releases);
        // The failure is the only line: after an interrupted listing, the absent tables are not
        // reported as missing.
        Assert.Equal(["Reading bundle config failed: disk gone"], errors);
        Assert.True(tables.HasConfig<Constant>(1));
    }

    [Fact]
    public void Loading_again_replaces_the_tables_that_have_a_file()
    {
        var tables = NewTables();
        tables.LoadAllConfigs(new FakeBundle(new TableAsset("Constant_id", Constants(1)), new TableAsset("Sky_id", TableFile.Of(new Sky { Id = 1 }))));
        // The second bundle has no Sky file, so the Sky table of the first load stays. A reload
        // does not clear tables that have no file in the new bundle.
        tables.LoadAllConfigs(new FakeBundle(new TableAsset("Constant_id", Constants(2))));

        Assert.Equal([2], tables.GetAll<Constant>().Select(r => r.Id));
        Assert.True(tables.HasConfig<Sky>(1));
    }

    [Fact]
    public void Without_a_sink_the_miss_goes_to_the_engine_log_at_error_level()
    {
        using var log = new Engine.LogCapture();
        // With no sink argument the manager falls back to the engine log, which the capture above
        // records.
        var manager = new ConfigManager(typeof(Constant));
        manager.DecodeConfig(Constants(1), "Id");

        Assert.Null(manager.GetConfig(4242));
        Assert.Contains(log.Messages(Engine.LogType.Error), m => m == "Config id 4242 not found in Config.Constant!");
    }

    [Fact]
    public void A_table_manager_is_never_a_custom_manager()
    {
        // The custom registry calls OnRegister and OnRemove on its managers. A table manager
        // throws from both, so it cannot pass through that registry.
        var manager = new ConfigManager(typeof(Constant), errors.Add);
        Assert.Throws<NotImplementedException>(manager.OnRegister);
        Assert.Throws<NotImplementedException>(manager.OnRemove);
    }

    [Fact]
    public void A_manager_decodes_a_table_by_its_key_accessor()
    {
        var manager = new ConfigManager(typeof(Tasks), errors.Add);
        // The key accessor is the property name, and its case matters: Priority works and priority
        // throws. With Priority as the key, 5 leads to the row whose Id is 2.
        manager.DecodeConfig(TableFile.Of(new Tasks { Id = 1, Priority = 4 }, new Tasks { Id = 2, Priority = 5 }), "Priority");

        Assert.True(manager.HasConfig(5));
        Assert.Equal(2, ((Tasks)manager.GetConfig(5)!).Id);
        // Called directly, DecodeConfig throws for a bad key, where loading through ConfigTables
        // gives a log line.
        Assert.Throws<ConfigFileException>(() => manager.DecodeConfig(TableFile.Of(new Tasks()), "priority"));
        // A type that is no protobuf message is refused by the constructor, before there are bytes
        // to decode.
        Assert.Throws<ArgumentException>(() => new ConfigManager(typeof(string), errors.Add));
    }
}
