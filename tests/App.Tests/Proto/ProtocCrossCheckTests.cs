/*
 * Each row names a golden message, which is built, serialized and passed to Protoc.Decode with its
 * full type name; the text that comes back must equal the row's expectation. A row therefore ties
 * a GoldenMessages case to the field names, numbers and enum names in network.proto.
 */
using Google.Protobuf;
using TestSupport;

namespace App.Tests.Proto;

// The protobuf compiler reads the schema source on its own: its decoding of our bytes confirms
// field names and numbers independently of the generated classes.
public class ProtocCrossCheckTests
{
    /// <summary>
    /// In the expected text '|' stands for a line break, so "result: SUCCESS|bgId: 3" means two
    /// lines. Fields at their default value are not written and must not be listed, and "\\001" is
    /// the octal escape for the byte 01.
    /// </summary>
    [Theory]
    [InlineData("WXLoginResp, success and new player", "network.WXLoginResp", "result: SUCCESS|isNewPlayer: true")]
    [InlineData("UserAccountResp, success, member, sky 3", "network.UserAccountResp", "result: SUCCESS|vipState: 1|bgId: 3")]
    [InlineData("UserAccountResp, 64-bit coins", "network.UserAccountResp", "goldCoin: 1099511627776")]
    [InlineData("CommonReq, 2010 with body 01", "network.CommonReq", "msgarr {|  cmd: 2010|  body: \"\\001\"|}")]
    [InlineData("CommonReq with uid and token", "network.CommonReq", "uid: \"u\"|token: \"t\"|msgarr {|  cmd: 1005|}")]
    [InlineData("UserSubSystemResp, card and artifact", "network.UserSubSystemResp", "result: SUCCESS|typeList: SubSystem_CARD|typeList: SubSystem_ARTIFACT")]
    [InlineData("TutorialInfo, card tutorial at 3", "network.TutorialInfo", "type: TutorialType_Card|footprint: 3")]
    [InlineData("LoginUserInfo, appChannel ab", "network.LoginUserInfo", "appChannel: \"ab\"")]
    [InlineData("WXBindResp, sign -1", "network.WXBindResp", "sign: -1")]
    [InlineData("PhoneBindCodeResp, success and issued", "network.PhoneBindCodeResp", "result: SUCCESS|state: CODE_SUCCESS")]
    [InlineData("TestCommonResp with user", "network.TestCommonResp", "user {|  nickname: \"a\"|}")]
    [InlineData("CreateCourseInfoReq, course 10101 with cards 1 2", "network.CreateCourseInfoReq", "courseId: 10101|card: 1|card: 2")]
    public void The_compiler_decodes_our_bytes_the_same_way(string golden, string type, string text)
    {
        var bytes = GoldenMessages.Cases[golden].Build().ToByteArray();

        // The whole text is compared, final newline included, so an extra field fails as surely as
        // a missing one.
        Assert.Equal(text.Replace('|', '\n') + "\n", Protoc.Decode("network.proto", type, bytes));
    }
}
