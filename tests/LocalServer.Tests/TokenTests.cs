/*
 * Checks when a request that needs a signed-in user is turned away. Each test alters the client's
 * user id or token, or revokes the token on the server, then asks for the user data and looks for
 * a refusal. The server must accept only a current token together with the user it belongs to,
 * while signing in works without one.
 */
using Network;

namespace LocalServer.Tests;

public class TokenTests : ServerTestBase
{
    [Fact]
    public async Task A_revoked_token_is_refused_and_a_new_sign_in_works_again()
    {
        var first = await Client.SignInAsVisitor("device-1");
        Assert.True(Server.RevokeToken(first.User.UserId));

        var refused = await Client.Send(OpCode.UserData, new UserDataReq());

        // The reply itself has State true; the refusal is a single TokenRefused message that takes
        // the place of the user data.
        Assert.True(refused.State);
        var part = Assert.Single(refused.Msgarr);
        Assert.Equal((int)OpCode.TokenRefused, part.Cmd);
        Assert.Equal(ResultCode.TokenError, TokenRefusedResp.Parser.ParseFrom(part.Body).Result);

        // Revoking ends the session but keeps the account, so the device gets its old user id
        // back.
        var again = await Client.SignInAsVisitor("device-1");
        var data = await Client.Call<UserDataResp>(OpCode.UserData, new UserDataReq());

        Assert.Equal(first.User.UserId, again.User.UserId);
        Assert.Equal(ResultCode.Success, data.Result);
    }

    [Fact]
    public async Task A_valid_token_under_another_user_id_is_refused()
    {
        var mine = await Client.SignInAsVisitor("device-1");
        var theirs = await NewClient().SignInAsVisitor("device-2");

        // Both values are genuine, but the token belongs to the other user, so checking them
        // separately would not be enough.
        Client.Uid = theirs.User.UserId;
        Client.Token = mine.Token;

        Assert.True(ApiClient.IsRefusal(await Client.Send(OpCode.UserData, new UserDataReq())));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("100001", "")]
    [InlineData("", "some-token")]
    [InlineData("not-a-number", "some-token")]
    [InlineData("100001", "some-token")]
    public async Task Requests_without_a_valid_user_and_token_are_refused(string uid, string token)
    {
        // Puts a user with a live token on the server, so the refusals do not come from there
        // being no users at all.
        await NewClient().SignInAsVisitor("device-1");
        Client.Uid = uid;
        Client.Token = token;

        Assert.True(ApiClient.IsRefusal(await Client.Send(OpCode.UserData, new UserDataReq())));
    }

    [Fact]
    public async Task Sign_in_needs_no_token_even_with_a_refused_one()
    {
        var first = await Client.SignInAsVisitor("device-1");
        Server.RevokeToken(first.User.UserId);

        var reply = await Client.Send(OpCode.VisitorLogin, new VisitorLoginReq { Code = "device-1" });

        Assert.False(ApiClient.IsRefusal(reply));
    }

    [Fact]
    public async Task A_token_of_a_slightly_different_text_is_refused()
    {
        var first = await Client.SignInAsVisitor("device-1");
        // Changes only the last character and keeps the length: a final A becomes B, and anything
        // else becomes A, so the text always differs.
        Client.Token = first.Token[..^1] + (first.Token[^1] == 'A' ? 'B' : 'A');

        Assert.True(ApiClient.IsRefusal(await Client.Send(OpCode.UserData, new UserDataReq())));
    }

    [Fact]
    public async Task Revoking_an_unknown_user_changes_nothing()
    {
        Assert.False(Server.RevokeToken("12345"));
        // The id is text from the caller and must be treated as a plain value; the sign-in below
        // shows that the server still works afterwards.
        Assert.False(Server.RevokeToken("x'; DROP TABLE sessions; --"));
        Assert.Equal(ResultCode.Success, (await Client.SignInAsVisitor("device-1")).Result);
    }
}
