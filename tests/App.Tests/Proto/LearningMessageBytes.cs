/*
 * Provides the test data for LearningWireFormatTests in two tables keyed by a descriptive name.
 * WrittenNames and ReadNames feed the keys to the theories, which then look up the rest of the
 * entry by name. Written is checked in both directions from one hex string, while Read needs
 * separate input and output hex because its input is not in the form this library writes. Some
 * keys of Written are also quoted literally in the test that decodes with the schema compiler, so
 * renaming one means changing it there as well.
 */
using Google.Protobuf;
using Network;

namespace App.Tests.Proto;

// The user state has record classes of the same names in the global namespace.
using UserCourseInfoResp = Network.UserCourseInfoResp;

// The learning and planet messages with their exact wire bytes (hex), as the protocol fixes them:
// Written is what a message encodes to (and parses back from); Read is what bytes from another
// writer (unpacked lists, runs, unknown values) parse to, and how they are written back.
public static class LearningMessageBytes
{
    /// <summary>
    /// Header and content of a 400-byte field: 12 is field 2 with a length, and 90 03 is 16 + 3 *
    /// 128 = 400, a length that needs two varint bytes. The zero bytes are still written, because
    /// only a bytes field of length 0 counts as default. This field must stay above Written: static
    /// initializers run in textual order, and Written copies the string while it is being built, so
    /// it would otherwise pick up null.
    /// </summary>
    private static readonly string Surface400 = "129003" + string.Concat(Enumerable.Repeat("00", 400));

    /// <summary>
    /// Fields are written in field-number order whatever the order in the initializer, and hex must
    /// be uppercase without spaces, which is why one entry strips its own. Nested lengths count
    /// everything inside: in the three-deep tree, 22 0A opens a child of ten bytes, made of 0802,
    /// 1801 and 2204 08031802. Packed lists hold varints of differing size, so 3 and 300 give
    /// length 03 and then 03 AC02, where 300 = 44 + 2 * 128. In PlanStateInfo the length 10 is
    /// hexadecimal: six bytes for the first entry and ten for -1.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (Func<IMessage> Build, string Hex)> Written =
        new Dictionary<string, (Func<IMessage>, string)>
        {
            // Courses
            ["UserCourseInfoReq, empty"] = (() => new UserCourseInfoReq(), ""),
            ["CourseUpdateNoticeReq, empty"] = (() => new CourseUpdateNoticeReq(), ""),
            ["CreateCourseInfoReq, course 10101 with cards 1 2"] = (() => new CreateCourseInfoReq { CourseId = 10101, Card = { 1, 2 } }, "08F54E12020102"),
            ["CourseInfo, cards 1 2 packed"] = (() => new CourseInfo { Card = { 1, 2 } }, "22020102"),
            ["UserCourseInfoResp, one course"] = (() => new UserCourseInfoResp { Result = ResultCode.Success, List = { new CourseInfo { CourseId = 10101 } }, LastCourseId = 10101 }, "08914E120310F54E18F54E"),
            ["CreateCourseInfoResp, no record"] = (() => new CreateCourseInfoResp(), ""),
            ["CreateCourseInfoResp, an empty record"] = (() => new CreateCourseInfoResp { Info = new CourseInfo() }, "1200"),
            ["CourseUpdateNoticeResp, default user and no notice"] = (() => new CourseUpdateNoticeResp { UserType = CourseUpdateNoticeUserType.Default }, ""),
            // Cards, fragments, puzzles, artifact, read marks
            ["UserSuiListReq, empty"] = (() => new UserSuiListReq(), ""),
            ["UserArtifactListReq, empty"] = (() => new UserArtifactListReq(), ""),
            ["UserCardListReq, empty"] = (() => new UserCardListReq(), ""),
            ["SignReadReq, grass brush"] = (() => new SignReadReq { Type = SignReadType.PlanetsGoog, Id = 0 }, "0802"),
            ["PintuInfo, fragments only"] = (() => new PintuInfo { SuiIdList = { 1 } }, "120101"),
            ["PintuInfo, empty"] = (() => new PintuInfo(), ""),
            ["UserCardListResp, cards 3 5"] = (() => new UserCardListResp { List = { 3, 5 } }, "12020305"),
            ["UserArtifactListResp, no artifact"] = (() => new UserArtifactListResp(), ""),
            ["UserArtifactListResp, an empty artifact"] = (() => new UserArtifactListResp { ArtifactInfo = new ArtifactInfo() }, "1A00"),
            // Planets and goods
            ["UserPlanetListReq, empty"] = (() => new UserPlanetListReq(), ""),
            ["CreatePlanetReq, new root"] = (() => new CreatePlanetReq { PlanetId = 5, ParentId = -1 }, "080510FFFFFFFFFFFFFFFFFF01"),
            ["UserPlanetGoodsResp, read list 3 300"] = (() => new UserPlanetGoodsResp { ReadList = { 3, 300 } }, "220303AC02"),
            ["UserPlanetGoodsResp, study-plan goods 3 300"] = (() => new UserPlanetGoodsResp { StudyPlanGoods = { 3, 300 } }, "2A0303AC02"),
            ["PlanetGoodInfo, turned 90 at 3 4"] = (() => new PlanetGoodInfo { Id = 7, GoodId = 20101, PositionX = 3, PositionZ = 4, PositionY = 90 }, "08071085 9D01 1803 2004 285A".Replace(" ", "")),
            ["PlanetGoodInfo, scale 1.5"] = (() => new PlanetGoodInfo { Size = 1500 }, "30DC0B"),
            ["PlanetInfo, a tree three deep"] = (() => new PlanetInfo
            {
                Id = 1, ParentId = -1, Children = { new PlanetInfo { Id = 2, ParentId = 1, Children = { new PlanetInfo { Id = 3, ParentId = 2 } } } },
            }, "080118FFFFFFFFFFFFFFFFFF01220A08021801220408031802"),
            // Map editing
            ["PlanetSurfaceReq, reset of planet 12"] = (() => new PlanetSurfaceReq { PlanetDataId = 12 }, "080C"),
            ["PlanetSurfaceReq, 400 bytes"] = (() => new PlanetSurfaceReq { Surface = ByteString.CopyFrom(new byte[400]) }, Surface400),
            ["CreatePlanetGoodNewReq, unturned"] = (() => new CreatePlanetGoodNewReq { PlanetDataId = 7, GoodId = 1001, PositionX = 3 }, "080710E9071803"),
            ["CreatePlanetGoodNewReq, turned 90"] = (() => new CreatePlanetGoodNewReq { PlanetDataId = 7, GoodId = 1001, PositionX = 3, PositionY = 90 }, "080710E9071803305A"),
            ["CreatePlanetGoodNewResp, success without good"] = (() => new CreatePlanetGoodNewResp { Result = ResultCode.Success }, "08914E"),
            ["UserPlanetGoodPYReq, back to 0"] = (() => new UserPlanetGoodPYReq { Id = 5 }, "0805"),
            ["UserShareUnlockInfoReq, empty"] = (() => new UserShareUnlockInfoReq(), ""),
            ["ShareUnlockLevelResp, granted"] = (() => new ShareUnlockLevelResp { Result = ResultCode.Success, State = true }, "08914E1001"),
            // Tasks
            ["UserTaskListReq, empty"] = (() => new UserTaskListReq(), ""),
            ["UserTaskListResp, tasks 1 2"] = (() => new UserTaskListResp { TaskList = { 1, 2 } }, "2A020102"),
            ["UserTaskListResp, no progress"] = (() => new UserTaskListResp(), ""),
            ["FinishTaskReq, task 3"] = (() => new FinishTaskReq { TaskId = 3 }, "0803"),
            // Class certificate and project classes
            ["FinishClassCertificateReq, empty"] = (() => new FinishClassCertificateReq(), ""),
            ["UserPblClassAccountReq, experience"] = (() => new UserPblClassAccountReq { Type = PblClassType.Experience }, ""),
            ["UserPblClassAccountReq, official"] = (() => new UserPblClassAccountReq { Type = PblClassType.Official }, "0801"),
            ["FinishClassCertificateResp, success and defaults"] = (() => new FinishClassCertificateResp { Result = ResultCode.Success }, "08914E"),
            ["FinishClassCertificateResp, all defaults"] = (() => new FinishClassCertificateResp(), ""),
            ["UserPblClassAccountResp, no account"] = (() => new UserPblClassAccountResp(), ""),
            ["UserPblClassAccount, 64-bit time and -1 seconds"] = (() => new UserPblClassAccount { PreUnlockTime = 1780300800000, NextUnlockRemainSecond = -1 }, "3080C0C991E83348FFFFFFFFFFFFFFFFFF01"),
            // Study plans
            ["UserStudyPlanReq, empty"] = (() => new UserStudyPlanReq(), ""),
            ["UserStudyPlanReq, share only"] = (() => new UserStudyPlanReq { Share = true }, "2001"),
            ["UserStudyPlanStateReq, plans 1 2"] = (() => new UserStudyPlanStateReq { PlanId = { 1, 2 } }, "0A020102"),
            ["PlanStateInfo, 64-bit and negative entries"] = (() => new PlanStateInfo { ClickDay = { 1780300800000, -1 } }, "0A1080C0C991E833FFFFFFFFFFFFFFFFFF01"),
            ["PlanResultInfo, every list packed"] = (() => new PlanResultInfo { SuiId = { 1 }, Card = { 2 }, Award = { 3 }, PlanId = 5, Goods = { 4 } }, "1A0101" + "220102" + "2A0103" + "3005" + "3A0104"),
            ["UserStudyPlanGiftReq, no gift"] = (() => new UserStudyPlanGiftReq { PlanId = 1 }, "0801"),
            ["UserStudyPlanGiftReq, an empty gift"] = (() => new UserStudyPlanGiftReq { PlanId = 1, GiftInfo = new PlanResultInfo() }, "08011200"),
        };

    /// <summary>
    /// Type is the message's schema name, from which the test finds the parser; Hex is the input,
    /// Expected builds the message it must equal, and WrittenBack is the encoding after parsing.
    /// Hex and WrittenBack differ where the input is valid but not in the library's own form. An
    /// explicitly sent empty bytes field (1200) equals an absent one and vanishes on writing,
    /// whereas empty entries of a repeated message field are kept, so 1200 1200 1A00 returns
    /// unchanged.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string Type, string Hex, Func<IMessage> Expected, string WrittenBack)> Read =
        new Dictionary<string, (string, string, Func<IMessage>, string)>
        {
            // Unpacked input repeats the tag for each element: 20 01 20 02 is field 4 as a varint,
            // twice. It is written back packed, as 22 (field 4 with a length), 02, 01 02. Packed
            // and unpacked runs of the same field may also be mixed, and they append in order of
            // arrival, as the "runs append" case shows with 1, 2, 3. An enum number without a
            // name, such as 7, is kept as that number. In the unknown-fields case the expected
            // message is itself parsed, because unknown fields have no property to set and yet
            // count in equality.
            ["CourseInfo, cards unpacked"] = ("CourseInfo", "20012002", () => new CourseInfo { Card = { 1, 2 } }, "22020102"),
            ["CourseUpdateNoticeResp, user type 7"] = ("CourseUpdateNoticeResp", "1007", () => new CourseUpdateNoticeResp { UserType = (CourseUpdateNoticeUserType)7 }, "1007"),
            ["UserCardListResp, cards unpacked"] = ("UserCardListResp", "10031005", () => new UserCardListResp { List = { 3, 5 } }, "12020305"),
            ["UserPlanetGoodsResp, read list unpacked"] = ("UserPlanetGoodsResp", "200320AC02", () => new UserPlanetGoodsResp { ReadList = { 3, 300 } }, "220303AC02"),
            ["UserPlanetGoodsResp, study-plan goods unpacked"] = ("UserPlanetGoodsResp", "280328AC02", () => new UserPlanetGoodsResp { StudyPlanGoods = { 3, 300 } }, "2A0303AC02"),
            ["UserPlanetGoodsResp, empty surface"] = ("UserPlanetGoodsResp", "1200", () => new UserPlanetGoodsResp(), ""),
            ["UserTaskListResp, tasks unpacked"] = ("UserTaskListResp", "28012802", () => new UserTaskListResp { TaskList = { 1, 2 } }, "2A020102"),
            ["UserStudyPlanStateReq, plans unpacked"] = ("UserStudyPlanStateReq", "08010802", () => new UserStudyPlanStateReq { PlanId = { 1, 2 } }, "0A020102"),
            ["UserStudyPlanStateReq, runs append"] = ("UserStudyPlanStateReq", "0A0101" + "0802" + "0A0103", () => new UserStudyPlanStateReq { PlanId = { 1, 2, 3 } }, "0A03010203"),
            ["PlanResultInfo, lists unpacked"] = ("PlanResultInfo", "1801" + "2002" + "2803" + "3804", () => new PlanResultInfo { SuiId = { 1 }, Card = { 2 }, Award = { 3 }, Goods = { 4 } }, "1A0101220102" + "2A0103" + "3A0104"),
            ["UserStudyPlanStateResp, lists of different lengths"] = ("UserStudyPlanStateResp", "1200" + "1200" + "1A00",
                () => new UserStudyPlanStateResp { StateInfo = { new PlanStateInfo(), new PlanStateInfo() }, ResultInfo = { new PlanResultInfo() } }, "120012001A00"),
            ["FinishClassCertificateReq, unknown fields kept"] = ("FinishClassCertificateReq", "0801" + "12026869", () => FinishClassCertificateReq.Parser.ParseFrom(Convert.FromHexString("080112026869")), "080112026869"),
        };

    /// <summary>
    /// The spread copies the keys at each call, so every entry of Written becomes one test case. It
    /// must stay public and static, because MemberData finds it by reflection through its name and
    /// type.
    /// </summary>
    public static TheoryData<string> WrittenNames() => [.. Written.Keys];

    /// <summary>
    /// Kept apart from WrittenNames because the two tables have different tuple shapes and key
    /// sets; a name from here looked up in Written would throw KeyNotFoundException.
    /// </summary>
    public static TheoryData<string> ReadNames() => [.. Read.Keys];
}
