/*
 * Checks the learning and planet messages against fixed bytes in three ways: encoding and parsing
 * back, reading bytes laid out differently, and decoding with the schema compiler. The first two
 * run over all entries of LearningMessageBytes, the last over a chosen few of them. A separate
 * test covers sub-message presence, which decides whether a reader sees null or an empty record.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Network;
using TestSupport;

namespace App.Tests.Proto;

public class LearningWireFormatTests
{
    [Theory]
    [MemberData(nameof(LearningMessageBytes.WrittenNames), MemberType = typeof(LearningMessageBytes))]
    public void Writes_the_exact_bytes_and_parses_them_back(string name)
    {
        var (build, hex) = LearningMessageBytes.Written[name];
        var message = build();

        Assert.Equal(hex, Convert.ToHexString(message.ToByteArray()));
        // The parser comes from the message's own descriptor, as the static type is only IMessage.
        // Equality is by value, so this catches a field lost in reading.
        Assert.Equal(message, message.Descriptor.Parser.ParseFrom(Convert.FromHexString(hex)));
    }

    [Theory]
    [MemberData(nameof(LearningMessageBytes.ReadNames), MemberType = typeof(LearningMessageBytes))]
    public void Reads_other_writers_bytes_and_writes_them_back_canonically(string name)
    {
        var (type, hex, expected, writtenBack) = LearningMessageBytes.Read[name];
        // The name is resolved among the types of the Network schema alone, without its package
        // prefix.
        var parser = NetworkReflection.Descriptor.FindTypeByName<MessageDescriptor>(type).Parser;

        var message = parser.ParseFrom(Convert.FromHexString(hex));

        Assert.Equal(expected(), message);
        // Equality alone would not show how lists are laid out, so the bytes are compared as well.
        Assert.Equal(writtenBack, Convert.ToHexString(message.ToByteArray()));
    }

    [Fact]
    public void Absent_records_stay_absent_and_present_empty_ones_present()
    {
        Assert.Null(CreateCourseInfoResp.Parser.ParseFrom([]).Info);
        // 12 00 is field 2 with length 0: the tag alone makes the record present, though nothing
        // is in it.
        Assert.NotNull(CreateCourseInfoResp.Parser.ParseFrom([0x12, 0x00]).Info);
        Assert.Null(UserArtifactListResp.Parser.ParseFrom([]).ArtifactInfo);
        // 08 91 4E sets only the result, to 10001, so a successful reply can still carry no
        // record.
        Assert.Null(CreatePlanetGoodNewResp.Parser.ParseFrom([0x08, 0x91, 0x4E]).Info);
        Assert.Null(UserPblClassAccountResp.Parser.ParseFrom([0x08, 0x91, 0x4E]).Info);
        Assert.Null(UserStudyPlanGiftReq.Parser.ParseFrom([0x08, 0x01]).GiftInfo);
        Assert.Equal(new PlanResultInfo(), UserStudyPlanGiftReq.Parser.ParseFrom([0x08, 0x01, 0x12, 0x00]).GiftInfo);
    }

    // The compiler reads the schema source on its own: its decoding of replies the server sends
    // confirms field names and numbers independently of the generated classes.
    [Theory]
    [InlineData("UserCourseInfoResp, one course", "network.UserCourseInfoResp", "result: SUCCESS|list {|  courseId: 10101|}|lastCourseId: 10101")]
    [InlineData("PlanetGoodInfo, turned 90 at 3 4", "network.PlanetGoodInfo", "id: 7|goodId: 20101|positionX: 3|positionZ: 4|positionY: 90")]
    [InlineData("PlanetInfo, a tree three deep", "network.PlanetInfo", "id: 1|parentId: -1|children {|  id: 2|  parentId: 1|  children {|    id: 3|    parentId: 2|  }|}")]
    [InlineData("ShareUnlockLevelResp, granted", "network.ShareUnlockLevelResp", "result: SUCCESS|state: true")]
    [InlineData("UserTaskListResp, tasks 1 2", "network.UserTaskListResp", "taskList: 1|taskList: 2")]
    [InlineData("UserPblClassAccount, 64-bit time and -1 seconds", "network.UserPblClassAccount", "preUnlockTime: 1780300800000|nextUnlockRemainSecond: -1")]
    [InlineData("PlanResultInfo, every list packed", "network.PlanResultInfo", "suiId: 1|card: 2|award: 3|planId: 5|goods: 4")]
    public void The_compiler_decodes_the_replies_the_same_way(string golden, string type, string text)
    {
        var bytes = LearningMessageBytes.Written[golden].Build().ToByteArray();

        // The expected text uses | for line breaks to fit on one line, and the decoder's output
        // ends with a newline. Packed lists print one line per element.
        Assert.Equal(text.Replace('|', '\n') + "\n", Protoc.Decode("network.proto", type, bytes));
    }
}
