/*
 * Exercises the two operations that take a postal address, UserChannelYearSaveAddress and
 * InitAddress, for visitors signed in to a test server. The effect of the first is read back
 * through UserChannelYearInfo, whose Status turns true once that user has saved an address. Bad
 * input must get the same result code from both operations and leave Status false.
 */
using Network;

namespace LocalServer.Tests.Commerce;

// Made-up people only.
public class AddressTests : CommerceTestBase
{
    /// <summary>
    /// Builds a new message on each read, so a test that changes its copy does not affect another.
    /// </summary>
    internal static UserChannelYearSaveAddressReq Prize => new() { Username = "林小禾", Phone = "13900001234", Address = "星河路8号3栋502" };

    [Fact]
    public async Task A_saved_address_shows_in_the_users_channel_state_and_no_one_elses()
    {
        using var child = await SignedIn("device-a");
        using var other = await SignedIn("device-b");
        Assert.False((await child.Call<UserChannelYearInfoResp>(OpCode.UserChannelYearInfo, new UserChannelYearInfoReq())).Status);

        var saved = await child.Call<UserChannelYearSaveAddressResp>(OpCode.UserChannelYearSaveAddress, Prize);
        // Sending the same address again must succeed like the first time, not fail as a
        // duplicate.
        var resent = await child.Call<UserChannelYearSaveAddressResp>(OpCode.UserChannelYearSaveAddress, Prize);

        Assert.Equal((ResultCode.Success, true), (saved.Result, saved.Status));
        Assert.Equal((ResultCode.Success, true), (resent.Result, resent.Status));
        var info = await child.Call<UserChannelYearInfoResp>(OpCode.UserChannelYearInfo, new UserChannelYearInfoReq());
        // The channel name matches the one SignInAsVisitor sends at sign-in.
        Assert.Equal((true, "local"), (info.Status, info.ChannelName));
        Assert.False((await other.Call<UserChannelYearInfoResp>(OpCode.UserChannelYearInfo, new UserChannelYearInfoReq())).Status);
    }

    /// <summary>
    /// Missing and malformed input get different codes: an empty or blank field, such as the two
    /// spaces, gives ProtocParaLost, while a phone with a dash or an overlong name gives
    /// ProtocParaExcption.
    /// </summary>
    [Theory]
    [InlineData("", "13900001234", "星河路8号", (int)ResultCode.ProtocParaLost)]
    [InlineData("林小禾", "", "星河路8号", (int)ResultCode.ProtocParaLost)]
    [InlineData("林小禾", "13900001234", "  ", (int)ResultCode.ProtocParaLost)]
    [InlineData("林小禾", "139-0000", "星河路8号", (int)ResultCode.ProtocParaExcption)]
    [InlineData("林小禾林小禾林小禾林小禾林小禾林小禾林小禾林小禾林小禾林小禾林小禾", "13900001234", "星河路8号", (int)ResultCode.ProtocParaExcption)]
    public async Task An_incomplete_or_malformed_address_is_refused(string name, string phone, string address, int expected)
    {
        using var child = await SignedIn("device-a");

        // Call still asserts reply.State here, so a refusal has to come as a Result inside an
        // ordinary answer.
        var saveResp = await child.Call<UserChannelYearSaveAddressResp>(OpCode.UserChannelYearSaveAddress,
            new UserChannelYearSaveAddressReq { Username = name, Phone = phone, Address = address });
        var initResp = await child.Call<InitAddressResp>(OpCode.InitAddress, new InitAddressReq { Name = name, Phone = phone, Address = address });

        Assert.Equal(((ResultCode)expected, false), (saveResp.Result, saveResp.Status));
        Assert.Equal(((ResultCode)expected, false), (initResp.Result, initResp.Flag));
        Assert.False((await child.Call<UserChannelYearInfoResp>(OpCode.UserChannelYearInfo, new UserChannelYearInfoReq())).Status);
    }

    [Fact]
    public async Task An_address_entry_is_taken_for_each_kind_and_an_unknown_kind_is_refused()
    {
        using var child = await SignedIn("device-a");
        var entry = new InitAddressReq { Type = InitAddressType.AddressTypeExpCamp, Name = "周一诺", Phone = "13700004321", Address = "云杉街12号", Nickname = "一诺" };

        Assert.Equal((ResultCode.Success, true), Pair(await child.Call<InitAddressResp>(OpCode.InitAddress, entry)));
        Assert.Equal((ResultCode.Success, true), Pair(await child.Call<InitAddressResp>(OpCode.InitAddress, entry)));
        // Changes the kind alone; the other fields were accepted just above, so the DataError can
        // only come from the 9.
        entry.Type = (InitAddressType)9;
        Assert.Equal(ResultCode.DataError, (await child.Call<InitAddressResp>(OpCode.InitAddress, entry)).Result);
    }

    /// <summary>
    /// Pairs both fields so that one assertion covers them and a failure shows the two together.
    /// </summary>
    private static (ResultCode, bool) Pair(InitAddressResp r) => (r.Result, r.Flag);
}
