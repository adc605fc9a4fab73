/*
 * Sends requests that carry tokens and a child's personal data, then searches the captured log for
 * those values. The flows include a revoked token as well as valid ones, so that refusals are
 * covered too.
 */
using Network;

namespace LocalServer.Tests;

public class LogSafetyTests : ServerTestBase
{
    [Fact]
    public async Task No_token_ever_reaches_the_log()
    {
        var tokens = new List<string>();
        tokens.Add((await Client.SignInAsVisitor("device-1")).Token);
        await Client.Call<UserDataResp>(OpCode.UserData, new UserDataReq());
        // The next request still carries the token revoked here, which takes it down the refusal
        // path.
        Server.RevokeToken(Client.Uid);
        await Client.Send(OpCode.UserData, new UserDataReq());
        tokens.Add((await Client.SignInAsVisitor("device-1")).Token);
        await Client.Call<PhoneLoginCodeResp>(OpCode.PhoneLoginCode, new PhoneLoginCodeReq { Phone = "13800001234" });
        var phone = await Client.Call<PhoneLoginResp>(OpCode.PhoneLogin,
            new PhoneLoginReq { Phone = "13800001234", Code = Server.PeekPhoneCode("13800001234")!.Value });
        tokens.Add(phone.Token);
        // Goes back to the first token, revoked earlier, for one more request.
        Client.Token = tokens[0];
        await Client.Send(OpCode.Test, new TestReq());

        // An empty log would pass the search below without proving anything.
        Assert.True(Log.Lines.Count >= 5, "the flow should have been logged");
        foreach (var token in tokens)
        {
            Assert.NotEmpty(token);
            Assert.DoesNotContain(token, Log.All);
        }
    }

    [Fact]
    public async Task Child_data_is_not_logged()
    {
        await Client.SignInAsVisitor("device-1");
        await Client.Call<ChildEditResp>(OpCode.ChildEdit,
            new ChildEditReq { Child = new Child { ChildNickname = "Xiaohong", ChildBirthday = "2019-05-01", ChildStudentID = "SID-77" } });
        // Reads the data back, so that replies are covered as well as the edit request.
        await Client.Send(OpCode.UserData, new UserDataReq());

        Assert.DoesNotContain("Xiaohong", Log.All);
        Assert.DoesNotContain("2019-05-01", Log.All);
        Assert.DoesNotContain("SID-77", Log.All);
    }
}
