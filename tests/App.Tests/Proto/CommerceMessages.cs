/*
 * Holds a table of protobuf wire cases that theories look up by name, each tying the bytes to be
 * parsed to the message they should give and the bytes that message should write. Same makes a row
 * from one message whose bytes are identical in both directions. Reads takes the two byte strings
 * separately, for input that the writer reorders, merges or packs, or that carries unlisted
 * numbers or undeclared fields. Names hands the keys to xunit, so a key is both the label of a
 * test and the way back to its row.
 */
using Config;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Network;

namespace App.Tests.Proto;

// The store, payment, code, coupon, campaign, address, crystal and gallery messages with their exact
// bytes (hex): what is read (Input), the message it reads as (Expected, where it can be built; the
// cases that hold unknown fields or unlisted numbers have none), and what it writes back (Written).
public static class CommerceMessages
{
    /// <summary>
    /// Type supplies the parser, so a test can read a row without knowing its generated class.
    /// Input and Written are hex with two digits per byte and no separators; Written must use
    /// capitals, because it is compared with the output of Convert.ToHexString, and half its length
    /// is taken as the expected size. Expected is a delegate rather than a message, so that a test
    /// which changes its instance cannot disturb another. Where it is null, the tests skip the
    /// comparison of objects and check the bytes alone.
    /// </summary>
    public sealed record Case(MessageDescriptor Type, string Input, Func<IMessage>? Expected, string Written);

    /// <summary>
    /// A varint stores seven bits per byte, lowest first, with the top bit set on each byte but the
    /// last. 80 D0 EA B6 B7 33 therefore holds 0, 80, 106, 54, 55 and 51, and 80·2^7 + 106·2^14 +
    /// 54·2^21 + 55·2^28 + 51·2^35 gives the number. The tag is not included, so each row puts its
    /// own in front, such as 20 for field 4 of UserCouponResp or 10 for field 2 of UserCoupon. A
    /// length prefix around it has to count these six bytes: 0801, 10 and EndTime make 9.
    /// </summary>
    private const string EndTime = "80D0EAB6B733"; // 1 767 225 600 000 ms, six bytes as a varint
    /// <summary>
    /// Must stay equal to what EndTime encodes, since rows put this number in the message and the
    /// other in the bytes. It lies beyond 32 bits, so a field narrowed to a 32-bit integer would
    /// fail its rows.
    /// </summary>
    private const long EndTimeMs = 1_767_225_600_000;

    // Every test gets its own copy: the generated Clone is deep.
    private static Case Same(IMessage message, string hex) =>
        new(message.Descriptor, hex, () => (IMessage)message.GetType().GetMethod("Clone")!.Invoke(message, null)!, hex);

    /// <summary>
    /// A null for expected belongs to rows whose input has a field the schema does not declare,
    /// such as 0801 for UserCouponReq. The parser keeps it as an unknown field, which an object
    /// initializer cannot set, so only the bytes can be checked. An unlisted enum number can do
    /// without null, because the generated property accepts a cast: in 08E707 the bytes E7 07 are
    /// 103 + 7·128 = 999, and (ResultCode)999 writes the same bytes again.
    /// </summary>
    private static Case Reads(MessageDescriptor type, string input, Func<IMessage>? expected, string written) => new(type, input, expected, written);

    /// <summary>
    /// A tag is the field number times 8 plus the wire type, 0 for a varint and 2 for a
    /// length-prefixed value. 08914E is field 1 with 17 + 78·128 = 10001, the success code. Default
    /// numbers, flags, texts and enums are left out, but a present empty record is written (1A00),
    /// as is an empty row of a list (1200). Fields come out in number order with undeclared ones
    /// last. A single record met twice is merged, so sign s gives way to t while appid a stays.
    /// Loose and packed ids join into one packed run: 3001 and 32020203 become 3203010203.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Case> Cases = new Dictionary<string, Case>
    {
        // App-store orders, receipts and store data
        ["IosPayVerifyReceiptReq, restore path: store id and receipt"] = Same(new IosPayVerifyReceiptReq { StoreId = 101, Receipt = "r" }, "0865" + "120172"),
        ["IosPayVerifyReceiptReq, all five in number order"] = Same(new IosPayVerifyReceiptReq { StoreId = 1, Receipt = "r", OrderId = "o", Version = 1, TransactionId = "t" },
            "0801" + "120172" + "1A016F" + "2001" + "2A0174"),
        ["IosPayOrderResp, success only"] = Same(new IosPayOrderResp { Result = ResultCode.Success }, "08914E"),
        ["IosPayVerifyReceiptResp, success only"] = Same(new IosPayVerifyReceiptResp { Result = ResultCode.Success }, "08914E"),
        ["IosPayVerifyReceiptResp, empty"] = Same(new IosPayVerifyReceiptResp(), ""),
        ["IosPayVerifyReceiptResp, renewal adds 24 1"] = Same(new IosPayVerifyReceiptResp { Result = ResultCode.Success, IsSubscribeRenew = true }, "08914E" + "1801"),
        ["IosPayVerifyReceiptResp, vip state 0 and no renewal"] = Same(new IosPayVerifyReceiptResp { Result = ResultCode.Success, VipState = 0, IsSubscribeRenew = false }, "08914E"),
        ["IosPayVerifyReceiptResp, unlisted result 999"] = Reads(IosPayVerifyReceiptResp.Descriptor, "08E707", () => new IosPayVerifyReceiptResp { Result = (ResultCode)999 }, "08E707"),
        ["IosPayOrderReq, store id 0"] = Same(new IosPayOrderReq(), ""),
        ["StorePayStateReq, store id 0"] = Same(new StorePayStateReq(), ""),
        ["StoreDataResp, three rows, the second empty"] = Same(new StoreDataResp { StoreList = { new store { Id = 101 }, new store(), new store { Id = 102 } } },
            "12020865" + "1200" + "12020866"),
        ["StoreDataResp, a row with an undeclared field keeps it"] = Reads(StoreDataResp.Descriptor, "12050865A00101", null, "12050865A00101"),

        // Phone payments
        ["WxPayOrderResp, no record"] = Same(new WxPayOrderResp { Result = ResultCode.Success }, "08914E"),
        ["WxPayOrderResp, present empty record"] = Same(new WxPayOrderResp { Info = new WxPayInfo() }, "1A00"),
        ["WxPayOrderResp, record twice merges"] = Reads(WxPayOrderResp.Descriptor, "1A060A01613A0173" + "1A033A0174",
            () => new WxPayOrderResp { Info = new WxPayInfo { Appid = "a", Sign = "t" } }, "1A060A01613A0174"),
        ["WxNativePayOrderResp, all nine texts in order"] = Same(new WxNativePayOrderResp
        {
            Info = new WxPayInfo { Appid = "1", Partnerid = "2", Prepayid = "3", Package = "4", Noncestr = "5", Timestamp = "6", Sign = "7", Codeurl = "8", Orderid = "9" },
        }, "1A1B" + "0A0131" + "120132" + "1A0133" + "220134" + "2A0135" + "320136" + "3A0137" + "420138" + "4A0139"),
        ["WxPayOrderReq, store id 0"] = Same(new WxPayOrderReq(), ""),
        ["WxNativePayOrderReq, store id 0"] = Same(new WxNativePayOrderReq(), ""),
        ["WxNativePayOrderStateReq, empty order id"] = Same(new WxNativePayOrderStateReq(), ""),
        ["WxNativePayOrderStateResp, unlisted result, state 2"] = Reads(WxNativePayOrderStateResp.Descriptor, "08E7071002", () => new WxNativePayOrderStateResp { Result = (ResultCode)999, State = 2 }, "08E7071002"),

        // Redeem codes and coupons
        ["UserCouponReq"] = Same(new UserCouponReq(), ""),
        ["UserCouponListReq"] = Same(new UserCouponListReq(), ""),
        ["UserCouponReq, a field it does not declare is kept"] = Reads(UserCouponReq.Descriptor, "0801", null, "0801"),
        ["CodeExchangeReq, empty code"] = Same(new CodeExchangeReq(), ""),
        ["CodeExchangeResp, failed month is not written"] = Same(new CodeExchangeResp { Status = CodeExchangeStatus.CodeExchangeFailed, Type = CodeExchangeType.CodeExchangeMonth }, ""),
        ["CodeExchangeResp, success year with a text"] = Same(new CodeExchangeResp { Result = ResultCode.Success, Status = CodeExchangeStatus.CodeExchangeSuccess, Type = CodeExchangeType.CodeExchangeYear, Msg = "ok" },
            "08914E" + "1001" + "1801" + "22026F6B"),
        ["CodeExchangeResp, unlisted status and type"] = Reads(CodeExchangeResp.Descriptor, "10091809",
            () => new CodeExchangeResp { Status = (CodeExchangeStatus)9, Type = (CodeExchangeType)9 }, "10091809"),
        ["UserCouponResp, 64-bit end time"] = Same(new UserCouponResp { Result = ResultCode.Success, HasCoupon = true, CouponId = 1, EndTime = EndTimeMs },
            "08914E" + "1001" + "1801" + "20" + EndTime),
        ["UserGainCouponResp, no coupon"] = Same(new UserGainCouponResp { Result = ResultCode.Success }, "08914E"),
        ["UserGainCouponResp, present coupon of zeros"] = Same(new UserGainCouponResp { Coupon = new UserCoupon() }, "1200"),
        ["UserGainCouponResp, coupon twice merges"] = Reads(UserGainCouponResp.Descriptor, "12090801" + "10" + EndTime + "12021801",
            () => new UserGainCouponResp { Coupon = new UserCoupon { CouponId = 1, EndTime = EndTimeMs, IsUsed = 1 } }, "120B0801" + "10" + EndTime + "1801"),
        ["UserCouponListResp, three coupons, the second empty"] = Same(new UserCouponListResp { Coupons = { new UserCoupon { CouponId = 1 }, new UserCoupon(), new UserCoupon { IsUsed = 1 } } },
            "12020801" + "1200" + "12021801"),

        // Activities
        ["ActivityStateReq, national day"] = Same(new ActivityStateReq { Type = ActivityStateType.NationalDay }, ""),
        ["UserOctTestInfoReq, national day"] = Same(new UserOctTestInfoReq(), ""),
        ["PreActivityStateReq, year promotion, not a user type"] = Same(new PreActivityStateReq(), ""),
        ["PreActivityStateReq, user type"] = Same(new PreActivityStateReq { IsUserType = true }, "1001"),
        ["IndexActivityStateReq"] = Same(new IndexActivityStateReq(), ""),
        ["MonthRegularDiscountReq"] = Same(new MonthRegularDiscountReq(), ""),
        ["IndexActivityStateResp, no Children's Day record"] = Same(new IndexActivityStateResp { Result = ResultCode.Success }, "08914E"),
        ["IndexActivityStateResp, present record of false flags"] = Same(new IndexActivityStateResp { Result = ResultCode.Success, ChildrenDay = new ChildrenDay() }, "08914E" + "1200"),
        ["UserOctTestInfoResp, coupon id apart from the coupon's"] = Same(new UserOctTestInfoResp { CouponId = 3, Coupon = new UserCoupon { CouponId = 1 } }, "1803" + "22020801"),
        ["ActivityStateResp, empty url not written"] = Same(new ActivityStateResp { Result = ResultCode.Success, ShowFlag = true, Url = "", Type = ActivityStateType.DoubleEle }, "08914E" + "1001" + "280B"),
        ["MonthRegularDiscountResp, 64-bit start"] = Same(new MonthRegularDiscountResp { IsDiscount = true, StartTime = EndTimeMs }, "2001" + "30" + EndTime),
        ["ActivityStateReq, unlisted type"] = Reads(ActivityStateReq.Descriptor, "0863", () => new ActivityStateReq { Type = (ActivityStateType)99 }, "0863"),
        ["ActivityStateResp, an undeclared field goes after the declared ones"] = Reads(ActivityStateResp.Descriptor, "F80101" + "08914E", null, "08914E" + "F80101"),
        ["PreActivityStateResp, old user"] = Same(new PreActivityStateResp { UserType = DelevenUserType.Old }, "3801"),

        // Double-eleven, double-twelve and QR codes
        ["DelevenActivityStateReq"] = Same(new DelevenActivityStateReq(), ""),
        ["DtwelveActivityStateReq"] = Same(new DtwelveActivityStateReq(), ""),
        ["DelevenActivityStateReq, a field given is kept"] = Reads(DelevenActivityStateReq.Descriptor, "0805", null, "0805"),
        ["MiniQrCodeReq, double eleven"] = Same(new MiniQrCodeReq { Type = MiniQrCodeType.Doubleeleven }, ""),
        ["DelevenActivityStateResp, new user, all default"] = Same(new DelevenActivityStateResp { UserType = DelevenUserType.New }, ""),
        ["DelevenActivityStateResp, start 4, show 7, cash 11"] = Same(new DelevenActivityStateResp { StartTime = 1, ShowFlag = true, Cash = 5 }, "2001" + "3801" + "5805"),
        ["DtwelveActivityStateResp, start 3, show 6, start flag 7"] = Same(new DtwelveActivityStateResp { StartTime = 1, ShowFlag = true, StartFlag = true }, "1801" + "3001" + "3801"),
        ["DtwelveActivityStateResp, unlisted user type"] = Reads(DtwelveActivityStateResp.Descriptor, "1007", () => new DtwelveActivityStateResp { UserType = (DelevenUserType)7 }, "1007"),

        // Invitations, addresses and channels
        ["InvitationForBookReq"] = Same(new InvitationForBookReq(), ""),
        ["UserChannelYearInfoReq"] = Same(new UserChannelYearInfoReq(), ""),
        ["NovUserChannelReq"] = Same(new NovUserChannelReq(), ""),
        ["InitAddressReq, finish class writes no type"] = Same(new InitAddressReq { Type = InitAddressType.AddressTypeFinishClass, Name = "a" }, "120161"),
        ["InitAddressReq, experience camp"] = Same(new InitAddressReq { Type = InitAddressType.AddressTypeExpCamp }, "0801"),
        ["UserChannelYearSaveAddressReq, channel year writes no type"] = Same(new UserChannelYearSaveAddressReq { Type = AddressType.ChannelYear, Phone = "1" }, "1A0131"),
        ["InvitationForBookResp, users after 4, packed ids last"] = Same(new InvitationForBookResp { IsJoined = true, InvitedUsers = { new UserBasic { Nickname = "a" } }, CompletedCourseIds = { 1, 2 } },
            "2001" + "2A030A0161" + "32020102"),
        ["InvitationForBookResp, ids unpacked and packed mixed"] = Reads(InvitationForBookResp.Descriptor, "3001" + "32020203",
            () => new InvitationForBookResp { CompletedCourseIds = { 1, 2, 3 } }, "3203010203"),
        ["NovUserChannelResp, channel with empty meta data"] = Same(new NovUserChannelResp { Channel = new channelInfo { MetaData = new channelMetaDate() } }, "12022A00"),
        ["NovUserChannelResp, present empty coupon"] = Same(new NovUserChannelResp { Coupon = new UserCoupon() }, "1A00"),
        ["channelInfo, times beyond 32 bits"] = Same(new channelInfo { StartTime = 5_000_000_000, EndTime = EndTimeMs }, "1080E497D012" + "18" + EndTime),

        // Crystal exchange and gifts
        ["CrystalExchangeStateReq"] = Same(new CrystalExchangeStateReq(), ""),
        ["CrystalExchangeReadReq"] = Same(new CrystalExchangeReadReq(), ""),
        ["CrystalExchangeGoodsReq"] = Same(new CrystalExchangeGoodsReq(), ""),
        ["CrystalExchangeReadReq, a field given is kept"] = Reads(CrystalExchangeReadReq.Descriptor, "0801", null, "0801"),
        ["CrystalExchangeStateResp, show flag"] = Same(new CrystalExchangeStateResp { ShowFlag = true }, "1001"),
        ["CrystalExchangeGoodsResp, no gifts, success"] = Same(new CrystalExchangeGoodsResp { Result = ResultCode.Success }, "08914E"),
        ["CrystalExchangeGoodsResp, nothing"] = Same(new CrystalExchangeGoodsResp(), ""),
        ["CrystalExchangeStateResp, users around another field"] = Reads(CrystalExchangeStateResp.Descriptor, "3200" + "2005" + "3200",
            () => new CrystalExchangeStateResp { CrystalCount = 5, NewInvitedUsers = { new UserBasic(), new UserBasic() } }, "2005" + "3200" + "3200"),
        ["Gift, no meta data"] = Same(new Gift { Id = 1 }, "0801"),
        ["Gift, present empty meta data"] = Same(new Gift { MetaData = new GiftMetaData() }, "3200"),

        // Works gallery
        ["HallOpusOwnReq"] = Same(new HallOpusOwnReq(), ""),
        ["HallOpusOwnResp, present empty work"] = Same(new HallOpusOwnResp { Info = new OpusInfo() }, "1200"),
        ["HallOpusOwnResp, work twice merges"] = Reads(HallOpusOwnResp.Descriptor, "12020801" + "12020802", () => new HallOpusOwnResp { Info = new OpusInfo { Id = 2 } }, "12020802"),
        ["HallOpusListResp, work twice gives two rows"] = Same(new HallOpusListResp { Rows = { new OpusInfo { Id = 1 }, new OpusInfo { Id = 2 } } }, "12020801" + "12020802"),
        ["HallOpusListResp, an empty row"] = Same(new HallOpusListResp { Rows = { new OpusInfo() } }, "1200"),
        ["HallOpusListReq, index 0 count 0"] = Same(new HallOpusListReq(), ""),
        ["HallOpusZanReq, id 0 not liked"] = Same(new HallOpusZanReq(), ""),
        ["OpusInfo, the underscored fields"] = Same(new OpusInfo { AuthorAge = 7, AuthorHeaderImg = "h", IsZan = true }, "2807" + "320168" + "6001"),
    };

    /// <summary>
    /// Only the names travel through xunit, as plain strings that it can show and serialize; the
    /// test fetches the row itself. Keys have to be unique, and nothing enforces it: the table is
    /// filled through the indexer, so a second row with the same key silently replaces the first
    /// and one case disappears. An exception while a row is built fails the class's static
    /// initializer and with it the whole table, not just that row.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        // A row added to the table is picked up here without further work, by both theories that
        // use this method.
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }
}
