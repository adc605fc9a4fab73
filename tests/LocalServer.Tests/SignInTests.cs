/*
 * Exercises the ways to sign in: as a visitor by device code, by phone with a one-time code, and
 * by WeChat, which is refused. Phone tests first request a code, then read it from the server with
 * PeekPhoneCode instead of receiving a message, and then send it back. Expiry is tested by moving
 * the base class's manual clock. Tests that need a second device or session make another client,
 * because a client carries its own user id and token.
 */
using Network;

namespace LocalServer.Tests;

public class SignInTests : ServerTestBase
{
    [Fact]
    public async Task A_visitor_signs_in_and_gets_a_user_and_a_token()
    {
        var first = await Client.SignInAsVisitor("device-1");

        Assert.True(first.IsNewPlayer);
        Assert.NotEmpty(first.Token);
        Assert.True(first.Token.Length >= 40);
        Assert.Equal("local", first.User.AppChannel);
        // The user id travels as text but must parse as a number above 100000.
        Assert.True(long.Parse(first.User.UserId) > 100000);
    }

    [Fact]
    public async Task The_same_device_signs_in_again_as_the_same_user_with_a_new_token()
    {
        // The device code identifies the visitor: the same code finds the same user again, while
        // the token is new at each sign-in.
        var first = await Client.SignInAsVisitor("device-1");
        var again = await Client.SignInAsVisitor("device-1");
        var other = await NewClient().SignInAsVisitor("device-2");

        Assert.False(again.IsNewPlayer);
        Assert.Equal(first.User.UserId, again.User.UserId);
        Assert.NotEqual(first.Token, again.Token);
        Assert.NotEqual(first.User.UserId, other.User.UserId);
    }

    [Fact]
    public async Task Visitors_signing_in_at_once_each_get_their_own_user()
    {
        // ToList fixes the sixteen clients. Without it each pass would create new ones, and the
        // loop at the end would dispose clients that were never used.
        var clients = Enumerable.Range(0, 16).Select(_ => NewClient()).ToList();

        // The index makes the device codes differ, so sixteen sign-ins running at the same time
        // must give sixteen user ids.
        var users = await Task.WhenAll(clients.Select((c, i) => c.SignInAsVisitor("device-" + i)));

        Assert.Equal(16, users.Select(u => u.User.UserId).Distinct().Count());
        foreach (var client in clients) client.Dispose();
    }

    [Fact]
    public async Task A_new_sign_in_retires_the_previous_token()
    {
        var first = await Client.SignInAsVisitor("device-1");
        // A separate client signs in to the same user, so the first client's own session is not
        // refreshed by it.
        await NewClient().SignInAsVisitor("device-1");

        Client.Token = first.Token;
        var reply = await Client.Send(OpCode.UserData, new UserDataReq());

        Assert.True(ApiClient.IsRefusal(reply));
    }

    /// <summary>
    /// An empty code counts as a missing parameter, while one of 129 characters is present but out
    /// of bounds, so the two give different results.
    /// </summary>
    [Theory]
    [InlineData(0, (int)ResultCode.ProtocParaLost)]
    [InlineData(129, (int)ResultCode.ProtocParaExcption)]
    public async Task A_visitor_sign_in_without_a_sound_code_is_refused(int codeLength, int result)
    {
        var resp = await Client.Call<VisitorLoginResp>(OpCode.VisitorLogin, new VisitorLoginReq { Code = new string('x', codeLength) });

        Assert.Equal((ResultCode)result, resp.Result);
        // In a protobuf message an unset string reads as empty and an unset nested message as
        // null, hence the two different checks.
        Assert.Empty(resp.Token);
        Assert.Null(resp.User);
    }

    [Fact]
    public async Task A_phone_signs_in_with_the_code_the_server_logs()
    {
        var codeResp = await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = "13800001234", AreaCode = 86 });
        var code = Server.PeekPhoneCode("13800001234");

        Assert.Equal(ResultCode.Success, codeResp.Result);
        Assert.NotNull(code);
        // The log must show the code with only the last two digits of the phone, 34 for
        // 13800001234. The whole number must not appear anywhere in it.
        Assert.Contains(Log.Lines, l => l.Contains(code.Value.ToString()) && l.Contains("ending 34"));
        Assert.DoesNotContain("13800001234", Log.All);

        var login = await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin, new PhoneLoginReq { Phone = "13800001234", Code = code.Value, Channel = "c" });

        Assert.Equal(ResultCode.Success, login.Result);
        Assert.True(login.IsNewPlayer);
        Assert.NotEmpty(login.Token);
        Assert.Equal("13800001234", login.User.Phone);
    }

    [Fact]
    public async Task A_phone_code_works_once()
    {
        await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = "13800001234" });
        var code = Server.PeekPhoneCode("13800001234")!.Value;
        // The same request is sent twice; the first success consumes the code, so the second gets
        // DataError.
        var request = new PhoneLoginReq { Phone = "13800001234", Code = code };

        Assert.Equal(ResultCode.Success, (await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin, request)).Result);
        Assert.Equal(ResultCode.DataError, (await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin, request)).Result);
    }

    [Fact]
    public async Task A_phone_code_expires()
    {
        await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = "13800001234" });
        var code = Server.PeekPhoneCode("13800001234")!.Value;

        // Moves the server's clock without waiting. The code must have expired after six minutes,
        // even though it is the right one and was never tried.
        Time.Advance(TimeSpan.FromMinutes(6));
        var login = await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin, new PhoneLoginReq { Phone = "13800001234", Code = code });

        Assert.Equal(ResultCode.DataError, login.Result);
        Assert.Empty(login.Token);
    }

    [Fact]
    public async Task Wrong_phone_codes_use_up_the_code()
    {
        await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = "13800001234" });
        var code = Server.PeekPhoneCode("13800001234")!.Value;
        // Picks a six-digit code that differs from the real one, also when that is 999999.
        var wrong = code == 999999 ? 100000 : code + 1;

        // Five wrong guesses are the allowed tries under the default options, and the fifth
        // discards the code.
        for (var i = 0; i < 5; i++)
            Assert.Equal(ResultCode.DataError, (await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin, new PhoneLoginReq { Phone = "13800001234", Code = wrong })).Result);

        Assert.Null(Server.PeekPhoneCode("13800001234"));
        // Even the right code fails now, with the same result as a wrong one.
        Assert.Equal(ResultCode.DataError, (await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin, new PhoneLoginReq { Phone = "13800001234", Code = code })).Result);
    }

    /// <summary>
    /// The rows are an empty number, one with letters in it and one that is too short.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12ab5678")]
    [InlineData("1234")]
    public async Task A_code_for_a_malformed_phone_number_is_refused(string phone)
    {
        var resp = await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = phone });

        Assert.Equal(ResultCode.ProtocParaExcption, resp.Result);
        // The refusal must come before a code is made for the given text.
        Assert.Null(Server.PeekPhoneCode(phone));
    }

    [Fact]
    public async Task WeChat_sign_in_is_not_available_locally()
    {
        var resp = await Client.Call<WXLoginResp>(OpCode.Wxlogin, new WXLoginReq { Code = "x" });

        Assert.Equal(ResultCode.WechatOperateError, resp.Result);
    }
}
