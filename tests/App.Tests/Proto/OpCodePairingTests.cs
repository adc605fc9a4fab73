/*
 * Checks how operation codes relate to request and response messages, a link that the schema
 * expresses only through naming. ByName derives a message from a code's name, and Pair puts the
 * exceptions in Named ahead of that rule. One test applies the bare rule to all codes and compares
 * the failures with WithoutPair; another checks chosen codes through Pair, with their numbers. A
 * new code that breaks the naming rule must therefore be added to WithoutPair, and to Named if it
 * does have messages.
 */
using Google.Protobuf.Reflection;
using Network;

namespace App.Tests.Proto;

public class OpCodePairingTests
{
    // Codes whose messages do not follow from their names.
    private static readonly Dictionary<string, (string? Req, string? Resp)> Named = new()
    {
        ["VERSIONS"] = ("VersionReq", "VersionResp"),
        ["IOS_PAY_RECOVER"] = ("IosPayVerifyReceiptReq", "IosPayVerifyReceiptResp"),
        ["COURSE_CARD_INFO"] = ("UserCourseInfoReq", "UserCourseInfoResp"),
    };

    /// <summary>
    /// Lists the codes for which the naming rule misses the request, the response or both.
    /// USER_CHILD is here although UserChildResp exists, since it has no request. The three codes
    /// in Named are here too, because this list is compared with ByName and not with Pair.
    /// </summary>
    private static readonly string[] WithoutPair =
    [
        "OP_CODE_DEFAULT", "TEST_COMMON", "VERSIONS", "WXLOGIN_TEST", "TOKEN_REFUSED", "USER_SUB_SYSTEM",
        "IOS_PAY_RECOVER", "PHONE_BIND_CODE_V2", "PHONE_BIND_V2", "STORE_DATA", "USER_APPENDINFO", "USER_CHILD",
        "COURSE_CARD_INFO",
    ];

    [Fact]
    public void The_operation_codes_are_96_in_their_declared_order()
    {
        // Index 1 relies on the operation codes being the second enum declared in the schema.
        var values = NetworkReflection.Descriptor.EnumTypes[1].Values;

        Assert.Equal(96, values.Count);
        // Counting distinct numbers rules out two codes sharing one number, which the plain count
        // would let through.
        Assert.Equal(96, values.Select(v => v.Number).Distinct().Count());
        // Only the first five names and the last one are pinned, so a swap in the middle would not
        // fail here.
        Assert.Equal(["OP_CODE_DEFAULT", "TEST_COMMON", "TEST", "VERSIONS", "WXLOGIN"], values.Take(5).Select(v => v.Name));
        Assert.Equal("NOV_USER_CHANNEL", values[^1].Name);
        Assert.Equal(4005, values[^1].Number);
    }

    [Fact]
    public void Every_other_code_finds_its_request_and_response_by_name()
    {
        // One missing side is enough to count as unpaired.
        var unpaired = NetworkReflection.Descriptor.EnumTypes[1].Values
            .Where(v => ByName(v.Name, "Req") is null || ByName(v.Name, "Resp") is null)
            .Select(v => v.Name);

        // Both sides are sorted because WithoutPair is not in declaration order. The comparison
        // fails on a missing code as well as on an extra one.
        Assert.Equal(WithoutPair.Order(), unpaired.Order());
    }

    /// <summary>
    /// A null means that no such message exists: TOKEN_REFUSED has only a response, and
    /// PHONE_BIND_V2 has neither, since no message name reduces to PHONEBINDV2.
    /// </summary>
    [Theory]
    [InlineData("WXLOGIN", 1001, "WXLoginReq", "WXLoginResp")]
    [InlineData("VISITOR_LOGIN", 1048, "VisitorLoginReq", "VisitorLoginResp")]
    [InlineData("WX_TICKET", 1022, "WXTicketReq", "WXTicketResp")]
    [InlineData("WXBIND", 1028, "WXBindReq", "WXBindResp")]
    [InlineData("USER_DEVICE_TOKEN", 1036, "UserDeviceTokenReq", "UserDeviceTokenResp")]
    [InlineData("USER_SYSTEM_REFRESH", 1020, "UserSystemRefreshReq", "UserSystemRefreshResp")]
    [InlineData("APP_SWITCH", 1027, "AppSwitchReq", "AppSwitchResp")]
    [InlineData("FEED_BACK", 1013, "FeedBackReq", "FeedBackResp")]
    [InlineData("CHILD_EDIT", 1004, "ChildEditReq", "ChildEditResp")]
    [InlineData("USER_DATA", 1005, "UserDataReq", "UserDataResp")]
    [InlineData("USER_SUB_SYSTEM", 1011, null, "UserSubSystemResp")]
    [InlineData("USER_TUTORIAL_REFRESH", 1018, "UserTutorialRefreshReq", "UserTutorialRefreshResp")]
    [InlineData("USER_TUTORIAL", 1019, "UserTutorialReq", "UserTutorialResp")]
    [InlineData("VERSIONS", 2000, "VersionReq", "VersionResp")]
    [InlineData("TOKEN_REFUSED", 1010, null, "TokenRefusedResp")]
    [InlineData("PHONE_ACCOUNT_STATE", 1037, "PhoneAccountStateReq", "PhoneAccountStateResp")]
    [InlineData("PHONE_BIND_CODE", 1007, "PhoneBindCodeReq", "PhoneBindCodeResp")]
    [InlineData("PHONE_BIND", 1008, "PhoneBindReq", "PhoneBindResp")]
    [InlineData("PHONE_LOGIN_CODE", 1014, "PhoneLoginCodeReq", "PhoneLoginCodeResp")]
    [InlineData("PHONE_LOGIN", 1015, "PhoneLoginReq", "PhoneLoginResp")]
    [InlineData("PHONE_BIND_CODE_V2", 1038, null, null)]
    [InlineData("PHONE_BIND_V2", 1039, null, null)]
    [InlineData("WXLOGIN_TEST", 1009, null, null)]
    [InlineData("OP_CODE_DEFAULT", 0, null, null)]
    [InlineData("USER_ACCOUNT", 2002, "UserAccountReq", "UserAccountResp")]
    [InlineData("USER_APPENDINFO", 1059, null, "UserAppendInfoResp")]
    [InlineData("USER_BGCHANNEL", 1060, "UserBgChannelReq", "UserBgChannelResp")]
    [InlineData("USER_CHILD", 2006, null, "UserChildResp")]
    [InlineData("TUTORIAL_CREATE", 1006, "TutorialCreateReq", "TutorialCreateResp")]
    [InlineData("SUB_SYSTEM_CREATE", 1012, "SubSystemCreateReq", "SubSystemCreateResp")]
    [InlineData("TEST_COMMON", 1998, null, "TestCommonResp")]
    [InlineData("TEST", 1999, "TestReq", "TestResp")]
    [InlineData("IOS_PAY_ORDER", 1002, "IosPayOrderReq", "IosPayOrderResp")]
    [InlineData("IOS_PAY_VERIFY_RECEIPT", 1003, "IosPayVerifyReceiptReq", "IosPayVerifyReceiptResp")]
    [InlineData("IOS_PAY_RECOVER", 1016, "IosPayVerifyReceiptReq", "IosPayVerifyReceiptResp")]
    [InlineData("STORE_DATA", 1052, null, "StoreDataResp")]
    [InlineData("USER_PBLCLASS_ACCOUNT", 1042, "UserPblClassAccountReq", "UserPblClassAccountResp")]
    [InlineData("USER_PLANET_GOOD_PY", 2015, "UserPlanetGoodPYReq", "UserPlanetGoodPYResp")]
    [InlineData("PLANET_SURFACE", 2010, "PlanetSurfaceReq", "PlanetSurfaceResp")]
    [InlineData("COURSE_CARD_INFO", 3001, "UserCourseInfoReq", "UserCourseInfoResp")]
    [InlineData("NOV_USER_CHANNEL", 4005, "NovUserChannelReq", "NovUserChannelResp")]
    public void A_code_pairs_with_its_messages(string code, int number, string? request, string? response)
    {
        var value = NetworkReflection.Descriptor.EnumTypes[1].FindValueByName(code);
        var (req, resp) = Pair(code);

        Assert.Equal(number, value.Number);
        Assert.Equal(request, req?.Name);
        Assert.Equal(response, resp?.Name);
    }

    /// <summary>
    /// Named wins over the rule. VERSIONS needs it, because the rule would look for VersionsReq
    /// while the message is VersionReq.
    /// </summary>
    private static (MessageDescriptor? Req, MessageDescriptor? Resp) Pair(string code) =>
        Named.TryGetValue(code, out var named)
            ? (Find(named.Req), Find(named.Resp))
            : (ByName(code, "Req"), ByName(code, "Resp"));

    /// <summary>
    /// Lets an entry in Named state that a side has no message, by giving null as its name.
    /// </summary>
    private static MessageDescriptor? Find(string? name) =>
        name is null ? null : NetworkReflection.Descriptor.FindTypeByName<MessageDescriptor>(name);

    // A code's message is the one whose name less the suffix equals the code without underscores, ignoring case.
    private static MessageDescriptor? ByName(string code, string suffix)
    {
        // For example, USER_PLANET_GOOD_PY becomes USERPLANETGOODPY, which equals
        // UserPlanetGoodPYReq less Req when case is ignored.
        var key = code.Replace("_", "");
        // The whole remainder must match, so TEST does not pick up TestCommonResp. The suffix test
        // runs first and keeps the slice within the name. SingleOrDefault gives null for no match
        // but throws if two messages fit, so an ambiguous name fails the test.
        return NetworkReflection.Descriptor.MessageTypes.SingleOrDefault(m =>
            m.Name.EndsWith(suffix, StringComparison.Ordinal) &&
            string.Equals(m.Name[..^suffix.Length], key, StringComparison.OrdinalIgnoreCase));
    }
}
