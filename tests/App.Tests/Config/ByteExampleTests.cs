/*
 * Pins the protobuf wire form of the configuration rows and of the table file envelope, with bytes
 * written as hex text. A list of examples feeds one theory, which parses the input with the row's
 * own parser and then writes the row back. The facts after it cover what a pair of input and
 * output cannot show: unknown fields, signed zeros, merging, cloning, null texts and unlisted enum
 * numbers. Each test builds its own rows, so no state passes between them.
 */
using Google.Protobuf;
using global::Config;
using ConfigRange = global::Config.Range;

namespace App.Tests.Configuration;

// Every wire example of the tables: the input parses to the row, and the row writes the canonical bytes.
public class ByteExampleTests
{
    /// <summary>
    /// Each entry holds a label, the input bytes, the expected row and the bytes that row writes.
    /// Input and output differ where the reader accepts more forms than the writer produces: 28 01
    /// 28 02 gives texture_arr as two single fields, yet it is written packed as 2A 02 01 02. A tag
    /// is the field number times 8 plus the wire type, as a varint, so B2 02 is 50 + 2 * 128 = 306,
    /// field 38 with wire type 2. Scalars at their default write nothing, while a message that is
    /// set but empty still writes its tag and a length of 0.
    /// </summary>
    public static TheoryData<string, string, IMessage, string> Examples => new()
    {
        // The table file envelope.
        { "envelope with one Constant row", "0A 02 18 01 12 03 08 ED 07",
            new xresloader_datablocks { Header = new xresloader_header { Count = 1 }, DataBlock = { ByteString.CopyFrom(0x08, 0xED, 0x07) } }, "0A 02 18 01 12 03 08 ED 07" },
        { "envelope with an empty header", "0A 00", new xresloader_datablocks { Header = new xresloader_header() }, "0A 00" },
        { "header encoded twice merges", "0A 05 0A 01 61 18 01 0A 02 18 02",
            new xresloader_datablocks { Header = new xresloader_header { XresVer = "a", Count = 2 } }, "0A 05 0A 01 61 18 02" },
        { "header with all four fields", "0A 0D 0A 01 31 12 01 32 18 03 22 03 61 62 63",
            new xresloader_datablocks { Header = new xresloader_header { XresVer = "1", DataVer = "2", Count = 3, HashCode = "abc" } }, "0A 0D 0A 01 31 12 01 32 18 03 22 03 61 62 63" },
        // Message conventions.
        { "Constant 1005", "08 ED 07", new Constant { Id = 1005 }, "08 ED 07" },
        { "Constant 1005 with bool_value", "08 ED 07 28 01", new Constant { Id = 1005, BoolValue = true }, "08 ED 07 28 01" },
        { "the last occurrence wins", "08 ED 07 08 01", new Constant { Id = 1 }, "08 01" },
        { "negative int32 takes ten bytes", "08 FF FF FF FF FF FF FF FF FF 01", new Constant { Id = -1 }, "08 FF FF FF FF FF FF FF FF FF 01" },
        { "Terrain texture_arr packed", "2A 02 01 02", new Terrain { TextureArr = { 1, 2 } }, "2A 02 01 02" },
        { "Terrain texture_arr unpacked", "28 01 28 02", new Terrain { TextureArr = { 1, 2 } }, "2A 02 01 02" },
        { "Terrain texture_arr mixed", "28 01 2A 01 02", new Terrain { TextureArr = { 1, 2 } }, "2A 02 01 02" },
        // Map objects and skies.
        { "PlanetObject with an empty idle_time_range", "08 01 72 00", new PlanetObject { Id = 1, IdleTimeRange = new ConfigRange() }, "08 01 72 00" },
        { "PlanetObject idle_time_range 5..5", "08 01 72 04 08 05 10 05", new PlanetObject { Id = 1, IdleTimeRange = new ConfigRange { Min = 5, Max = 5 } }, "08 01 72 04 08 05 10 05" },
        // Terrain and coupons keyed 0 carry no key on the wire.
        { "grass Terrain row", "12 01 67", new Terrain { Type = TerrainType.Grass, Icon = "g" }, "12 01 67" },
        { "Coupon row 0", "12 01 74", new global::Config.Coupon { Id = 0, TextTitle = "t" }, "12 01 74" },
        // Courses.
        { "Course with empty lists", "08 01", new Course { Id = 1 }, "08 01" },
        { "Course scene_arr packed", "B2 02 04 05 01 AC 02", new Course { SceneArr = { 5, 1, 300 } }, "B2 02 04 05 01 AC 02" },
        { "Course scene_arr unpacked", "B0 02 05 B0 02 01 B0 02 AC 02", new Course { SceneArr = { 5, 1, 300 } }, "B2 02 04 05 01 AC 02" },
        { "Course scene_arr packed then unpacked", "B2 02 04 05 01 AC 02 B0 02 05 B0 02 01 B0 02 AC 02", new Course { SceneArr = { 5, 1, 300, 5, 1, 300 } }, "B2 02 08 05 01 AC 02 05 01 AC 02" },
        { "Course core_concepts packed", "DA 02 02 07 08", new Course { CoreConcepts = { 7, 8 } }, "DA 02 02 07 08" },
        { "Course core_concepts unpacked", "D8 02 07 D8 02 08", new Course { CoreConcepts = { 7, 8 } }, "DA 02 02 07 08" },
        { "Course sectionendcourse false", "", new Course { Sectionendcourse = false }, "" },
        { "Course sectionendcourse true", "E8 01 01", new Course { Sectionendcourse = true }, "E8 01 01" },
        { "Course needshare 1", "80 01 01", new Course { Needshare = 1 }, "80 01 01" },
        // Cards and legendary chapters.
        { "legendarymain islocked 2", "10 02", new legendarymain { Islocked = 2 }, "10 02" },
        { "legendarymain islocked 0", "", new legendarymain { Islocked = 0 }, "" },
        { "Card course_id 300", "48 AC 02", new Card { CourseId = 300 }, "48 AC 02" },
        // Study plans.
        { "StudyingPlan tasks unpacked then packed", "30 03 30 04 32 01 05", new StudyingPlan { TasksIdArr = { 3, 4, 5 } }, "32 03 03 04 05" },
        { "StudyingPlan empty prizes", "08 01", new StudyingPlan { Id = 1 }, "08 01" },
        { "StudyingPlan prizes unpacked", "28 09", new StudyingPlan { PrizesIdArr = { 9 } }, "2A 01 09" },
        { "StudyingPlanPrizes packed run between 7 and 9", "38 01 42 02 01 02 48 03", new StudyingPlanPrizes { UnlockLevel = 1, PrizesIdArr = { 1, 2 }, Phase = 3 }, "38 01 42 02 01 02 48 03" },
        { "StudyingPlanPrizes prizes unpacked", "40 01 40 02", new StudyingPlanPrizes { PrizesIdArr = { 1, 2 } }, "42 02 01 02" },
        { "StudyingPlanTasks signed-in, max 0", "08 07", new StudyingPlanTasks { Id = 7, Type = StudyingPlanTasksType.SignedIn, MaxCount = 0 }, "08 07" },
        // Tutorial steps and project-based courses.
        { "tutorial with only id", "08 05", new tutorial { Id = 5 }, "08 05" },
        { "tutorial all defaults", "", new tutorial(), "" },
        { "PBLSubject with only id", "08 02", new PBLSubject { Id = 2 }, "08 02" },
        { "PBLSubject begin above end", "10 09 18 03", new PBLSubject { CourseBeginId = 9, CourseEndId = 3 }, "10 09 18 03" },
    };

    /// <summary>
    /// The parser comes from the descriptor of the expected row, so one method serves examples of
    /// different message types.
    /// </summary>
    [Theory]
    [MemberData(nameof(Examples))]
    public void Wire_example(string example, string input, IMessage row, string output)
    {
        // The name only labels the case in the test results, so it is merely required to be there.
        Assert.NotEmpty(example);
        var parsed = row.Descriptor.Parser.ParseFrom(Hex.Bytes(input));
        Assert.Equal(row, parsed);
        // The expected row is written, not the parsed one. The check before has shown them equal,
        // so an input in another form still compares with the canonical output.
        Assert.Equal(output, Hex.Of(row.ToByteArray()));
        // The size is computed apart from the writing and must agree with it, since protobuf uses
        // it for buffers and for the length prefix of nested messages.
        Assert.Equal(Hex.Bytes(output).Length, row.CalculateSize());
    }

    /// <summary>
    /// 48 is the tag of field 9 as a varint, which Constant does not know. The parser keeps it and
    /// the writer puts it after the known field. A row with such extra data is unequal to one with
    /// the same Id and no extra.
    /// </summary>
    [Fact]
    public void Unknown_fields_travel_with_the_row_and_count_for_equality()
    {
        var withExtra = Constant.Parser.ParseFrom(Hex.Bytes("08 ED 07 48 05"));
        Assert.Equal("08 ED 07 48 05", Hex.Of(withExtra.ToByteArray()));
        Assert.NotEqual(new Constant { Id = 1005 }, withExtra);
        Assert.Equal(withExtra, withExtra.Clone());

        var tutorialRow = tutorial.Parser.ParseFrom(Hex.Bytes("08 01 50 07"));
        Assert.Equal("08 01 50 07", Hex.Of(tutorialRow.ToByteArray()));
        // 3A is field 7 with wire type 2, so the kept data here is length-delimited: one byte, 78.
        var subject = PBLSubject.Parser.ParseFrom(Hex.Bytes("08 01 3A 01 78"));
        Assert.Equal("08 01 3A 01 78", Hex.Of(subject.ToByteArray()));

        // Known and unknown fields mix: 18 02 sets Count to 2, and 28 09, field 5, is kept beside
        // it.
        var header = xresloader_header.Parser.ParseFrom(Hex.Bytes("18 02 28 09"));
        Assert.Equal(2u, header.Count);
        Assert.Equal("18 02 28 09", Hex.Of(header.ToByteArray()));
    }

    /// <summary>
    /// Equality tells the two zeros apart, but the writer treats both as the default and omits
    /// them. A row holding -0.0 therefore comes back from a round trip with 0.0 and no longer
    /// equals the row that was written.
    /// </summary>
    [Fact]
    public void Zero_and_negative_zero_doubles_are_not_equal_and_neither_is_written()
    {
        var zero = new Constant { DoubleValue = 0.0 };
        var negative = new Constant { DoubleValue = -0.0 };
        Assert.NotEqual(zero, negative);
        Assert.Empty(zero.ToByteArray());
        Assert.Empty(negative.ToByteArray());
        // Only the Id is left in the output: 08 is its tag and ED 07 is 109 + 7 * 128 = 1005.
        Assert.Equal("08 ED 07", Hex.Of(new Constant { Id = 1005, DoubleValue = -0.0 }.ToByteArray()));
    }

    [Fact]
    public void Merge_creates_an_absent_range_and_keeps_fields_the_other_leaves_at_default()
    {
        var target = new PlanetObject { Name = "松树" };
        // The target has no range, so the merge has to create one before it can take over Max. The
        // other row leaves Name at its default, which a merge reads as not given, so the target's
        // Name stays.
        target.MergeFrom(new PlanetObject { IdleTimeRange = new ConfigRange { Max = 4 } });
        Assert.Equal(new ConfigRange { Max = 4 }, target.IdleTimeRange);
        Assert.Equal("松树", target.Name);
    }

    [Fact]
    public void A_clone_owns_its_range()
    {
        var original = new PlanetObject { IdleTimeRange = new ConfigRange { Min = 1, Max = 2 } };
        var copy = original.Clone();
        // Raising Max in the copy from 2 to 9 would show in the original if Clone shared the
        // nested message.
        copy.IdleTimeRange.Max = 9;
        Assert.Equal(2, original.IdleTimeRange.Max);
    }

    [Fact]
    public void Texts_refuse_none()
    {
        var row = new LoadingProperty { Imagepath = "a" };
        // The setter throws before it stores, so the row keeps its earlier text. The parameter is
        // named value because C# gives a setter's argument that name.
        var error = Assert.Throws<ArgumentNullException>(() => row.Imagepath = null!);
        Assert.Equal("value", error.ParamName);
        Assert.Equal("a", row.Imagepath);
    }

    /// <summary>
    /// 30 05 is field 6 with the number 5. The parser stores it although the enum names no such
    /// value, and the writer returns it unchanged, so code that switches on Type must expect
    /// numbers outside the named ones.
    /// </summary>
    [Fact]
    public void An_enum_field_holds_a_number_that_names_no_value()
    {
        var row = Tasks.Parser.ParseFrom(Hex.Bytes("30 05"));
        Assert.Equal(5, (int)row.Type);
        Assert.Equal("30 05", Hex.Of(row.ToByteArray()));
    }
}
