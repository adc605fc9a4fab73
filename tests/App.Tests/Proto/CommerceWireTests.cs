/*
 * Checks the generated message classes against the table in CommerceMessages, reading and writing
 * separately, so that a parser and a writer with matching mistakes cannot hide each other. Facts
 * then cover what single rows do not show: presence of records, copying, merging and null
 * handling. The last theory gives the written bytes to protoc, which decodes them from the schema
 * rather than through the generated classes.
 */
using Google.Protobuf;
using Network;
using TestSupport;

namespace App.Tests.Proto;

public class CommerceWireTests
{
    [Theory]
    [MemberData(nameof(CommerceMessages.Names), MemberType = typeof(CommerceMessages))]
    public void Reads_the_bytes_and_writes_them_back_exactly(string name)
    {
        var (type, input, expected, written) = CommerceMessages.Cases[name];

        var parsed = type.Parser.ParseFrom(Convert.FromHexString(input));

        if (expected is not null) Assert.Equal(expected(), parsed);
        Assert.Equal(written, Convert.ToHexString(parsed.ToByteArray()));
        // Two hex digits make one byte. The size is computed apart from the writing, and enclosing
        // records use it for their length prefix.
        Assert.Equal(written.Length / 2, parsed.CalculateSize());
    }

    [Theory]
    [MemberData(nameof(CommerceMessages.Names), MemberType = typeof(CommerceMessages))]
    public void A_built_message_writes_the_exact_bytes(string name)
    {
        var (_, _, expected, written) = CommerceMessages.Cases[name];
        // Rows without a buildable message pass here with no check; the reading theory covers
        // their bytes.
        if (expected is null) return;

        Assert.Equal(written, Convert.ToHexString(expected().ToByteArray()));
    }

    [Fact]
    public void An_absent_record_and_an_empty_one_are_different_messages()
    {
        Assert.NotEqual(new WxPayOrderResp(), new WxPayOrderResp { Info = new WxPayInfo() });
        Assert.Null(WxPayOrderResp.Parser.ParseFrom([]).Info);
        Assert.NotEqual(new IndexActivityStateResp(), new IndexActivityStateResp { ChildrenDay = new ChildrenDay() });
        Assert.NotEqual(new HallOpusOwnResp(), new HallOpusOwnResp { Info = new OpusInfo() });
        // These bytes hold only the result in field 1, so the coupon stays null instead of
        // becoming a coupon of zeros.
        Assert.Null(UserGainCouponResp.Parser.ParseFrom(Convert.FromHexString("08914E")).Coupon);
        Assert.Null(Gift.Parser.ParseFrom(Convert.FromHexString("0801")).MetaData);
    }

    [Fact]
    public void Copies_share_no_record_and_merges_append_lists_and_merge_records()
    {
        var source = new StoreDataResp { StoreList = { new Config.store { Id = 1 } } };
        var copy = source.Clone();
        copy.StoreList[0].Id = 2;
        var target = new UserGainCouponResp { Coupon = new UserCoupon { CouponId = 1, EndTime = 5 } };
        // The incoming coupon has only IsUsed set, and its zero fields do not overwrite, so id 1
        // and end time 5 survive.
        target.MergeFrom(new UserGainCouponResp { Coupon = new UserCoupon { IsUsed = 1 } });
        var rows = new HallOpusListResp { Rows = { new OpusInfo { Id = 1 } }, Count = 1 };
        rows.MergeFrom(new HallOpusListResp { Rows = { new OpusInfo { Id = 2 } } });

        Assert.Equal(1, source.StoreList[0].Id);
        Assert.Equal(new UserCoupon { CouponId = 1, EndTime = 5, IsUsed = 1 }, target.Coupon);
        Assert.Equal([1, 2], rows.Rows.Select(r => r.Id));
        // The merged message left Count at 0, which counts as not set and keeps the 1.
        Assert.Equal(1, rows.Count);
    }

    [Fact]
    public void Text_setters_refuse_none_and_record_setters_take_it()
    {
        var reply = new ActivityStateResp { Url = "u" };
        // The setter throws before it assigns, which is why Url still holds u afterwards.
        var error = Assert.Throws<ArgumentNullException>(() => reply.Url = null!);
        var channel = new NovUserChannelResp { Channel = new channelInfo(), Coupon = new UserCoupon() };
        channel.Channel = null;
        channel.Coupon = null;

        Assert.Equal("value", error.ParamName);
        Assert.Equal("u", reply.Url);
        Assert.Equal(new NovUserChannelResp(), channel);
        Assert.Throws<ArgumentNullException>(() => new InitAddressReq().Phone = null!);
    }

    // The compiler reads the schema on its own: its decoding confirms field names and numbers.
    [Theory]
    [InlineData("IosPayVerifyReceiptReq, all five in number order", "network.IosPayVerifyReceiptReq", "storeId: 1|receipt: \"r\"|orderId: \"o\"|version: 1|transactionId: \"t\"")]
    [InlineData("StoreDataResp, three rows, the second empty", "network.StoreDataResp", "storeList {|  id: 101|}|storeList {|}|storeList {|  id: 102|}")]
    [InlineData("WxNativePayOrderResp, all nine texts in order", "network.WxNativePayOrderResp",
        "info {|  appid: \"1\"|  partnerid: \"2\"|  prepayid: \"3\"|  package: \"4\"|  noncestr: \"5\"|  timestamp: \"6\"|  sign: \"7\"|  codeurl: \"8\"|  orderid: \"9\"|}")]
    [InlineData("UserCouponResp, 64-bit end time", "network.UserCouponResp", "result: SUCCESS|hasCoupon: true|couponId: 1|endTime: 1767225600000")]
    [InlineData("CodeExchangeResp, success year with a text", "network.CodeExchangeResp", "result: SUCCESS|status: CODE_EXCHANGE_SUCCESS|type: CODE_EXCHANGE_YEAR|msg: \"ok\"")]
    [InlineData("DtwelveActivityStateResp, start 3, show 6, start flag 7", "network.DtwelveActivityStateResp", "startTime: 1|showFlag: true|startFlag: true")]
    [InlineData("InvitationForBookResp, users after 4, packed ids last", "network.InvitationForBookResp", "isJoined: true|invitedUsers {|  nickname: \"a\"|}|completedCourseIds: 1|completedCourseIds: 2")]
    [InlineData("OpusInfo, the underscored fields", "network.OpusInfo", "author_age: 7|author_header_img: \"h\"|isZan: true")]
    public void The_compiler_decodes_our_replies_the_same_way(string name, string type, string text)
    {
        // Only rows with an Expected message may be listed above, since the bytes come from
        // building it.
        var bytes = CommerceMessages.Cases[name].Expected!().ToByteArray();

        // The bar stands for a line break, which keeps each expected text on one line. Records are
        // indented by two spaces, and protoc ends its output with a line break, hence the one
        // added.
        Assert.Equal(text.Replace('|', '\n') + "\n", Protoc.Decode("network.proto", type, bytes));
    }
}
