/*
 * Pins the shape of the generated network schema through its reflection descriptors, without
 * serializing anything. NetworkReflection.Descriptor is the common source: the tests read its
 * messages, enumerations, imports and fields and compare them with lists written out by hand.
 * Message order matters as well as names, because a generated class finds its descriptor by
 * position. Adding, moving or renumbering something in the schema therefore means updating the
 * matching list or row here on purpose.
 */
using Google.Protobuf.Reflection;
using Network;

namespace App.Tests.Proto;

// The user state has record classes of the same names in the global namespace.
using LoginUserInfo = Network.LoginUserInfo;
using UserCourseInfoResp = Network.UserCourseInfoResp;

public class SchemaLayoutTests
{
    // Every message of the protocol in declaration order; its index is its position.
    private static readonly string[] Positions = """
        VersionReq VersionResp LoginUserInfo WXLoginReq WXLoginResp UserAccountReq UserAccountResp Child
        UserChildResp ChildEditReq ChildEditResp UserDataReq UserDataResp IosPayOrderReq IosPayOrderResp
        IosPayVerifyReceiptReq IosPayVerifyReceiptResp TutorialCreateReq TutorialCreateResp PhoneBindCodeReq
        PhoneBindCodeResp PhoneBindReq PhoneBindResp TokenRefusedResp UserSubSystemResp SubSystemCreateReq
        SubSystemCreateResp FeedBackReq FeedBackResp PhoneLoginCodeReq PhoneLoginCodeResp PhoneLoginReq
        PhoneLoginResp WxPayInfo WxPayOrderReq WxPayOrderResp WxNativePayOrderReq WxNativePayOrderResp
        WxNativePayOrderStateReq WxNativePayOrderStateResp PlanStateInfo PlanResultInfo UserStudyPlanStateReq
        UserStudyPlanStateResp UserStudyPlanReq UserStudyPlanResp UserStudyPlanGiftReq UserStudyPlanGiftResp
        UserTutorialRefreshReq UserTutorialRefreshResp TutorialInfo UserTutorialReq UserTutorialResp
        UserSystemRefreshReq UserSystemRefreshResp CodeExchangeReq CodeExchangeResp WXTicketReq WXTicketResp
        UserCouponReq UserCouponResp UserCoupon UserGainCouponReq UserGainCouponResp UserCouponListReq
        UserCouponListResp ShareUnlockCourseReq ShareUnlockCourseResp ChildrenDay IndexActivityStateReq
        IndexActivityStateResp CourseShareReq CourseShareResp AppSwitchReq AppSwitchResp WXBindReq WXBindResp
        UserBasic InvitationForBookReq InvitationForBookResp MonthRegularDiscountReq MonthRegularDiscountResp
        CrystalExchangeStateReq CrystalExchangeStateResp CrystalExchangeReadReq CrystalExchangeReadResp
        OpusInfo HallOpusOwnReq HallOpusOwnResp HallOpusListReq HallOpusListResp HallOpusZanReq
        HallOpusZanResp UserDeviceTokenReq UserDeviceTokenResp PhoneAccountStateReq PhoneAccountStateResp
        UserChannelYearInfoReq UserChannelYearInfoResp UserChannelYearSaveAddressReq
        UserChannelYearSaveAddressResp UserPblClassAccount UserPblClassAccountReq UserPblClassAccountResp
        ActivityStateReq ActivityStateResp CourseUpdateNoticeReq CourseUpdateNoticeResp CourseReceiveDaysReq
        CourseReceiveDaysResp DelevenActivityStateReq DelevenActivityStateResp MiniQrCodeReq MiniQrCodeResp
        VisitorLoginReq VisitorLoginResp DtwelveActivityStateReq DtwelveActivityStateResp PlanetInfo
        UserPlanetListReq UserPlanetListResp CreatePlanetReq CreatePlanetResp DestroyPlanetReq
        DestroyPlanetResp PlanetGoodInfo UserPlanetGoodsReq UserPlanetGoodsResp CreatePlanetGoodReq
        CreatePlanetGoodResp DelPlanetGoodReq DelPlanetGoodResp PlanetSurfaceReq PlanetSurfaceResp
        UserShareUnlockInfoReq UserShareUnlockInfoResp ShareUnlockLevelReq ShareUnlockLevelResp
        CreatePlanetGoodNewReq CreatePlanetGoodNewResp DelPlanetGoodNewReq DelPlanetGoodNewResp
        UserPlanetGoodPYReq UserPlanetGoodPYResp UserPlanetBgReq UserPlanetBgResp CourseInfo
        UserCourseInfoReq UserCourseInfoResp CreateCourseInfoReq CreateCourseInfoResp PintuInfo
        UserSuiListReq UserSuiListResp PintuInfoCreateReq PintuInfoCreateResp ArtifactInfo
        UserArtifactListReq UserArtifactListResp UserArtifactUpGradeReq UserArtifactUpGradeResp
        UserCardListReq UserCardListResp SignReadReq SignReadResp FinishClassCertificateReq
        FinishClassCertificateResp FinishClassNicknameReq FinishClassNicknameResp UserTaskListReq
        UserTaskListResp FinishTaskReq FinishTaskResp PreActivityStateReq PreActivityStateResp GiftMetaData
        Gift CrystalExchangeGoodsReq CrystalExchangeGoodsResp InitAddressReq InitAddressResp
        UserOctTestInfoReq UserOctTestInfoResp channelMetaDate channelInfo NovUserChannelReq
        NovUserChannelResp StoreDataResp StorePayStateReq StorePayStateResp UserAppendInfoResp
        UserBgChannelReq UserBgChannelResp Submsg CommonReq CommonResp UserInfo TestReq TestResp
        TestCommonResp
        """.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Names are in declaration order and keep the schema's spelling, as the lower-case appPlatform
    /// shows. SubSystemType is absent because it belongs to the Config namespace, not to this
    /// schema.
    /// </summary>
    private static readonly string[] Enums =
    [
        "ResultCode", "OpCode", "PhoneBindCodeState", "CodeExchangeStatus", "CodeExchangeType", "appPlatform",
        "PhoneAccountState", "AddressType", "PblClassType", "ActivityStateType", "CourseUpdateNoticeUserType",
        "DelevenUserType", "MiniQrCodeType", "SignReadType", "FinishClassReceiveType", "PreActivityStateType",
        "InitAddressType",
    ];

    [Fact]
    public void The_schema_declares_200_messages_at_their_positions()
    {
        // MessageTypes lists the top-level messages in the order the schema declares them, so
        // comparing it with Positions checks names and order in one step.
        var messages = NetworkReflection.Descriptor.MessageTypes;

        // Checks the hand-written list itself first, so a name lost or doubled in Positions shows
        // up as a wrong count before the long comparison runs.
        Assert.Equal(200, Positions.Length);
        Assert.Equal(Positions, messages.Select(m => m.Name));
    }

    /// <summary>
    /// The rows take the first and last messages, 0 and 199, and some between. A message inserted
    /// at position 60, for example, would leave TutorialInfo at 50 but push VisitorLoginReq from
    /// 114 to 115, and every later row with it.
    /// </summary>
    [Theory]
    [InlineData(typeof(VersionReq), 0)]
    [InlineData(typeof(LoginUserInfo), 2)]
    [InlineData(typeof(Child), 7)]
    [InlineData(typeof(TutorialInfo), 50)]
    [InlineData(typeof(VisitorLoginReq), 114)]
    [InlineData(typeof(Submsg), 193)]
    [InlineData(typeof(CommonReq), 194)]
    [InlineData(typeof(CommonResp), 195)]
    [InlineData(typeof(UserInfo), 196)]
    [InlineData(typeof(TestCommonResp), 199)]
    public void A_message_class_descriptor_is_the_entry_at_its_position(Type type, int position)
    {
        // Descriptor is a static property on each generated class, hence the null instance.
        // Reading it by reflection lets one test body serve all the types in the rows.
        var descriptor = (MessageDescriptor)type.GetProperty("Descriptor")!.GetValue(null)!;

        // Asks for the same object, not an equal one: the class must lead to the very descriptor
        // the file holds at that position. The next two checks close the circle, from descriptor
        // back to index and to CLR type.
        Assert.Same(NetworkReflection.Descriptor.MessageTypes[position], descriptor);
        Assert.Equal(position, descriptor.Index);
        Assert.Equal(type, descriptor.ClrType);
    }

    [Fact]
    public void Every_message_has_its_class_and_parser()
    {
        foreach (var message in NetworkReflection.Descriptor.MessageTypes)
        {
            // The class name must repeat the message name letter for letter, so channelMetaDate
            // has to be Network.channelMetaDate, with its small first letter.
            Assert.Equal("Network." + message.Name, message.ClrType.FullName);
            // WireFormatTests parses through descriptor.Parser when it knows a type only by name,
            // which needs a parser on the descriptor.
            Assert.NotNull(message.Parser);
        }
    }

    [Fact]
    public void The_schema_declares_17_enumerations_in_order()
    {
        // The sequences are compared item by item, so this one assertion covers the count of 17,
        // the names and the order.
        Assert.Equal(Enums, NetworkReflection.Descriptor.EnumTypes.Select(e => e.Name));
    }

    [Fact]
    public void The_schema_imports_only_the_configuration_schema()
    {
        var file = NetworkReflection.Descriptor;

        Assert.Equal("network.proto", file.Name);
        Assert.Equal("network", file.Package);
        // The comparison is with a one-item list, so a second import fails here; it also makes the
        // index 0 on the next line valid.
        Assert.Equal(["config.proto"], file.Dependencies.Select(d => d.Name));
        Assert.Equal("config", file.Dependencies[0].Package);
    }

    /// <summary>
    /// Missing numbers are part of the protocol: LoginUserInfo has no 2, Child no 1,
    /// UserAccountResp no 9 and CourseInfo no 3. Closing a gap by renumbering would make a peer
    /// read one field's bytes as another's. WireFormatTests shows what happens to input that
    /// carries three of these missing numbers.
    /// </summary>
    [Theory]
    [InlineData("LoginUserInfo", "1 3 4 5 6 7 8 9 10")]
    [InlineData("Child", "2 3 4 5")]
    [InlineData("UserAccountResp", "1 2 3 4 5 6 7 8 10 11 12 13 14 15 16 17 18")]
    [InlineData("CourseInfo", "1 2 4 5 6 7 8")]
    public void Numbering_gaps_stay(string message, string numbers)
    {
        // FindTypeByName takes the name without its package. The fields are sorted by number, so
        // reordering them in the schema source without renumbering does not disturb this test.
        var fields = NetworkReflection.Descriptor.FindTypeByName<MessageDescriptor>(message).Fields.InFieldNumberOrder();

        Assert.Equal(numbers, string.Join(' ', fields.Select(f => f.FieldNumber)));
    }

    [Fact]
    public void Fields_of_64_bits_on_the_wire_are_64_bits_in_code()
    {
        // Collects "Message.field" for each int64 or uint64 field, using schema names such as
        // goldCoin rather than the property name GoldCoin. A field narrowed to int32, or switched
        // to sint64 with its different encoding, drops out of the set and fails its Contains
        // check.
        var wide = NetworkReflection.Descriptor.MessageTypes
            .SelectMany(m => m.Fields.InFieldNumberOrder())
            .Where(f => f.FieldType is FieldType.Int64 or FieldType.UInt64)
            .Select(f => f.ContainingType.Name + "." + f.Name)
            .ToHashSet();

        Assert.Contains("UserAccountResp.goldCoin", wide);
        Assert.Contains("UserAccountResp.endTime", wide);
        Assert.Contains("UserAccountResp.lastExpiresTime", wide);
        Assert.Contains("UserPblClassAccount.nextUnlockRemainSecond", wide);
        // Checks the C# side too: 1099511627776, the coin amount used in ProtocCrossCheckTests,
        // would not fit an int property.
        Assert.Equal(typeof(long), typeof(UserAccountResp).GetProperty("GoldCoin")!.PropertyType);
    }
}
