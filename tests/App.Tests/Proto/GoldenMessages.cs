/*
 * Supplies a table of protocol messages, each paired with the bytes it must encode to, for
 * data-driven tests. Names hands out the table's keys, and a test uses a key to fetch the builder
 * and the hex from Cases. The entries concentrate on what is easily broken in the encoding:
 * omitted defaults, present but empty sub-messages, negative and 64-bit numbers, packed lists and
 * unnamed enum values.
 */
using Config;
using Google.Protobuf;
using Network;

namespace App.Tests.Proto;

// The user state has record classes of the same names in the global namespace.
using LoginUserInfo = Network.LoginUserInfo;
using UserCourseInfoResp = Network.UserCourseInfoResp;

// Messages with their exact wire bytes (hex), as the protocol fixes them.
public static class GoldenMessages
{
    /// <summary>
    /// Build is a delegate, so each call makes a fresh message and no test can alter another's. Hex
    /// is uppercase without separators, the form Convert.ToHexString gives. Entries are set through
    /// the indexer, so a repeated name silently replaces the earlier case instead of throwing; keep
    /// names unique.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (Func<IMessage> Build, string Hex)> Cases =
        new Dictionary<string, (Func<IMessage>, string)>
        {
            // Traced: 1A is field 3 with a length, 03 the length, 08 field 1 as a varint, and DA
            // 0F is 90 + 15 * 128 = 2010. The empty body is not written at all. The same rule
            // makes a message of defaults encode to "". Two exceptions appear below: a set
            // sub-message is written even when empty (0A00), and a zero inside a list is kept
            // (12020002). A negative number such as -1 takes ten varint bytes, as in the
            // WXBindResp case.
            ["CommonReq, one empty 2010 sub-message"] = (() => Envelope(ByteString.Empty), "1A0308DA0F"),
            ["CommonReq, 2010 with body 01"] = (() => Envelope(ByteString.CopyFrom(1)), "1A0608DA0F120101"),
            ["CommonReq with uid and token"] = (() => new CommonReq { Uid = "u", Token = "t", Msgarr = { new Submsg { Cmd = 1005 } } }, "0A0175120174" + "1A0308ED07"),
            ["CommonResp, state true and a 2010 sub-message"] = (() => new CommonResp { State = true, Msgarr = { new Submsg { Cmd = 2010 } } }, "0801120308DA0F"),
            ["CommonResp, state false"] = (() => new CommonResp { Msgarr = { new Submsg { Cmd = 1 } } }, "12020801"),
            ["Submsg, empty USER_ACCOUNT request"] = (() => new Submsg { Cmd = (int)OpCode.UserAccount, Body = new UserAccountReq().ToByteString() }, "08D20F"),
            ["Submsg, cmd 0 and no body"] = (() => new Submsg(), ""),
            ["LoginUserInfo, empty"] = (() => new LoginUserInfo(), ""),
            ["LoginUserInfo, appChannel ab"] = (() => new LoginUserInfo { AppChannel = "ab" }, "52026162"),
            ["AppSwitchReq"] = (() => new AppSwitchReq(), ""),
            ["AppSwitchResp, all false"] = (() => new AppSwitchResp(), ""),
            ["WXBindResp, sign -1"] = (() => new WXBindResp { Sign = -1 }, "28FFFFFFFFFFFFFFFFFF01"),
            ["WXLoginResp, success and new player"] = (() => new WXLoginResp { Result = ResultCode.Success, IsNewPlayer = true }, "08914E1001"),
            ["Child, empty"] = (() => new Child(), ""),
            ["ChildEditReq, empty child"] = (() => new ChildEditReq { Child = new Child() }, "0A00"),
            ["ChildEditReq, no child"] = (() => new ChildEditReq(), ""),
            ["UserSubSystemResp, empty"] = (() => new UserSubSystemResp(), ""),
            ["UserSubSystemResp, card and artifact"] = (() => new UserSubSystemResp { Result = ResultCode.Success, TypeList = { SubSystemType.SubSystemCard, SubSystemType.SubSystemArtifact } }, "08914E12020002"),
            ["VersionReq"] = (() => new VersionReq(), ""),
            ["UserDataReq"] = (() => new UserDataReq(), ""),
            ["UserTutorialReq"] = (() => new UserTutorialReq(), ""),
            ["UserTutorialResp, one default entry"] = (() => new UserTutorialResp { TutorialList = { new TutorialInfo() } }, "1200"),
            ["TutorialInfo, default"] = (() => new TutorialInfo(), ""),
            ["TutorialInfo, card tutorial at 3"] = (() => new TutorialInfo { Type = TutorialType.Card, Footprint = 3 }, "08041003"),
            ["PhoneAccountStateResp, success and no account"] = (() => new PhoneAccountStateResp { Result = ResultCode.Success, State = PhoneAccountState.PhoneAccountNone }, "08914E"),
            ["PhoneBindCodeResp, success and failed"] = (() => new PhoneBindCodeResp { Result = ResultCode.Success, State = PhoneBindCodeState.CodeFailed }, "08914E"),
            ["PhoneBindCodeResp, success and issued"] = (() => new PhoneBindCodeResp { Result = ResultCode.Success, State = PhoneBindCodeState.CodeSuccess }, "08914E1001"),
            ["PhoneLoginResp, present empty user"] = (() => new PhoneLoginResp { User = new LoginUserInfo() }, "2200"),
            ["PhoneLoginReq, phone only"] = (() => new PhoneLoginReq { Phone = "123" }, "0A03313233"),
            ["UserAccountResp, success, member, sky 3"] = (() => new UserAccountResp { Result = ResultCode.Success, VipState = 1, BgId = 3 }, "08914E3801900103"),
            ["UserAccountResp, 64-bit coins"] = (() => new UserAccountResp { GoldCoin = 1L << 40 }, "18808080808020"),
            ["UserAccountReq"] = (() => new UserAccountReq(), ""),
            ["SubSystemCreateReq, card"] = (() => new SubSystemCreateReq { Type = SubSystemType.SubSystemCard }, ""),
            ["SubSystemCreateReq, unnamed 7"] = (() => new SubSystemCreateReq { Type = (SubSystemType)7 }, "0807"),
            ["TutorialCreateReq, footprint 0"] = (() => new TutorialCreateReq(), ""),
            ["TestReq, two empty texts"] = (() => new TestReq(), ""),
            ["TestResp without user"] = (() => new TestResp { Result = ResultCode.Success }, "08914E"),
            ["TestCommonResp with user"] = (() => new TestCommonResp { User = new UserInfo { Nickname = "a" } }, "1203" + "0A0161"),
            ["TokenRefusedResp, token error"] = (() => new TokenRefusedResp { Result = ResultCode.TokenError }, "08DD8603"),
            ["CreateCourseInfoReq, course 10101 with cards 1 2"] = (() => new CreateCourseInfoReq { CourseId = 10101, Card = { 1, 2 } }, "08F54E12020102"),
            ["UserCourseInfoResp, one course"] = (() => new UserCourseInfoResp { Result = ResultCode.Success, List = { new CourseInfo { CourseId = 10101 } }, LastCourseId = 10101 }, "08914E120310F54E18F54E"),
            ["IosPayVerifyReceiptResp, subscription renewed"] = (() => new IosPayVerifyReceiptResp { IsSubscribeRenew = true }, "1801"),
        };

    /// <summary>
    /// Only the names are passed to a theory, because strings can be serialized by the test runner
    /// and listed as separate cases, while delegates cannot.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        // Reading the keys from Cases means that a new entry becomes a test case without a second
        // list to maintain.
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    /// <summary>
    /// Wraps one sub-message in a request, as the first two cases need. PlanetSurface is 2010, the
    /// DA0F in their hex. Body must not be null, since generated bytes properties reject null; pass
    /// ByteString.Empty for no body.
    /// </summary>
    private static CommonReq Envelope(ByteString body) =>
        new() { Msgarr = { new Submsg { Cmd = (int)OpCode.PlanetSurface, Body = body } } };
}
