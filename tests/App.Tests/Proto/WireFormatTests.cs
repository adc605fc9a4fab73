/*
 * Checks how the generated messages turn into bytes and back. The golden cases run in both
 * directions, and the other tests feed short hand-written hex inputs to cover what the cases
 * cannot: unknown fields, packed lists, merging, presence and broken input. In the hex, a record
 * starts with a tag byte holding field number times 8 plus wire type, so 08 is field 1 as a varint
 * and 12 is field 2 with a length.
 */
using Config;
using Google.Protobuf;
using Network;

namespace App.Tests.Proto;

// The user state has record classes of the same names in the global namespace.
using LoginUserInfo = Network.LoginUserInfo;
using UserCourseInfoResp = Network.UserCourseInfoResp;

public class WireFormatTests
{
    [Theory]
    [MemberData(nameof(GoldenMessages.Names), MemberType = typeof(GoldenMessages))]
    public void Writes_the_exact_bytes(string name)
    {
        var (build, hex) = GoldenMessages.Cases[name];
        var message = build();

        Assert.Equal(hex, Convert.ToHexString(message.ToByteArray()));
        // Two hex digits make one byte. The computed size is checked apart from the output because
        // writers rely on it for buffers and length prefixes.
        Assert.Equal(hex.Length / 2, message.CalculateSize());
    }

    [Theory]
    [MemberData(nameof(GoldenMessages.Names), MemberType = typeof(GoldenMessages))]
    public void Parses_the_bytes_back_to_an_equal_message(string name)
    {
        var (build, hex) = GoldenMessages.Cases[name];
        var expected = build();

        // The parser comes from the message's own descriptor, so this body works for any message
        // type among the cases.
        var parsed = expected.Descriptor.Parser.ParseFrom(Convert.FromHexString(hex));

        Assert.Equal(expected, parsed);
    }

    [Fact]
    public void An_empty_reply_body_is_a_failed_envelope()
    {
        // Zero bytes are a valid message with all fields at their defaults, so State reads false
        // and no exception is raised.
        var resp = CommonResp.Parser.ParseFrom([]);

        Assert.False(resp.State);
        Assert.Empty(resp.Msgarr);
    }

    /// <summary>
    /// In the first row 1201AA is field 2, which the schema lacks. It is kept as raw bytes and
    /// moves behind field 10 (52016B), because known fields are written first.
    /// </summary>
    [Theory]
    [InlineData("LoginUserInfo", "0A0175" + "1201AA" + "52016B", "0A0175" + "52016B" + "1201AA")] // no field 2
    [InlineData("Child", "0801" + "12016E", "12016E" + "0801")]                                      // no field 1
    [InlineData("UserAccountResp", "08914E" + "4805", "08914E" + "4805")]                            // no field 9
    [InlineData("VisitorLoginResp", "28011001", "1001" + "2801")]                                    // field 5 is not a month-card flag here
    public void Unknown_fields_survive_and_are_written_after_the_known_ones(string type, string input, string written)
    {
        var parser = NetworkReflection.Descriptor.FindTypeByName<Google.Protobuf.Reflection.MessageDescriptor>(type).Parser;

        var message = parser.ParseFrom(Convert.FromHexString(input));

        Assert.Equal(written, Convert.ToHexString(message.ToByteArray()));
    }

    [Fact]
    public void Visitor_sign_in_answer_has_no_month_card_flag()
    {
        var resp = VisitorLoginResp.Parser.ParseFrom(Convert.FromHexString("2801"));

        // Field 5 is unknown to this type, yet its bytes still count: they make the message
        // unequal to an empty one and are written out again.
        Assert.Null(VisitorLoginResp.Descriptor.FindFieldByNumber(5));
        Assert.NotEqual(new VisitorLoginResp(), resp);
        Assert.Equal("2801", Convert.ToHexString(resp.ToByteArray()));
    }

    /// <summary>
    /// The values are 0 and 2. Packed, 12 02 00 02 is one record of two bytes; unpacked, 10 00 10
    /// 02 repeats the tag for each value.
    /// </summary>
    [Theory]
    [InlineData("12020002")]      // packed
    [InlineData("10001002")]      // one record per value
    [InlineData("1000120102")]    // both in one input
    public void Repeated_enums_read_packed_and_unpacked(string hex)
    {
        var resp = UserSubSystemResp.Parser.ParseFrom(Convert.FromHexString(hex));

        Assert.Equal([SubSystemType.SubSystemCard, SubSystemType.SubSystemArtifact], resp.TypeList);
    }

    [Fact]
    public void Unnamed_enum_numbers_survive_parsing_and_writing()
    {
        // E7 07 is a varint: 0x67 + 7 * 128 = 103 + 896 = 999.
        var resp = TutorialCreateResp.Parser.ParseFrom(Convert.FromHexString("08E707"));

        Assert.Equal(999, (int)resp.Result);
        Assert.Equal("08E707", Convert.ToHexString(resp.ToByteArray()));
    }

    [Fact]
    public void A_repeated_sub_message_field_merges_into_one_user()
    {
        // Field 2 comes twice, each time with a three-byte user. The second is merged into the
        // first, and the later nickname wins.
        var resp = TestResp.Parser.ParseFrom(Convert.FromHexString("1203" + "0A0161" + "1203" + "0A0162"));

        Assert.Equal("b", resp.User.Nickname);
    }

    [Fact]
    public void Merging_a_sign_in_answer_creates_the_profile_and_keeps_what_the_source_leaves_empty()
    {
        var target = new PhoneLoginResp();
        target.MergeFrom(new PhoneLoginResp { User = new LoginUserInfo { Nickname = "n", City = "c" } });
        // City is empty in this source, and an empty string counts as not set, so merging leaves
        // the target's "c" alone.
        target.MergeFrom(new PhoneLoginResp { User = new LoginUserInfo { Nickname = "m" } });

        Assert.Equal("m", target.User.Nickname);
        Assert.Equal("c", target.User.City);
    }

    [Fact]
    public void A_copy_owns_its_profile()
    {
        var original = new PhoneLoginResp { User = new LoginUserInfo { Nickname = "n" } };
        var copy = original.Clone();

        copy.User.Nickname = "changed";

        Assert.Equal("n", original.User.Nickname);
    }

    [Fact]
    public void Text_and_bytes_setters_refuse_null_and_keep_their_value()
    {
        var sub = new Submsg { Body = ByteString.CopyFrom(1) };
        var req = new CommonReq { Uid = "u" };

        // The null check runs before the assignment, which is why the old values are still there
        // below.
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => sub.Body = null!).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => req.Uid = null!).ParamName);
        Assert.Equal(1, sub.Body.Length);
        Assert.Equal("u", req.Uid);
    }

    [Fact]
    public void Truncated_bytes_raise_the_parse_error()
    {
        // The input announces five bytes for field 2 and then ends.
        Assert.Throws<InvalidProtocolBufferException>(() => CommonResp.Parser.ParseFrom(Convert.FromHexString("1205")));
    }

    [Fact]
    public void Absent_and_empty_sub_messages_differ()
    {
        Assert.Null(UserChildResp.Parser.ParseFrom(Convert.FromHexString("08914E")).Child);
        // 1200 is field 2 with length zero: the child is present but has only default values.
        Assert.NotNull(UserChildResp.Parser.ParseFrom(Convert.FromHexString("1200")).Child);
        Assert.NotEqual(new ChildEditReq(), new ChildEditReq { Child = new Child() });
        Assert.Null(PhoneLoginResp.Parser.ParseFrom(Convert.FromHexString("08914E")).User);
    }

    [Fact]
    public void Merging_a_child_answer_into_one_without_a_child_creates_the_profile()
    {
        var target = new UserChildResp();

        target.MergeFrom(new UserChildResp { Child = new Child { ChildGender = 2 } });

        Assert.Equal(2, target.Child.ChildGender);
    }

    [Fact]
    public void Sixty_four_bit_fields_keep_values_beyond_32_bits()
    {
        // The first value needs more than 32 bits; -1 takes the full ten-byte varint and must come
        // back with its sign.
        var account = new UserPblClassAccount { PreUnlockTime = 1_700_000_000_000L, NextUnlockRemainSecond = -1 };

        var parsed = UserPblClassAccount.Parser.ParseFrom(account.ToByteArray());

        Assert.Equal(1_700_000_000_000L, parsed.PreUnlockTime);
        Assert.Equal(-1L, parsed.NextUnlockRemainSecond);
    }
}
